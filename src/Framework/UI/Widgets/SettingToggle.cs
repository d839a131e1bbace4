using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Widgets;

/// <summary>Shows <see cref="onNode"/> while the toggle on its object is on and <see cref="offNode"/> while it is off.</summary>
public sealed class SettingToggle : SceneComponent
{
    public SceneObject? onNode;
    public SceneObject? offNode;

    private Toggle? _toggle;
    private Action<bool>? _changed;

    protected override void OnCreate()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle is null) return;
        _changed = Show;
        _toggle.OnValueChanged.AddListener(_changed);
    }

    protected override void OnDestroy()
    {
        if (_toggle is not null && _changed is not null) _toggle.OnValueChanged.RemoveListener(_changed);
    }

    private void Show(bool on)
    {
        onNode?.SetActive(on);
        offNode?.SetActive(!on);
    }
}

using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Widgets;

/// <summary>
/// One tab of a row of tabs (siblings under one parent): turning it on makes the other active tabs inactive,
/// swaps its active and inactive looks and shows or hides its contents.
/// </summary>
public sealed class TabBtn : SceneComponent
{
    public SceneObject? activeNode;
    public SceneObject? disactiveNode;
    public List<SceneObject> contents = [];
    public TabBtnEvent onActiveChange = new();
    public string customArg = "";
    public bool isActived;

    private Toggle? _toggle;
    private Action<bool>? _changed;

    protected override void OnCreate()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle is null) return;
        _changed = OnToggleOn;
        _toggle.OnValueChanged.AddListener(_changed);
    }

    protected override void OnDestroy()
    {
        if (_toggle is not null && _changed is not null) _toggle.OnValueChanged.RemoveListener(_changed);
    }

    public void SetActive(bool active)
    {
        if (_toggle is not null) _toggle.IsOn = active;
    }

    public void OnToggleOn(bool active)
    {
        if (active && !isActived) HandleData(true);
    }

    public void HandleData(bool active)
    {
        activeNode?.SetActive(active);
        disactiveNode?.SetActive(!active);
        isActived = active;
        if (active && Object.Parent is { } parent)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var sibling = parent.GetChild(i);
                if (sibling == Object || !sibling.ActiveInHierarchy) continue;
                sibling.GetComponent<TabBtn>()?.HandleData(false);
            }
        }
        foreach (var c in contents) c.SetActive(active);
        onActiveChange.Invoke(active, customArg);
    }
}

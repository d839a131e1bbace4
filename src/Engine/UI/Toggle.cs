/*
 * Keeps an on/off state and carries each change to the check mark, the group and the listeners.
 * Clicks, IsOn and SetIsOnWithoutNotify all meet in Set, which ignores an unchanged value.
 */
using Crusher.Engine.Core;

namespace Crusher.Engine.UI;

/// <summary>An on/off switch flipped by a click; shows its check mark object while on. In a group, one toggle is on at a time.</summary>
public sealed class Toggle : SceneComponent, IPointerClickReceiver
{
    private bool _isOn;
    private ToggleGroup? _group;

    public bool Interactable { get; set; } = true;
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public SceneObject? Checkmark { get; set; }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && OpacityGroup.AllowsInteraction(Object);

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            value?.Add(this);
            // A toggle that is already on when it joins turns the group's others off.
            if (_isOn) value?.TurnedOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(UIPointer pointer)
    {
        if (!IsInteractable) return;
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is told. The group switches the others off through IsOn, so they
        // raise their own OnValueChanged even when this change is silent.
        _isOn = value;
        Checkmark?.SetActive(value);
        if (value) _group?.TurnedOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    protected override void OnCreate() => Checkmark?.SetActive(_isOn);

    /// <summary>
    /// Leaves the group, so its list does not keep a destroyed toggle.
    /// </summary>
    protected override void OnDestroy() => Group = null;
}

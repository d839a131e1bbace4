using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.UI;

/// <summary>
/// A pressable element: a click calls the listeners while it is interactable; its target graphic is tinted
/// while hovered and pressed, and greyed while it cannot be used. A disabled button still catches the pointer.
/// </summary>
public sealed class Button : SceneComponent, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
{
    private bool _hovered;
    private bool _pressed;

    public bool Interactable { get; set; } = true;
    public UIEvent OnClick { get; } = new();

    /// <summary>The graphic tinted by the button's state; the graphic on the button's object when not set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Rgba HighlightTint { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Rgba PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Rgba DisabledTint { get; set; } = new(0.85f, 0.85f, 0.85f, 0.9f);

    /// <summary>Off: a button that cannot be pressed keeps its colours (its owner styles that state itself).</summary>
    public bool GreyWhenDisabled { get; set; } = true;

    public bool IsPressed => _pressed;

    /// <summary>Interactable, live, and not under a group refusing interaction.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && OpacityGroup.AllowsInteraction(Object);

    /// <summary>Clicks from code, as a tap would: nothing happens while the button cannot be used.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }

    public void OnPointerEnter(UIPointer pointer) => _hovered = true;
    public void OnPointerExit(UIPointer pointer) => _hovered = false;
    public void OnPointerDown(UIPointer pointer) => _pressed = IsInteractable;
    public void OnPointerUp(UIPointer pointer) => _pressed = false;
    public void OnPointerClick(UIPointer pointer) => Click();

    protected override void OnCreate() => TargetGraphic ??= Object.GetComponent<UIGraphic>();

    protected override void OnDisable()
    {
        _pressed = false;
        _hovered = false;
        ApplyTint();
    }

    protected override void OnLate() => ApplyTint();

    private void ApplyTint()
    {
        var graphic = TargetGraphic;
        if (graphic is null) return;
        bool usable = IsInteractable;
        graphic.Grey = usable || !GreyWhenDisabled ? 0f : 1f;
        graphic.Tint = !usable ? DisabledTint : _pressed ? PressedTint : _hovered ? HighlightTint : Rgba.White;
    }
}

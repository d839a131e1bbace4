namespace Crusher.Engine.UI;

// Components implementing these on a UI object receive the pointer's events for that object.

public interface IPointerEnterReceiver { void OnPointerEnter(UIPointer pointer); }

public interface IPointerExitReceiver { void OnPointerExit(UIPointer pointer); }

public interface IPointerDownReceiver { void OnPointerDown(UIPointer pointer); }

public interface IPointerUpReceiver { void OnPointerUp(UIPointer pointer); }

/// <summary>A press and release on the same object (not turned into a drag by another object).</summary>
public interface IPointerClickReceiver { void OnPointerClick(UIPointer pointer); }

public interface IDragReceiver
{
    void OnBeginDrag(UIPointer pointer);
    void OnDrag(UIPointer pointer);
    void OnEndDrag(UIPointer pointer);
}

public interface IScrollReceiver { void OnScroll(UIPointer pointer, float notches); }

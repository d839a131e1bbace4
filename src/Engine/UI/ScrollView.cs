using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.UI;

/// <summary>
/// A viewport showing part of a larger content rectangle (its direct child). Dragging moves the content along
/// the enabled axes; after release it glides on with a velocity that decays by <see cref="DecelerationRate"/>
/// per second. While clamped, the content never leaves the viewport (a content smaller than the viewport stays
/// at its top-left). Put a <see cref="UIClip"/> on the viewport to hide what lies outside it.
/// </summary>
public sealed class ScrollView : SceneComponent, IDragReceiver, IScrollReceiver
{
    private bool _dragging;
    private Vector2 _startContent;
    private Vector2 _startPointer;
    private Vector2 _previous;

    public UIRect? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public UIRect? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public bool Clamped { get; set; } = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>The content's anchored position.</summary>
    public Vector2 ContentPosition
    {
        get => Content?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Content is null) return;
            Content.AnchoredPosition = value;
            if (Clamped) Clamp(out _, out _);
        }
    }

    /// <summary>0..1 per axis: x from the left edge shown (0) to the right (1), y from the bottom shown (0) to the top (1).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var contentMin, out var lo, out var hi)) return Vector2.Zero;
            return new Vector2(Fraction(contentMin.X, hi.X, lo.X), Fraction(contentMin.Y, hi.Y, lo.Y));
        }
        set
        {
            if (Content is null || !Bounds(out var contentMin, out var lo, out var hi)) return;
            var target = new Vector2(hi.X + (lo.X - hi.X) * value.X, hi.Y + (lo.Y - hi.Y) * value.Y);
            Content.AnchoredPosition += target - contentMin;
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    public void OnBeginDrag(UIPointer pointer)
    {
        if (Content is null) return;
        _dragging = true;
        _startContent = Content.AnchoredPosition;
        _startPointer = pointer.PressPosition;
        _previous = _startContent;
        Velocity = Vector2.Zero;
    }

    public void OnDrag(UIPointer pointer)
    {
        if (!_dragging || Content is null) return;
        var offset = Mask((pointer.Position - _startPointer) / pointer.Scale);
        Content.AnchoredPosition = _startContent + offset;
        if (Clamped) Clamp(out _, out _);
    }

    public void OnEndDrag(UIPointer pointer) => _dragging = false;

    public void OnScroll(UIPointer pointer, float notches)
    {
        if (Content is null) return;
        Velocity = Vector2.Zero;
        var move = Vertical ? new Vector2(0f, -notches * WheelStep) : new Vector2(notches * WheelStep, 0f);
        Content.AnchoredPosition += Mask(move);
        if (Clamped) Clamp(out _, out _);
    }

    protected override void OnLate()
    {
        if (Content is null) return;
        float dt = Clock.UnscaledDelta;
        if (dt <= 0f) return;
        var position = Content.AnchoredPosition;
        if (_dragging)
        {
            var instant = (position - _previous) / dt;
            Velocity = Vector2.Lerp(Velocity, instant, Math.Min(1f, dt * 10f));
            _previous = position;
            return;
        }
        if (!Inertia) Velocity = Vector2.Zero;
        if (Velocity != Vector2.Zero)
        {
            Content.AnchoredPosition = position + Mask(Velocity * dt);
            var v = Velocity * MathF.Pow(DecelerationRate, dt);
            if (v.Length() < 1f) v = Vector2.Zero;
            Velocity = v;
        }
        if (Clamped)
        {
            Clamp(out bool hitX, out bool hitY);
            if (hitX) Velocity = Velocity with { X = 0f };
            if (hitY) Velocity = Velocity with { Y = 0f };
        }
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private void Clamp(out bool hitX, out bool hitY)
    {
        hitX = hitY = false;
        if (Content is null || !Bounds(out var contentMin, out var lo, out var hi)) return;
        var clamped = new Vector2(Math.Clamp(contentMin.X, lo.X, hi.X), Math.Clamp(contentMin.Y, lo.Y, hi.Y));
        var delta = Mask(clamped - contentMin);
        if (delta == Vector2.Zero) return;
        hitX = delta.X != 0f;
        hitY = delta.Y != 0f;
        Content.AnchoredPosition += delta;
    }

    /// <summary>The content's bottom-left in the viewport's space and the range it may take.</summary>
    private bool Bounds(out Vector2 contentMin, out Vector2 lo, out Vector2 hi)
    {
        contentMin = lo = hi = Vector2.Zero;
        var content = Content;
        var viewport = Viewport ?? Object.GetComponent<UIRect>();
        if (content is null || viewport is null) return false;
        var view = viewport.Rect;
        var rect = content.Rect;
        contentMin = content.Object.LocalPosition + rect.Min;
        var size = rect.Size;
        // Larger than the view: its far edge may not come inside. Smaller: pinned to the top-left.
        lo.X = size.X >= view.Size.X ? view.Max.X - size.X : view.Min.X;
        hi.X = view.Min.X;
        lo.Y = view.Max.Y - size.Y;
        hi.Y = size.Y >= view.Size.Y ? view.Min.Y : view.Max.Y - size.Y;
        return true;
    }

    private static float Fraction(float value, float zeroAt, float oneAt) =>
        MathF.Abs(oneAt - zeroAt) < 1e-4f ? 0f : Math.Clamp((value - zeroAt) / (oneAt - zeroAt), 0f, 1f);
}

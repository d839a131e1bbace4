using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), the anchored position (pivot relative to the anchor point) and the size delta (size
/// beyond the anchors' span). The object's local position is kept at the pivot, relative to the parent's
/// pivot, so moving the object (a tween of its local position) moves the rectangle too. Units are canvas units.
/// </summary>
public sealed class UIRect : SceneComponent
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchored;
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _written;
    private bool _hasWritten;

    /// <summary>Size of a canvas root, set by its canvas from the screen.</summary>
    internal Vector2? RootSize { get; set; }

    public Vector2 AnchorMin { get => _anchorMin; set { Reconcile(); _anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Reconcile(); _anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => _pivot; set { Reconcile(); _pivot = value; Changed(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { Reconcile(); _sizeDelta = value; Changed(); } }

    public Vector2 AnchoredPosition
    {
        get { Reconcile(); return _anchored; }
        set { _anchored = value; Changed(); }
    }

    /// <summary>Bottom-left corner relative to the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchored = value + _sizeDelta * _pivot;
            Changed();
        }
    }

    /// <summary>Top-right corner relative to the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchored = min + _sizeDelta * _pivot;
            Changed();
        }
    }

    public UIRect? ParentRect => Object?.Parent?.GetComponent<UIRect>();

    /// <summary>Width and height.</summary>
    public Vector2 Size
    {
        get
        {
            if (RootSize is { } root) return root;
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in the element's own space: the pivot is the origin.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot * size, size);
        }
    }

    /// <summary>Sets all four edges to the parent's edges (anchors 0..1, zero offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchored = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Gives the element this width (axis 0) or height (axis 1) without touching its anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Reconcile();
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        if (axis == 0) _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        Changed();
    }

    /// <summary>Sets width and height without touching the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetSizeWithCurrentAnchors(0, size.X);
        SetSizeWithCurrentAnchors(1, size.Y);
    }

    /// <summary>Where the pivot sits in the parent's space for the current anchors and parent size.</summary>
    private Vector2 AnchorPoint()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var min = pr.Min + _anchorMin * pr.Size;
        var max = pr.Min + _anchorMax * pr.Size;
        return min + (max - min) * _pivot;
    }

    /// <summary>Adopts a local position someone else set (a tween) as the new anchored position.</summary>
    private void Reconcile()
    {
        if (!_hasWritten || RootSize is not null || Object is null) return;
        var local = Object.LocalPosition;
        if (local == _written) return;
        _anchored = local - AnchorPoint();
        _written = local;
    }

    /// <summary>Writes the pivot position to the object; the UI calls it every frame as parents resize.</summary>
    internal void Apply()
    {
        if (Object is null) return;
        if (RootSize is { } root)
        {
            var local = root * _pivot;
            if (Object.LocalPosition != local) Object.LocalPosition = local;
            return;
        }
        var position = AnchorPoint() + _anchored;
        if (Object.LocalPosition != position) Object.LocalPosition = position;
        _written = position;
        _hasWritten = true;
    }

    /// <summary>A setter changed the rectangle: place the object now and have the UI laid out again.</summary>
    private void Changed()
    {
        Apply();
        MarkLayoutDirty();
    }

    /// <summary>This rectangle and everything under it are placed again at the next layout pass.</summary>
    internal void MarkLayoutDirty()
    {
        _layoutDirty = true;
        Object?.Stage.MarkStructureChanged();
    }

    private bool _layoutDirty = true;

    /// <summary>
    /// Places the object for the current parent, if this rectangle changed or its parent was placed again in
    /// this pass; true when it was placed, so that its children follow.
    /// </summary>
    internal bool Sync(bool parentPlaced)
    {
        if (!parentPlaced && !_layoutDirty) return false;
        _layoutDirty = false;
        Reconcile();
        Apply();
        return true;
    }

    protected override void OnCreate() => Apply();

    // The parent may have changed size while this was inactive.
    protected override void OnEnable() => MarkLayoutDirty();
}

using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is scaled to the screen, matching its width, its height, or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a UI: lays its rectangle over the whole screen at the scale of the reference resolution.
/// Canvases draw in ascending (sorting layer, sorting order); a canvas inside another draws with its parent
/// unless it overrides the sorting. A root canvas belongs on a root object: its space is the screen's.
/// </summary>
public sealed class Canvas : SceneComponent
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>0 matches the screen width, 1 its height; between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; }

    public int SortingLayer { get => _sortingLayer; set { _sortingLayer = value; Object?.Stage.MarkStructureChanged(); } }
    public int SortingOrder { get => _sortingOrder; set { _sortingOrder = value; Object?.Stage.MarkStructureChanged(); } }

    /// <summary>A nested canvas with this set draws at its own sorting instead of its parent's place.</summary>
    public bool OverrideSorting { get => _overrideSorting; set { _overrideSorting = value; Object?.Stage.MarkStructureChanged(); } }

    private int _sortingLayer, _sortingOrder;
    private bool _overrideSorting;

    /// <summary>Screen pixels per canvas unit (after the last layout).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public UIRect Rect => Object.GetComponent<UIRect>() ?? Object.Add(new UIRect());

    /// <summary>True when no canvas encloses this one.</summary>
    public bool IsRoot => Object.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>Scale of a reference resolution on a screen (pixels per canvas unit), blending width and height logarithmically.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        float t = Math.Clamp(match, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * t);
    }

    /// <summary>Sizes the root rectangle for a screen of this many pixels.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        if (!IsRoot) return;
        var screen = new Vector2(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        ScaleFactor = ScaleMode == CanvasScaleMode.ConstantPixelSize ? 1f : ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight);
        var rect = Rect;
        var size = screen / ScaleFactor;
        if (rect.RootSize != size)
        {
            rect.RootSize = size;
            rect.MarkLayoutDirty();
        }
        rect.Apply();
        if (Object.LocalScale != Vector2.One) Object.LocalScale = Vector2.One;
        if (Object.LocalRotation != 0f) Object.LocalRotation = 0f;
    }

    /// <summary>A pointer position in pixels to canvas units (origin bottom-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    protected override void OnCreate()
    {
        var rect = Rect;
        if (IsRoot)
        {
            rect.Pivot = new Vector2(0.5f);
            var rs = Stage.GetSystem<Rendering.RenderSystem>();
            Layout(rs.ScreenWidth, rs.ScreenHeight);
        }
    }

    protected override void OnEnable()
    {
        // What lies under a canvas switched off was not placed meanwhile.
        Rect.MarkLayoutDirty();
        Stage.GetSystem<UISystem>().AddCanvas(this);
    }
    protected override void OnDisable() => Stage.GetSystem<UISystem>().RemoveCanvas(this);

    internal void InheritScale(float scale) => ScaleFactor = scale;
}

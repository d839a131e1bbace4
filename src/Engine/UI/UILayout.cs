using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.UI;

/// <summary>
/// The UI's layout: lays the canvases out for the screen and gathers their graphics in drawing order
/// (canvases by sorting layer and order, then the hierarchy depth first), and answers which graphic lies
/// under a point. The stage lays it out once at the end of every frame; in between it is laid out again only
/// when the scene's structure or a rectangle changed since, or the screen size did.
/// </summary>
internal sealed class UILayout
{
    private readonly Stage _stage;
    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasBatch> _batches = [];
    private readonly List<CanvasBatch> _spare = [];
    private int _width = RenderSystem.DefaultWidth;
    private int _height = RenderSystem.DefaultHeight;
    private int _version = -1;

    public UILayout(Stage stage) => _stage = stage;

    /// <summary>Passes since the stage started.</summary>
    public int Passes { get; private set; }

    /// <summary>Rectangles placed again since the stage started.</summary>
    public long PlacedRects { get; private set; }

    public int Height => _height;
    public int BatchCount => _batches.Count;
    public CanvasBatch GetBatch(int index) => _batches[index];

    public void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _stage.MarkStructureChanged();
    }

    public void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _stage.MarkStructureChanged();
    }

    /// <summary>Lays out again if anything it depends on changed since the last pass.</summary>
    public void EnsureCurrent()
    {
        var rs = _stage.GetSystem<RenderSystem>();
        if (_version == _stage.StructureVersion && _width == rs.ScreenWidth && _height == rs.ScreenHeight) return;
        Run();
    }

    /// <summary>Lays out every canvas for the current screen and gathers the graphics in drawing order.</summary>
    public void Run()
    {
        var rs = _stage.GetSystem<RenderSystem>();
        _width = rs.ScreenWidth;
        _height = rs.ScreenHeight;
        Passes++;
        for (int i = 0; i < _batches.Count; i++) _spare.Add(_batches[i]);
        _batches.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.Layout(_width, _height);
            Traverse(canvas.Object, NewBatch(canvas, canvas.ScaleFactor), 1f, ClipRect.None, true, canvas, false);
        }
        _batches.Sort(BatchOrder);
        // Syncing the rectangles moved objects; that is this pass's own doing, not a change to lay out again for.
        _version = _stage.StructureVersion;
    }

    /// <summary>The top-most graphic under a pointer position (pixels, origin bottom-left) that takes the pointer.</summary>
    public UIGraphic? Hit(Vector2 screen, out float scale)
    {
        var window = new Vector2(screen.X, _height - screen.Y);
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            var canvasPoint = screen / batch.Scale;
            for (int i = batch.Entries.Count - 1; i >= 0; i--)
            {
                var e = batch.Entries[i];
                if (!e.Blocks || !e.Graphic.RaycastTarget) continue;
                if (e.Clip.Active && !e.Clip.Contains(window)) continue;
                var local = e.Graphic.Object.InverseTransformPoint(canvasPoint);
                if (!e.Graphic.Hits(local)) continue;
                scale = batch.Scale;
                return e.Graphic;
            }
        }
        scale = 1f;
        return null;
    }

    private void Traverse(SceneObject obj, CanvasBatch batch, float alpha, ClipRect clip, bool blocks, Canvas root, bool parentPlaced)
    {
        if (!obj.ActiveInHierarchy) return;
        UIRect? rect = null;
        bool clips = false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case UIRect r:
                    rect = r;
                    break;
                case OpacityGroup { IsActiveAndEnabled: true } g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                case Canvas c when c != root:
                    // A switched-off canvas hides its subtree from the eye and the pointer.
                    if (!c.Enabled) return;
                    c.InheritScale(batch.Scale);
                    if (c.OverrideSorting) batch = NewBatch(c, batch.Scale);
                    break;
                case UIClip { IsActiveAndEnabled: true }:
                    clips = true;
                    break;
            }
        }
        // A changed rectangle places its subtree again; the rest stays where the last pass put it.
        bool placed = parentPlaced;
        if (rect is not null && rect.Sync(parentPlaced))
        {
            placed = true;
            PlacedRects++;
        }
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is UIGraphic { IsActiveAndEnabled: true } graphic)
                batch.Entries.Add(new Entry(graphic, alpha, clip, blocks));
        if (clips && rect is not null) clip = clip.Intersect(WindowBounds(rect, batch.Scale));
        for (int i = 0; i < obj.ChildCount; i++) Traverse(obj.GetChild(i), batch, alpha, clip, blocks, root, placed);
    }

    private ClipRect WindowBounds(UIRect rect, float scale)
    {
        var r = rect.Rect;
        var m = rect.Object.WorldMatrix * UIDrawContext.CanvasMatrix(scale, _height);
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), m);
        var d = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), m);
        return new ClipRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)), true);
    }

    private CanvasBatch NewBatch(Canvas canvas, float scale)
    {
        CanvasBatch batch;
        if (_spare.Count > 0)
        {
            batch = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            batch = new CanvasBatch();
        }
        batch.Canvas = canvas;
        batch.Scale = scale;
        batch.Sequence = _batches.Count;
        batch.Entries.Clear();
        _batches.Add(batch);
        return batch;
    }

    internal sealed class CanvasBatch
    {
        public Canvas Canvas = null!;
        public float Scale;
        public int Sequence;
        public readonly List<Entry> Entries = [];
    }

    internal readonly record struct Entry(UIGraphic Graphic, float Alpha, ClipRect Clip, bool Blocks);

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<CanvasBatch> BatchOrder = static (a, b) =>
    {
        int c = a.Canvas.SortingLayer.CompareTo(b.Canvas.SortingLayer);
        if (c != 0) return c;
        c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}

using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering;

/// <summary>The stage's drawing state: enabled renderers and cameras, the window size, and the layers drawn over the world.</summary>
public sealed class RenderSystem : StageSystem
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly List<Renderer> _renderers = [];
    private readonly List<Renderer> _sorted = [];
    private readonly List<OrthoCamera> _cameras = [];
    private readonly List<IScreenLayer> _layers = [];
    private long _sequence;

    /// <summary>Window size in pixels; set by the host each frame (input polling and drawing).</summary>
    public int ScreenWidth { get; private set; } = DefaultWidth;
    public int ScreenHeight { get; private set; } = DefaultHeight;

    public int RendererCount => _renderers.Count;

    /// <summary>Room for this many enabled renderers, so that a scene reaching that many later allocates nothing.</summary>
    public void Reserve(int renderers)
    {
        _renderers.EnsureCapacity(renderers);
        _sorted.EnsureCapacity(renderers);
    }

    /// <summary>The first enabled camera, or none.</summary>
    public OrthoCamera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Adds a layer drawn after the world (the UI), in order of <see cref="IScreenLayer.LayerOrder"/>.</summary>
    public void AddLayer(IScreenLayer layer)
    {
        if (_layers.Contains(layer)) return;
        int i = 0;
        while (i < _layers.Count && _layers[i].LayerOrder <= layer.LayerOrder) i++;
        _layers.Insert(i, layer);
    }

    public void RemoveLayer(IScreenLayer layer) => _layers.Remove(layer);

    internal int LayerCount => _layers.Count;
    internal IScreenLayer GetLayer(int index) => _layers[index];

    internal void Add(Renderer renderer)
    {
        if (renderer.SystemIndex >= 0) return;
        renderer.SystemIndex = _renderers.Count;
        renderer.Sequence = ++_sequence;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        int i = renderer.SystemIndex;
        if (i < 0) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[i] = moved;
        moved.SystemIndex = i;
        _renderers.RemoveAt(last);
        renderer.SystemIndex = -1;
    }

    internal void AddCamera(OrthoCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void RemoveCamera(OrthoCamera camera) => _cameras.Remove(camera);

    /// <summary>The enabled renderers in drawing order. The list is reused: read it before the next call.</summary>
    public IReadOnlyList<Renderer> SortRenderers()
    {
        _sorted.Clear();
        for (int i = 0; i < _renderers.Count; i++) _sorted.Add(_renderers[i]);
        _sorted.Sort(DrawOrder);
        return _sorted;
    }

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.OrderInLayer.CompareTo(b.OrderInLayer);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}

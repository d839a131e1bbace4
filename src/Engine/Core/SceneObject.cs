using System.Numerics;

namespace Crusher.Engine.Core;

/// <summary>
/// A node of the scene: name, active flag, parent and children, a 2D transform and components.
/// Rotation is in degrees about the depth axis, counter-clockwise positive; y points up.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<SceneComponent> _components = [];
    private SceneObject? _parent;
    private bool _activeSelf;
    private bool _destroyPending;
    private int _layer;
    private bool _destroyingNow;

    public SceneObject(string name, SceneObject? parent = null, bool active = true)
        : this(parent?.Stage ?? Stage.Current, name, parent, active) { }

    public SceneObject(Stage stage, string name, SceneObject? parent = null, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (parent is not null && parent.Stage != stage) throw new ArgumentException("parent belongs to another stage", nameof(parent));
        if (parent is { IsDestroyed: true }) throw new InvalidOperationException($"cannot add \"{name}\" to destroyed \"{parent.Name}\"");
        Stage = stage;
        Name = name;
        _activeSelf = active;
        _parent = parent;
        if (parent is null) stage.AddRoot(this);
        else parent._children.Add(this);
        ActiveInHierarchy = active && (parent?.ActiveInHierarchy ?? true);
    }

    public string Name { get; set; }
    public Stage Stage { get; }

    /// <summary>Physics layer 0 to 31; the layer collision matrix decides which layers touch.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> changes, so that colliders can refilter.</summary>
    public event Action<SceneObject>? LayerChanged;
    public SceneObject? Parent => _parent;
    public int ChildCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public int ComponentCount => _components.Count;
    public SceneComponent GetComponentAt(int index) => _components[index];

    /// <summary>Changes whenever a component is added or removed, so lookups over the list can be cached.</summary>
    internal int ComponentsVersion { get; private set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True once <see cref="Destroy"/> was called, until the object leaves at the end of the frame.</summary>
    public bool IsDestroying => _destroyPending && !IsDestroyed;

    /// <summary>Kept by scene loads; only root objects can be.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    /// <summary>Bumped every time the object leaves the active hierarchy; routines started before it end.</summary>
    internal int ActivationEpoch { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Marks this object to survive scene loads, moving it to the root first like a detached object.</summary>
    public void KeepAcrossSceneLoads()
    {
        if (_parent is not null) SetParent(null);
        SurvivesSceneLoad = true;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed");
        if (parent is not null)
        {
            if (parent.Stage != Stage) throw new ArgumentException("parent belongs to another stage", nameof(parent));
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"\"{parent.Name}\" is inside \"{Name}\"; parenting would make a cycle");
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        if (_parent is null) Stage.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null)
        {
            Stage.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            SurvivesSceneLoad = false;
        }

        if (keepWorldPose)
        {
            var parentScale = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y));
            Position = worldPosition;
            Rotation = worldRotation;
        }
        MarkWorldDirty();
        Stage.MarkStructureChanged();
        RefreshActiveInHierarchy();
    }

    /// <summary>Destroys this object and its subtree at the end of the frame.</summary>
    public void Destroy()
    {
        if (_destroyPending || IsDestroyed) return;
        _destroyPending = true;
        Stage.QueueDestroy(this);
    }

    public T AddComponent<T>() where T : SceneComponent, new() => Add(new T());

    /// <summary>Attaches a component; if the object is active it is created and enabled at once.</summary>
    public T Add<T>(T component) where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        Stage.Register(component);
        if (ActiveInHierarchy) component.HandleActivated();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every matching component of the subtree, depth first, to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The direct child of this name, or a descendant by a path such as "a/b/c".</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(SceneComponent component)
    {
        if (_components.Remove(component)) ComponentsVersion++;
    }

    private void RefreshActiveInHierarchy()
    {
        bool shouldBeActive = _activeSelf && !IsDestroyed && !_destroyingNow && (_parent?.ActiveInHierarchy ?? true);
        if (shouldBeActive == ActiveInHierarchy) return;
        ActiveInHierarchy = shouldBeActive;
        if (!shouldBeActive) ActivationEpoch++;
        // Callbacks may change the hierarchy; stop as soon as this object's state flips again.
        for (int i = 0; i < _components.Count && ActiveInHierarchy == shouldBeActive; i++)
        {
            if (shouldBeActive) _components[i].HandleActivated();
            else _components[i].HandleDeactivated();
        }
        for (int i = 0; i < _children.Count && ActiveInHierarchy == shouldBeActive; i++)
            _children[i].RefreshActiveInHierarchy();
    }

    /// <summary>Disables, then destroys, the whole subtree and detaches it. Called by the stage at the end of the frame.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        _destroyingNow = true;
        RefreshActiveInHierarchy();
        DestroySubtree();
        if (_parent is null) Stage.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = null;
    }

    private void DestroySubtree()
    {
        _destroyingNow = true;
        if (ActiveInHierarchy)
        {
            ActiveInHierarchy = false;
            ActivationEpoch++;
        }
        for (int i = 0; i < _components.Count; i++)
        {
            _components[i].DestroyNow();
            Stage.ComponentRemoved();
        }
        for (int i = 0; i < _children.Count; i++) _children[i].DestroySubtree();
        IsDestroyed = true;
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}

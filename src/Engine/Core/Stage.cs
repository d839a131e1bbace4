using System.Collections.Concurrent;

namespace Crusher.Engine.Core;

/// <summary>
/// The running game on one thread: the loaded scene's objects, their components, the clock, routines and
/// engine systems, advanced one frame at a time by a host.
/// </summary>
public sealed class Stage
{
    [ThreadStatic] private static Stage? _current;

    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneComponent> _fixedStep = [];
    private readonly List<SceneComponent> _frame = [];
    private readonly List<SceneComponent> _late = [];
    private readonly List<SceneComponent> _startQueue = [];
    private readonly List<SceneObject> _destroyObjects = [];
    private readonly List<SceneComponent> _destroyComponents = [];
    private readonly List<StageSystem> _systems = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private object?[] _services = [];
    private bool _componentsRemoved;
    private int _structureVersion;
    private bool _inFrame;
    private (string Name, Action<Stage>? Build)? _pendingLoad;

    private static readonly Predicate<SceneComponent> IsGone = static c => c.IsDestroyed;

    public Stage()
    {
        _current = this;
    }

    /// <summary>The stage of the calling thread: the one last created or made current on it.</summary>
    public static Stage Current => _current ?? throw new InvalidOperationException("no stage runs on this thread");
    public static Stage? CurrentOrNull => _current;

    public void MakeCurrent() => _current = this;

    public Clock Clock { get; } = new();
    internal RoutineScheduler Routines { get; } = new();

    public string SceneName { get; private set; } = "";
    public int RootCount => _roots.Count;
    public SceneObject GetRoot(int index) => _roots[index];
    public int RunningRoutineCount => Routines.Count;

    /// <summary>
    /// Changes whenever a component is enabled or disabled (objects activated, deactivated, created or destroyed
    /// included), an object changes parent, or a layout input such as a UI rectangle changes; what is derived
    /// from the scene's shape (the UI layout) is computed again only when it differs.
    /// </summary>
    public int StructureVersion => _structureVersion;

    internal void MarkStructureChanged() => _structureVersion++;

    /// <summary>When set, an exception thrown by a callback stops the frame instead of being logged (tests).</summary>
    public bool RethrowCallbackErrors { get; set; }

    public event Action<string>? SceneLoaded;

    /// <summary>The system of type T, created and registered on first use.</summary>
    public T GetSystem<T>() where T : StageSystem, new()
    {
        foreach (var s in _systems)
            if (s is T found) return found;
        var created = new T { Stage = this };
        _systems.Add(created);
        created.OnAttached();
        return created;
    }

    public T? FindSystem<T>() where T : StageSystem
    {
        foreach (var s in _systems)
            if (s is T found) return found;
        return null;
    }

    /// <summary>The stage's one instance of T (a game service, a pool, the saved-data store), or null when none is set.</summary>
    public T? Service<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        return slot < _services.Length ? (T?)_services[slot] : null;
    }

    /// <summary>The stage's one instance of T, created on first use.</summary>
    public T ServiceOrAdd<T>() where T : class, new()
    {
        if (Service<T>() is { } found) return found;
        var created = new T();
        SetService(created);
        return created;
    }

    /// <summary>Makes value the stage's one instance of T; null removes it.</summary>
    public void SetService<T>(T? value) where T : class
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= _services.Length) Array.Resize(ref _services, Math.Max(slot + 1, _services.Length * 2));
        _services[slot] = value;
    }

    /// <summary>Queues an action from any thread; it runs on the stage's thread at step 3 of the next frame.</summary>
    public void Post(Action action) => _posted.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>A root object of this name, or a descendant of a root by path ("root/child").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var found = root.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>True from the start of a frame's work until its end.</summary>
    public bool InFrame => _inFrame;

    /// <summary>The scene a load asked for during a frame, built when the next frame begins; null when none.</summary>
    public string? PendingSceneName => _pendingLoad?.Name;

    /// <summary>
    /// Destroys every root object not kept across loads, then builds the named scene. Asked during a frame (by a
    /// component, a posted action, a web answer), the load waits until the frame has ended, so nothing the frame
    /// is still walking goes away under it; a later request in the same frame replaces an earlier one.
    /// </summary>
    public void LoadScene(string name, Action<Stage>? build = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_inFrame)
        {
            _pendingLoad = (name, build);
            return;
        }
        LoadSceneNow(name, build);
    }

    private void LoadSceneNow(string name, Action<Stage>? build)
    {
        MakeCurrent();
        for (int i = 0; i < _roots.Count; i++)
            if (!_roots[i].SurvivesSceneLoad) _roots[i].Destroy();
        FlushDestroyed();
        SceneName = name;
        build?.Invoke(this);
        foreach (var s in _systems) s.OnSceneLoaded(name);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Runs one frame of the given real length (before the time scale).</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        // Between frames: a scene asked for during the last one replaces the old scene before this frame's work.
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            try
            {
                LoadSceneNow(load.Name, load.Build);
            }
            catch (Exception e) when (CallbackGuard.Catches(this))
            {
                // Asked for by a callback, so it fails as the callback would have: logged, and the frames go on.
                CallbackGuard.Report("scene load " + load.Name, null, e);
            }
        }
        _inFrame = true;
        try
        {
            RunFrame(unscaledDelta);
        }
        finally
        {
            _inFrame = false;
        }
    }

    private void RunFrame(float unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta);

        for (int i = 0; i < _systems.Count; i++) _systems[i].OnInput();

        int steps = Clock.TakeFixedSteps();
        for (int step = 0; step < steps; step++)
        {
            RunStarts();
            int count = _fixedStep.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _fixedStep[i];
                if (c.IsRunnable) Invoke(c, static x => x.CallFixedStep());
            }
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnFixedStep(Clock.FixedStep);
        }

        RunStarts();
        RunPosted();
        int frameCount = _frame.Count;
        for (int i = 0; i < frameCount; i++)
        {
            var c = _frame[i];
            if (c.IsRunnable) Invoke(c, static x => x.CallFrame());
        }

        Routines.Run(Clock);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAnimate();
        int lateCount = _late.Count;
        for (int i = 0; i < lateCount; i++)
        {
            var c = _late[i];
            if (c.IsRunnable) Invoke(c, static x => x.CallLate());
        }

        FlushDestroyed();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnEndOfFrame();
    }

    internal void AddRoot(SceneObject root) => _roots.Add(root);
    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    internal void Register(SceneComponent component)
    {
        var callbacks = component.Callbacks;
        if (callbacks.FixedStep) _fixedStep.Add(component);
        if (callbacks.Frame) _frame.Add(component);
        if (callbacks.Late) _late.Add(component);
    }

    internal void QueueStart(SceneComponent component) => _startQueue.Add(component);
    internal void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);
    internal void QueueDestroy(SceneComponent component) => _destroyComponents.Add(component);
    internal void ComponentRemoved() => _componentsRemoved = true;

    internal void Invoke(SceneComponent component, Action<SceneComponent> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e) when (CallbackGuard.Catches(this))
        {
            CallbackGuard.Report(component, component.Object, e);
        }
    }

    private void RunStarts()
    {
        // Starts may create components that queue their own start; those run in this same pass.
        for (int i = 0; i < _startQueue.Count; i++) _startQueue[i].RunStart();
        _startQueue.Clear();
    }

    private void RunPosted()
    {
        int count = _posted.Count;
        for (int i = 0; i < count && _posted.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e) when (CallbackGuard.Catches(this))
            {
                CallbackGuard.Report("posted action", null, e);
            }
        }
    }

    /// <summary>Makes the objects and components destroyed during the frame leave.</summary>
    internal void FlushDestroyed()
    {
        // Destroy callbacks may destroy more; keep going until nothing is pending.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                var c = _destroyComponents[i];
                if (c.IsDestroyed) continue;
                c.DestroyNow();
                c.Object.RemoveComponent(c);
                _componentsRemoved = true;
            }
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) _destroyObjects[i].DestroyNow();
            _destroyObjects.Clear();
        }
        if (!_componentsRemoved) return;
        _componentsRemoved = false;
        _fixedStep.RemoveAll(IsGone);
        _frame.RemoveAll(IsGone);
        _late.RemoveAll(IsGone);
    }
}

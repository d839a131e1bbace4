using System.Collections.Concurrent;
using System.Reflection;

namespace Crusher.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Callbacks: creation (the first time its object is active),
/// enable, start (before its first fixed step or frame callback), fixed step, frame, late, disable, destroy.
/// </summary>
public abstract class SceneComponent
{
    private bool _enabled = true;
    private bool _live;
    private bool _startQueued;
    private bool _destroyPending;

    public SceneObject Object { get; private set; } = null!;
    public Stage Stage => Object.Stage;
    public Clock Clock => Object.Stage.Clock;

    public bool IsCreated { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>True between its enable and disable callbacks.</summary>
    public bool IsActiveAndEnabled => _live;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsCreated || IsDestroyed || !Object.ActiveInHierarchy) return;
            if (value) CallEnable();
            else CallDisable();
        }
    }

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnFrame() { }
    protected virtual void OnLate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Starts a waiting routine owned by this component: it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (IsDestroyed || !Object.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on \"{Object.Name}\": the object is inactive or destroyed");
        var routine = new Routine(this, body);
        Stage.Routines.Start(routine, Clock);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy()
    {
        if (_destroyPending || IsDestroyed) return;
        _destroyPending = true;
        Stage.QueueDestroy(this);
    }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    internal void Attach(SceneObject owner)
    {
        if (Object is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to \"{Object.Name}\"");
        Object = owner;
    }

    internal void HandleActivated()
    {
        if (IsDestroyed) return;
        if (!IsCreated)
        {
            IsCreated = true;
            Stage.Invoke(this, static c => c.OnCreate());
            if (IsDestroyed || !Object.ActiveInHierarchy) return;
        }
        if (_enabled && !_live) CallEnable();
    }

    internal void HandleDeactivated() => CallDisable();

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        CallDisable();
        IsDestroyed = true;
        if (IsCreated) Stage.Invoke(this, static c => c.OnDestroy());
    }

    private void CallEnable()
    {
        _live = true;
        Stage.MarkStructureChanged();
        Stage.Invoke(this, static c => c.OnEnable());
        if (_live && !IsStarted && !_startQueued)
        {
            _startQueued = true;
            Stage.QueueStart(this);
        }
    }

    private void CallDisable()
    {
        if (!_live) return;
        _live = false;
        Stage.MarkStructureChanged();
        Stage.Invoke(this, static c => c.OnDisable());
    }

    /// <summary>Runs the start callback if the component is live; otherwise it waits for the next enable.</summary>
    internal void RunStart()
    {
        _startQueued = false;
        if (!_live || IsStarted) return;
        IsStarted = true;
        Stage.Invoke(this, static c => c.OnStart());
    }

    internal bool IsRunnable => _live && IsStarted;

    internal void CallFixedStep() => OnFixedStep();
    internal void CallFrame() => OnFrame();
    internal void CallLate() => OnLate();

    internal CallbackSet Callbacks => CallbackSet.Of(GetType());

    /// <summary>Which per-frame callbacks a component type overrides, so the stage calls only those.</summary>
    internal readonly struct CallbackSet
    {
        private static readonly ConcurrentDictionary<Type, CallbackSet> Cache = new();

        public bool FixedStep { get; init; }
        public bool Frame { get; init; }
        public bool Late { get; init; }

        public static CallbackSet Of(Type type) => Cache.GetOrAdd(type, static t => new CallbackSet
        {
            FixedStep = Overrides(t, nameof(OnFixedStep)),
            Frame = Overrides(t, nameof(OnFrame)),
            Late = Overrides(t, nameof(OnLate)),
        });

        private static bool Overrides(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.DeclaringType != typeof(SceneComponent);
    }
}

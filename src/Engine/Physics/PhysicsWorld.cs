using System.Numerics;
using Crusher.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Crusher.Engine.Physics;

/// <summary>
/// The 2D physics of a stage (obtain it with <c>stage.GetSystem&lt;PhysicsWorld&gt;()</c>). Each fixed step it
/// takes the poses that code gave to body objects, steps the simulation, moves the objects of moving bodies
/// and then delivers the contacts gathered during the step.
/// <para>
/// Contact rules. A begin, stay or end goes to the components of the collider's object and, when the
/// collider sits on a child, also to those of its body's object; so a body of several colliders hears one
/// begin and one end per pair of colliders. Deactivating or destroying an object takes its bodies and
/// colliders out at once; the other side of each of their contacts hears the end after the next step, the
/// object itself hears nothing more (an inactive object gets no callbacks), and a side that never heard a
/// begin never hears the stays or the end. Switching a collider between solid and trigger, or rebuilding its
/// shape (a scale or size change), ends its contacts and lets them begin anew as the new kind.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : StageSystem
{
    private readonly List<PhysicsBody> _live = [];
    private readonly List<Collider> _scratch = [];
    private readonly SpawnSpreader _spawns = new();
    private readonly SweptGuard _guard = new();
    private readonly ContactDispatcher _contacts;
    private readonly PairTree _pairs;
    private readonly nkast.Aether.Physics2D.Dynamics.PreSolveDelegate _preSolve;
    private SolverIterations _iterations;
    private int _preSolved;
    private int _layerVersion;
    private bool _continuous;
    private long _serial;

    public PhysicsWorld()
    {
        _pairs = new PairTree();
        Native = new AetherWorld(_pairs) { Gravity = new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f) };
        _pairs.World = Native;
        _contacts = new ContactDispatcher(this);
        Native.ContactManager.BeginContact = _contacts.OnBegin;
        Native.ContactManager.EndContact = _contacts.OnEnd;
        _preSolve = ContactDispatcher.OnPreSolve;
        _iterations = new SolverIterations
        {
            VelocityIterations = DefaultVelocityIterations,
            PositionIterations = DefaultPositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
    }

    public const int DefaultVelocityIterations = 8;
    public const int DefaultPositionIterations = 3;

    internal AetherWorld Native { get; }

    public Vector2 Gravity
    {
        get => Native.Gravity.ToEngine();
        set => Native.Gravity = value.ToNative();
    }

    public LayerMatrix Layers { get; } = new();

    /// <summary>Velocity solver passes per step: fewer is faster and softer in stacks.</summary>
    public int VelocityIterations
    {
        get => _iterations.VelocityIterations;
        set => _iterations.VelocityIterations = Math.Max(1, value);
    }

    /// <summary>Position correction passes per step.</summary>
    public int PositionIterations
    {
        get => _iterations.PositionIterations;
        set => _iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>
    /// The library's swept collision of moving bodies against every static and kinematic one. Off by
    /// default: it costs most of a busy step and allocates on every use. Mark the thin parts that need
    /// sweeping instead (<see cref="Body.Continuous"/>).
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            foreach (var b in Native.BodyList)
                if (b.Tag is PhysicsBody core) core.ApplyContinuous(value);
        }
    }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount => _contacts.Step;

    public int BodyCount => _live.Count;

    /// <summary>Bodies that the last step moved to the moment they hit a continuous part.</summary>
    public int SweptLastStep => _guard.Moved;

    /// <summary>Pairs of colliders currently touching or overlapping.</summary>
    public int TouchingPairCount => _contacts.PairCount;

    /// <summary>Pairs the library tracks (broad-phase overlaps, touching or not).</summary>
    public int NativeContactCount => Native.ContactCount;

    protected internal override void OnFixedStep(float step) => Step(step);

    /// <summary>One physics step of the given length, then the contact callbacks. The stage calls it each fixed step.</summary>
    public void Step(float dt)
    {
        if (Layers.Version != _layerVersion) Refilter();
        var gravity = Gravity;
        for (int i = 0; i < _live.Count; i++) _live[i].BeforeStep(dt, gravity);
        _guard.BeforeStep(Native, _live, dt, gravity);

        _contacts.Step++;
        _contacts.Stepping = true;
        // Off, the library's step skips a walk over every contact.
        SweptSwitch.Enter(_continuous);
        try
        {
            Native.Step(dt, ref _iterations);
        }
        finally
        {
            SweptSwitch.Leave();
            _contacts.Stepping = false;
        }

        _guard.AfterStep();
        for (int i = 0; i < _live.Count; i++) _live[i].AfterStep();
        _spawns.Clear();
        _contacts.Deliver();
    }

    internal long NextSerial() => ++_serial;

    /// <summary>
    /// Sizes the library's per-step arrays and pools at load, so that a pile reaching a new size later allocates
    /// nothing: the island's arrays for <paramref name="bodies"/> bodies and <paramref name="contacts"/>
    /// contacts, and, by stepping once a pile of boxes out of sight that overlap each other that often (about
    /// twelve contacts a box, all in one island), the solver's arrays and the pools of contacts and pairs; and
    /// room for as many touching pairs in the contact callbacks. It steps the world, so the pile is made only
    /// while the world holds no body; otherwise it returns false.
    /// </summary>
    public bool Reserve(int bodies, int contacts)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        ArgumentOutOfRangeException.ThrowIfNegative(contacts);
        bool empty = Native.BodyList.Count == 0;
        if (empty)
        {
            // Boxes 0.45 apart overlap the 24 nearest: twelve contacts each. Bare static bodies make up the
            // count, for the arrays the library sizes by all its bodies.
            int side = (int)MathF.Ceiling(MathF.Sqrt(contacts / 12f)) + 1;
            var pile = new List<nkast.Aether.Physics2D.Dynamics.Body>(Math.Max(bodies, side * side));
            var corner = new nkast.Aether.Physics2D.Common.Vector2(-1e5f, -1e5f);
            for (int i = 0; i < side; i++)
                for (int j = 0; j < side; j++)
                {
                    var at = corner + new nkast.Aether.Physics2D.Common.Vector2(0.45f * i, 0.45f * j);
                    var body = Native.CreateBody(at, 0f, BodyType.Dynamic);
                    body.CreateRectangle(1f, 1f, 1f, nkast.Aether.Physics2D.Common.Vector2.Zero);
                    pile.Add(body);
                }
            while (pile.Count < bodies) pile.Add(Native.CreateBody(corner, 0f, BodyType.Static));
            SweptSwitch.Enter(false);
            try
            {
                Native.Step(Clock.FixedStep, ref _iterations);
            }
            finally
            {
                SweptSwitch.Leave();
            }
            foreach (var body in pile) Native.Remove(body);
        }
        // The step sized the island for the pile; this makes it as large as asked.
        Native.Island.Reset(bodies, contacts, 0, Native.ContactManager);
        _pairs.Reserve(bodies, contacts);
        _guard.Reserve(bodies);
        _live.EnsureCapacity(bodies);
        _contacts.Reserve(contacts);
        return empty;
    }

    /// <summary>
    /// Live triggers and belts. The library calls its pre-solve hook for every contact it tracks, touching or
    /// not, on every step; a world without either does without the hook.
    /// </summary>
    internal void CountPreSolved(int change)
    {
        _preSolved += change;
        Native.ContactManager.PreSolve = _preSolved > 0 ? _preSolve : null;
    }

    /// <summary>Colliders that came alive under the body's object before the body did move over to it.</summary>
    internal void Adopt(Body body, PhysicsBody core)
    {
        if (!body.Object.ActiveInHierarchy) return;
        _scratch.Clear();
        body.Object.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (c.Core is not { Component: null } own || c.Object.GetComponentInParent<Body>() != body) continue;
            c.Detach();
            DestroyOwn(own);
            c.AttachTo(core);
        }
        _scratch.Clear();
    }

    internal void SetLive(PhysicsBody core, bool live)
    {
        if (core.IsLive == live) return;
        core.SetLive(live);
        if (live)
        {
            core.Slot = _live.Count;
            _live.Add(core);
            if (core.Kind == BodyKind.Dynamic) _spawns.Separate(core);
        }
        else
        {
            int slot = core.Slot;
            int last = _live.Count - 1;
            _live[slot] = _live[last];
            _live[slot].Slot = slot;
            _live.RemoveAt(last);
            core.Slot = -1;
        }
    }

    internal void DestroyBody(PhysicsBody core)
    {
        SetLive(core, false);
        var orphans = core.Colliders.ToArray();
        core.Destroy();
        foreach (var c in orphans)
            if (c.IsActiveAndEnabled) Attach(c);
    }

    /// <summary>Makes the collider a shape of its nearest body, or of a static body of its own.</summary>
    internal void Attach(Collider collider)
    {
        var body = collider.Object.GetComponentInParent<Body>();
        if (body is not null)
        {
            collider.AttachTo(body.Core);
            return;
        }
        var own = new PhysicsBody(this, collider.Object, null, BodyKind.Static);
        own.Join();
        collider.AttachTo(own);
        SetLive(own, true);
    }

    /// <summary>Drops the static body a lone collider had of its own.</summary>
    internal void DestroyOwn(PhysicsBody own)
    {
        SetLive(own, false);
        own.Destroy();
    }

    private void Refilter()
    {
        _layerVersion = Layers.Version;
        for (int i = 0; i < _live.Count; i++)
        {
            var colliders = _live[i].Colliders;
            for (int j = 0; j < colliders.Count; j++) colliders[j].Refilter();
        }
    }

}

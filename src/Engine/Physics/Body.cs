using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Physics;

/// <summary>
/// Makes its object a rigid body. The colliders on the object and on its children (down to the next body)
/// are its shapes. Dynamic bodies move their object after each physics step; setting the object's pose
/// from code moves the body: a static or dynamic one jumps there, a kinematic one is driven there by
/// velocity over the next step. Angles are degrees, counter-clockwise positive.
/// </summary>
public sealed class Body : SceneComponent
{
    private PhysicsBody? _core;
    private BodyKind _kind = BodyKind.Dynamic;
    private float _gravityScale = 1f;
    private float? _mass;
    private bool _continuous;
    private float _linearDamping;
    private float _angularDamping;
    private bool _fixedRotation;
    private bool _sleepingAllowed = true;
    private Vector2 _velocity;
    private float _angularVelocity;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            _kind = value;
            _core?.SetKind(value);
        }
    }

    /// <summary>Units per second. Static bodies ignore it.</summary>
    public Vector2 Velocity
    {
        get => _core is { InWorld: true } c && _kind != BodyKind.Static ? c.Native.LinearVelocity.ToEngine() : _velocity;
        set
        {
            _velocity = value;
            if (_core is not { } c) return;
            c.UserVelocity = value;
            c.Native.LinearVelocity = value.ToNative();
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => _core is { InWorld: true } c && _kind != BodyKind.Static ? c.Native.AngularVelocity * Convert2D.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (_core is not { } c) return;
            c.UserAngularVelocity = value;
            c.Native.AngularVelocity = value * Convert2D.DegToRad;
        }
    }

    /// <summary>The mass: the colliders' area times density, unless set here.</summary>
    public float Mass
    {
        get => Core.Native.Mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            Core.MassOverride = value;
            Core.ApplyMass();
        }
    }

    /// <summary>Multiplies the world gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (_core is null) return;
            _core.GravityScale = value;
            _core.Native.IgnoreGravity = value != 1f;
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (_core is not null) _core.Native.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (_core is not null) _core.Native.AngularDamping = value; }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (_core is not null) _core.Native.FixedRotation = value; }
    }

    /// <summary>
    /// For a static or kinematic body with thin parts (gear teeth, hammers): fast bodies are swept against it
    /// before each step so that none passes through, even while the world's swept collision is off.
    /// Dynamic bodies ignore it.
    /// </summary>
    public bool Continuous
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (_core is not null) _core.Continuous = value;
        }
    }

    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set { _sleepingAllowed = value; if (_core is not null) _core.Native.SleepingAllowed = value; }
    }

    public bool IsAwake => _core is { IsLive: true } c && c.Native.Awake;

    public void WakeUp()
    {
        if (_core is { IsLive: true } c) c.Native.Awake = true;
    }

    public void Sleep()
    {
        if (_core is { IsLive: true } c) c.Native.Awake = false;
    }

    public void AddForce(Vector2 force)
    {
        if (_kind == BodyKind.Dynamic && _core is { IsLive: true } c) c.Native.ApplyForce(force.ToNative());
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint)
    {
        if (_kind == BodyKind.Dynamic && _core is { IsLive: true } c) c.Native.ApplyForce(force.ToNative(), worldPoint.ToNative());
    }

    /// <summary>Torque in the library's units (newton-metres against radians).</summary>
    public void AddTorque(float torque)
    {
        if (_kind == BodyKind.Dynamic && _core is { IsLive: true } c) c.Native.ApplyTorque(torque);
    }

    public void AddImpulse(Vector2 impulse)
    {
        if (_kind == BodyKind.Dynamic && _core is { IsLive: true } c) c.Native.ApplyLinearImpulse(impulse.ToNative());
    }

    public void AddImpulseAtPosition(Vector2 impulse, Vector2 worldPoint)
    {
        if (_kind == BodyKind.Dynamic && _core is { IsLive: true } c) c.Native.ApplyLinearImpulse(impulse.ToNative(), worldPoint.ToNative());
    }

    public void AddAngularImpulse(float impulse)
    {
        if (_kind == BodyKind.Dynamic && _core is { IsLive: true } c) c.Native.ApplyAngularImpulse(impulse);
    }

    /// <summary>Moves object and body at once, with no drive and no sweep between the poses.</summary>
    public void Teleport(Vector2 position, float rotation) => Core.Teleport(position, rotation);

    /// <summary>
    /// Created on first need, so that colliders enabled before the body on the same object find it. It joins the
    /// world at its first need while the object is active (see <see cref="PhysicsWorld.MakeAhead"/>), and only then
    /// takes the settings made on this component.
    /// </summary>
    internal PhysicsBody Core
    {
        get
        {
            if (_core is { InWorld: true }) return _core;
            var world = Stage.GetSystem<PhysicsWorld>();
            _core ??= new PhysicsBody(world, Object, this, _kind);
            if (Object.ActiveInHierarchy) Join(world, _core);
            return _core;
        }
    }

    private void Join(PhysicsWorld world, PhysicsBody core)
    {
        core.Join();
        core.UserVelocity = _velocity;
        core.UserAngularVelocity = _angularVelocity;
        core.GravityScale = _gravityScale;
        core.MassOverride = _mass;
        core.Continuous = _continuous;
        var n = core.Native;
        n.IgnoreGravity = _gravityScale != 1f;
        n.LinearDamping = _linearDamping;
        n.AngularDamping = _angularDamping;
        n.FixedRotation = _fixedRotation;
        n.SleepingAllowed = _sleepingAllowed;
        n.LinearVelocity = _velocity.ToNative();
        n.AngularVelocity = _angularVelocity * Convert2D.DegToRad;
        core.ApplyMass();
        world.Adopt(this, core);
    }

    protected override void OnEnable() => Stage.GetSystem<PhysicsWorld>().SetLive(Core, true);

    protected override void OnDisable()
    {
        if (_core is not null) Stage.GetSystem<PhysicsWorld>().SetLive(_core, false);
    }

    protected override void OnDestroy()
    {
        if (_core is null) return;
        var core = _core;
        _core = null;
        Stage.GetSystem<PhysicsWorld>().DestroyBody(core);
    }
}

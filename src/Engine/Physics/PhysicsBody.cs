using System.Numerics;
using Crusher.Engine.Core;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Crusher.Engine.Physics;

/// <summary>
/// One native body and the bookkeeping that keeps it and its scene object in step: the pose last
/// exchanged with the object, the kinematic drive of the current step and the colliders that are its shapes.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld _world;
    private Vector2 _syncedPosition;
    private float _syncedRotation;
    private Vector2 _syncedScale;
    private bool _driven;
    private Vector2 _driveTarget;
    private float _driveTargetRotation;

    public PhysicsBody(PhysicsWorld world, SceneObject owner, Body? component, BodyKind kind)
    {
        _world = world;
        Owner = owner;
        Component = component;
        Native = new AetherBody { Tag = this };
        Native.Enabled = false;
        Kind = kind;
    }

    public AetherBody Native { get; }
    public SceneObject Owner { get; }

    /// <summary>The body component, or null when this is the implicit static body of a lone collider.</summary>
    public Body? Component { get; }

    public List<Collider> Colliders { get; } = [];
    public BodyKind Kind { get; private set; }
    public bool IsLive { get; private set; }

    /// <summary>Position in the world's list of live bodies, or -1.</summary>
    public int Slot { get; set; } = -1;

    /// <summary>The velocity code asked for; the drive of a moved kinematic body replaces it for one step.</summary>
    public Vector2 UserVelocity { get; set; }
    public float UserAngularVelocity { get; set; }

    public float GravityScale { get; set; } = 1f;
    public float? MassOverride { get; set; }
    public bool Continuous { get; set; }

    /// <summary>Whether the native body is in the world's list, which it joins at its first use by an active object.</summary>
    public bool InWorld => Native.World is not null;

    /// <summary>
    /// Adds the native body to the world's list. A body made ahead for an inactive object waits for this until the
    /// object first comes alive, so it joins where a body made then would have. It has no shape yet: the library
    /// makes proxies for the shapes of a body it adds even while that is switched off. Its kind is set only now,
    /// since the library's body needs its world for that.
    /// </summary>
    public void Join()
    {
        if (InWorld) return;
        _world.Native.Add(Native);
        Native.BodyType = ToNative(Kind);
        ApplyContinuous(_world.ContinuousCollision);
        ReadPose();
    }

    public void SetKind(BodyKind kind)
    {
        if (kind == Kind) return;
        Kind = kind;
        if (!InWorld) return;
        Native.BodyType = ToNative(kind);
        ApplyMass();
        ApplyContinuous(_world.ContinuousCollision);
        if (kind != BodyKind.Static)
        {
            Native.LinearVelocity = UserVelocity.ToNative();
            Native.AngularVelocity = UserAngularVelocity * Convert2D.DegToRad;
        }
    }

    public void SetLive(bool live)
    {
        if (live == IsLive) return;
        IsLive = live;
        if (live)
        {
            ReadPose();
            Native.SetTransform(_syncedPosition.ToNative(), _syncedRotation * Convert2D.DegToRad);
            Native.Enabled = true;
            Native.Awake = true;
        }
        else
        {
            _driven = false;
            Native.Enabled = false;
        }
    }

    public void ApplyMass()
    {
        if (MassOverride is { } mass && Kind == BodyKind.Dynamic && mass > 0f) Native.Mass = mass;
    }

    /// <summary>Pass number of the swept guard that last moved this body.</summary>
    public long GuardPass { get; set; }

    /// <summary>The library's own swept collision, all bodies or none (see <see cref="PhysicsWorld.ContinuousCollision"/>).</summary>
    public void ApplyContinuous(bool worldContinuous) => Native.IgnoreCCD = !worldContinuous;

    /// <summary>Before the step: take moves made by code, rebuild shapes whose scale changed, apply gravity scale.</summary>
    public void BeforeStep(float dt, Vector2 gravity)
    {
        // A top-level object's world pose is its local one; reading that spares rebuilding its matrix.
        bool top = Owner.Parent is null;
        var scale = top ? Owner.LocalScale : Owner.LossyScale;
        if (scale != _syncedScale)
        {
            _syncedScale = scale;
            for (int i = 0; i < Colliders.Count; i++) Colliders[i].Rebuild();
        }
        else
        {
            for (int i = 0; i < Colliders.Count; i++)
            {
                var c = Colliders[i];
                if (c.Object != Owner) c.RebuildIfPlacementChanged();
            }
        }

        var position = top ? Owner.LocalPosition : Owner.Position;
        float rotation = top ? Owner.LocalRotation : Owner.Rotation;
        if (position != _syncedPosition || rotation != _syncedRotation)
        {
            if (Kind == BodyKind.Kinematic && dt > 0f)
            {
                // Driven by velocity over the step so that what it pushes feels the motion.
                var from = Native.Position.ToEngine();
                float fromDegrees = Native.Rotation * Convert2D.RadToDeg;
                Native.LinearVelocity = ((position - from) / dt).ToNative();
                Native.AngularVelocity = Convert2D.DeltaDegrees(fromDegrees, rotation) * Convert2D.DegToRad / dt;
                _driven = true;
                _driveTarget = position;
                _driveTargetRotation = rotation;
            }
            else
            {
                Native.SetTransform(position.ToNative(), rotation * Convert2D.DegToRad);
                if (Kind == BodyKind.Dynamic) Native.Awake = true;
            }
            _syncedPosition = position;
            _syncedRotation = rotation;
        }

        if (Kind == BodyKind.Dynamic && GravityScale != 1f && Native.Awake)
        {
            // The library's own gravity is off for this body (see Body.GravityScale); this is all of it.
            float extra = GravityScale * Native.Mass;
            if (extra != 0f) Native.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(gravity.X * extra, gravity.Y * extra));
        }
    }

    /// <summary>After the step: move the object to where the body went.</summary>
    public void AfterStep()
    {
        if (Kind == BodyKind.Static) return;
        if (_driven)
        {
            _driven = false;
            // Clamps inside the solver can leave a fast turn short of its target; the object stays the truth.
            var target = _driveTarget.ToNative();
            float targetRadians = _driveTargetRotation * Convert2D.DegToRad;
            if (Native.Position != target || Native.Rotation != targetRadians) Native.SetTransform(target, targetRadians);
            Native.LinearVelocity = UserVelocity.ToNative();
            Native.AngularVelocity = UserAngularVelocity * Convert2D.DegToRad;
            return;
        }
        var p = Native.Position.ToEngine();
        float r = Native.Rotation * Convert2D.RadToDeg;
        if (p == _syncedPosition && r == _syncedRotation) return;
        if (Owner.Parent is null)
        {
            Owner.SetLocalPose(p, r);
            _syncedPosition = p;
            _syncedRotation = r;
            return;
        }
        Owner.Position = p;
        Owner.Rotation = r;
        // Read back what the object holds, so the next comparison sees only moves made by code.
        _syncedPosition = Owner.Position;
        _syncedRotation = Owner.Rotation;
    }

    /// <summary>Takes the object's pose as the body's without counting it as a move by code.</summary>
    public void ReadPose()
    {
        _syncedPosition = Owner.Position;
        _syncedRotation = Owner.Rotation;
        _syncedScale = Owner.LossyScale;
    }

    public void Teleport(Vector2 position, float rotation)
    {
        Owner.Position = position;
        Owner.Rotation = rotation;
        ReadPose();
        if (InWorld) Native.SetTransform(_syncedPosition.ToNative(), _syncedRotation * Convert2D.DegToRad);
        _driven = false;
    }

    public void Destroy()
    {
        SetLive(false);
        for (int i = Colliders.Count - 1; i >= 0; i--) Colliders[i].Detach();
        if (InWorld) _world.Native.Remove(Native);
    }

    private static AetherBodyType ToNative(BodyKind kind) => kind switch
    {
        BodyKind.Static => AetherBodyType.Static,
        BodyKind.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };
}

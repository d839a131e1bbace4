using System.Numerics;
using Crusher.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Crusher.Engine.Physics;

/// <summary>
/// A shape of a body: solid, or a trigger that only reports overlaps. A collider belongs to the body on its
/// own object or on the nearest ancestor; with none, it gets a static body of its own. Its object's layer
/// decides what it touches.
/// </summary>
public abstract partial class Collider : SceneComponent
{
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _restitution;
    private float _density = 1f;
    private Matrix3x2 _placement;
    private readonly Action<SceneObject> _onLayerChanged;
    // A shape made ahead (see MakeAhead) and the placement it was made for.
    private Fixture? _ready;
    private Matrix3x2 _readyFor;

    // Made with the collider, so that coming alive the first time allocates nothing.
    protected Collider() => _onLayerChanged = _ => Refilter();

    internal PhysicsBody? Core { get; private set; }
    internal Fixture? Native { get; private set; }
    internal SurfaceConveyor? Conveyor
    {
        get => _conveyor;
        set
        {
            if (_conveyor == value) return;
            _conveyor = value;
            if (value is null && Native is not null) StopSurface();
            CountPreSolve();
        }
    }

    private SurfaceConveyor? _conveyor;

    /// <summary>Whether the world counts this collider among those its contacts must be adjusted for before solving.</summary>
    private bool _preSolved;

    /// <summary>The shape as the time-of-impact routine takes it, made once per build (making one allocates).</summary>
    internal nkast.Aether.Physics2D.Collision.DistanceProxy Proxy { get; private set; }

    /// <summary>The shape's narrowest width: how far something must travel in one step to pass through it.</summary>
    internal float Thickness { get; private set; }

    /// <summary>Creation order, which orders picking results.</summary>
    internal long Serial { get; private set; }

    /// <summary>The body component this collider is a shape of; null when it has a static body of its own.</summary>
    public Body? AttachedBody => Core?.Component;

    /// <summary>A trigger reports overlaps and lets everything through. Switching wakes what touches it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Native is null) return;
            // Waking first: a sleeping body resting on it would otherwise hang in the air.
            WakeTouching();
            // A new fixture ends the old contacts now and begins the new kind on the next step.
            Rebuild();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            if (Native is not null) Native.Friction = value;
        }
    }

    /// <summary>Bounciness, 0 to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = value;
            if (Native is not null) Native.Restitution = value;
        }
    }

    /// <summary>Mass per unit area; the body's mass is the sum over its colliders unless set on the body.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "density must be 0 or more");
            if (_density == value) return;
            _density = value;
            _ready = null;
            if (Native is not null) Rebuild();
        }
    }

    /// <summary>Whether the point (world space) lies inside this collider.</summary>
    public bool ContainsPoint(Vector2 point)
    {
        if (Native is null) return false;
        var p = point.ToNative();
        return Native.TestPoint(ref p);
    }

    /// <summary>The shape in the body's frame; <paramref name="toBody"/> maps this collider's local space there.</summary>
    internal abstract Shape CreateShape(in Matrix3x2 toBody, float density);

    /// <summary>Call when a shape parameter (size, offset, points) changed.</summary>
    protected void ShapeChanged()
    {
        _ready = null;
        if (Native is not null) Rebuild();
    }

    protected override void OnEnable()
    {
        var world = Stage.GetSystem<PhysicsWorld>();
        Serial = world.NextSerial();
        Conveyor = Object.GetComponent<SurfaceConveyor>();
        Object.LayerChanged += _onLayerChanged;
        if (_parked)
        {
            _parked = false;
            if (Core is { } core && Object.GetComponentInParent<Body>() is { } body && body.Core == core)
            {
                RebuildIfPlacementChanged();
                Refilter();
                return;
            }
            Detach();
        }
        world.Attach(this);
    }

    protected override void OnDisable()
    {
        Object.LayerChanged -= _onLayerChanged;
        var core = Core;
        // Leaving together with its body (a pooled block going idle): the fixture stays on the disabled
        // body, so the next hand-out builds no shape.
        if (core is { Component: not null } && !core.Owner.ActiveInHierarchy)
        {
            _parked = true;
            return;
        }
        Detach();
        if (core is { Component: null }) Stage.GetSystem<PhysicsWorld>().DestroyOwn(core);
    }

    protected override void OnDestroy()
    {
        if (!_parked) return;
        _parked = false;
        Detach();
    }

    private bool _parked;

    internal void AttachTo(PhysicsBody core)
    {
        Core = core;
        core.Colliders.Add(this);
        Build();
    }

    internal void Detach()
    {
        if (Core is null) return;
        RemoveFixture();
        Core.Colliders.Remove(this);
        Core = null;
    }

    internal void Rebuild()
    {
        if (Core is null) return;
        RemoveFixture();
        Build();
    }

    internal void RebuildIfPlacementChanged()
    {
        if (Core is not null && Placement(Core.Owner) != _placement) Rebuild();
    }

    internal void Refilter()
    {
        if (Native is null) return;
        var matrix = Stage.GetSystem<PhysicsWorld>().Layers;
        int layer = Object.Layer;
        Native.CollisionCategories = (Category)unchecked((int)(1u << layer));
        Native.CollidesWith = (Category)unchecked((int)matrix.MaskOf(layer));
    }

    /// <summary>
    /// Makes the shape for the body it will belong to while its object is still inactive, so that coming alive
    /// builds nothing; the shape goes on the body only then, as one made then would.
    /// </summary>
    internal void MakeAhead(PhysicsBody core)
    {
        if (Core is not null) return;
        _readyFor = ToBody(core.Owner, Placement(core.Owner));
        _ready = MakeFixture(_readyFor);
    }

    private void Build()
    {
        var core = Core!;
        _placement = Placement(core.Owner);
        var toBody = ToBody(core.Owner, _placement);
        var fixture = _ready is not null && _readyFor == toBody ? _ready : MakeFixture(toBody);
        _ready = null;
        fixture.Friction = _friction;
        fixture.Restitution = _restitution;
        core.Native.Add(fixture);
        Native = fixture;
        Refilter();
        core.ApplyMass();
        CountPreSolve();
    }

    private static Matrix3x2 ToBody(SceneObject bodyObject, in Matrix3x2 placement) =>
        placement * Matrix3x2.CreateScale(bodyObject.LossyScale);

    private Fixture MakeFixture(in Matrix3x2 toBody)
    {
        var fixture = new Fixture(CreateShape(toBody, _density)) { Tag = this };
        Proxy = new nkast.Aether.Physics2D.Collision.DistanceProxy(fixture.Shape, 0);
        Thickness = NarrowestWidth(fixture.Shape);
        return fixture;
    }

    /// <summary>Triggers and belts adjust their contacts before each solve; the world asks for that only while one is live.</summary>
    private void CountPreSolve()
    {
        bool needed = Native is not null && (_isTrigger || _conveyor is not null);
        if (needed == _preSolved) return;
        _preSolved = needed;
        Stage.GetSystem<PhysicsWorld>().CountPreSolved(needed ? 1 : -1);
    }

    /// <summary>A belt taken off leaves its contacts' surface speed behind; what rests on it stops being carried.</summary>
    private void StopSurface()
    {
        for (var edge = Core!.Native.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA == Native || contact.FixtureB == Native) contact.TangentSpeed = 0f;
        }
    }

    private static float NarrowestWidth(Shape shape)
    {
        if (shape is not PolygonShape polygon) return 2f * shape.Radius;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        float narrowest = float.MaxValue;
        for (int e = 0; e < vertices.Count; e++)
        {
            float depth = 0f;
            var n = normals[e];
            for (int v = 0; v < vertices.Count; v++)
            {
                var d = vertices[v] - vertices[e];
                depth = MathF.Max(depth, -(n.X * d.X + n.Y * d.Y));
            }
            narrowest = MathF.Min(narrowest, depth);
        }
        return narrowest + 2f * shape.Radius;
    }

    private void RemoveFixture()
    {
        if (Native is null) return;
        var fixture = Native;
        Native = null;
        Core!.Native.Remove(fixture);
        Core.ApplyMass();
        CountPreSolve();
    }

    private void WakeTouching()
    {
        var body = Core!.Native;
        body.Awake = true;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (contact.FixtureA == Native || contact.FixtureB == Native) edge.Other.Awake = true;
        }
    }

    /// <summary>This collider's local space in its body object's local space, scale of the body object excluded.</summary>
    private Matrix3x2 Placement(SceneObject bodyObject)
    {
        var m = Matrix3x2.Identity;
        for (var o = Object; o is not null && o != bodyObject; o = o.Parent)
        {
            m *= Matrix3x2.CreateScale(o.LocalScale)
                 * Matrix3x2.CreateRotation(o.LocalRotation * Convert2D.DegToRad)
                 * Matrix3x2.CreateTranslation(o.LocalPosition);
        }
        return m;
    }
}

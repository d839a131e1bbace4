using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Crusher.Engine.Physics;

/// <summary>
/// Keeps moving bodies from passing through the thin parts marked <see cref="Body.Continuous"/>, without
/// the library's swept collision (which costs most of a busy step and allocates on every use).
/// Before a step, every pair of a moving body and such a part whose motions over the step can meet is found:
/// slow bodies by a look around each part as far as the part itself moves, fast ones by a look along their
/// own path. A pair whose relative motion could carry the body through the part is swept with the library's
/// time-of-impact routine; a body that would hit the part is moved to where it would touch it, in the part's
/// frame, so that the step's ordinary contact stops it. After the step, a body that was pushed so deep that its
/// centre lies inside the part (it would come out on the far side) is put back where it stood against the part
/// before the step, moving with it.
/// </summary>
internal sealed class SweptGuard
{
    private struct Watch
    {
        public PhysicsBody Mover;
        public Collider Part;
        public Vector2 LocalPosition;
        public float LocalAngle;
    }

    private struct PartPath
    {
        public Collider Part;
        public AABB Box;
    }

    private readonly List<Watch> _watch = [];
    private readonly List<Fixture> _found = [];
    private readonly List<PartPath> _parts = [];
    private QueryReportFixtureDelegate? _collect;

    /// <summary>Relative motion per step below which discrete contacts already hold.</summary>
    public const float MinTravel = 0.08f;

    // Bodies travelling less than this in a step are found around the moving parts (against a part at rest
    // they are below the travel that discrete contacts hold), faster ones along their own path.
    private const float SlowReach = MinTravel;

    // Contacts begin a little before shapes meet.
    private const float Margin = 0.02f;

    // Of the half of the combined width, with room for turning corners.
    private const float TunnelShare = 0.4f;

    private TOIInput _input = new();
    private long _pass;
    private float _dt;
    private Vector2 _gravity;

    /// <summary>Bodies the guard moved around the last step.</summary>
    public int Moved { get; private set; }

    /// <summary>Room to watch this many bodies in one step without growing.</summary>
    public void Reserve(int bodies)
    {
        _watch.EnsureCapacity(bodies);
        _found.EnsureCapacity(bodies);
    }

    public void BeforeStep(World world, List<PhysicsBody> live, float dt, System.Numerics.Vector2 gravity)
    {
        _pass++;
        Moved = 0;
        _watch.Clear();
        if (dt <= 0f) return;
        _dt = dt;
        _gravity = new Vector2(gravity.X, gravity.Y);
        _collect ??= Collect;

        // Every guarded part with the box it sweeps over the step; the slow bodies around the moving ones.
        _parts.Clear();
        for (int i = 0; i < live.Count; i++)
        {
            var guard = live[i];
            if (!guard.Continuous || guard.Kind == BodyKind.Dynamic) continue;
            for (int c = 0; c < guard.Colliders.Count; c++)
            {
                var part = guard.Colliders[c];
                if (part.Native is null || part.IsTrigger) continue;
                var box = PartBox(part, out float travel);
                Grow(ref box, travel + Margin);
                _parts.Add(new PartPath { Part = part, Box = box });
                if (guard.Kind == BodyKind.Static) continue;
                var around = box;
                Grow(ref around, SlowReach);
                Query(world, ref around);
                for (int f = 0; f < _found.Count; f++)
                {
                    if (_found[f].Tag is not Collider mover || mover.Core is not { Kind: BodyKind.Dynamic } core || Travel(core) > SlowReach) continue;
                    var path = PathBox(mover, core);
                    if (AABB.TestOverlap(ref path, ref box)) Check(mover, part);
                }
            }
        }
        _found.Clear();
        if (_parts.Count == 0) return;

        // The fast bodies against every part their path crosses.
        for (int i = 0; i < live.Count; i++)
        {
            var core = live[i];
            if (core.Kind != BodyKind.Dynamic || !core.Native.Awake || Travel(core) <= SlowReach) continue;
            for (int c = 0; c < core.Colliders.Count; c++)
            {
                var mover = core.Colliders[c];
                if (mover.Native is null || mover.IsTrigger) continue;
                var box = PathBox(mover, core);
                for (int p = 0; p < _parts.Count; p++)
                {
                    var part = _parts[p];
                    if (AABB.TestOverlap(ref box, ref part.Box)) Check(mover, part.Part);
                }
            }
        }
    }

    private bool Collect(Fixture fixture)
    {
        _found.Add(fixture);
        return true;
    }

    private void Query(World world, ref AABB box)
    {
        _found.Clear();
        world.QueryAABB(_collect, ref box);
    }

    private static void Grow(ref AABB box, float by)
    {
        box.LowerBound -= new Vector2(by, by);
        box.UpperBound += new Vector2(by, by);
    }

    /// <summary>The part's box now, and how far any point of it moves over the step.</summary>
    private AABB PartBox(Collider part, out float travel)
    {
        var g = part.Native!.Body;
        g.GetTransform(out var now);
        part.Native.Shape.ComputeAABB(out var box, ref now, 0);
        // A turning part sweeps further at its far corner than its centre moves.
        var centre = g.WorldCenter;
        float cx = MathF.Max(MathF.Abs(box.UpperBound.X - centre.X), MathF.Abs(box.LowerBound.X - centre.X));
        float cy = MathF.Max(MathF.Abs(box.UpperBound.Y - centre.Y), MathF.Abs(box.LowerBound.Y - centre.Y));
        travel = (g.LinearVelocity.Length() + MathF.Abs(g.AngularVelocity) * MathF.Sqrt(cx * cx + cy * cy)) * _dt;
        return box;
    }

    /// <summary>The body's velocity over the step, its gravity included, as the solver integrates it.</summary>
    private Vector2 Velocity(PhysicsBody core)
    {
        var body = core.Native;
        var fall = body.IgnoreGravity ? _gravity * core.GravityScale : _gravity;
        return body.LinearVelocity + fall * _dt;
    }

    private float Travel(PhysicsBody core) => Velocity(core).Length() * _dt;

    /// <summary>The box a body's shape sweeps over the step.</summary>
    private AABB PathBox(Collider mover, PhysicsBody core)
    {
        core.Native.GetTransform(out var now);
        mover.Native!.Shape.ComputeAABB(out var box, ref now, 0);
        var shift = Velocity(core) * _dt;
        var path = new AABB(box.LowerBound + shift, box.UpperBound + shift);
        box.Combine(ref path);
        return box;
    }

    /// <summary>Sweeps a pair whose paths meet if it can tunnel, and notes where the body stands against the part.</summary>
    private void Check(Collider moverCollider, Collider part)
    {
        if (moverCollider.IsTrigger || moverCollider.Core is not { Kind: BodyKind.Dynamic } mover) return;
        var other = mover.Native;
        if (!other.Awake || !other.Enabled) return;
        var moverFixture = moverCollider.Native!;
        var partFixture = part.Native!;
        if ((moverFixture.CollidesWith & partFixture.CollisionCategories) == 0 || (partFixture.CollidesWith & moverFixture.CollisionCategories) == 0) return;
        var g = partFixture.Body;
        if (mover.GuardPass != _pass)
        {
            var kick = Velocity(mover) - other.LinearVelocity;
            // A pair already in contact is held by the step's own contact.
            if (RelativeTravel(other, g, kick, _dt) >= TunnelTravel(moverCollider, part) && !Touching(other, partFixture))
            {
                var guardSweep = SweepOf(g, _dt, Vector2.Zero);
                var moverSweep = SweepOf(other, _dt, kick);
                if (Hits(moverCollider, part, in moverSweep, in guardSweep, out float t))
                {
                    MoveToImpact(other, in moverSweep, g, in guardSweep, t);
                    mover.GuardPass = _pass;
                    Moved++;
                }
            }
        }
        Remember(mover, part);
    }

    private static bool Touching(nkast.Aether.Physics2D.Dynamics.Body mover, Fixture part)
    {
        for (var edge = mover.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if ((contact.FixtureA == part || contact.FixtureB == part) && contact.IsTouching) return true;
        }
        return false;
    }

    /// <summary>
    /// Relative travel per step from which a pair is swept. Below half their combined width the mover's centre
    /// cannot get past the part's middle in one step, so the step's own contact pushes it back the way it came.
    /// </summary>
    private static float TunnelTravel(Collider mover, Collider part) =>
        MathF.Max(MinTravel, TunnelShare * (mover.Thickness + part.Thickness));

    private bool Hits(Collider mover, Collider part, in Sweep moverSweep, in Sweep partSweep, out float t)
    {
        _input.ProxyA = mover.Proxy;
        _input.ProxyB = part.Proxy;
        _input.SweepA = moverSweep;
        _input.SweepB = partSweep;
        _input.TMax = 1f;
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref _input);
        t = output.T;
        return output.State == TOIOutputState.Touching && t > 0f && t < 1f;
    }

    /// <summary>After the step: bodies whose centre went into a part go back against it.</summary>
    public void AfterStep()
    {
        for (int i = 0; i < _watch.Count; i++)
        {
            var w = _watch[i];
            var part = w.Part.Native;
            var body = w.Mover.Native;
            if (part is null || !body.Enabled) continue;
            var centre = body.WorldCenter;
            if (!part.TestPoint(ref centre)) continue;
            var partBody = part.Body;
            var xf = partBody.GetTransform();
            var position = xf.p + Complex.Multiply(ref w.LocalPosition, ref xf.q);
            body.SetTransform(ref position, partBody.Rotation + w.LocalAngle);
            body.LinearVelocity = partBody.GetLinearVelocityFromWorldPoint(body.WorldCenter);
            body.AngularVelocity = partBody.AngularVelocity;
            Moved++;
        }
        _watch.Clear();
    }

    /// <summary>Notes where a body stands against a part, unless its centre is already inside it.</summary>
    private void Remember(PhysicsBody mover, Collider part)
    {
        var fixture = part.Native;
        if (fixture is null) return;
        var body = mover.Native;
        var centre = body.WorldCenter;
        if (fixture.TestPoint(ref centre)) return;
        var partBody = fixture.Body;
        var xf = partBody.GetTransform();
        var origin = body.Position;
        _watch.Add(new Watch
        {
            Mover = mover,
            Part = part,
            LocalPosition = Complex.Divide(origin - xf.p, ref xf.q),
            LocalAngle = body.Rotation - partBody.Rotation,
        });
    }

    /// <summary>The body's motion over the step: velocity plus the step's gravity, as the solver integrates it.</summary>
    private static Sweep SweepOf(nkast.Aether.Physics2D.Dynamics.Body body, float dt, Vector2 deltaVelocity)
    {
        var c0 = body.WorldCenter;
        float a0 = body.Rotation;
        var v = body.LinearVelocity + deltaVelocity;
        return new Sweep
        {
            LocalCenter = body.LocalCenter,
            C0 = c0,
            C = c0 + v * dt,
            A0 = a0,
            A = a0 + body.AngularVelocity * dt,
            Alpha0 = 0f,
        };
    }

    /// <summary>How far the mover's centre travels over the step as seen from the part, from velocities alone.</summary>
    private static float RelativeTravel(nkast.Aether.Physics2D.Dynamics.Body mover, nkast.Aether.Physics2D.Dynamics.Body part, Vector2 kick, float dt)
    {
        var r = mover.WorldCenter - part.WorldCenter;
        float w = part.AngularVelocity;
        var partVelocity = part.LinearVelocity + new Vector2(-w * r.Y, w * r.X);
        return (mover.LinearVelocity + kick - partVelocity).Length() * dt;
    }

    /// <summary>Places the mover now where it stands relative to the part at the moment of impact.</summary>
    private static void MoveToImpact(nkast.Aether.Physics2D.Dynamics.Body mover, in Sweep moverSweep, nkast.Aether.Physics2D.Dynamics.Body part, in Sweep partSweep, float t)
    {
        var ms = moverSweep;
        var ps = partSweep;
        ms.GetTransform(out var moverAt, t);
        ps.GetTransform(out var partAt, t);
        ps.GetTransform(out var partNow, 0f);
        var local = Complex.Divide(moverAt.p - partAt.p, ref partAt.q);
        var position = partNow.p + Complex.Multiply(ref local, ref partNow.q);
        float angle = part.Rotation + (moverSweep.A0 + t * (moverSweep.A - moverSweep.A0)) - (partSweep.A0 + t * (partSweep.A - partSweep.A0));
        mover.SetTransform(ref position, angle);
    }
}

using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Crusher.Engine.Physics;

/// <summary>
/// Keeps moving bodies from passing through the thin parts marked <see cref="Body.Continuous"/>, without
/// the library's swept collision (which costs most of a busy step and allocates on every use).
/// Before a step, each body near such a part whose motion over the step is large enough to tunnel is swept
/// with the library's time-of-impact routine; one that would hit the part is moved to where it would touch
/// it, in the part's frame, so that the step's ordinary contact stops it. After the step, a body that was
/// pushed so deep that its centre lies inside the part (it would come out on the far side) is put back
/// where it stood against the part before the step, moving with it.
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

    private readonly List<Watch> _watch = [];
    private readonly List<Fixture> _candidates = [];
    private World? _world;
    private QueryReportFixtureDelegate? _collect;

    /// <summary>Relative motion per step below which discrete contacts already hold.</summary>
    public const float MinTravel = 0.08f;

    private TOIInput _input = new();
    private long _pass;

    /// <summary>Bodies the guard moved around the last step.</summary>
    public int Moved { get; private set; }

    public void BeforeStep(World world, List<PhysicsBody> live, float dt, System.Numerics.Vector2 gravity)
    {
        _pass++;
        Moved = 0;
        _watch.Clear();
        if (dt <= 0f) return;
        _world = world;
        _collect ??= Collect;

        // How far anything can travel this step, the parts included.
        float fastest = 0f;
        bool anyGuard = false;
        for (int i = 0; i < live.Count; i++)
        {
            var b = live[i];
            if (b.Continuous && b.Kind != BodyKind.Dynamic) anyGuard = true;
            if (b.Kind == BodyKind.Static) continue;
            float speed = b.Native.LinearVelocity.Length();
            if (speed > fastest) fastest = speed;
        }
        if (!anyGuard) return;
        float reach = (fastest + gravity.Length() * dt) * dt * 2f;
        for (int i = 0; i < live.Count; i++)
        {
            var guard = live[i];
            if (guard.Continuous && guard.Kind != BodyKind.Dynamic) Guard(guard, dt, gravity, reach);
        }
    }

    private bool Collect(Fixture fixture)
    {
        _candidates.Add(fixture);
        return true;
    }

    private void Guard(PhysicsBody guard, float dt, System.Numerics.Vector2 gravity, float reach)
    {
        var g = guard.Native;
        var guardSweep = SweepOf(g, dt, Vector2.Zero);
        g.GetTransform(out var guardNow);
        var colliders = guard.Colliders;
        for (int c = 0; c < colliders.Count; c++)
        {
            var part = colliders[c];
            if (part.Native is not { } fixture || part.IsTrigger) continue;
            // The broad phase pairs fast bodies too late, so look around the part as far as anything can
            // travel. (The fixture's own stored box is the one it was made with; it is not kept up to date.)
            fixture.Shape.ComputeAABB(out var box, ref guardNow, 0);
            // A turning part sweeps further at its far corner than its centre moves.
            var centre = g.WorldCenter;
            float cx = MathF.Max(MathF.Abs(box.UpperBound.X - centre.X), MathF.Abs(box.LowerBound.X - centre.X));
            float cy = MathF.Max(MathF.Abs(box.UpperBound.Y - centre.Y), MathF.Abs(box.LowerBound.Y - centre.Y));
            float around = reach + MathF.Abs(g.AngularVelocity) * dt * MathF.Sqrt(cx * cx + cy * cy);
            box.LowerBound -= new Vector2(around, around);
            box.UpperBound += new Vector2(around, around);
            _candidates.Clear();
            _world!.QueryAABB(_collect, ref box);
            for (int i = 0; i < _candidates.Count; i++)
            {
                var candidate = _candidates[i];
                var other = candidate.Body;
                if (other == g || other.BodyType != BodyType.Dynamic || !other.Awake) continue;
                if (candidate.Tag is not Collider moverCollider || moverCollider.IsTrigger || other.Tag is not PhysicsBody mover) continue;
                if (mover.GuardPass != _pass)
                {
                    var fall = other.IgnoreGravity ? gravity * mover.GravityScale : gravity;
                    var kick = new Vector2(fall.X * dt, fall.Y * dt);
                    if (RelativeTravel(other, g, kick, dt) < MinTravel)
                    {
                        Remember(mover, part);
                        continue;
                    }
                    var moverSweep = SweepOf(other, dt, kick);
                    if (Hits(moverCollider, part, in moverSweep, in guardSweep, out float t))
                    {
                        MoveToImpact(other, in moverSweep, g, in guardSweep, t);
                        mover.GuardPass = _pass;
                        Moved++;
                    }
                }
                Remember(mover, part);
            }
        }
        _candidates.Clear();
    }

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

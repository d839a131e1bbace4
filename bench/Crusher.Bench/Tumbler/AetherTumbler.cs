/*
 * Builds a turning drum of four walls around 2,025 loose boxes directly in an Aether world, then
 * advances it one fixed step per call. The constructor sets up the whole scene and stores the
 * solver passes that Step hands to the world. The counters only read the world's state as the last
 * step left it.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Crusher.Bench.Tumbler;

/// <summary>The same tumbler on the physics library alone, with the same solver passes: the floor for the engine's own overhead.</summary>
internal sealed class AetherTumbler
{
    private readonly World _world;
    private SolverIterations _iterations;

    /// <param name="ourPairs">On the engine's broad phase instead of the library's own.</param>
    public AetherTumbler(int velocityIterations, int positionIterations, bool ourPairs = false)
    {
        if (ourPairs)
        {
            // World and tree need each other: the tree goes into the constructor, then gets its
            // world back, before any body is created.
            var pairs = new Crusher.Engine.Physics.PairTree();
            _world = new World(pairs) { Gravity = new Vector2(0f, -10f) };
            pairs.World = _world;
        }
        else
        {
            _world = new World(new Vector2(0f, -10f));
        }
        _iterations = new SolverIterations
        {
            VelocityIterations = velocityIterations,
            PositionIterations = positionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        var drum = _world.CreateBody(new Vector2(0f, 10f), 0f, BodyType.Kinematic);
        // Aether takes radians per second, so 25° becomes about 0.436.
        drum.AngularVelocity = 25f * MathF.PI / 180f;
        Wall(drum, new Vector2(10f, 0f), 1f, 20f);
        Wall(drum, new Vector2(-10f, 0f), 1f, 20f);
        Wall(drum, new Vector2(0f, 10f), 20f, 1f);
        Wall(drum, new Vector2(0f, -10f), 20f, 1f);
        for (int i = 0; i < 45; i++)
            for (int j = 0; j < 45; j++)
            {
                // Centres run from -9 to 8.6 across and 1 to 18.6 up, within the walls' inner
                // faces at ±9.5 and 0.5 to 19.5, leaving gaps of 0.15.
                var box = _world.CreateBody(new Vector2(-9f + 0.4f * j, 1f + 0.4f * i), 0f, BodyType.Dynamic);
                box.CreateRectangle(0.25f, 0.25f, 1f, Vector2.Zero).Friction = 0.6f;
            }
    }

    public int ContactCount => _world.ContactCount;

    public int TouchingCount
    {
        get
        {
            int touching = 0;
            foreach (var c in _world.ContactList) if (c.IsTouching) touching++;
            return touching;
        }
    }

    public int AwakeCount
    {
        get
        {
            int awake = 0;
            // The drum is kinematic, so the type test keeps it out of the count.
            foreach (var b in _world.BodyList) if (b.Awake && b.BodyType == BodyType.Dynamic) awake++;
            return awake;
        }
    }

    public void Step()
    {
        // This setting is static, shared by all Aether worlds in the process, so it is set again
        // before each step.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        _world.Step(1f / 60f, ref _iterations);
    }

    private static void Wall(Body drum, Vector2 at, float width, float height) =>
        drum.CreateRectangle(width, height, 50f, at).Friction = 0.6f;
}

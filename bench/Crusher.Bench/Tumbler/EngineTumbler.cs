using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Bench.Tumbler;

/// <summary>
/// The tumbler through the engine's physics at the game's settings: a kinematic drum of four walls turning at
/// 25°/s, 45 × 45 boxes of half-extent 0.125 inside, gravity 10 down, friction 0.6.
/// </summary>
internal sealed class EngineTumbler
{
    public EngineTumbler(int velocityIterations, int positionIterations)
    {
        Stage = new Stage();
        World = Stage.GetSystem<PhysicsWorld>();
        World.Gravity = new Vector2(0f, -10f);
        World.VelocityIterations = velocityIterations;
        World.PositionIterations = positionIterations;

        var drum = new SceneObject(Stage, "drum", active: false) { Position = new Vector2(0f, 10f) };
        drum.Add(new Body { Kind = BodyKind.Kinematic, AngularVelocity = 25f });
        Wall(drum, new Vector2(10f, 0f), new Vector2(1f, 20f));
        Wall(drum, new Vector2(-10f, 0f), new Vector2(1f, 20f));
        Wall(drum, new Vector2(0f, 10f), new Vector2(20f, 1f));
        Wall(drum, new Vector2(0f, -10f), new Vector2(20f, 1f));
        drum.SetActive(true);

        for (int i = 0; i < 45; i++)
            for (int j = 0; j < 45; j++)
            {
                var box = new SceneObject(Stage, "box", active: false) { Position = new Vector2(-9f + 0.4f * j, 1f + 0.4f * i) };
                _boxes.Add(box.Add(new Body()));
                box.Add(new BoxCollider { Size = new Vector2(0.25f, 0.25f), Friction = 0.6f });
                box.SetActive(true);
            }
    }

    public Stage Stage { get; }
    public PhysicsWorld World { get; }

    private readonly List<Body> _boxes = [];

    public int AwakeCount => _boxes.Count(b => b.IsAwake);

    /// <summary>The engine's whole physics step (poses in, the library's step, poses out, contacts delivered) at the reference's 1/60 s.</summary>
    public void Step() => World.Step(1f / 60f);

    private static void Wall(SceneObject drum, Vector2 at, Vector2 size)
    {
        var wall = new SceneObject("wall", drum) { LocalPosition = at };
        wall.Add(new BoxCollider { Size = size, Friction = 0.6f });
    }
}

using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

/// <summary>
/// Small fast debris against thin gear teeth with the world's swept collision off (its default):
/// the teeth marked continuous stop everything; unmarked, the same fall goes through.
/// </summary>
public class TunnellingTests
{
    private const float Gravity = -30f;

    // Drop heights up to 30 units reach 42 units per second under -30; the tooth also swings up into the debris.
    [Theory]
    [InlineData(2f, 0f, BodyKind.Kinematic)]
    [InlineData(6f, 0f, BodyKind.Kinematic)]
    [InlineData(12f, 0f, BodyKind.Kinematic)]
    [InlineData(30f, 0f, BodyKind.Kinematic)]
    [InlineData(6f, 15f, BodyKind.Kinematic)]
    [InlineData(30f, 25f, BodyKind.Kinematic)]
    [InlineData(30f, 0f, BodyKind.Static)]
    public void Debris_never_passes_through_a_continuous_tooth(float dropHeight, float toothUpSpeed, BodyKind toothKind)
    {
        Assert.Equal(0, Crossings(dropHeight, toothUpSpeed, continuousTooth: true, toothKind));
    }

    [Fact]
    public void Without_the_mark_the_same_debris_tunnels_which_is_what_the_mark_is_for()
    {
        Assert.True(Crossings(12f, 0f, continuousTooth: false, BodyKind.Kinematic) > 0);
    }

    [Fact]
    public void A_spinning_continuous_toothed_wheel_keeps_raining_debris_out_of_its_teeth()
    {
        var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0f, Gravity);
        var wheel = new SceneObject(s.Stage, "wheel", active: false);
        wheel.Add(new Body { Kind = BodyKind.Kinematic, Continuous = true });
        wheel.Add(new Spinner { DegreesPerSecond = 120f * 6f });
        var teeth = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
        {
            float theta = i * MathF.Tau / 10f;
            var tooth = new SceneObject("tooth" + i, wheel)
            {
                LocalPosition = new Vector2(MathF.Sin(theta), MathF.Cos(theta)) * 2f,
                LocalRotation = -theta * (180f / MathF.PI),
            };
            tooth.Add(new BoxCollider { Size = new Vector2(0.3f, 1.2f) });
            teeth.Add(tooth);
        }
        wheel.SetActive(true);
        var debris = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
            debris.Add(s.Box("d" + i, new Vector2(-2.5f + (i % 20) * 0.25f, 4f + i * 0.3f), new Vector2(0.2f, 0.2f)));

        int inside = 0;
        for (int step = 0; step < 150; step++)
        {
            s.Steps(1);
            foreach (var d in debris)
            foreach (var t in teeth)
            {
                // A centre deeper than the debris' half size inside a tooth means it is on its way through.
                var local = t.InverseTransformPoint(d.Position);
                if (MathF.Abs(local.X) < 0.15f - 0.05f && MathF.Abs(local.Y) < 0.6f - 0.05f) inside++;
            }
        }
        Assert.Equal(0, inside);
    }

    /// <summary>Debris that goes from above a thin horizontal tooth to below it within its width.</summary>
    private static int Crossings(float dropHeight, float toothUpSpeed, bool continuousTooth, BodyKind toothKind)
    {
        var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0f, Gravity);
        var tooth = s.Box("tooth", Vector2.Zero, new Vector2(1.2f, 0.3f), toothKind);
        var toothBody = tooth.GetComponent<Body>()!;
        toothBody.Velocity = new Vector2(0f, toothUpSpeed);
        toothBody.Continuous = continuousTooth;
        var debris = new List<SceneObject>();
        for (int i = 0; i < 10; i++)
            debris.Add(s.Box("d" + i, new Vector2(-0.5f + i * 0.11f, 0.25f + dropHeight + i * 0.37f), new Vector2(0.2f, 0.2f)));

        int crossings = 0;
        var previous = debris.ConvertAll(d => d.Position - tooth.Position);
        for (int step = 0; step < 120; step++)
        {
            s.Steps(1);
            for (int i = 0; i < debris.Count; i++)
            {
                var relative = debris[i].Position - tooth.Position;
                if (previous[i].Y > 0f && relative.Y < 0f && MathF.Abs(relative.X) < 0.6f) crossings++;
                previous[i] = relative;
            }
        }
        return crossings;
    }
}

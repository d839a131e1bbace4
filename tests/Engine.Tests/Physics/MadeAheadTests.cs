using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

/// <summary>
/// Bodies made ahead for inactive objects (a pool's instances) must join the simulation only when their objects
/// first come alive, in that order, and then play out exactly as bodies made at that moment.
/// </summary>
public class MadeAheadTests
{
    private static SceneObject Piece(PhysicsScene scene, string name, Vector2 size)
    {
        var obj = new SceneObject(scene.Stage, name, null, active: false);
        obj.Add(new Body());
        obj.Add(new BoxCollider { Size = size, Friction = 0.3f });
        return obj;
    }

    [Fact]
    public void Bodies_made_ahead_join_the_world_in_the_order_their_objects_come_alive()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var pieces = new[] { Piece(scene, "a", Vector2.One), Piece(scene, "b", Vector2.One), Piece(scene, "c", Vector2.One) };
        foreach (var p in pieces) scene.World.MakeAhead(p);
        int before = scene.World.Native.BodyList.Count;
        Assert.All(pieces, p => Assert.False(p.GetComponent<Body>()!.Core.InWorld));

        foreach (int i in new[] { 2, 0, 1 })
        {
            pieces[i].Position = new Vector2(3f * i, 2f);
            pieces[i].SetActive(true);
        }

        var list = scene.World.Native.BodyList;
        Assert.Equal(before + 3, list.Count);
        Assert.Equal(["c", "a", "b"], Enumerable.Range(before, 3).Select(i => ((PhysicsBody)list[i].Tag).Owner.Name));
        scene.Steps(90);
        Assert.All(pieces, p => Assert.InRange(p.Position.Y, 0.45f, 0.55f));
    }

    [Fact]
    public void A_pile_of_bodies_made_ahead_plays_out_exactly_as_one_made_as_it_comes_alive()
    {
        static List<Vector2> Run(bool ahead)
        {
            var scene = new PhysicsScene();
            scene.Floor();
            var pieces = new List<SceneObject>();
            for (int i = 0; i < 24; i++) pieces.Add(Piece(scene, "p" + i, new Vector2(0.3f + 0.05f * (i % 4), 0.25f)));
            // Made in the reverse of the order they come alive in.
            if (ahead)
                for (int i = pieces.Count - 1; i >= 0; i--) scene.World.MakeAhead(pieces[i]);
            for (int i = 0; i < pieces.Count; i++)
            {
                // Three at a time at one point, as the parts of a breaking vehicle come alive.
                pieces[i].Position = new Vector2(0.2f * (i / 3 % 5), 1f);
                pieces[i].SetActive(true);
                if (i % 3 == 2) scene.Steps(7);
            }
            scene.Steps(120);
            var poses = pieces.Select(p => p.Position).ToList();
            poses.AddRange(pieces.Select(p => new Vector2(p.Rotation, 0f)));
            return poses;
        }

        var made = Run(ahead: false);
        var ahead = Run(ahead: true);
        Assert.Equal(made, ahead);
        Assert.True(made.Take(24).Select(p => p.X).Distinct().Count() > 12, "the pile spread out");
    }
}

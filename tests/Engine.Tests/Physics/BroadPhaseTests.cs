/*
 * Tests the collision broad phase at two levels. The first test runs a crowded physics scene and,
 * after each step, compares the world's contacts with a plain check over pairs of shapes. The
 * second uses PairTree alone and compares its queries and ray casts with a dictionary of the exact
 * boxes. The tree may report extra candidates, because it stores widened boxes, so the comparisons
 * ask mainly that no real hit is missing.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Crusher.Engine.Tests.Physics;

/// <summary>
/// The world's own broad phase tracks far fewer pairs than the library's; what it must never do is miss one:
/// every pair of shapes whose boxes overlap and that may collide has a contact after each step.
/// </summary>
public class BroadPhaseTests
{
    [Fact]
    public void Every_pair_of_overlapping_shapes_that_may_collide_has_a_contact_after_every_step()
    {
        var s = new PhysicsScene();
        // Debris is spread over layers 2 and 3, so pairs that overlap but may not collide occur
        // too, and the check has to leave them out.
        s.World.Layers.SetCollides(2, 3, false);
        // A fixed seed repeats the same scene, so a failing step number can be reproduced.
        var rng = new Random(7);
        s.Box("floor", new Vector2(0f, -0.5f), new Vector2(12f, 1f), BodyKind.Static);
        s.Box("left", new Vector2(-6f, 4f), new Vector2(1f, 10f), BodyKind.Static);
        s.Box("right", new Vector2(6f, 4f), new Vector2(1f, 10f), BodyKind.Static);
        var paddle = s.Box("paddle", new Vector2(0f, 2f), new Vector2(3f, 0.3f), BodyKind.Kinematic);
        // The turning paddle sweeps through the debris, so boxes also change through rotation and
        // not just through falling.
        paddle.GetComponent<Crusher.Engine.Physics.Body>()!.AngularVelocity = 90f;
        var debris = new List<SceneObject>();
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector2(rng.NextSingle() * 10f - 5f, 1f + rng.NextSingle() * 8f);
            debris.Add(i % 3 == 0
                ? s.Circle("c" + i, at, 0.08f + rng.NextSingle() * 0.1f, layer: 2 + i % 2)
                : s.Box("b" + i, at, new Vector2(0.1f + rng.NextSingle() * 0.3f, 0.1f + rng.NextSingle() * 0.2f), layer: 2 + i % 2));
        }

        for (int step = 0; step < 240; step++)
        {
            // Code moves bodies too, puts them away and brings them back, and changes layers.
            var picked = debris[rng.Next(debris.Count)];
            // The changes take turns by step number: a jump, a switch of activity, a change of
            // layer. A remainder of 3 matches no case and leaves a step of plain simulation.
            switch (step % 4)
            {
                case 0: picked.Position = new Vector2(rng.NextSingle() * 10f - 5f, 1f + rng.NextSingle() * 4f); break;
                case 1: picked.SetActive(!picked.ActiveSelf); break;
                case 2: picked.Layer = picked.Layer == 2 ? 3 : 2; break;
            }
            s.Steps(1);
            AssertNoMissedContact(s.World.Native, step);
        }
    }

    [Fact]
    public void Queries_and_ray_casts_find_what_the_boxes_hold()
    {
        var tree = new PairTree();
        var rng = new Random(3);
        var boxes = new Dictionary<int, AABB>();
        for (int i = 0; i < 300; i++)
        {
            var low = new AetherVector2(rng.NextSingle() * 50f, rng.NextSingle() * 50f);
            var box = new AABB(low, low + new AetherVector2(0.2f + rng.NextSingle() * 3f, 0.2f + rng.NextSingle() * 3f));
            // The proxy id is the key, and the value is the exact box, kept as the truth to
            // compare the tree with.
            boxes[tree.AddProxy(ref box)] = box;
        }
        // Some leave, some move far: the tree must stay whole.
        foreach (var id in boxes.Keys.Where(k => k % 5 == 0).ToList())
        {
            tree.RemoveProxy(id);
            boxes.Remove(id);
        }
        foreach (var id in boxes.Keys.Where(k => k % 7 == 0).ToList())
        {
            var box = boxes[id];
            var moved = new AABB(box.LowerBound + new AetherVector2(20f, -10f), box.UpperBound + new AetherVector2(20f, -10f));
            // The displacement passed along is the same (20,-10) by which the box was shifted. Ids
            // divisible by 5 are already gone, so 35, for example, is not moved.
            tree.MoveProxy(id, ref moved, new AetherVector2(20f, -10f));
            boxes[id] = moved;
        }

        for (int q = 0; q < 50; q++)
        {
            // The area reaches below zero in y because moved boxes can lie as low as -10.
            var low = new AetherVector2(rng.NextSingle() * 60f - 5f, rng.NextSingle() * 60f - 15f);
            var area = new AABB(low, low + new AetherVector2(rng.NextSingle() * 8f, rng.NextSingle() * 8f));
            var found = new HashSet<int>();
            // Add returns true for a new id, which tells the query to go on; an id reported twice
            // would return false and end it early.
            tree.Query(id => found.Add(id), ref area);
            // Widened boxes may add near misses, never lose a hit.
            foreach (var (id, held) in boxes)
            {
                // A foreach variable cannot be passed by ref, so the box is copied first.
                var box = held;
                if (AABB.TestOverlap(ref box, ref area)) Assert.Contains(id, found);
            }
            foreach (var id in found)
            {
                // This is the opposite check: a reported id must at least overlap with its widened
                // box, so the tree cannot pass by returning everything.
                tree.GetFatAABB(id, out var fat);
                Assert.True(AABB.TestOverlap(ref fat, ref area));
            }

            var ray = new RayCastInput { Point1 = low, Point2 = low + new AetherVector2(30f, 20f), MaxFraction = 1f };
            var crossed = new HashSet<int>();
            // Returning -1 ignores the hit and leaves the ray at its full length, so the cast goes
            // on to later boxes; returning a fraction would shorten it.
            tree.RayCast((ref RayCastInput input, int id) => { crossed.Add(id); return -1f; }, ref ray);
            foreach (var (id, box) in boxes)
            {
                var hitBox = box;
                // The library's box test reads the segment as a line: hits behind its start do not count.
                bool hit = hitBox.RayCast(out var output, ref ray, false) && output.Fraction is >= 0f and <= 1f;
                // A ray that starts inside a box gets a negative fraction and fails the test
                // above, so Contains brings those boxes back in.
                if (hit || hitBox.Contains(ref ray.Point1)) Assert.Contains(id, crossed);
            }
        }
    }

    /// <summary>
    /// Works out the expected pairs by brute force, without asking the broad phase, and requires a
    /// contact for each. It must run after a step, because that is when contacts are brought up to
    /// date.
    /// </summary>
    private static void AssertNoMissedContact(World world, int step)
    {
        var fixtures = new List<(Fixture Fixture, AABB Box)>();
        foreach (var body in world.BodyList)
        {
            // Debris that was put away has no place in the simulation, so no contact is expected
            // for it.
            if (!body.Enabled) continue;
            var xf = body.GetTransform();
            foreach (var f in body.FixtureList)
            {
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                fixtures.Add((f, box));
            }
        }
        for (int i = 0; i < fixtures.Count; i++)
            for (int j = i + 1; j < fixtures.Count; j++)
            {
                var (a, boxA) = fixtures[i];
                var (b, boxB) = fixtures[j];
                if (a.Body == b.Body || !AABB.TestOverlap(ref boxA, ref boxB)) continue;
                // At least one side must be dynamic: the paddle against a wall, kinematic against
                // static, needs no contact.
                if (a.Body.BodyType != BodyType.Dynamic && b.Body.BodyType != BodyType.Dynamic) continue;
                // Both sides must accept the other's category; a refusal from one is enough to
                // rule the pair out.
                if ((a.CollisionCategories & b.CollidesWith) == 0 || (b.CollisionCategories & a.CollidesWith) == 0) continue;
                // The message is built even when the check passes, so Name must work for each pair
                // that gets here.
                Assert.True(HasContact(a, b), $"step {step}: no contact between {Name(a)} and {Name(b)}");
            }
    }

    private static bool HasContact(Fixture a, Fixture b)
    {
        // A contact is linked into the lists of both its bodies, so walking the list of a is
        // enough.
        for (var edge = a.Body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            // The library may store the two fixtures in either order, so both are accepted.
            if ((c.FixtureA == a && c.FixtureB == b) || (c.FixtureA == b && c.FixtureB == a)) return true;
        }
        return false;
    }

    /// <summary>
    /// Relies on the fixture's Tag holding its Collider; a fixture tagged with something else would
    /// fail on the cast.
    /// </summary>
    private static string Name(Fixture f) => ((Collider)f.Tag).Object.Name;
}

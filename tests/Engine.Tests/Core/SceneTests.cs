/*
 * Checks how a stage replaces its scene and how object trees are built from templates. The tests
 * drive a test stage through scene loads and a frame, then read the result from the stage's
 * lookups, from a journal that Recorder components write into, and from the objects themselves.
 * Objects marked with KeepAcrossSceneLoads must outlive the next LoadScene, while unmarked roots
 * are destroyed by it.
 */
using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Loading_a_scene_destroys_its_roots_but_keeps_marked_objects()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        stage.LoadScene("First", s =>
        {
            new SceneObject(s, "level").Add(new Recorder { Journal = journal, Tag = "level" });
            var keeper = new SceneObject(s, "manager");
            keeper.Add(new Recorder { Journal = journal, Tag = "manager" });
            keeper.KeepAcrossSceneLoads();
        });
        stage.Frame(TestStage.Frame);
        string? loaded = null;
        // Subscribed after the first load, so the name caught here can come from the second load
        // alone.
        stage.SceneLoaded += name => loaded = name;

        stage.LoadScene("Second", s => new SceneObject(s, "fresh"));
        Assert.Equal("Second", stage.SceneName);
        Assert.Equal("Second", loaded);
        Assert.Null(stage.Find("level"));
        Assert.NotNull(stage.Find("manager"));
        Assert.NotNull(stage.Find("fresh"));
        Assert.Contains("level.destroy", journal);
        Assert.DoesNotContain("manager.destroy", journal);
    }

    [Fact]
    public void Keeping_a_child_across_loads_moves_it_to_the_root()
    {
        var stage = TestStage.Create();
        var parent = new SceneObject(stage, "p");
        var child = new SceneObject("c", parent) { LocalPosition = new(2, 0) };
        parent.LocalPosition = new(1, 0);
        // The child's world position is (1,0) + (2,0) = (3,0); leaving the parent must keep that
        // value, so the local position becomes (3,0).
        child.KeepAcrossSceneLoads();
        Assert.Null(child.Parent);
        Assert.Equal(new Vector2(3, 0), child.Position);
        stage.LoadScene("Next");
        Assert.False(child.IsDestroyed);
        Assert.True(parent.IsDestroyed);
    }

    [Fact]
    public void Template_instances_are_built_whole_before_any_component_is_created()
    {
        var stage = TestStage.Create();
        // Starts at -1 so that a callback that never ran differs from one that saw zero children.
        int childrenSeenAtCreation = -1;
        var template = new Template("car", root =>
        {
            root.Add(new Recorder { OnCreateAction = r => childrenSeenAtCreation = r.Object.ChildCount });
            new SceneObject("wheel", root);
            new SceneObject("wheel", root);
        });
        var parent = new SceneObject(stage, "factory") { LocalPosition = new(10, 0) };

        // The position is in world units: under a parent at (10,0) the car's local position works
        // out as (2,3).
        var car = template.Instantiate(new Vector2(12, 3), parent);
        Assert.Equal(2, childrenSeenAtCreation);
        Assert.Equal("car", car.Name);
        Assert.Equal(new Vector2(12, 3), car.Position);
        Assert.Same(parent, car.Parent);

        var idle = template.Instantiate(parent, active: false);
        Assert.False(idle.ActiveSelf);
        Assert.False(idle.GetComponent<Recorder>()!.IsCreated);
    }
}

/*
 * Checks how a component derived from Singleton registers itself: it does so on its stage once its
 * object is active, a later instance displaces an earlier one, and destroying the registered one
 * clears the slot. Ins and InsOrNull answer for the current stage, which changes when a stage is
 * created, runs a frame or gets MakeCurrent. Each test builds its own stages and runs a frame
 * after Destroy before it looks again.
 */
using Crusher.Engine.Core;
using Crusher.Framework.Core;

namespace Crusher.Game.Tests.Framework;

public class SingletonTests
{
    private sealed class Manager : Singleton<Manager>
    {
        public bool CreatedAfterRegistration { get; private set; }

        protected override void OnCreate()
        {
            base.OnCreate();
            // Evaluated after the base call, so the flag shows that registration is already
            // visible inside OnCreate.
            CreatedAfterRegistration = Ins == this;
        }
    }

    [Fact]
    public void The_later_instance_wins_and_only_it_clears_the_registration()
    {
        var stage = new Stage { RethrowCallbackErrors = true };
        Assert.Null(Manager.InsOrNull);
        var first = new SceneObject(stage, "first").AddComponent<Manager>();
        var second = new SceneObject(stage, "second").AddComponent<Manager>();
        Assert.Same(second, Manager.Ins);
        Assert.True(first.CreatedAfterRegistration);

        // The displaced instance goes first: its end must leave the registration of the second
        // alone.
        first.Object.Destroy();
        stage.Frame(1f / 60);
        Assert.Same(second, Manager.Ins);

        second.Object.Destroy();
        stage.Frame(1f / 60);
        Assert.Null(Manager.InsOrNull);
    }

    [Fact]
    public void An_inactive_template_object_registers_only_when_activated()
    {
        var stage = new Stage { RethrowCallbackErrors = true };
        var obj = new SceneObject(stage, "idle", active: false);
        var manager = obj.AddComponent<Manager>();
        Assert.Null(Manager.InsOrNull);
        obj.SetActive(true);
        Assert.Same(manager, Manager.Ins);
        obj.Destroy();
        stage.Frame(1f / 60);
    }

    [Fact]
    public void Each_stage_has_its_own_instance_and_the_current_stage_answers()
    {
        var a = new Stage { RethrowCallbackErrors = true };
        var inA = new SceneObject(a, "a").AddComponent<Manager>();
        var b = new Stage { RethrowCallbackErrors = true };
        Assert.Null(Manager.InsOrNull);
        var inB = new SceneObject(b, "b").AddComponent<Manager>();
        Assert.Same(inB, Manager.Ins);
        // Running a frame makes stage a current, and it stays current afterwards.
        a.Frame(1f / 60);
        Assert.Same(inA, Manager.Ins);

        inA.Object.Destroy();
        a.Frame(1f / 60);
        // Stage b still holds a live instance, but the lookup doesn't fall back to another stage.
        Assert.Null(Manager.InsOrNull);
        b.MakeCurrent();
        Assert.Same(inB, Manager.Ins);
    }
}

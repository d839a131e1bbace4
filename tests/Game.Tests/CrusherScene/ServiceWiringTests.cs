/*
 * Checks that a missing service is reported by name, both when code asks for it through Ins and
 * when MenuServices.Check runs at the end of a scene build. The tests work on an empty stage, on a
 * partly built scene and on the complete CrusherFixture scene. The last test uses reflection to
 * keep the lists in MenuServices equal to the service types found in the game and framework
 * assemblies, so a new service class has to be entered in one of them.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;
using Crusher.Framework.UI.Stack;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Game.Tests.CrusherScene;

/// <summary>A missing service fails loudly and by name: when asked for, and when the game scene is built without it.</summary>
public class ServiceWiringTests
{
    [Fact]
    public void A_service_asked_for_on_a_stage_without_it_throws_naming_it_and_only_the_optional_form_answers_null()
    {
        // Constructing a stage is enough to make it the one that Ins looks at, so the result need
        // not be kept.
        _ = new Stage();
        Assert.Contains("no Collector on this stage", Assert.Throws<InvalidOperationException>(() => Collector.Ins).Message);
        Assert.Contains("no ModMenu on this stage", Assert.Throws<InvalidOperationException>(() => ModMenu.Ins).Message);
        Assert.Contains("no Client on this stage", Assert.Throws<InvalidOperationException>(() => Client.Ins).Message);
        Assert.Null(Collector.InsOrNull);
        Assert.Null(ModMenu.InsOrNull);
        Assert.Null(Client.InsOrNull);
    }

    [Fact]
    public void A_game_scene_built_without_its_screens_and_machine_fails_at_the_build_naming_each_missing_service()
    {
        // The failure arises inside the build callback, and the test needs it to come out of
        // LoadScene unchanged.
        var stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = new MemoryPreferences();
        var e = Assert.Throws<InvalidOperationException>(() => stage.LoadScene(MenuScene.Name, s =>
        {
            new SceneObject(s, "Timer").AddComponent<Timer>();
            BalanceFile.CreateController(s);
            new SceneObject(s, "DataController").AddComponent<DataController>();
            MenuServices.Check(s, online: false);
        }));
        // The comma after Black is part of the expected text: more names must follow these five.
        Assert.StartsWith("the Menu scene was built without AudioManager, ModMenu, ModTip, ScreenFit, Black,", e.Message);
        Assert.Contains("Collector", e.Message);
        Assert.DoesNotContain("DataController", e.Message);
    }

    [Fact]
    public void The_built_game_scene_holds_every_service_it_needs_and_one_lost_is_named_alone()
    {
        using var f = new CrusherFixture();
        MenuServices.Check(f.Stage, online: false);

        // The fixture is built without the online pair, so the same stage passes offline and fails
        // online with exactly these two names.
        var online = Assert.Throws<InvalidOperationException>(() => MenuServices.Check(f.Stage, online: true));
        Assert.Equal("the Menu scene was built without Client, CloudSave", online.Message);

        var collector = Collector.Ins;
        // Setting null takes the service off the stage. The reference saved above is put back at
        // the end, so the fixture is disposed with its Collector in place.
        f.Stage.SetService<Collector>(null);
        Assert.Equal("the Menu scene was built without Collector",
            Assert.Throws<InvalidOperationException>(() => MenuServices.Check(f.Stage, online: false)).Message);
        f.Stage.SetService(collector);
    }

    [Fact]
    public void Every_single_instance_service_of_the_game_is_checked_at_the_build_or_named_as_made_later()
    {
        // Client is admitted by its type, the others by their base class. Both lists are sorted by
        // name and keep duplicates, so a service entered twice in MenuServices fails as surely as
        // one left out.
        var services = new[] { typeof(MenuScene).Assembly, typeof(Singleton<>).Assembly }.SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && (t == typeof(Client) || IsServiceBase(t.BaseType)))
            .Select(t => t.Name).Order().ToList();
        var listed = MenuServices.Always.Concat(MenuServices.Online).Select(n => n.Type).Concat(MenuServices.Later)
            .Select(t => t.Name).Order().ToList();
        Assert.Equal(services, listed);
    }

    /// <summary>
    /// Looks at the direct base class and compares open generic types, so
    /// Singleton&lt;Collector&gt; matches Singleton&lt;&gt;. A null type gives false.
    /// </summary>
    private static bool IsServiceBase(Type? type) =>
        type is { IsGenericType: true } && (type.GetGenericTypeDefinition() == typeof(Singleton<>) || type.GetGenericTypeDefinition() == typeof(UIMod<>));
}

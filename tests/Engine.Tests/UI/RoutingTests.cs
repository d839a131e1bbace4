/*
 * Checks which element receives a pointer event, and whether the game world's gestures see it too.
 * Tests build overlapping elements in a UIScene, send scripted taps or moves, and compare
 * journals: the scene's own for button clicks, a PointerRecorder's for the full event order, and a
 * "world" list fed by TouchStart. HitTest is asked directly where only the geometry or visibility
 * matters. Frames must run between input steps for the events to arrive.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Engine.Tests.UI;

public class RoutingTests
{
    [Fact]
    public void The_top_most_element_gets_the_click_and_the_world_gets_nothing()
    {
        var scene = new UIScene();
        // "under" covers 300 to 700 on both axes and "over" 400 to 800, so (650, 650) lies in both
        // and (350, 350) only in the first.
        scene.ButtonAt("under", new(500, 500), new(400, 400));
        scene.ButtonAt("over", new(600, 600), new(400, 400));
        var world = new List<string>();
        scene.Gestures.TouchStart += _ => world.Add("touch");

        scene.Tap(new(650, 650)); // both overlap here; "over" was drawn last
        scene.Tap(new(350, 350)); // only "under"
        Assert.Equal(["click over", "click under"], scene.Journal);
        Assert.Empty(world);

        scene.Tap(new(1000, 1800)); // no UI there
        Assert.Equal(["touch"], world);
    }

    [Fact]
    public void A_child_label_without_receivers_passes_the_click_to_its_button()
    {
        var scene = new UIScene();
        var button = scene.ButtonAt("buy", new(500, 500), new(300, 120));
        var label = new SceneObject("text", button.Object);
        label.AddComponent<UIRect>().Stretch();
        // The label fills the button and accepts hits, so it is the element struck. Having no
        // click receiver, it leaves the event to climb to its parent.
        label.AddComponent<UILabel>().RaycastTarget = true;
        scene.Tap(new(500, 500));
        Assert.Equal(["click buy"], scene.Journal);
    }

    [Fact]
    public void Disabled_buttons_do_not_click_but_still_keep_the_touch_from_the_world()
    {
        var scene = new UIScene();
        var button = scene.ButtonAt("buy", new(500, 500), new(300, 120));
        var world = new List<string>();
        scene.Gestures.TouchStart += _ => world.Add("touch");

        button.Interactable = false;
        scene.Tap(new(500, 500));
        // Click called from code must respect Interactable just as a tap does, so both attempts
        // leave the journal empty.
        button.Click();
        Assert.Empty(scene.Journal);
        Assert.Empty(world);

        button.Interactable = true;
        button.Click();
        scene.Tap(new(500, 500));
        Assert.Equal(["click buy", "click buy"], scene.Journal);

        // Switching off the component, rather than Interactable, also stops clicks: the count
        // stays at the two from before.
        button.Enabled = false;
        scene.Tap(new(500, 500));
        Assert.Equal(2, scene.Journal.Count);
    }

    [Fact]
    public void Opacity_groups_can_refuse_interaction_or_let_the_pointer_through()
    {
        var scene = new UIScene();
        // "below" covers 450 to 850 and the panel 200 to 800. The inner button's (300, 300) counts
        // from the panel's corner at (200, 200), so it covers 400 to 600.
        scene.ButtonAt("below", new(650, 650), new(400, 400));
        var panel = scene.Box("panel", new(500, 500), new(600, 600));
        var group = panel.AddComponent<OpacityGroup>();
        scene.ButtonAt("inside", new(300, 300), new(200, 200), panel); // at (500, 500) on the canvas
        var world = new List<string>();
        scene.Gestures.TouchStart += _ => world.Add("touch");

        // The panel has no click receiver, yet its image takes the hit. Events climb to parents,
        // not to siblings drawn underneath.
        scene.Tap(new(750, 750)); // the panel covers the button below
        Assert.Empty(scene.Journal);

        group.Interactable = false;
        scene.Tap(new(500, 500));
        Assert.Empty(scene.Journal);

        group.Interactable = true;
        scene.Tap(new(500, 500));
        Assert.Equal(["click inside"], scene.Journal);

        // The group's setting covers its whole subtree, so both the panel and "inside" drop out of
        // the hit test. (500, 500) lies in "below", while (250, 250) lies only in the panel and so
        // reaches the world.
        group.BlocksRaycasts = false;
        scene.Tap(new(500, 500)); // through the panel and its button to the one below
        scene.Tap(new(250, 250)); // nothing else there: the world
        Assert.Equal(["click inside", "click below"], scene.Journal);
        Assert.Equal(["touch"], world);
    }

    [Fact]
    public void Higher_sorting_order_canvases_are_on_top_whatever_their_creation_order()
    {
        var scene = new UIScene(sortingOrder: 5);
        var low = scene.NewCanvas("low", 1);
        var high = scene.NewCanvas("high", 10);
        scene.ButtonAt("on5", new(500, 500), new(200, 200));
        var onLow = scene.ButtonAt("on1", new(500, 500), new(200, 200), low.Object);
        scene.ButtonAt("on10", new(500, 500), new(200, 200), high.Object);

        scene.Tap(new(500, 500));
        // At 0 this canvas falls behind both others, leaving the scene's own canvas with order 5
        // on top of the one with order 1.
        high.SortingOrder = 0;
        scene.Tap(new(500, 500));
        Assert.Equal(["click on10", "click on5"], scene.Journal);

        // A nested canvas overriding the sorting jumps above everything.
        var nested = onLow.Object.AddComponent<Canvas>();
        // Needed for the nested canvas to use its own order of 50 instead of the place its parent
        // canvas, with order 1, gives it.
        nested.OverrideSorting = true;
        nested.SortingOrder = 50;
        scene.Tap(new(500, 500));
        Assert.Equal("click on1", scene.Journal[^1]);
    }

    [Fact]
    public void Enter_exit_down_up_and_click_arrive_in_order_and_a_release_elsewhere_is_no_click()
    {
        var scene = new UIScene();
        var a = scene.Box("a", new(300, 300), new(200, 200));
        var b = scene.Box("b", new(700, 300), new(200, 200));
        var journal = new List<string>();
        a.Add(new PointerRecorder { Journal = journal });
        b.Add(new PointerRecorder { Journal = journal });

        scene.Input.Move(new(300, 300), pressed: false);
        scene.Frame();
        scene.Input.Move(new(700, 300), pressed: false);
        scene.Frame();
        Assert.Equal(["enter a", "exit a", "enter b"], journal);

        journal.Clear();
        scene.Input.Down(new(700, 300));
        scene.Frame();
        scene.Input.Move(new(300, 300)); // beyond the drag distance, but nobody drags
        scene.Frame();
        scene.Input.Up(new(300, 300));
        scene.Frame();
        // The release goes to the element that was pressed, even though the pointer is now over
        // "a". A click needs press and release on the same element, so neither box gets one.
        Assert.Equal(["down b", "exit b", "enter a", "up b"], journal);

        journal.Clear();
        scene.Tap(new(300, 300));
        // No "enter a" here: the pointer has rested on "a" since the move before.
        Assert.Equal(["down a", "up a", "click a"], journal);
    }

    [Fact]
    public void A_finger_lifting_leaves_its_element()
    {
        var scene = new UIScene();
        var a = scene.Box("a", new(300, 300), new(200, 200));
        var journal = new List<string>();
        a.Add(new PointerRecorder { Journal = journal });
        scene.Input.Down(new(300, 300), id: 1001);
        scene.Frame();
        scene.Input.Up(new(300, 300), id: 1001);
        scene.Frame();
        // Unlike the default pointer, which keeps hovering after a tap, this one enters only with
        // its press and exits once it lifts, after the click.
        Assert.Equal(["enter a", "down a", "up a", "click a", "exit a"], journal);
    }

    [Fact]
    public void An_input_catcher_is_invisible_but_takes_the_touch()
    {
        var scene = new UIScene();
        var catcher = new SceneObject("catcher", scene.Canvas.Object);
        catcher.AddComponent<UIRect>().Stretch();
        catcher.AddComponent<InputCatcher>();
        var journal = new List<string>();
        catcher.Add(new PointerRecorder { Journal = journal });
        var world = new List<string>();
        scene.Gestures.TouchStart += _ => world.Add("touch");
        scene.Tap(new(10, 1900));
        Assert.Contains("click catcher", journal);
        Assert.Empty(world);
        // The hit is the catcher component itself, although the object has no image to draw.
        Assert.Same(catcher.GetComponent<InputCatcher>(), scene.UI.HitTest(new(1, 1)));
    }

    [Fact]
    public void Hits_follow_the_objects_scale_and_rotation()
    {
        var scene = new UIScene();
        var box = scene.Box("box", new(500, 500), new(200, 100));
        Assert.NotNull(scene.UI.HitTest(new(590, 500)));
        // The box reaches 100 to each side of its centre, so a point 90 to the right is inside. At
        // half scale it reaches only 50 and the point falls outside.
        box.LocalScale = new Vector2(0.5f, 0.5f);
        Assert.Null(scene.UI.HitTest(new(590, 500)));
        box.LocalScale = Vector2.One;
        // After a quarter turn the long side stands upright: 90 to the right misses, 90 upwards
        // hits.
        box.LocalRotation = 90f;
        Assert.Null(scene.UI.HitTest(new(590, 500)));
        Assert.NotNull(scene.UI.HitTest(new(500, 590)));
    }

    [Fact]
    public void A_switched_off_inner_canvas_hides_its_subtree_from_the_pointer()
    {
        var scene = new UIScene();
        var dialog = scene.Box("dialog", new(500, 500), new(600, 600));
        var layer = dialog.AddComponent<Canvas>();
        scene.ButtonAt("ok", new(300, 300), new(200, 100), dialog);
        scene.Tap(new(500, 500));
        layer.Enabled = false;
        scene.Tap(new(500, 500));
        Assert.Equal(["click ok"], scene.Journal);
        // The dialog's own image is gone too, not only the button, because the canvas sits on the
        // dialog's object.
        Assert.Null(scene.UI.HitTest(new(500, 500)));
    }

    [Fact]
    public void An_opacity_group_is_a_fade_target_and_keeps_its_alpha_in_range()
    {
        var scene = new UIScene();
        var tip = scene.Box("tip", new(500, 500), new(600, 100));
        var group = tip.AddComponent<OpacityGroup>();
        Crusher.Engine.Tweening.SceneObjectTweens.FadeTo(group, 0f, 0.2f);
        // The frames must together cover the whole 0.2 fade, so a shorter TestStage.Frame would
        // need more of them.
        for (int i = 0; i < 15; i++) scene.Frame();
        Assert.Equal(0f, group.Alpha, 3);
        group.Alpha = 2f;
        Assert.Equal(1f, group.Alpha);
    }
}

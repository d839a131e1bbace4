/*
 * Checks the order of events, the pages, the pooling and the canvas order of the UI stack. An
 * overlay adds a group to the top page, a cover starts a new page and hides the one below, and
 * Back closes the top group. Most tests open layers from the templates A, B and C, whose Journal
 * components write each event to the shared _log, and compare the whole list, so order matters as
 * much as content. The log is cleared between steps to look at one operation alone.
 */
using Crusher.Engine.Core;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Tests.UI;

public class UIStackTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// journal.
    /// </summary>
    private readonly List<string> _log = [];
    /// <summary>
    /// Created once and then kept, because the pool and the Prefab checks need the same Template
    /// object at each use.
    /// </summary>
    private Template A => _a ??= Journal.Layer(_log, "A");
    private Template B => _b ??= Journal.Layer(_log, "B");
    private Template C => _c ??= Journal.Layer(_log, "C");
    private Template? _a, _b, _c;

    [Fact]
    public void A_dialog_over_a_dialog_pauses_and_resumes_the_one_below_and_back_closes_the_top()
    {
        using var scene = new UIScene(root: false);
        var stack = scene.NewStack();

        stack.Overlay([A], "x", 7);
        stack.Overlay([B]);
        // The new layer is spawned before the one below is paused, and shown only after that.
        Assert.Equal(["A spawned", "A show x,7", "B spawned", "A pause overlay", "B show"], _log);
        _log.Clear();

        stack.Back();
        Assert.Equal(["B close", "B despawn", "A resume overlay"], _log);
        Assert.Single(stack.Pages);
        Assert.Equal(A, stack.TopGroup!.Items[0].Prefab);
    }

    [Fact]
    public void A_cover_hides_every_layer_of_the_page_below_and_back_shows_them_again_bottom_group_first()
    {
        using var scene = new UIScene(root: false);
        var stack = scene.NewStack();
        var pageA = stack.Overlay([A]);
        var pageB = stack.Overlay([B]);
        _log.Clear();

        // The cover pauses both groups of the page below, from the bottom up, and makes a second
        // page.
        var cover = stack.Cover([C]);
        Assert.Equal(["C spawned", "A pause cover", "B pause cover", "C show"], _log);
        Assert.False(pageA.Items[0].Instance.ActiveSelf);
        Assert.False(pageB.Items[0].Instance.ActiveSelf);
        Assert.True(cover.Items[0].Instance.ActiveSelf);
        Assert.Equal(2, stack.Pages.Count);
        _log.Clear();

        stack.Back();
        Assert.Equal(["C close", "C despawn", "A resume cover", "B resume cover"], _log);
        Assert.True(pageA.Items[0].Instance.ActiveSelf);
        Assert.True(pageB.Items[0].Instance.ActiveSelf);
        Assert.False(cover.Items[0].Instance.ActiveSelf);
        Assert.Single(stack.Pages);
    }

    [Fact]
    public void A_group_opens_its_layers_in_order_and_a_layer_may_take_its_arguments_as_parameters()
    {
        using var scene = new UIScene(root: false);
        var stack = scene.NewStack(groupObject: true);
        var withArgs = new Template("Args", root => root.Add(new ArgsLayer { Lines = _log }));

        // The bare false is taken by Cover itself; the layers receive only "code" and 42.
        var group = stack.Cover([A, withArgs, B], false, "code", 42);

        // All three layers are spawned before the first is shown. The Args layer gets the plain
        // show call first and then the one with typed parameters.
        Assert.Equal(["A spawned", "Args spawned", "B spawned", "A show code,42", "Args show", "Args code 42", "B show code,42"], _log);
        Assert.Equal("Group", group.gameObject!.Name);
        Assert.All(group.Items, item => Assert.Same(group.gameObject, item.Instance.Parent));
        stack.Back();
        scene.Frame();
        Assert.True(group.gameObject.IsDestroyed);
        // The closed layers move back under the stack, so destroying the group object does not
        // take the pooled instances with it.
        Assert.All(group.Items, item => Assert.Same(stack.Object, item.Instance.Parent));
    }

    private sealed class ArgsLayer : UIBehaviour
    {
        public List<string> Lines = null!;
        public override void OnUISpawned() => Lines.Add("Args spawned");
        public override void OnUIShow(object?[] args) => Lines.Add("Args show");
        public void OnUIShowArgs(string text, int number) => Lines.Add($"Args {text} {number}");
        /// <summary>
        /// Must not be chosen: it takes one number, while the group is opened with a text and a
        /// number.
        /// </summary>
        public void OnUIShowArgs(int wrong) => Lines.Add("wrong overload");
    }

    [Fact]
    public void Back_with_nothing_open_logs_and_changes_nothing()
    {
        using var scene = new UIScene(root: false);
        var stack = scene.NewStack();
        using var log = Log.Capture();

        stack.Back();
        // This group was never opened. On an empty stack that logs an error and does not throw.
        stack.BackTo(new UIGroup(stack, null));

        Assert.Equal(["[error] 没有任何界面可以回退", "[error] fail"], log.Lines);
        Assert.Empty(stack.Pages);
    }

    [Fact]
    public void BackTo_closes_down_to_the_group_across_pages_and_a_group_not_on_the_stack_empties_it()
    {
        using var scene = new UIScene(root: false);
        var stack = scene.NewStack();
        var a = stack.Overlay([A]);
        var b = stack.Overlay([B]);
        stack.Cover([C]);
        stack.Overlay([Journal.Layer(_log, "D")]);
        _log.Clear();

        // Closes D and then C from the top down. C is not resumed when D closes, since it is about
        // to close as well; A and B resume once their page is reached.
        stack.BackTo(b);
        Assert.Equal(["D close", "D despawn", "C close", "C despawn", "A resume cover", "B resume cover"], _log);
        Assert.Same(b, stack.TopGroup);
        Assert.True(a.Items[0].Instance.ActiveSelf); // the group under the one reached shows too
        _log.Clear();

        // The group is already on top, so nothing closes and no event is sent.
        stack.BackTo(b);
        Assert.Empty(_log);
        stack.BackTo(a);
        Assert.Equal(["B close", "B despawn", "A resume overlay"], _log);
        _log.Clear();

        stack.BackTo(new UIGroup(stack, null));
        Assert.Equal(["A close", "A despawn"], _log);
        Assert.Empty(stack.Pages);
    }

    [Fact]
    public void A_closed_layer_waits_in_the_pool_and_is_reused_unless_destroyed()
    {
        using var scene = new UIScene(root: false);
        var stack = scene.NewStack();
        var first = stack.Overlay([A]).Items[0].Instance;
        stack.Back();
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, stack.IdleCount(A));

        var again = stack.Overlay([A]).Items[0].Instance;
        Assert.Same(first, again);
        Assert.Equal(0, stack.IdleCount(A));

        using var log = Log.Capture();
        // Destroying skips the pool, so the next opening has to build a new instance.
        stack.Back(destroy: true);
        scene.Frame();
        Assert.True(first.IsDestroyed);
        var fresh = stack.Overlay([A]).Items[0].Instance;
        Assert.NotSame(first, fresh);
        Assert.Empty(log.Lines); // destroying through the pool is not a hand-destroyed instance

        // Spawned without being opened on a page, then returned, so it waits idle for Clean. The
        // null after it must be ignored.
        var idle = stack.Spawn(B);
        stack.Despawn(idle, destroy: false);
        stack.Despawn(null, destroy: true);
        stack.Clean(destroy: true);
        scene.Frame();
        Assert.True(idle.IsDestroyed);
        // Clean destroys the layer that is still open as well as the idle one.
        Assert.True(fresh.IsDestroyed);
        Assert.Equal(0, stack.IdleCount(B));
    }

    [Fact]
    public void An_idle_instance_destroyed_by_hand_is_dropped_with_an_error_naming_the_template()
    {
        using var scene = new UIScene(root: false);
        var stack = scene.NewStack();
        var first = stack.Overlay([A]).Items[0].Instance;
        stack.Back();
        // Destroyed behind the pool's back, so the pool still lists an instance that is gone.
        first.Destroy();
        scene.Frame();
        using var log = Log.Capture();

        // Spawn meets the dead entry, logs it and goes on to build a working instance.
        var next = stack.Spawn(A);

        Assert.NotSame(first, next);
        Assert.True(next.ActiveSelf);
        Assert.Equal(["[error] 生成物体:A时出错，回收池中的一个实例为空，你是否手动的销毁了该物体"], log.Lines);
    }

    [Fact]
    public void With_a_canvas_per_layer_the_active_layers_of_the_top_page_count_up_from_the_stack_canvas_order()
    {
        using var scene = new UIScene(root: false);
        // Orders start at the canvas's 5 and rise by the offset of 10 for each layer, across
        // groups: 5, 15, 25.
        var stack = scene.NewStack(canvasOrder: 5, canvasPerObject: true, offset: 10);
        var bottom = stack.Overlay([A, B]);
        var top = stack.Overlay([C]);
        Assert.Equal([5, 15], bottom.Items.Select(i => i.InstanceCanvas!.SortingOrder));
        Assert.Equal(25, top.Items[0].InstanceCanvas!.SortingOrder);
        Assert.All(bottom.Items.Concat(top.Items), i => Assert.True(i.InstanceCanvas!.OverrideSorting));

        var page = stack.Cover([Journal.Layer(_log, "D")]);
        // Only the top page is numbered, so counting starts again at 5.
        Assert.Equal(5, page.Items[0].InstanceCanvas!.SortingOrder);
        stack.Back();
        // With B hidden, A keeps 5 and C moves down from 25 to 15.
        bottom.Items[1].Instance.SetActive(false);
        stack.UpdateCanvasOrder();
        Assert.Equal(15, top.Items[0].InstanceCanvas!.SortingOrder); // the hidden layer is not counted
    }

    [Fact]
    public void The_back_key_and_the_back_button_go_back_once_each_even_with_two_back_buttons_live()
    {
        using var scene = new UIScene();
        UILayers.Register("UI/TestBack", root =>
        {
            root.Add(new Journal { Lines = _log, Label = root.Name });
            var button = UIFactory.Button(root, "Back", ButtonStyle.Neutral, new(0.5f), new(0, 0), new(300, 120), "Back");
            button.Object.AddComponent<MenuBackBtn>().destroy = false;
        });
        var lower = scene.Menu.Overlay(["UI/TestBack"]);
        // The first instance is still open, so the same path gives a second one, and two back
        // buttons are live at once.
        scene.Menu.Overlay(["UI/TestBack"]);
        scene.Frame();
        Assert.Equal(2, scene.Menu.TopGroup!.Stack.Pages.Peek().Groups.Count);

        // One press must close one group only, although both buttons could answer the key.
        scene.PressBack();
        Assert.Same(lower, scene.Menu.TopGroup);

        scene.Tap(lower.Items[0].Instance.Find("Back")!);
        Assert.Empty(scene.Menu.Pages);
        Assert.False(lower.Items[0].Instance.ActiveSelf);
    }
}

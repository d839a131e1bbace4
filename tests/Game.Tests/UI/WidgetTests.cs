/*
 * Checks the small UI components one by one: toggles, stars, tabs, the sound switch, button
 * effects, decorations, pictures and text helpers, and finally two whole screens that open each
 * other. Most tests build objects by hand, often inactive so that fields are set before the
 * component starts, then switch them on and read the active flags, sizes or texts. Tests that
 * press something use UIScene's scripted input or call the click handler directly. The
 * localization dictionary and the preferences store are shared state, so the tests that use them
 * set them up themselves.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.UI;
using Crusher.Game.Tests.Sound;
using Crusher.Framework.UI.Effects;
using Crusher.Framework.UI.Theme;
using Crusher.Framework.UI.Widgets;

namespace Crusher.Game.Tests.UI;

public class WidgetTests
{
    private static SceneObject Child(SceneObject parent, string name, bool active = true) => new(name, parent, active);

    [Fact]
    public void Two_image_toggles_and_stars_show_one_of_their_images_and_a_tap_only_reports()
    {
        using var scene = new UIScene();
        var obj = UIFactory.Centered(scene.Root!, "Toggle", Vector2.Zero, new Vector2(200, 100));
        obj.AddComponent<UIImage>();
        var on = Child(obj, "On");
        var off = Child(obj, "Off");
        // Counts reports, to show that one tap gives exactly one.
        int clicks = 0;
        var toggle = obj.Add(new GToggle { OnImg = on, OffImg = off, OnClick = () => clicks++ });
        var starObject = UIFactory.Centered(scene.Root!, "Star", new Vector2(0, 300), new Vector2(100, 100));
        starObject.AddComponent<UIImage>();
        var star = starObject.Add(new Star { selectStar = Child(starObject, "Lit"), unSelectStar = Child(starObject, "Dim") });
        Star? clicked = null;
        star.OnClick = s => clicked = s;

        // Set to off and then to on, so both images are seen to switch whatever the starting state
        // was.
        toggle.IsOn = false;
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        toggle.IsOn = true;
        Assert.True(toggle.IsOn);
        Assert.False(off.ActiveSelf);
        star.Select = true;
        Assert.True(star.Select);

        scene.Tap(obj);
        scene.Tap(starObject);
        // The tap is reported once and the state stays as it was: changing it is up to the code
        // behind OnClick.
        Assert.Equal(1, clicks);
        Assert.True(toggle.IsOn);
        Assert.Same(star, clicked);
        Assert.True(star.Select);
    }

    [Fact]
    public void A_setting_toggle_shows_the_node_of_its_toggles_state()
    {
        using var scene = new UIScene(root: false);
        // Kept inactive until both nodes are assigned, so the component finds them when it starts.
        var obj = new SceneObject(scene.Stage, "Setting", active: false);
        var toggle = obj.AddComponent<Toggle>();
        var onNode = Child(obj, "On");
        var offNode = Child(obj, "Off");
        obj.Add(new SettingToggle { onNode = onNode, offNode = offNode });
        obj.SetActive(true);

        toggle.IsOn = true;
        Assert.True(onNode.ActiveSelf);
        Assert.False(offNode.ActiveSelf);
        toggle.IsOn = false;
        Assert.False(onNode.ActiveSelf);
        Assert.True(offNode.ActiveSelf);
    }

    [Fact]
    public void Turning_a_tab_on_turns_its_active_siblings_off_and_shows_only_its_contents()
    {
        using var scene = new UIScene(root: false);
        var row = new SceneObject(scene.Stage, "Tabs");
        // Holds each change as "name state", in the order reported, across all the tabs of the
        // row.
        var events = new List<string>();
        (TabBtn tab, Toggle toggle, SceneObject content) Tab(string name, bool active = true)
        {
            var obj = new SceneObject(name, row, active: false);
            var toggle = obj.AddComponent<Toggle>();
            var content = new SceneObject(scene.Stage, name + " page");
            // The name is passed as customArg and comes back as the listener's second argument,
            // which tells the tabs apart in the event list.
            var tab = obj.Add(new TabBtn { activeNode = Child(obj, "Lit"), disactiveNode = Child(obj, "Dim"), contents = [content], customArg = name });
            tab.onActiveChange.AddListener((on, arg) => events.Add($"{arg} {on}"));
            obj.SetActive(active);
            return (tab, toggle, content);
        }
        var shop = Tab("shop");
        var gems = Tab("gems");
        var hidden = Tab("hidden", active: false);
        // The flag is set directly, without going through the toggle, so that a change made by a
        // sibling would be noticed.
        hidden.tab.isActived = true;

        shop.toggle.IsOn = true;
        // Siblings are turned off before the chosen tab turns on. The gems tab reports False
        // although this test never turned it on.
        Assert.Equal(["gems False", "shop True"], events);
        Assert.True(shop.tab.isActived);
        Assert.True(shop.content.ActiveSelf);
        Assert.False(gems.content.ActiveSelf);
        Assert.True(hidden.tab.isActived); // an inactive sibling is left alone
        events.Clear();

        // Called on the tab, not on its object: it has the same effect as its toggle, including
        // turning the siblings off.
        gems.tab.SetActive(true);
        Assert.Equal(["shop False", "gems True"], events);
        Assert.False(shop.content.ActiveSelf);
        Assert.True(gems.tab.activeNode!.ActiveSelf);
        Assert.False(gems.tab.disactiveNode!.ActiveSelf);
        events.Clear();

        gems.tab.OnToggleOn(true); // already active: nothing again
        Assert.Empty(events);
    }

    [Fact]
    public void The_sound_switch_starts_from_the_music_volume_and_a_press_sets_music_and_effects_together()
    {
        using var sound = new SoundScene();
        // A low volume that is not zero: the switch must still show off, and the effects are
        // expected at 0 after the first frame.
        sound.Music.Vol = 0.05f;
        var obj = new SceneObject(sound.Stage, "Voice", active: false);
        var toggleObject = Child(obj, "Music");
        var music = toggleObject.Add(new GToggle { OnImg = Child(toggleObject, "On"), OffImg = Child(toggleObject, "Off") });
        obj.Add(new Voice { music = music });
        obj.SetActive(true);
        // Gives the components a frame to start and read the volume.
        sound.Stage.Frame(0.02f);
        Assert.False(music.IsOn);
        Assert.Equal(0f, sound.Sfx.Vol);

        // Calls the handler directly, so no canvas or pointer position is needed. Each press sets
        // both volumes to either 1 or 0.
        music.OnPointerClick(new UIPointer());
        Assert.True(music.IsOn);
        Assert.Equal(1f, sound.Music.Vol);
        Assert.Equal(1f, sound.Sfx.Vol);
        music.OnPointerClick(new UIPointer());
        Assert.Equal(0f, sound.Music.Vol);
        Assert.Equal(0f, sound.Sfx.Vol);
    }

    /// <summary>
    /// The methods are found by name from a string, so renaming one breaks the test without a
    /// compile error.
    /// </summary>
    private sealed class Conditions : SceneComponent
    {
        public bool IsVip() => true;
        public bool IsNew() => false;
        /// <summary>
        /// Returns a number on purpose, to bring out the error for a method that does not answer
        /// with a bool.
        /// </summary>
        public int Count() => 3;
    }

    [Fact]
    public void Show_by_function_shows_or_hides_by_the_answer_and_reports_a_missing_or_non_bool_method()
    {
        using var scene = new UIScene(root: false);
        var holder = new SceneObject(scene.Stage, "Conditions").AddComponent<Conditions>();
        // Builds the component for one method name, switches it on, and returns the object it
        // should control: the target, or its own object when the list of targets is empty.
        SceneObject Shown(string func, bool show, bool withTarget)
        {
            var obj = new SceneObject(scene.Stage, func, active: false);
            var target = new SceneObject(scene.Stage, func + " target");
            obj.Add(new ShowByFunc { InvokeTarget = holder, FuncName = func, Show = show, Targets = withTarget ? [target] : [] });
            obj.SetActive(true);
            return withTarget ? target : obj;
        }

        // The object ends up active when the answer equals Show: true with true shows, true with
        // false hides, false with false shows.
        Assert.True(Shown("IsVip", show: true, withTarget: true).ActiveSelf);
        Assert.False(Shown("IsVip", show: false, withTarget: true).ActiveSelf);
        Assert.True(Shown("IsNew", show: false, withTarget: false).ActiveSelf);
        Assert.False(Shown("IsNew", show: true, withTarget: false).ActiveSelf);
        using var log = Log.Capture();
        // When the method is missing or has the wrong type, the target keeps its state, here
        // active, and only the log tells.
        Assert.True(Shown("IsGone", show: true, withTarget: true).ActiveSelf);
        Assert.True(Shown("Count", show: true, withTarget: true).ActiveSelf);
        Assert.Equal(["[error] ShowByFunc: Conditions.IsGone not found!", "[error] ShowByFunc: Conditions.Count should return bool!"], log.Lines);
    }

    [Fact]
    public void A_pressed_button_shrinks_to_0_95_in_0_1_s_and_returns_on_release_and_when_disabled()
    {
        using var scene = new UIScene();
        var button = UIFactory.Button(scene.Root!, "Buy", ButtonStyle.Buy, new Vector2(0.5f), Vector2.Zero, new Vector2(300, 120), "Buy");
        var obj = button.Object;
        scene.Frame();
        // Used directly as the pointer position: at 1080 x 1920 one canvas unit is one pixel.
        var at = obj.Position;

        scene.Input.Down(at);
        scene.Frame();
        // About half of the 0.1 s, where an even shrink would be at 0.975; the range leaves room
        // for easing.
        scene.RunFor(0.05);
        Assert.InRange(obj.LocalScale.X, 0.955f, 0.995f);
        scene.RunFor(0.06);
        Assert.Equal(new Vector2(0.95f), obj.LocalScale);
        scene.Input.Up(at);
        scene.Frame();
        scene.RunFor(0.12);
        Assert.Equal(Vector2.One, obj.LocalScale);

        scene.Input.Down(at);
        scene.Frame();
        // Stops in the middle of the shrink, so that disabling meets a running animation.
        scene.RunFor(0.05);
        var effect = obj.GetComponent<UIButtonScale>()!;
        effect.Enabled = false;
        // No frame has run since: disabling itself restores the full size.
        Assert.Equal(Vector2.One, obj.LocalScale);
        scene.RunFor(0.1);
        Assert.Equal(Vector2.One, obj.LocalScale); // its animation was stopped too
    }

    [Fact]
    public void Offset_and_activate_effects_move_the_button_and_switch_their_target()
    {
        using var scene = new UIScene();
        var obj = UIFactory.Centered(scene.Root!, "Key", new Vector2(100, 50), new Vector2(200, 100));
        obj.AddComponent<UIImage>();
        obj.AddComponent<UIButtonOffset>();
        // Starts hidden, so being active at the end can only come from the button's effect.
        var panel = new SceneObject("Panel", scene.Root!, active: false);
        obj.Add(new UIButtonActivate { target = panel });
        scene.Frame();
        var rect = obj.GetComponent<UIRect>()!;
        var at = obj.Position;

        scene.Input.Down(at);
        scene.Frame();
        scene.RunFor(0.25);
        // The default offset moves the button by 2 to the right and 2 down, from (100, 50).
        Assert.Equal(new Vector2(102, 48), rect.AnchoredPosition);
        scene.Input.Up(at);
        scene.Frame();
        scene.RunFor(0.25);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Decorations_turn_and_move_with_the_game_time_or_the_real_time()
    {
        using var scene = new UIScene(root: false);
        var scaled = new SceneObject(scene.Stage, "Scaled");
        // Degrees per second: after one second of game time the object stands at 90.
        scaled.Add(new Rotate { eulerAngle = new Vector3(0, 0, 90) });
        var real = new SceneObject(scene.Stage, "Real");
        // With timeScale off, the turn follows real time and goes on while the game is paused.
        real.Add(new Rotate { eulerAngle = new Vector3(0, 0, 90), timeScale = false });
        var mover = new SceneObject(scene.Stage, "Mover");
        mover.Add(new Move { speed = new Vector3(60, -30, 10) });
        var still = new SceneObject(scene.Stage, "Still");
        still.AddComponent<Move>(); // the default moves along the depth only

        scene.RunFor(1);
        Assert.Equal(90f, scaled.LocalRotation, 1);
        // The depth part of the speed, 10, does not show in a two-dimensional position.
        Assert.Equal(new Vector2(60, -30), Round(mover.LocalPosition));
        Assert.Equal(Vector2.Zero, still.LocalPosition);

        // Stops game time. In the next second only the real-time object turns on, from 90 to 180;
        // the others keep their values.
        scene.Stage.Clock.TimeScale = 0f;
        scene.RunFor(1);
        Assert.Equal(90f, scaled.LocalRotation, 1);
        Assert.Equal(180f, real.LocalRotation, 1);
        Assert.Equal(new Vector2(60, -30), Round(mover.LocalPosition));
    }

    /// <summary>
    /// Removes the small float error that builds up when a movement is summed over many frames, so
    /// positions can be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));

    [Fact]
    public void A_picture_pot_collapses_its_anchors_to_the_lower_one_at_its_original_size()
    {
        using var scene = new UIScene();
        var obj = UIFactory.Stretch(scene.Root!, "Picture", 20f);
        var pot = obj.Add(new RawImagePot { OriginSize = new Vector2(256, 128) });
        var rect = obj.GetComponent<UIRect>()!;
        // Moves the lower anchor away from the corner, to show that the upper one is set to this
        // value and not to a fixed one.
        rect.AnchorMin = new Vector2(0.2f, 0.1f);

        pot.SetOriginSize();

        Assert.Equal(new Vector2(0.2f, 0.1f), rect.AnchorMax);
        // With both anchors at one point the size no longer depends on the parent, so neither the
        // stretch nor its margin of 20 is left in it.
        Assert.Equal(new Vector2(256, 128), rect.Size);
    }

    [Fact]
    public void A_text_helper_writes_its_keys_text_at_creation_and_an_empty_key_leaves_the_label()
    {
        using var scene = new UIScene(root: false);
        // The dictionary is shared by the whole process: it is emptied before use and again in the
        // finally block, so other tests do not see this entry.
        LocalizedDict.UnLoad();
        LocalizedDict.Ins.Dict["gem"] = "Gems";
        try
        {
            // While the parent is inactive the helpers do not run, which is why the label still
            // reads "authoring" before it is switched on.
            var parent = new SceneObject(scene.Stage, "Labels", active: false);
            var keyed = UIFactory.Label(parent, "Keyed", "authoring", 20, false, default, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "gem");
            var plain = UIFactory.Label(parent, "Plain", "as written", 36, false, default, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            plain.Object.Add(new TextHelper());
            // A helper on an object without a label must do nothing; the scene rethrows callback
            // errors, so an exception here would fail the test.
            new SceneObject("No label", parent).Add(new TextHelper { Key = "gem" });
            Assert.Equal("authoring", keyed.Text);

            parent.SetActive(true);

            Assert.Equal("Gems", keyed.Text);
            // The text written in the layout is kept by the helper after the label has been
            // overwritten.
            Assert.Equal("authoring", keyed.GetComponent<TextHelper>()!.OriginStringValue);
            Assert.Equal("as written", plain.Text);
            Assert.Equal(Palette.MinFontSize, keyed.FontSize); // 20 asked, never below the smallest size
        }
        finally
        {
            LocalizedDict.UnLoad();
        }
    }

    [Fact]
    public void The_test_screens_open_each_other_and_the_back_key_returns_to_the_main_board()
    {
        using var scene = new UIScene();
        PrefsAES_Memory();
        LocalizedDict.UnLoad();
        // Entered under the keys the screens use, so the texts found below prove that they came
        // from the dictionary.
        LocalizedDict.Ins.Dict[LString.MainBoard_Button_Text] = "Languages";
        LocalizedDict.Ins.Dict[LString.LocalizationBoard_Text] = "Language test";
        try
        {
            Assert.True(UIRoot.OpenScreen(scene.Stage, "MainBoard"));
            // An unknown screen is answered with false, and the main board opened before it stays
            // on top.
            Assert.False(UIRoot.OpenScreen(scene.Stage, "UI/NoSuchBoard"));
            scene.Frame();
            var main = scene.Menu.TopGroup!.Items[0].Instance;
            var button = main.Find("Panel/Button")!;
            Assert.Equal("Languages", button.Find("Text")!.GetComponent<UILabel>()!.Text);

            scene.Tap(button);
            // A second page means the board opened as a cover, which is why the main board is
            // hidden and not just paused.
            Assert.Equal(2, scene.Menu.Pages.Count);
            var board = scene.Menu.TopGroup!.Items[0].Instance;
            Assert.Equal("LocalizationBoard", board.Name);
            Assert.Equal("Language test", board.Find("Panel/Title")!.GetComponent<UILabel>()!.Text);
            Assert.False(main.ActiveSelf);

            scene.PressBack();
            Assert.Single(scene.Menu.Pages);
            Assert.True(main.ActiveSelf);
            Assert.False(board.ActiveSelf);
        }
        finally
        {
            LocalizedDict.UnLoad();
        }
    }

    /// <summary>
    /// Puts an empty in-memory store in place of the shared one, so saved values neither come from
    /// nor reach another test.
    /// </summary>
    private static void PrefsAES_Memory() => Crusher.Framework.Prefs.PrefsAES.Store = new MemoryPreferences();
}

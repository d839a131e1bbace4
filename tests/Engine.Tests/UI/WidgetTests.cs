/*
 * Checks the interactive widgets (scroll view, text field, toggles) and the event type UIEvent.
 * Widget tests build their objects in a UIScene, script the input frame by frame and read the
 * widget's state afterwards; scrolling tests share the List helper. Positions are worked out from
 * that helper's fixed sizes, so changing them there shifts the expected numbers in its tests.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.UI;

namespace Crusher.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>A 400 x 600 viewport at (200..600, 200..800) holding a 400 x 1600 content pinned to its top.</summary>
    private static (UIScene, ScrollView, UIRect content) List()
    {
        var scene = new UIScene();
        var viewport = scene.Box("viewport", new(400, 500), new(400, 600));
        viewport.AddComponent<UIClip>();
        var content = new SceneObject("content", viewport).AddComponent<UIRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1600);
        content.Object.AddComponent<UIImage>();
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content;
        scene.ButtonAt("row", new(200, 1500), new(400, 100), content.Object); // near the content's top
        return (scene, scroll, content);
    }

    [Fact]
    public void Dragging_scrolls_the_content_within_its_bounds_and_does_not_click_the_row_under_the_finger()
    {
        var (scene, scroll, content) = List();
        Assert.Equal(Vector2.Zero, scroll.ContentPosition);
        // Vertically 1 is the top and 0 the bottom, while ContentPosition.Y runs the other way,
        // from 0 at the top to 1000.
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 3);

        scene.Input.Down(new(400, 700));
        scene.Frame();
        scene.Input.Move(new(400, 800));
        scene.Frame();
        scene.Input.Move(new(400, 1000));
        scene.Frame();
        Assert.True(scroll.IsDragging);
        // The finger went from 700 to 1000 and the content follows all 300 units, including the
        // part covered before the drag was recognised.
        Assert.Equal(new Vector2(0, 300), scroll.ContentPosition);
        scene.Input.Move(new(400, 2000)); // far past the end: clamped to the content's bottom
        scene.Frame();
        Assert.Equal(new Vector2(0, 1000), scroll.ContentPosition);
        Assert.Equal(0f, scroll.NormalizedPosition.Y, 3);
        scene.Input.Up(new(400, 2000));
        scene.Frame();
        // The press began on the row, but a press that turned into a drag no longer counts as a
        // click.
        Assert.Empty(scene.Journal);

        scroll.ContentPosition = new Vector2(0, -500); // before the top: clamped back
        Assert.Equal(Vector2.Zero, scroll.ContentPosition);
        scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(500f, content.AnchoredPosition.Y, 2);
        // With the content raised by 500, the row's centre is at y 1200, beyond the viewport's top
        // edge at 800.
        scene.Tap(new(400, 700));
        Assert.Empty(scene.Journal); // the row is scrolled out of view: the clip hides it from the pointer
        scroll.NormalizedPosition = new Vector2(0, 1);
        scene.Tap(new(400, 700));
        Assert.Equal(["click row"], scene.Journal);
    }

    [Fact]
    public void After_a_flick_the_content_glides_slower_and_slower_and_stops_at_the_bound()
    {
        var (scene, scroll, _) = List();
        scene.Input.Down(new(400, 400));
        scene.Frame();
        // Fifteen units in each frame give the view a steady speed to carry on with after the
        // release.
        for (int i = 1; i <= 5; i++)
        {
            scene.Input.Move(new(400, 400 + i * 15));
            scene.Frame();
        }
        scene.Input.Up(new(400, 475));
        scene.Frame();
        float released = scroll.ContentPosition.Y;
        Assert.True(scroll.Velocity.Y > 100f, $"velocity {scroll.Velocity.Y}");

        var steps = new List<float>();
        float previous = released;
        for (int i = 0; i < 30; i++)
        {
            scene.Frame();
            // Measures the distance travelled per frame, not Velocity, so the slowing is seen in
            // the content itself.
            steps.Add(scroll.ContentPosition.Y - previous);
            previous = scroll.ContentPosition.Y;
        }
        Assert.True(steps[0] > 0f);
        Assert.True(steps[29] < steps[0], "the glide slows down");
        // The small allowance covers float rounding in the differences; apart from that no step
        // may be longer than the one before.
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] <= steps[i - 1] + 1e-3f);

        // A hard flick runs into the end and stops there with no velocity left.
        scroll.ContentPosition = new Vector2(0, 990);
        scroll.Velocity = new Vector2(0, 5000);
        scene.Frame();
        Assert.Equal(1000f, scroll.ContentPosition.Y, 3);
        Assert.Equal(0f, scroll.Velocity.Y);

        // Without inertia a velocity set from outside moves nothing, so the content stays at 100.
        scroll.Inertia = false;
        scroll.ContentPosition = new Vector2(0, 100);
        scroll.Velocity = new Vector2(0, -500);
        scene.Frame();
        Assert.Equal(100f, scroll.ContentPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_instead_of_the_world()
    {
        var (scene, scroll, _) = List();
        var world = new List<string>();
        scene.Gestures.Drag += _ => world.Add("drag");
        scene.Input.Wheel(-2f, new(400, 500));
        scene.Frame();
        // A wheel value of -2 moves the list 120 units towards its end, which is 60 per step.
        Assert.Equal(120f, scroll.ContentPosition.Y, 3);
        Assert.Empty(world);
        // This point is outside the viewport, so the wheel reaches the world, where it arrives as
        // a drag gesture.
        scene.Input.Wheel(-2f, new(900, 1500));
        scene.Frame();
        Assert.Equal(["drag"], world);
    }

    [Fact]
    public void A_text_field_takes_typing_while_focused_and_masks_passwords()
    {
        var scene = new UIScene();
        var fieldObj = scene.Box("password", new(500, 500), new(600, 100));
        var field = fieldObj.AddComponent<TextInputField>();
        var textObj = new SceneObject("text", fieldObj);
        textObj.AddComponent<UIRect>().Stretch();
        field.TextLabel = textObj.AddComponent<UILabel>();
        var hintObj = new SceneObject("hint", fieldObj);
        hintObj.AddComponent<UIRect>().Stretch();
        field.Placeholder = hintObj.AddComponent<UILabel>();
        field.Password = true;
        field.CharacterLimit = 16;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        scene.Frame();
        Assert.True(hintObj.ActiveSelf);

        scene.Input.Type("abc");
        scene.Frame();
        Assert.Equal("", field.Text); // not focused yet

        scene.Tap(new(500, 500));
        Assert.True(field.IsFocused);
        scene.Input.Type("s3cr€t");
        scene.Frame();
        // Removes the last of the six typed characters. The five left, with the euro sign as one,
        // give five asterisks, while Text keeps the real characters.
        scene.Input.Press(Key.Backspace);
        scene.Frame();
        Assert.Equal("s3cr€", field.Text);
        Assert.Equal("*****", field.TextLabel.Text);
        Assert.False(hintObj.ActiveSelf);

        scene.Input.Press(Key.Enter);
        scene.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal(["s3cr€"], ended);

        field.Password = false;
        // Text set from code is cut to the limit too: "a very long user" is exactly 16 characters.
        // The label follows at once, without a frame.
        field.Text = "a very long user name that goes on";
        Assert.Equal("a very long user", field.Text);
        Assert.Equal("a very long user", field.TextLabel.Text);

        scene.Tap(new(500, 500));
        scene.Tap(new(100, 1800)); // elsewhere: the edit ends
        Assert.False(field.IsFocused);
        // One end came from Enter and one from tapping elsewhere. Setting Text from code raised
        // none.
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        var scene = new UIScene();
        var group = scene.Canvas.Object.AddComponent<ToggleGroup>();
        var tabs = new Toggle[3];
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var obj = scene.Box("tab" + i, new(200 + i * 300, 1800), new(250, 100));
            var mark = new SceneObject("on", obj);
            tabs[i] = obj.AddComponent<Toggle>();
            tabs[i].Checkmark = mark;
            // The listener needs its own copy of the index, since a for loop's variable is shared
            // and would read 3 by the time the listeners run.
            int n = i;
            tabs[i].OnValueChanged.AddListener(on => changes.Add($"{n}:{on}"));
            // Joined after the listener is attached, so a change caused by joining would show in
            // the list of changes.
            tabs[i].Group = group;
        }
        scene.Frame();
        tabs[0].IsOn = true;
        scene.Tap(new(500, 1800));
        Assert.Same(tabs[1], group.ActiveToggle);
        Assert.False(tabs[0].Checkmark!.ActiveSelf);
        scene.Tap(new(500, 1800)); // the tab that is on stays on
        Assert.True(tabs[1].IsOn);
        // The second tap on tab 1 adds no entry: a tab kept on by its group reports nothing.
        Assert.Equal(["0:True", "0:False", "1:True"], changes); // the old tab is off before the new one reports

        // This toggle has no group. The final check is on SetIsOnWithoutNotify, which must leave
        // it on whatever state the taps left.
        var loose = scene.Box("sound", new(500, 1000), new(100, 100)).AddComponent<Toggle>();
        scene.Tap(new(500, 1000));
        scene.Tap(new(500, 1000));
        loose.SetIsOnWithoutNotify(true);
        Assert.True(loose.IsOn);
    }

    [Fact]
    public void Click_listeners_run_in_order_and_may_change_the_listeners()
    {
        var ev = new UIEvent();
        var calls = new List<string>();
        // Declared before it is assigned because the first listener captures the variable; it has
        // its value by the time Invoke runs.
        Action? second = null;
        ev.AddListener(() => { calls.Add("a"); ev.RemoveListener(second!); ev.AddListener(() => calls.Add("c")); });
        second = () => calls.Add("b");
        ev.AddListener(second);
        ev.Invoke();
        // Changes made during a call count from the next one: "b" still runs although already
        // removed, and "c" waits. In the second call "a" adds another "c", which waits in turn.
        Assert.Equal(["a", "b"], calls);
        ev.Invoke();
        Assert.Equal(["a", "b", "a", "c"], calls);
    }
}

/*
 * Checks the path from raw input to gestures: a scripted source feeds InputSystem, and a stage
 * frame turns its queued events into the TouchStart, Drag and DragEnd events of GestureSystem.
 * Journal writes those events down as short text lines, so a test can compare content and order
 * together. Input is queued first and takes effect in the next call to Frame, whose argument is
 * the frame's length in seconds. Other tests cover picking under the finger, the back and full
 * screen keys, and the window size.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tests.Core;

namespace Crusher.Engine.Tests.Input;

public class GestureTests
{
    private sealed class FakePicker : IWorldPicker
    {
        public SceneObject? Answer;
        public Vector2 AskedAt;
        /// <summary>
        /// Keeps the point it was asked about, so a test can check the conversion from pixels to
        /// world units as well as the answer.
        /// </summary>
        public SceneObject? Pick(Vector2 worldPoint) { AskedAt = worldPoint; return Answer; }
    }

    private sealed class Journal
    {
        public readonly List<string> Lines = [];

        /// <summary>
        /// It hears just what is raised after its construction, so create it before the frames
        /// under test.
        /// </summary>
        public Journal(GestureSystem g)
        {
            g.TouchStart += e => Lines.Add($"start {e.Picked?.Name ?? "-"}");
            g.Drag += e => Lines.Add($"drag {e.Swipe.X} {e.Swipe.Y}");
            g.DragEnd += e => Lines.Add($"end {e.LastDelta.X} {e.LastDelta.Y} {e.LastDeltaTime:0.00}");
        }
    }

    private static (Stage, ScriptedInput, GestureSystem) Setup()
    {
        var stage = TestStage.Create();
        var input = new ScriptedInput(540, 960);
        // The source must be in place before the first frame, since a frame reads its input from
        // it.
        stage.GetSystem<InputSystem>().Source = input;
        return (stage, input, stage.GetSystem<GestureSystem>());
    }

    [Fact]
    public void Drags_report_the_movement_since_the_previous_drag_and_the_end_reports_the_last_frame()
    {
        var (stage, input, gestures) = Setup();
        var journal = new Journal(gestures);
        input.Down(new(100, 500));
        stage.Frame(0.02f);
        input.Move(new(100, 520));
        stage.Frame(0.02f);
        stage.Frame(0.02f); // the finger rests: no drag
        input.Move(new(110, 470));
        stage.Frame(0.02f);
        input.Up(new(110, 470));
        // The finger lifts where it last was, so the end repeats the movement of the frame before,
        // 10 and -50 in 0.02 s, and not this frame's length of 0.03 s.
        stage.Frame(0.03f);

        Assert.Equal(["start -", "drag 0 20", "drag 10 -50", "end 10 -50 0.02"], journal.Lines);
    }

    [Fact]
    public void A_finger_resting_before_it_lifts_ends_the_drag_without_a_fling_and_a_tap_has_no_drag_end()
    {
        var (stage, input, gestures) = Setup();
        var journal = new Journal(gestures);
        input.Down(new(0, 0));
        stage.Frame(0.02f);
        input.Move(new(0, 40));
        stage.Frame(0.02f);
        stage.Frame(0.02f);
        stage.Frame(0.02f);
        input.Up(new(0, 40));
        stage.Frame(0.025f);
        // After a rest the last movement is zero. The time is that of the lifting frame, 0.025 s,
        // which two decimals print as 0.03; a resting frame would have printed 0.02.
        Assert.Equal("end 0 0 0.03", journal.Lines[^1]);

        journal.Lines.Clear();
        input.Down(new(5, 5));
        stage.Frame(0.02f);
        input.Up(new(5, 5));
        stage.Frame(0.02f);
        // A drag end needs a drag before it, and this finger never moved.
        Assert.Equal(["start -"], journal.Lines);
    }

    [Fact]
    public void A_lift_at_a_new_position_counts_as_the_last_movement()
    {
        var (stage, input, gestures) = Setup();
        var journal = new Journal(gestures);
        input.Down(new(0, 100));
        stage.Frame(0.02f);
        // No move event precedes the lift, so the change from 100 to 50 must be found from the
        // lift's own position. It is reported as a drag first and then again in the end.
        input.Up(new(0, 50));
        stage.Frame(0.02f);
        Assert.Equal(["start -", "drag 0 -50", "end 0 -50 0.02"], journal.Lines);
    }

    [Fact]
    public void Touch_start_names_the_object_the_picker_finds_under_the_finger_in_world_units()
    {
        var (stage, input, gestures) = Setup();
        var picker = new FakePicker { Answer = new SceneObject(stage, "car") };
        gestures.Picker = picker;
        var cam = new SceneObject(stage, "cam") { LocalPosition = new Vector2(0, 10) }.AddComponent<OrthoCamera>();
        cam.HalfHeight = 8f; // 60 pixels per unit on 540 x 960
        var journal = new Journal(gestures);

        input.Down(new(330, 540));
        stage.Frame(0.02f);
        Assert.Equal(["start car"], journal.Lines);
        // The pixel lies 60 right of and 60 above the centre (270,480), which is one unit each
        // way; added to the camera at (0,10) this gives (1,11).
        Assert.Equal(new Vector2(1f, 11f), picker.AskedAt);
    }

    [Fact]
    public void Without_a_picker_of_its_own_a_touch_picks_the_solid_body_under_the_finger()
    {
        var (stage, input, gestures) = Setup();
        var box = new SceneObject(stage, "box") { LocalPosition = new Vector2(1f, 11f) };
        box.AddComponent<Crusher.Engine.Physics.BoxCollider>().Size = new Vector2(1f, 1f);
        var cam = new SceneObject(stage, "cam") { LocalPosition = new Vector2(0, 10) }.AddComponent<OrthoCamera>();
        cam.HalfHeight = 8f;
        var journal = new Journal(gestures);
        stage.Frame(0.02f);

        // This pixel is the world point (1,11), the centre of the box.
        input.Down(new(330, 540));
        stage.Frame(0.02f);
        input.Up(new(330, 540));
        stage.Frame(0.02f);
        // Pixel x 30 is 240 left of the centre, so world x is -4, well outside the box, which
        // spans 0.5 to 1.5.
        input.Down(new(30, 540));
        stage.Frame(0.02f);
        Assert.Equal(["start box", "start -"], journal.Lines);
    }

    [Fact]
    public void The_enable_switch_silences_everything_and_cuts_a_gesture_under_way()
    {
        var (stage, input, gestures) = Setup();
        var journal = new Journal(gestures);
        gestures.Enabled = false;
        // Finger and wheel are both queued, since the switch has to silence the two kinds of input
        // alike.
        input.Down(new(0, 0)).Wheel(1f, new(0, 0));
        stage.Frame(0.02f);
        input.Move(new(0, 30));
        stage.Frame(0.02f);
        input.Up(new(0, 30));
        stage.Frame(0.02f);
        Assert.Empty(journal.Lines);

        gestures.Enabled = true;
        input.Down(new(0, 0));
        stage.Frame(0.02f);
        input.Move(new(0, 30));
        stage.Frame(0.02f);
        // Switching off in the middle forgets the finger. The lift after switching on again then
        // belongs to no gesture, so neither a drag nor an end follows the first drag.
        gestures.Enabled = false;
        input.Move(new(0, 60));
        stage.Frame(0.02f);
        gestures.Enabled = true;
        input.Up(new(0, 60));
        stage.Frame(0.02f);
        Assert.Equal(["start -", "drag 0 30"], journal.Lines);
        Assert.False(gestures.IsTracking);
    }

    [Fact]
    public void The_wheel_drags_vertically_and_a_second_finger_is_ignored()
    {
        var (stage, input, gestures) = Setup();
        var journal = new Journal(gestures);
        input.Wheel(2f, new(10, 10));
        stage.Frame(0.02f);
        // Two notches give -120, so a notch counts as 60 pixels downwards. The wheel has no
        // finger, hence no start and no end.
        Assert.Equal(["drag 0 -120"], journal.Lines);

        journal.Lines.Clear();
        input.Down(new(0, 0), id: 0).Down(new(50, 50), id: 1001);
        stage.Frame(0.02f);
        // The second finger's move is queued ahead of the first one's, which shows that the id
        // decides and not the order of arrival.
        input.Move(new(50, 90), id: 1001).Move(new(0, 10), id: 0);
        stage.Frame(0.02f);
        Assert.Equal(["start -", "drag 0 10"], journal.Lines);
    }

    [Fact]
    public void Escape_is_the_back_key_and_f11_toggles_the_full_screen()
    {
        var (stage, input, _) = Setup();
        var system = stage.GetSystem<InputSystem>();
        int backs = 0;
        system.BackPressed += () => backs++;
        input.Press(Key.Escape).Press(Key.F11);
        stage.Frame(0.02f);
        Assert.Equal(1, backs);
        Assert.True(system.BackPressedThisFrame);
        Assert.Equal(1, input.FullscreenToggles);
        // A frame without new presses clears the flag, and the event is not raised again.
        stage.Frame(0.02f);
        Assert.False(system.BackPressedThisFrame);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void The_window_size_from_the_source_reaches_the_drawing_state()
    {
        var (stage, input, _) = Setup();
        // The size changes after the source was connected, so it has to be read again during a
        // frame.
        input.Width = 800;
        input.Height = 600;
        stage.Frame(0.02f);
        var rs = stage.GetSystem<RenderSystem>();
        Assert.Equal((800, 600), (rs.ScreenWidth, rs.ScreenHeight));
    }
}

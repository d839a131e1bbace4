/*
 * Checks the tap button that drives the boost: its rate, its ring and sound, and the activity
 * timer that leads to the fire button. Each tap adds addSpeed up to 1 and each frame takes
 * reduceSpeed / 60 away, so the expected values count both taps and frames. HoldBuff keeps the
 * rate above 0 for the long runs.
 */
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Tests.Boosts;

public class BuffButtonTests
{
    [Fact]
    public void Taps_however_fast_never_raise_the_rate_above_1_and_each_tap_flashes_the_ring_and_sounds()
    {
        using var s = new BoostScene();
        var buff = s.Buff;
        for (int i = 0; i < 40; i++) buff.OnClick();
        Assert.Equal(1f, buff.Rate);
        s.Frame();
        Assert.Equal(1f - buff.reduceSpeed / 60f, buff.Rate, 5);
        Assert.Equal(buff.Rate, s.Game.BuffButtonRate);

        // A real tap on the button and a press of Space each add one step.
        float before = buff.Rate;
        s.Frame(30);
        before = buff.Rate;
        s.Tap(buff.Object);
        // A tap through the screen costs two frames of drain, while the key press further down
        // costs one.
        Assert.Equal(Math.Min(1f, before + buff.addSpeed) - 2 * buff.reduceSpeed / 60f, buff.Rate, 4);
        before = buff.Rate;
        s.Screens.Input.Press(Key.Space);
        s.Frame();
        Assert.Equal(Math.Min(1f, before + buff.addSpeed) - buff.reduceSpeed / 60f, buff.Rate, 4);
        // With any other backend the list is empty and the assertion fails, so the sound check
        // cannot pass unnoticed.
        Assert.Contains("buff", s.Screens.Stage.GetSystem<Crusher.Engine.Audio.AudioSystem>().Backend is Crusher.Engine.Audio.NullAudioBackend audio
            ? audio.Plays.Select(p => p.Clip.Name).ToList() : []);
        // The ring lights up within its 0.1 s and is clear again after it.
        s.Frame(3);
        Assert.True(buff.ring.Alpha > 0.2f);
        // The key press was 4 frames ago, about 0.07 s; six more make 10 frames, about 0.17 s,
        // which is past the flash.
        s.Frame(6);
        Assert.Equal(0f, buff.ring.Alpha);
        Assert.Equal(Rgba.White.WithAlpha(0f), buff.ring.Color);
    }

    [Fact]
    public void While_the_time_scale_is_0_the_rate_the_activity_timer_and_the_boosted_time_stand_still()
    {
        using var s = new BoostScene();
        s.HoldBuff(60);
        var buff = s.Buff;
        float rate = buff.Rate, active = buff.activeTimer, boosted = s.Data.AddSpeedTime.Value;
        Assert.True(active > 0.9f);
        s.Stage.Clock.TimeScale = 0f;
        s.Frame(120);
        Assert.Equal(rate, buff.Rate);
        Assert.Equal(active, buff.activeTimer);
        Assert.Equal(boosted, s.Data.AddSpeedTime.Value);
        // Draining again at normal scale shows that the time scale was what held the values.
        s.Stage.Clock.TimeScale = 1f;
        s.Frame();
        Assert.True(buff.Rate < rate);
    }

    [Fact]
    public void Ten_seconds_of_unbroken_boost_offer_the_fire_button_and_one_drained_frame_restarts_the_count()
    {
        using var s = new BoostScene();
        s.Fire.finishTutorial.Value = true;
        s.Fire.fireButton.SetActive(false);
        var buff = s.Buff;
        // The first frame after a tap from rest starts the count.
        buff.OnClick();
        // 590 frames are 9.83 s, just short of the ten; the 12 frames after them bring the run to
        // about 10.03 s.
        s.HoldBuff(590);
        Assert.InRange(buff.activeTimer, 9.8f, 9.9f);
        Assert.False(s.Fire.fireButton.ActiveSelf);
        s.HoldBuff(12);
        Assert.True(buff.activeTimer >= 10f);
        Assert.True(s.Fire.fireButton.ActiveSelf);

        // One frame with the rate run out: the ten seconds begin again.
        while (buff.Rate > 0f) s.Frame();
        Assert.Equal(0f, buff.activeTimer);
        // Hidden by hand, since the button is still up from the first offer and would hide the
        // result of the second count.
        s.Fire.fireButton.SetActive(false);
        buff.OnClick();
        s.HoldBuff(590);
        Assert.False(s.Fire.fireButton.ActiveSelf);
        s.HoldBuff(12);
        Assert.True(s.Fire.fireButton.ActiveSelf);
    }
}

/*
 * Checks the timed parts of the UI: the short tip, the black layer, and the fades and slides that
 * layers play when they open. Each test builds a UIScene, starts an effect, and moves the headless
 * clock on with RunFor, so alphas and positions are read at known moments. Values read straight
 * after a call, before any frame, show what the call itself sets. Ranges are used in the middle of
 * an animation, exact values at its ends.
 */
using Crusher.Engine.Core;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Tweens;

namespace Crusher.Game.Tests.UI;

public class TipAndFadeTests
{
    [Fact]
    public void A_tip_fades_in_in_0_2_s_stays_1_2_s_fades_out_in_0_6_s_and_hides()
    {
        using var scene = new UIScene();
        // The tip does not exist until the first Show creates it.
        Assert.Null(CommonTip.InsOrNull);

        CommonTip.Show("Saved");
        var tip = CommonTip.Ins;
        Assert.Same(ModTip.Ins.Object, tip.Object.Parent);
        Assert.Equal("Saved", tip.Content.Text);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);

        // Half of the 0.2 s fade in, so alpha should be near 0.5.
        scene.RunFor(0.1);
        Assert.InRange(tip.CanvasGroup.Alpha, 0.4f, 0.6f);
        scene.RunFor(0.15);
        Assert.Equal(1f, tip.CanvasGroup.Alpha);
        // The tip stays fully visible until 0.2 + 1.2 = 1.4 s, so 1.35 s is just before the fade
        // out, which then runs to 2.0 s.
        scene.RunFor(1.1); // 1.35 s
        Assert.Equal(1f, tip.CanvasGroup.Alpha);
        scene.RunFor(0.35); // 1.7 s: half way out
        Assert.InRange(tip.CanvasGroup.Alpha, 0.3f, 0.7f);
        Assert.True(tip.Object.ActiveSelf);
        scene.RunFor(0.35); // 2.05 s
        Assert.False(tip.Object.ActiveSelf);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
    }

    [Fact]
    public void A_second_tip_replaces_the_first_and_its_sequence_starts_over()
    {
        using var scene = new UIScene();
        CommonTip.Show("first");
        // At 0.9 s the first tip is fully visible, so the alpha of 0 below shows that the second
        // Show starts the sequence again.
        scene.RunFor(0.9);
        var tip = CommonTip.Ins;

        CommonTip.Show("second");
        Assert.Same(tip, CommonTip.Ins);
        Assert.Equal("second", tip.Content.Text);
        Assert.Equal(0f, tip.CanvasGroup.Alpha);
        // One child under the tip stack: the same object was reused, not joined by a second one.
        Assert.Equal(1, ModTip.Ins.Object.ChildCount);

        scene.RunFor(1.3); // 2.2 s after the first, 1.3 s after the second: the first would be gone by now
        Assert.True(tip.Object.ActiveSelf);
        Assert.Equal(1f, tip.CanvasGroup.Alpha);
        // 2.05 s after the second Show, just past the 2.0 s a whole sequence takes.
        scene.RunFor(0.75);
        Assert.False(tip.Object.ActiveSelf);

        CommonTip.Show("third"); // a hidden tip comes back
        Assert.True(tip.Object.ActiveSelf);
        Assert.Equal("third", tip.Content.Text);
    }

    [Fact]
    public void A_tip_without_a_tip_stack_is_reported_not_thrown()
    {
        // Without the UI root there is no tip stack for the tip to go under.
        using var scene = new UIScene(root: false);
        using var log = Log.Capture();
        CommonTip.Show("lost");
        Assert.Equal(["[warning] CommonTip: no tip stack to show \"lost\""], log.Lines);
    }

    [Fact]
    public void The_black_layer_starts_hidden_and_fades_in_or_out_and_in_with_its_callbacks_in_order()
    {
        using var scene = new UIScene();
        var black = Black.Ins;
        Assert.False(black.Object.ActiveSelf);
        var calls = new List<string>();

        // Fading in uncovers the screen: the layer is set to full black at once, runs down to
        // clear, hides itself and then calls back.
        Black.FadeIn(0.5f, () => calls.Add("in"));
        Assert.True(black.Object.ActiveSelf);
        Assert.Equal(1f, black.CanvasGroup.Alpha);
        scene.RunFor(0.25);
        Assert.InRange(black.CanvasGroup.Alpha, 0.05f, 0.95f);
        scene.RunFor(0.3);
        Assert.False(black.Object.ActiveSelf);
        Assert.Equal(["in"], calls);

        // The time covers both halves, so black is reached after 0.5 s. The first callback records
        // the alpha to prove that it runs when the screen is fully black.
        Black.FadeOutIn(1f, () => calls.Add("out:" + black.CanvasGroup.Alpha), () => calls.Add("in again"));
        Assert.Equal(0f, black.CanvasGroup.Alpha);
        scene.RunFor(0.55);
        Assert.Equal(["in", "out:1"], calls);
        Black.FadeIn(0.2f); // a new fade stops the running one: its callbacks never come
        // Long enough for both the new 0.2 s fade and the rest of the stopped one, so a callback
        // left alive would show up in the list.
        scene.RunFor(1);
        Assert.Equal(["in", "out:1"], calls);
        Assert.False(black.Object.ActiveSelf);
    }

    [Fact]
    public void A_fading_layer_fades_from_black_when_opened_and_when_uncovered_but_not_when_a_dialog_closes()
    {
        using var scene = new UIScene();
        UILayers.Register("UI/TestFade", root => root.AddComponent<UIFadeIn>());
        UILayers.Register("UI/TestFadeOnResume", root => root.AddComponent<UIFadeIn>().onlyOnResume = true);
        UILayers.Register("UI/TestPlain", _ => { });
        var black = Black.Ins.Object;

        // Opening the layer starts the fade at once; the 0.6 s that follow let it finish, so black
        // seen later must come from a new fade.
        scene.Menu.Cover(["UI/TestFade"]);
        Assert.True(black.ActiveSelf);
        scene.RunFor(0.6);
        // The dialog only overlays the layer, and resuming from an overlay must not fade again.
        scene.Menu.Overlay(["UI/TestPlain"]);
        scene.Menu.Back();
        Assert.False(black.ActiveSelf);

        // With onlyOnResume set, opening does not fade; only the return from the cover below does.
        scene.Menu.Cover(["UI/TestFadeOnResume"]);
        Assert.False(black.ActiveSelf);
        scene.Menu.Cover(["UI/TestPlain"]);
        scene.Menu.Back();
        Assert.True(black.ActiveSelf);
    }

    [Fact]
    public void Opening_a_layer_replays_its_slide_and_fade_from_the_start()
    {
        using var scene = new UIScene();
        // Filled in by the template's build action, which runs when the layer is first opened.
        UITweenPosition slide = null!;
        UITweenAlpha fade = null!;
        UILayers.Register("UI/TestSlide", root =>
        {
            root.AddComponent<TweenOnUIShow>();
            slide = root.AddComponent<UITweenPosition>();
            slide.fromOffset = new(0, -300);
            slide.duration = 0.4f;
            fade = root.AddComponent<UITweenAlpha>();
        });
        var layer = scene.Menu.Overlay(["UI/TestSlide"]).Items[0].Instance;
        var rect = layer.GetComponent<Crusher.Engine.UI.UIRect>()!;
        // Read before any frame: opening must put the layer at its start, or it would flash at its
        // final place.
        Assert.Equal(-300f, rect.AnchoredPosition.Y);
        Assert.Equal(0f, fade.Alpha());
        scene.RunFor(0.2);
        Assert.InRange(rect.AnchoredPosition.Y, -100f, -1f); // eased out: past half way at half time
        scene.RunFor(0.25);
        Assert.Equal(0f, rect.AnchoredPosition.Y);
        Assert.Equal(1f, fade.Alpha());

        // The closed layer is reused, so rect still points at the live instance, and its slide
        // must start again from -300.
        scene.Menu.Back();
        scene.Menu.Overlay(["UI/TestSlide"]);
        Assert.Equal(-300f, rect.AnchoredPosition.Y);
    }
}

internal static class TweenProbe
{
    /// <summary>
    /// Reads the opacity group on the tween's own object; without one this throws.
    /// </summary>
    public static float Alpha(this UITweenAlpha tween) => tween.GetComponent<Crusher.Engine.UI.OpacityGroup>()!.Alpha;
}

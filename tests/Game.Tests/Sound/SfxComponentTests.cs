/*
 * Tests the two components that tie sounds to scene objects: one plays a clip when its object's
 * button is clicked, the other when its object becomes enabled. Both go through the manager's
 * effects player, so the tests read the result from the plays recorded on that player's source.
 */
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Sound;

namespace Crusher.Game.Tests.Sound;

public class SfxComponentTests
{
    [Fact]
    public void A_button_click_plays_the_button_sound_on_the_effects_player()
    {
        using var scene = new SoundScene();
        var obj = new SceneObject(scene.Stage, "Button");
        var button = obj.AddComponent<Button>();
        var auto = obj.AddComponent<AutoAudioBtn>();
        var other = new SceneObject(scene.Stage, "Other");
        var otherButton = other.AddComponent<Button>();
        // The path is set before the component joins the object, replacing the default
        // "Audio/btndown".
        other.Add(new AutoAudioBtn { AudioClipPath = "Audio/cash" });

        button.Click();
        otherButton.Click();
        button.Click();

        Assert.Equal("Audio/btndown", auto.AudioClipPath);
        Assert.Equal(["btndown", "cash", "btndown"], scene.PlaysOn(scene.Sfx));
    }

    [Fact]
    public void A_removed_sound_leaves_the_button_silent_and_a_missing_button_is_reported()
    {
        using var scene = new SoundScene();
        var obj = new SceneObject(scene.Stage, "Button");
        var button = obj.AddComponent<Button>();
        obj.AddComponent<AutoAudioBtn>().Destroy();
        // The frame lets the destruction take effect before the click.
        scene.Stage.Frame(0f);
        // Capturing starts after the button is set up, so the one expected line belongs to the
        // label.
        using var log = Log.Capture();

        button.Click();
        new SceneObject(scene.Stage, "Label").AddComponent<AutoAudioBtn>();

        Assert.Empty(scene.Audio.Plays);
        Assert.Equal(["[warning] AutoAudioBtn on \"Label\" has no button"], log.Lines);
    }

    [Fact]
    public void Play_on_enable_plays_its_clip_each_time_the_object_is_enabled()
    {
        using var scene = new SoundScene();
        // Created inactive, so adding the component plays nothing yet; the two activations below
        // account for both plays.
        var panel = new SceneObject(scene.Stage, "Panel", active: false);
        panel.Add(new PlaySfxOnEnable { clip = "Audio/cash" });

        panel.SetActive(true);
        panel.SetActive(false);
        panel.SetActive(true);

        Assert.Equal(["cash", "cash"], scene.PlaysOn(scene.Sfx));
    }
}

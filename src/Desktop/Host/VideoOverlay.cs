/*
 * Plays a timed clip over the game and reports whether the player stayed to the end. Show builds
 * the picture, attaches the component to the HostOverlay layer, and OnStart notes the time.
 * OnFrame then works out the whole picture from the time elapsed since, rather than adding up
 * steps, so a slow frame shifts nothing out of place. The countdown, the close button and the back
 * key all lead to Finish, whose callback lets DesktopHost clear its busy flag and start the
 * cooldown.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Theme;

namespace Crusher.Desktop.Host;

/// <summary>
/// The desktop stand-in for an ad network's video: a short clip of our own (blocks falling into a spinning
/// crusher) with a countdown ring. It ends by itself when the countdown runs out (watched: true); the close
/// button ends it early (false). <see cref="Ended"/> runs exactly once.
/// </summary>
internal sealed class VideoOverlay : SceneComponent
{
    public const string ObjectName = "HostVideo";
    /// <summary>
    /// Indexed by block number in Build, so it needs at least as many colours as the loop there
    /// makes blocks (six).
    /// </summary>
    private static readonly Rgba[] BlockColors = [Palette.Money, Palette.Gem, Palette.Buy, Palette.Video, Palette.RedDot, Rgba.White];

    public float Seconds;
    public Action<bool>? Ended;
    /// <summary>
    /// Clock.RealTime at OnStart; Remaining and OnFrame both count from it, so they mean something
    /// only once the component has started.
    /// </summary>
    private double _startedAt;
    /// <summary>
    /// This label, the fill and the wheels are set in Build and used unchecked in OnFrame, so Build
    /// must run before the component is attached.
    /// </summary>
    private UILabel _countdown = null!;
    private UIRect _fill = null!;
    private readonly SceneObject[] _wheels = new SceneObject[2];
    private readonly List<UIRect> _blocks = [];
    private bool _done;

    public double Remaining => Math.Max(0, Seconds - (Stage.Clock.RealTime - _startedAt));

    public static VideoOverlay Show(Stage stage, float seconds, bool interstitial, Action<bool> ended)
    {
        VideoOverlay? shown = null;
        var root = HostOverlay.Open(stage, ObjectName, () => shown?.Finish(false));
        var clip = UIFactory.Panel(root, "Clip", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 1100f));
        var overlay = new VideoOverlay { Seconds = seconds, Ended = ended };
        overlay.Build(clip, interstitial);
        HostOverlay.CloseButton(root, () => overlay.Finish(false));
        root.Add(overlay);
        shown = overlay;
        return overlay;
    }

    private void Build(SceneObject clip, bool interstitial)
    {
        UIFactory.Label(clip, "Title", "IDLE CRUSHER", Palette.AmountFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -110f), new Vector2(-40f, 120f)).Color = Palette.Money;
        UIFactory.Label(clip, "Line", interstitial ? "Smash everything!" : "Watch to the end for your reward", Palette.BodyFontSize, bold: false,
            HorizontalAlign.Center, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -210f), new Vector2(-40f, 60f)).Color = Palette.SubText;

        for (int i = 0; i < 6; i++)
        {
            var block = UIFactory.Centered(clip, "Block" + i, Vector2.Zero, new Vector2(64f));
            var image = block.AddComponent<UIImage>();
            image.Color = BlockColors[i];
            image.CornerRadius = 10f;
            image.OutlineColor = Palette.Outline;
            image.OutlineWidth = 3f;
            _blocks.Add(block.GetComponent<UIRect>()!);
        }
        _wheels[0] = Wheel(clip, "WheelLeft", -130f);
        _wheels[1] = Wheel(clip, "WheelRight", 130f);

        var bar = UIFactory.Element(clip, "Bar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(700f, 28f));
        var back = bar.AddComponent<UIImage>();
        back.Color = Palette.Row;
        back.CornerRadius = 14f;
        // The left-hand pivot keeps the left end fixed while OnFrame narrows the fill. Its 700 is
        // the bar's width and must match the 700 there.
        var fill = UIFactory.Element(bar, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(700f, 0f), new Vector2(0f, 0.5f));
        var fillImage = fill.AddComponent<UIImage>();
        fillImage.Color = Palette.Video;
        fillImage.CornerRadius = 14f;
        _fill = fill.GetComponent<UIRect>()!;

        var badge = UIFactory.Element(clip, "Badge", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(120f));
        var badgeImage = badge.AddComponent<UIImage>();
        badgeImage.Color = Palette.Video;
        badgeImage.CornerRadius = 59f;
        badgeImage.OutlineColor = Palette.Outline;
        badgeImage.OutlineWidth = 5f;
        _countdown = UIFactory.Label(badge, "Count", "", Palette.AmountFontSize, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _countdown.OutlineWidth = 4f;
    }

    // A toothed wheel like the machine's: a disc with six teeth that turn with it.
    private static SceneObject Wheel(SceneObject clip, string name, float x)
    {
        var wheel = UIFactory.Centered(clip, name, new Vector2(x, -130f), new Vector2(200f));
        for (int i = 0; i < 6; i++)
        {
            // Teeth sit 60° apart on a circle of radius 100, half the wheel's 200. Tooth 1 lands
            // at about (50, 86.6) and is itself turned by 60°, so it points outward. As children
            // of the wheel they need no turning of their own later.
            float angle = i * MathF.PI / 3f;
            var tooth = UIFactory.Centered(wheel, "Tooth" + i, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 100f, new Vector2(56f));
            tooth.LocalRotation = i * 60f;
            var toothImage = tooth.AddComponent<UIImage>();
            toothImage.Color = Palette.Disabled;
            toothImage.CornerRadius = 8f;
            toothImage.OutlineColor = Palette.Outline;
            toothImage.OutlineWidth = 4f;
        }
        var disc = UIFactory.Stretch(wheel, "Disc");
        var image = disc.AddComponent<UIImage>();
        image.Color = Palette.Neutral;
        // Just under half of the 200 side, which rounds the square into a disc; the hub (29 of 60)
        // and the badge (59 of 120) do the same.
        image.CornerRadius = 99f;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = 6f;
        var hub = UIFactory.Centered(wheel, "Hub", Vector2.Zero, new Vector2(60f));
        var hubImage = hub.AddComponent<UIImage>();
        hubImage.Color = Palette.SubText;
        hubImage.CornerRadius = 29f;
        return wheel;
    }

    protected override void OnStart() => _startedAt = Stage.Clock.RealTime;

    protected override void OnFrame()
    {
        // A finished clip may still get a frame before its object is gone; it must not draw or
        // finish again.
        if (_done) return;
        double elapsed = Stage.Clock.RealTime - _startedAt;
        double left = Seconds - elapsed;
        // Also covers a length of zero or less, which ends as watched on the first frame, so the
        // division by Seconds below never meets zero.
        if (left <= 0)
        {
            Finish(true);
            return;
        }
        // With 5 s in all and 2 s gone, 3 / 5 of 700 leaves a fill 420 wide.
        _fill.SetSizeWithCurrentAnchors(0, 700f * (float)(left / Seconds));
        // Rounded up, so 4.2 s left shows 5 and the last second shows 1; 0 is never shown.
        _countdown.Text = ((int)Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Opposite turns at 120° a second: the left wheel goes clockwise and the right one
        // counter-clockwise, so their facing sides both move down and seem to pull the blocks in.
        _wheels[0].LocalRotation = (float)(-elapsed * 120.0);
        _wheels[1].LocalRotation = (float)(elapsed * 120.0);
        for (int i = 0; i < _blocks.Count; i++)
        {
            // Each block falls into the gap between the wheels, one after another, and starts again.
            double t = (elapsed * 0.7 + i / (double)_blocks.Count) % 1.0;
            // A fall takes 1 / 0.7, about 1.43 s, and the blocks are a sixth of a fall apart. The
            // 2.5 is the middle of indexes 0 to 5, so they start spread evenly about the centre
            // and close in on x = 0. Block 3 after 1 s has t = (0.7 + 0.5) % 1 = 0.2, which gives
            // x = 0.5 * 70 * 0.8 = 28.
            float x = (i - 2.5f) * 70f * (float)(1.0 - t);
            // Squaring t makes the fall speed up, from 260 at the top to -160, a little below the
            // wheels' centres at -130.
            float y = 260f - (float)(t * t) * 420f;
            _blocks[i].AnchoredPosition = new Vector2(x, y);
            _blocks[i].Object.LocalRotation = (float)(t * 360.0 * (i % 2 == 0 ? 1 : -1));
        }
    }

    /// <summary>Ends the clip once: removes the overlay and reports whether it was watched to the end.</summary>
    public void Finish(bool watched)
    {
        if (_done) return;
        // Marked before the callback, so closing the clip in its last moment or calling Finish
        // from inside Ended cannot report a second result.
        _done = true;
        Object.Destroy();
        Ended?.Invoke(watched);
    }
}

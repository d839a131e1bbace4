using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Framework.UI;

namespace Crusher.Desktop.Host;

/// <summary>
/// The desktop stand-in for an ad network's video: a short clip of our own (blocks falling into a spinning
/// crusher) with a countdown ring. It ends by itself when the countdown runs out (watched: true); the close
/// button ends it early (false). <see cref="Ended"/> runs exactly once.
/// </summary>
internal sealed class VideoOverlay : SceneComponent
{
    public const string ObjectName = "HostVideo";
    private static readonly Rgba[] BlockColors = [Palette.Money, Palette.Gem, Palette.Buy, Palette.Video, Palette.RedDot, Rgba.White];

    public float Seconds;
    public Action<bool>? Ended;
    private double _startedAt;
    private UILabel _countdown = null!;
    private UIImage _ring = null!;
    private SceneObject _wheel = null!;
    private readonly List<UIRect> _blocks = [];
    private bool _done;

    public double Remaining => Math.Max(0, Seconds - (Stage.Clock.RealTime - _startedAt));

    public static VideoOverlay Show(Stage stage, float seconds, bool interstitial, Action<bool> ended)
    {
        var root = HostOverlay.Open(stage, ObjectName);
        var clip = UIFactory.Panel(root, "Clip", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 1100f));
        var overlay = new VideoOverlay { Seconds = seconds, Ended = ended };
        overlay.Build(clip, interstitial);
        HostOverlay.CloseButton(root, () => overlay.Finish(false));
        root.Add(overlay);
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
            var block = UIFactory.Centered(clip, "Block" + i, Vector2.Zero, new Vector2(70f));
            var image = block.AddComponent<UIImage>();
            image.Color = BlockColors[i];
            image.CornerRadius = 10f;
            _blocks.Add(block.GetComponent<UIRect>()!);
        }
        _wheel = UIFactory.Centered(clip, "Wheel", new Vector2(0f, -200f), new Vector2(260f));
        var wheel = _wheel.AddComponent<UIImage>();
        wheel.Color = Palette.Neutral;
        wheel.CornerRadius = 40f;
        wheel.OutlineColor = Palette.Outline;
        wheel.OutlineWidth = 8f;

        var ringBack = UIFactory.Element(clip, "RingBack", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(150f));
        var back = ringBack.AddComponent<UIImage>();
        back.Color = Palette.Row;
        back.CornerRadius = 74f;
        var ringObj = UIFactory.Element(clip, "Ring", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(150f));
        _ring = ringObj.AddComponent<UIImage>();
        _ring.Color = Palette.Video;
        _ring.RadialFill = true;
        _ring.FillAmount = 1f;
        _countdown = UIFactory.Label(ringObj, "Count", "", Palette.AmountFontSize, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        _countdown.OutlineWidth = 4f;
    }

    protected override void OnStart() => _startedAt = Stage.Clock.RealTime;

    protected override void OnFrame()
    {
        if (_done) return;
        double elapsed = Stage.Clock.RealTime - _startedAt;
        double left = Seconds - elapsed;
        if (left <= 0)
        {
            Finish(true);
            return;
        }
        _ring.FillAmount = (float)(left / Seconds);
        _countdown.Text = ((int)Math.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _wheel.LocalRotation = (float)(-elapsed * 180.0);
        for (int i = 0; i < _blocks.Count; i++)
        {
            // Each block falls from the top onto the wheel, one after another, and starts again.
            double t = (elapsed * 0.8 + i / (double)_blocks.Count) % 1.0;
            float x = (i - 2.5f) * 60f * (float)(1.0 - t);
            float y = 380f - (float)(t * t) * 520f;
            _blocks[i].AnchoredPosition = new Vector2(x, y);
            _blocks[i].Object.LocalRotation = (float)(t * 360.0 * (i % 2 == 0 ? 1 : -1));
        }
    }

    /// <summary>Ends the clip once: removes the overlay and reports whether it was watched to the end.</summary>
    public void Finish(bool watched)
    {
        if (_done) return;
        _done = true;
        Object.Destroy();
        Ended?.Invoke(watched);
    }
}

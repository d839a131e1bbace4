using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;

namespace Crusher.Desktop.Autoplay;

/// <summary>
/// The bot's finger: presses, releases and wheel notches at window positions, queued on the scripted input
/// and read by the next frame's input step like a mouse's. Each yielded step is one frame.
/// It presses only what it can see: a control covered by something else (a dialog, the tutorial's veil) is
/// left alone and <see cref="Blocked"/> says so.
/// </summary>
public sealed class BotHand
{
    /// <summary>The bot's own finger number; the window's mouse is finger 0 and keeps working beside it.</summary>
    public const int PointerId = 7;

    private readonly Stage _stage;

    public BotHand(Stage stage, ScriptedInput input)
    {
        _stage = stage;
        Input = input;
    }

    public ScriptedInput Input { get; }

    /// <summary>Set when the last press was refused because its control was covered or off screen.</summary>
    public bool Blocked { get; private set; }

    /// <summary>The centre of a UI element in window pixels (origin bottom-left).</summary>
    public static Vector2 Centre(SceneObject element)
    {
        var local = element.GetComponent<UIRect>() is { } rect ? rect.Rect.Center : Vector2.Zero;
        float scale = element.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        return element.TransformPoint(local) * scale;
    }

    /// <summary>Whether a press at this point would reach the element (or one of its children) first.</summary>
    public bool Reaches(Vector2 point, SceneObject element)
    {
        var hit = _stage.GetSystem<UISystem>().HitTest(point)?.Object;
        for (var o = hit; o is not null; o = o.Parent)
            if (o == element) return true;
        return false;
    }

    /// <summary>Whether a press at this point would reach the world (no UI over it, inside the window).</summary>
    public bool ReachesWorld(Vector2 point)
    {
        var screen = _stage.GetSystem<RenderSystem>();
        if (point.X < 0f || point.Y < 0f || point.X > screen.ScreenWidth || point.Y > screen.ScreenHeight) return false;
        return _stage.GetSystem<UISystem>().HitTest(point) is null;
    }

    /// <summary>Taps the centre of a control; refuses when it cannot be reached.</summary>
    public IEnumerable<bool> Tap(SceneObject? control)
    {
        Blocked = control is null || !control.ActiveInHierarchy || !Reaches(Centre(control), control);
        if (Blocked) yield break;
        foreach (bool step in Press(Centre(control!))) yield return step;
    }

    /// <summary>Taps the world at a window point; refuses when UI lies over it.</summary>
    public IEnumerable<bool> TapWorld(Vector2 point)
    {
        Blocked = !ReachesWorld(point);
        if (Blocked) yield break;
        foreach (bool step in Press(point)) yield return step;
    }

    /// <summary>One wheel notch at a point (positive: away from the user).</summary>
    public IEnumerable<bool> Wheel(Vector2 point, float notches)
    {
        Input.Wheel(notches, point);
        yield return true;
        yield return true;
    }

    /// <summary>Waits this many seconds of real (unscaled) time: the tutorial stops game time, the bot's clock runs on.</summary>
    public IEnumerable<bool> Wait(double seconds)
    {
        double until = _stage.Clock.RealTime + seconds;
        while (_stage.Clock.RealTime < until) yield return true;
    }

    // Down on one frame, up on the next, and one frame more for what the click opened to settle.
    private IEnumerable<bool> Press(Vector2 point)
    {
        Input.Down(point, PointerId);
        yield return true;
        Input.Up(point, PointerId);
        yield return true;
        yield return true;
    }
}

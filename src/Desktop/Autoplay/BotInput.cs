using Crusher.Engine.Input;

namespace Crusher.Desktop.Autoplay;

/// <summary>
/// The input the stage reads while the bot plays: the bot's scripted pointer, merged into the window's own
/// input when there is a window (the player can still click, scroll and press keys), alone when headless.
/// </summary>
public sealed class BotInput : IInputSource
{
    private readonly IInputSource? _window;

    public BotInput(ScriptedInput bot, IInputSource? window = null)
    {
        Bot = bot;
        _window = window;
    }

    public ScriptedInput Bot { get; }

    public void Poll(InputFrame frame)
    {
        if (_window is null)
        {
            Bot.Poll(frame);
            return;
        }
        _window.Poll(frame);
        // The window knows its size; a wheel turned by the player wins over the bot's.
        Bot.Width = frame.Width;
        Bot.Height = frame.Height;
        float wheel = frame.Wheel;
        var wheelAt = frame.WheelPosition;
        Bot.Poll(frame);
        if (wheel != 0f)
        {
            frame.Wheel = wheel;
            frame.WheelPosition = wheelAt;
        }
    }

    public void ToggleFullscreen() => (_window ?? Bot).ToggleFullscreen();
}

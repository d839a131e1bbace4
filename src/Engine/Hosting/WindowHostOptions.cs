namespace Crusher.Engine.Hosting;

public sealed class WindowHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Idle Crusher";

    /// <summary>The smallest window the user may make (and open): smaller ones are opened at this size.</summary>
    public int MinWidth { get; init; }
    public int MinHeight { get; init; }

    /// <summary>When set, frame <see cref="ScreenshotFrame"/> is written to this PNG and the host stops.</summary>
    public string? ScreenshotPath { get; init; }
    public int ScreenshotFrame { get; init; } = 1;

    /// <summary>Stops after this many frames (0: until the window closes).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Longest frame fed to the stage; a stall (window drag, debugger) does not jump the game.</summary>
    public float MaxFrameTime { get; init; } = 0.25f;
}

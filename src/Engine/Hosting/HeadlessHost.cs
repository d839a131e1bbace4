using Crusher.Engine.Core;

namespace Crusher.Engine.Hosting;

/// <summary>Runs a stage's frames at a fixed frame time with no window, as fast as the work allows.</summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(Stage? stage = null, float frameTime = DefaultFrameTime)
    {
        if (frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "frame time must be positive");
        Stage = stage ?? new Stage();
        FrameTime = frameTime;
    }

    public Stage Stage { get; }
    public float FrameTime { get; }

    /// <summary>Runs this many frames, or fewer when quitting is asked for (<see cref="AppLifetime"/>); returns how many ran.</summary>
    public int RunFrames(int count)
    {
        AppLifetime? lifetime = null;
        for (int i = 0; i < count; i++)
        {
            // Looked up until it exists: a frame may be the first to ask for it.
            lifetime ??= Stage.FindSystem<AppLifetime>();
            if (lifetime is { QuitRequested: true }) return i;
            Stage.Frame(FrameTime);
        }
        return count;
    }

    /// <summary>Runs frames until at least this many unscaled seconds have passed.</summary>
    public int RunFor(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    /// <summary>Runs frames until the condition holds; false if it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Stage.Frame(FrameTime);
        }
        return condition();
    }
}

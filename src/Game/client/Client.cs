namespace Crusher.Game.Services;

/// <summary>
/// The entry point of the client services. There is none until a hub installs itself; until then the
/// screens offer no videos and their events are dropped.
/// </summary>
public abstract class Client
{
    public static Client? Ins { get; private set; }

    public abstract IAds Ads { get; }
    public abstract IAnalytics Analytcs { get; }

    /// <summary>Makes this the hub the game talks to.</summary>
    protected void Install() => Ins = this;

    /// <summary>Removes this hub if it is the current one.</summary>
    protected void Uninstall()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>Whether a rewarded video can be offered now: a hub exists and it has a video ready.</summary>
    public static bool IsVideoReady() => Ins is { } hub && hub.Ads.IsVideoReady("");
}

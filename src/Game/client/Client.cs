using Crusher.Engine.Core;

namespace Crusher.Game.Services;

/// <summary>
/// The entry point of the client services. There is none until a hub installs itself; until then the
/// screens offer no videos and their events are dropped.
/// </summary>
public abstract class Client
{
    /// <summary>The hub of the stage running on this thread.</summary>
    public static Client? Ins => Stage.CurrentOrNull?.Single<Client>();

    public abstract IAds Ads { get; }
    public abstract IAnalytics Analytcs { get; }

    private Stage? _stage;

    /// <summary>Makes this the hub the current stage's game talks to.</summary>
    protected void Install()
    {
        _stage = Stage.Current;
        _stage.SetSingle<Client>(this);
    }

    /// <summary>Removes this hub if it is its stage's current one.</summary>
    protected void Uninstall()
    {
        if (_stage is not null && ReferenceEquals(_stage.Single<Client>(), this)) _stage.SetSingle<Client>(null);
    }

    /// <summary>Whether a rewarded video can be offered now: a hub exists and it has a video ready.</summary>
    public static bool IsVideoReady() => Ins is { } hub && hub.Ads.IsVideoReady("");
}

using Crusher.Engine.Core;

namespace Crusher.Desktop.Host;

/// <summary>Shows one notification to the player outside the game window.</summary>
internal interface Notifier
{
    void Show(string title, string message);
}

/// <summary>Where the desktop has no notification service: the notification is written to the log.</summary>
internal sealed class LogNotifier : Notifier
{
    public void Show(string title, string message) => Log.Info($"[notification] {title}: {message}");
}

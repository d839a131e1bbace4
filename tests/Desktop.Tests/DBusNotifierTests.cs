/*
 * Covers the two ways a notification can leave the game: as a log line, and as a call over a
 * private D-Bus session bus started for the test.
 */
using System.Diagnostics;
using Crusher.Desktop.Host;
using Crusher.Engine.Core;

namespace Crusher.Desktop.Tests;

public sealed class DBusNotifierTests
{
    [Fact]
    public void Without_a_session_bus_notifications_go_to_the_log()
    {
        using var log = Log.Capture();
        new LogNotifier().Show("Full!", "Come back");
        Assert.Contains("[info] [notification] Full!: Come back", log.Lines);
    }

    [SkippableFact]
    public async Task On_a_session_bus_the_notify_call_reaches_the_bus_and_a_missing_service_is_reported()
    {
        Needs.SessionBus();
        using var daemon = Process.Start(new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            // The daemon prints its address on its first line; this read blocks until then, so the
            // notifier never connects too early.
            string address = daemon.StandardOutput.ReadLine()!;
            Assert.StartsWith("unix:", address);
            using var notifier = new DBusNotifier(address);
            string? error = await notifier.TrySendAsync("Full!", "Come back");
            // An error naming the service shows that the call got as far as the bus.
            Assert.NotNull(error);
            Assert.Contains("org.freedesktop.Notifications", error);
        }
        finally
        {
            daemon.Kill();
        }
    }
}

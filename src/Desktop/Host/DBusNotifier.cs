using Crusher.Engine.Core;
using Tmds.DBus.Protocol;

namespace Crusher.Desktop.Host;

/// <summary>
/// The desktop's notification service (org.freedesktop.Notifications on the session bus). Each notification is
/// sent off the game's thread; one that cannot be delivered is written to the log instead.
/// </summary>
internal sealed class DBusNotifier(string address) : Notifier, IDisposable
{
    public const string AddressVariable = "DBUS_SESSION_BUS_ADDRESS";

    private readonly LogNotifier _fallback = new();
    private DBusConnection? _connection;
    private Task _last = Task.CompletedTask;

    /// <summary>The bus notifier when a session bus is announced, else the log.</summary>
    public static Notifier ForThisDesktop() =>
        Environment.GetEnvironmentVariable(AddressVariable) is { Length: > 0 } address ? new DBusNotifier(address) : new LogNotifier();

    public void Show(string title, string message)
    {
        var previous = _last;
        _last = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            if (await TrySendAsync(title, message).ConfigureAwait(false) is not { } error) return;
            Log.Warning($"[notification] the desktop's notification service did not take it ({error})");
            _fallback.Show(title, message);
        });
    }

    /// <summary>Null when the service took the notification, else why not.</summary>
    internal async Task<string?> TrySendAsync(string title, string message)
    {
        try
        {
            await SendAsync(title, message).ConfigureAwait(false);
            return null;
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            return e.Message;
        }
    }

    private async Task SendAsync(string title, string message)
    {
        if (_connection is null)
        {
            var connection = new DBusConnection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            _connection = connection;
        }
        MessageBuffer call;
        using (var writer = _connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "Notify",
                "susssasa{sv}i", MessageFlags.None);
            writer.WriteString("Idle Crusher");
            writer.WriteUInt32(0);
            writer.WriteString("");
            writer.WriteString(title);
            writer.WriteString(message);
            writer.WriteArray(Array.Empty<string>());
            var hints = writer.WriteDictionaryStart();
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            call = writer.CreateMessage();
        }
        await _connection.CallMethodAsync(call).ConfigureAwait(false);
        Log.Info($"[notification] shown on the desktop: {title}");
    }

    /// <summary>Waits a moment for the notifications still being sent (the game is closing).</summary>
    public void Dispose()
    {
        _last.Wait(TimeSpan.FromSeconds(2));
        _connection?.Dispose();
    }
}

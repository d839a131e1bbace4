using System.Runtime.InteropServices;
using Crusher.Engine.Hosting;

namespace Crusher.Desktop;

/// <summary>
/// Turns the termination signals into a quit request, so that a terminated game ends like a closed one:
/// after its frame, with its progress saved. A second signal, once quitting is under way, ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Signals = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private static readonly TimeSpan WindowsGrace = TimeSpan.FromSeconds(4);

    private readonly List<PosixSignalRegistration> _registrations = [];

    public QuitSignals(AppLifetime lifetime)
    {
        foreach (var signal in Signals)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (lifetime.QuitRequested) return;
                    context.Cancel = true;
                    lifetime.RequestQuit(context.Signal.ToString());
                    // Windows ends the process when the handler of a console close or shutdown returns, whatever
                    // it asks: hold it until the save is written.
                    if (OperatingSystem.IsWindows()) lifetime.WaitForExit(WindowsGrace);
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform knows every signal; the others still count.
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}

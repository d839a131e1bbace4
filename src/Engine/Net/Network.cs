using System.Net;
using System.Net.NetworkInformation;
using Crusher.Engine.Core;

namespace Crusher.Engine.Net;

/// <summary>
/// Whether requests are worth trying: the device has a network when any interface other than loopback is up,
/// as the system reports it and as it changes. A server on this machine is reached without one.
/// </summary>
public sealed class Network : StageSystem
{
    private string? _lastAddress;
    private bool _lastIsLocal;

    /// <summary>The device's answer; a host or a test may give its own.</summary>
    public Func<bool> DeviceOnline { get; set; } = DeviceNetwork.IsAvailable;

    public bool IsReachable => DeviceOnline();

    /// <summary>True when the device has a network, or address names this machine. Cheap enough for every frame.</summary>
    public bool CanReach(string? address)
    {
        if (!string.Equals(address, _lastAddress, StringComparison.Ordinal))
        {
            _lastAddress = address;
            _lastIsLocal = IsLocal(address);
        }
        return _lastIsLocal || IsReachable;
    }

    public static Network For(Stage stage) => stage.GetSystem<Network>();

    private static bool IsLocal(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.IdnHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>The machine's network state: one per process, read once and then kept current by the system's notices.</summary>
    private static class DeviceNetwork
    {
        private static volatile bool _available = Read();

        static DeviceNetwork()
        {
            try
            {
                NetworkChange.NetworkAvailabilityChanged += (_, e) => _available = e.IsAvailable;
                NetworkChange.NetworkAddressChanged += (_, _) => _available = Read();
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                // Without notices the first reading stands; a machine that cannot tell counts as connected.
            }
        }

        public static bool IsAvailable() => _available;

        private static bool Read()
        {
            try
            {
                return NetworkInterface.GetIsNetworkAvailable();
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
            {
                return true;
            }
        }
    }
}

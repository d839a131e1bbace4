namespace Crusher.Engine.Net;

/// <summary>
/// Whether requests are worth trying. A desktop is taken as connected; the host or a test may say otherwise.
/// Loopback-only machines count as connected, so a server on this machine can always be reached.
/// </summary>
public static class Network
{
    private static volatile bool _reachable = true;

    public static bool IsReachable
    {
        get => _reachable;
        set => _reachable = value;
    }
}

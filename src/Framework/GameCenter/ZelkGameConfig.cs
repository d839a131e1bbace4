using Crusher.Framework.Json;

namespace Crusher.Framework.GameCenter;

/// <summary>The application's identity at the game center.</summary>
public interface ZelkGameConfig
{
    string AppID { get; }
    string UDID { get; }
    string PkgType { get; }
    string PkgVersion { get; }
    JObject DeviceInfo { get; }
}

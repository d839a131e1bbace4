using Crusher.Framework.Json;

namespace Crusher.Framework.Update;

/// <summary>An offer of a new full package, installed through its download page.</summary>
public sealed class MainPakIndex
{
    public const string DEFAULT_INFO = "默认整包更新公告";

    public int Version = 10000;
    public string URL = "";
    public string Info = DEFAULT_INFO;

    public MainPakIndex()
    {
    }

    public MainPakIndex(JObject json, int versionCode)
    {
        ArgumentNullException.ThrowIfNull(json);
        Version = json["Version"].OptInt(versionCode);
        URL = json["URL"].OptString();
        Info = json["Info"].OptString();
    }
}

using Crusher.Framework.Json;

namespace Crusher.Framework.Update;

/// <summary>One patch file: its version, its size in the service's unit, and its MD5 (empty: the file is to be deleted).</summary>
public readonly record struct Patch(int Version, float Size, string MD5)
{
    public bool NeedDelete => string.IsNullOrEmpty(MD5);

    public static Patch FromJson(JToken json) =>
        new(json["Version"].OptInt(0), json["Size"].OptFloat(0f), json["MD5"].OptString());

    public JObject ToJson() => new() { ["Version"] = Version, ["Size"] = Size, ["MD5"] = MD5 ?? "" };
}

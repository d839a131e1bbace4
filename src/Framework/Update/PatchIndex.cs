using Crusher.Framework.Json;

namespace Crusher.Framework.Update;

/// <summary>A set of patch files for one full-package version: the service's offer, or what is installed.</summary>
public sealed class PatchIndex
{
    public const string DEFAULT_PATCH_BASE_URL = "http://127.0.0.1/PatchDownload/{0}-{1}";
    public const string DEFAULT_PATCH_INFO = "默认补丁包更新公告";

    public int Version = -1;
    public int PatchVersion;
    public string PatchBaseURL = DEFAULT_PATCH_BASE_URL;
    public string? PatchInfo = DEFAULT_PATCH_INFO;
    public Dictionary<string, Patch> Patches = new(StringComparer.Ordinal);
    public float TotalPatchSize;

    public PatchIndex()
    {
    }

    /// <summary>The index a JSON object describes; versionCode stands in for a missing "Version".</summary>
    public PatchIndex(JObject json, int versionCode)
    {
        ArgumentNullException.ThrowIfNull(json);
        Version = json["Version"].OptInt(versionCode);
        PatchVersion = json["PatchVersion"].OptInt(0);
        PatchInfo = json["Info"].OptString(null);
        PatchBaseURL = json["URL"].OptString(null) ?? DEFAULT_PATCH_BASE_URL;
        if (json["Patches"] is JObject patches)
            foreach (string name in patches.Keys) Patches[name] = Patch.FromJson(patches[name]);
        ComputeTotalSize();
    }

    /// <summary>The sum of the sizes of the patches that are downloaded (not deleted).</summary>
    public void ComputeTotalSize()
    {
        float total = 0f;
        foreach (var patch in Patches.Values)
            if (!patch.NeedDelete) total += patch.Size;
        TotalPatchSize = total;
    }

    /// <summary>What the local index file keeps.</summary>
    public JObject ToJson()
    {
        var patches = new JObject();
        foreach (var (name, patch) in Patches) patches[name] = patch.ToJson();
        return new JObject { ["Version"] = Version, ["PatchVersion"] = PatchVersion, ["PatchBaseURL"] = PatchBaseURL, ["Patches"] = patches };
    }

    /// <summary>The first patch name that is not a plain file name, or null when all are.</summary>
    public string? FindUnsafeName()
    {
        foreach (string name in Patches.Keys)
            if (!IsPlainFileName(name)) return name;
        return null;
    }

    /// <summary>
    /// A name that can only mean a file directly in the download directory: not empty, no separators, no "..",
    /// not rooted, no drive, no control characters, and not the index file itself.
    /// </summary>
    public static bool IsPlainFileName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 200) return false;
        if (name.Contains("..", StringComparison.Ordinal) || name == "." || name == UpdateManager.INDEX_FILE_NAME) return false;
        foreach (char c in name)
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return false;
        return !Path.IsPathRooted(name) && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}

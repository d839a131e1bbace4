using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crusher.Server;

/// <summary>
/// A folder of patches as make-patch writes it: "patch.json" (the full-package version the patches belong to,
/// the patch level, the notice and every patch's version, size and MD5), the files under "files/", and
/// optionally "main.json" (a full package that every older install must take: "Version", "URL", "Info").
/// </summary>
public sealed class PatchFolder(string root)
{
    public const string IndexFile = "patch.json";
    public const string MainFile = "main.json";
    public const string FilesDir = "files";

    public string Root { get; } = Path.GetFullPath(root);

    public string FilePath(string name) => Path.Combine(Root, FilesDir, name);

    /// <summary>The index, or null when the folder offers none.</summary>
    public JsonObject? ReadIndex() => ReadObject(IndexFile);

    public JsonObject? ReadMain() => ReadObject(MainFile);

    public void WriteIndex(JsonObject index)
    {
        Directory.CreateDirectory(Root);
        string temporary = Path.Combine(Root, IndexFile + ".part");
        File.WriteAllText(temporary, index.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temporary, Path.Combine(Root, IndexFile), overwrite: true);
    }

    /// <summary>A patch name is a plain file name: no separators, no "..", nothing absolute.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 200 && name != "." && name != ".." && !name.Contains("..", StringComparison.Ordinal) &&
        name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !Path.IsPathRooted(name) && name.Trim() == name;

    private JsonObject? ReadObject(string file)
    {
        string path = Path.Combine(Root, file);
        if (!File.Exists(path)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new InvalidDataException($"{path} is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path} is not JSON: {e.Message}");
        }
    }
}

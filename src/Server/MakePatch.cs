/*
 * Turns command-line options into an updated patch folder. Run only parses and reports: it returns
 * 2 for bad usage, 1 when the build fails and 0 on success. Build reads the old index, works out
 * the new level, gathers the checked bytes of files and resources in memory, then writes them,
 * applies deletions and saves the index last, so the new index is not published before the files
 * it names. Judged, Checked and Package prepare an entry, and Put stores it together with its
 * index record.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Crusher.Engine.Resources;
using Crusher.Game.Simulation.Data;

namespace Crusher.Server;

/// <summary>
/// Builds or extends a patch folder from changed files. A data file is shipped under its name without extension
/// (Data/Balance.json becomes "Balance"); a resource under its resource path with "/" written "_!_", packed into
/// a ZIP package; a deletion ships an empty MD5. Every entry changed now gets the new patch level as its version.
/// </summary>
public static class MakePatch
{
    public const string Usage = """
        make-patch --out DIR --version N [--info TEXT] [--file PATH]... [--resource RESPATH=FILE]... [--delete NAME]...
          --out DIR            the patch folder the server's --patches option names (created or extended)
          --version N          the full-package version (the client configuration's VersionCode) the patch is for
          --info TEXT          the notice shown to the player
          --file PATH          a changed data file (table, text); shipped as its file name without extension
          --resource R=FILE    a changed resource: R is its resource path (Textures/Bg), FILE the new asset file
          --delete NAME        a downloaded file to remove from installs
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string? outDir = null, info = null;
        int? version = null;
        var files = new List<string>();
        var resources = new List<(string Path, string File)>();
        var deletes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the shared loop index past the value, so the loop does not read it as an
            // option. In the error case i has not moved, and args[i] still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--out": outDir = Next(); break;
                    case "--version": version = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--info": info = Next(); break;
                    case "--file": files.Add(Next()); break;
                    case "--delete": deletes.Add(Next()); break;
                    case "--resource":
                        string pair = Next();
                        int eq = pair.IndexOf('=');
                        // Refuses a missing "=", an empty path and an empty file name. The first
                        // "=" splits the pair, so R=a=b.png means path R and file a=b.png.
                        if (eq <= 0 || eq == pair.Length - 1) throw new ArgumentException($"--resource takes RESPATH=FILE, not {pair}");
                        resources.Add((pair[..eq], pair[(eq + 1)..]));
                        break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                errors.WriteLine($"make-patch: {e.Message}");
                errors.WriteLine(Usage);
                return 2;
            }
        }
        // A notice alone is not enough: --info without a file, resource or deletion is refused.
        if (outDir is null || version is null || files.Count + resources.Count + deletes.Count == 0)
        {
            errors.WriteLine("make-patch: --out, --version and at least one change are needed");
            errors.WriteLine(Usage);
            return 2;
        }
        try
        {
            var index = Build(new PatchFolder(outDir), version.Value, info, files, resources, deletes);
            output.WriteLine($"patch level {index["PatchVersion"]} for version {version} written to {Path.GetFullPath(outDir)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            errors.WriteLine($"make-patch: {e.Message}");
            return 1;
        }
    }

    public static JsonObject Build(PatchFolder folder, int version, string? info, IReadOnlyList<string> files,
        IReadOnlyList<(string Path, string File)> resources, IReadOnlyList<string> deletes)
    {
        var old = folder.ReadIndex();
        // With no index yet the left side is null, which never equals an int, so a new folder
        // counts as another version.
        bool sameVersion = old?["Version"]?.GetValue<int>() == version;
        // An index at level 3 for the same version gives 4; a new folder or another full-package
        // version starts again at 1.
        int level = (sameVersion ? old!["PatchVersion"]?.GetValue<int>() ?? 0 : 0) + 1;
        // Entries from earlier levels are carried over for the same version only. The clone is
        // needed because a JsonNode can have just one parent, and this one still belongs to the
        // old index.
        var patches = sameVersion && old!["Patches"] is JsonObject kept ? (JsonObject)kept.DeepClone() : [];
        // Must exist before Put writes into it and before a deletion, since File.Delete throws
        // when the directory is missing.
        Directory.CreateDirectory(Path.Combine(folder.Root, PatchFolder.FilesDir));

        // Every change is judged before anything is written, so a refused file leaves the folder as it was.
        var changed = new List<(string Name, byte[] Bytes)>();
        foreach (string file in files)
            changed.Add(Judged(Checked(Path.GetFileNameWithoutExtension(file)), File.ReadAllBytes(file), file));
        // "/Textures/Bg" becomes "Textures_!_Bg", which then passes the plain-name check that a
        // slash would fail.
        foreach (var (resourcePath, file) in resources)
            changed.Add(Judged(Checked(resourcePath.Trim('/').Replace("/", "_!_")), Package(resourcePath, file), file));
        foreach (var (name, bytes) in changed) Put(folder, patches, name, bytes, level);
        foreach (string name in deletes)
        {
            Checked(name);
            // Does nothing when the folder holds no such file, so a name this folder never shipped
            // can still be marked for deletion.
            File.Delete(folder.FilePath(name));
            // The entry replaces any earlier one of that name and stays in the index, because
            // removing it would tell installs nothing.
            patches[name] = new JsonObject { ["Version"] = level, ["Size"] = 0, ["MD5"] = "" };
        }

        var index = new JsonObject
        {
            ["Version"] = version,
            ["PatchVersion"] = level,
            ["Info"] = info ?? old?["Info"]?.GetValue<string>() ?? "",
            ["Patches"] = patches,
        };
        folder.WriteIndex(index);
        return index;
    }

    /// <summary>The bytes, when the game would load them under that name; otherwise why not, naming the file.</summary>
    private static (string Name, byte[] Bytes) Judged(string name, byte[] bytes, string source)
    {
        // The game's check reads from a path, so the bytes go to a temporary file first; the
        // random name keeps parallel runs apart.
        string probe = Path.Combine(Path.GetTempPath(), $"make-patch-{Guid.NewGuid():N}");
        try
        {
            File.WriteAllBytes(probe, bytes);
            var loaders = ResourceLoaders.CreateDefault();
            if (GameTables.Refusal(name, probe, new AssetFolder(AssetFolder.DefaultRoot), loaders) is { } why)
                throw new InvalidDataException($"{source} as \"{name}\" would be refused by the game: {why}");
            return (name, bytes);
        }
        finally
        {
            // Runs on refusal and on success alike, so no probe is left in the temporary folder.
            File.Delete(probe);
        }
    }

    private static string Checked(string name) =>
        PatchFolder.IsPlainName(name) ? name : throw new ArgumentException($"\"{name}\" cannot be a patch name");

    private static void Put(PatchFolder folder, JsonObject patches, string name, byte[] bytes, int level)
    {
        File.WriteAllBytes(folder.FilePath(name), bytes);
        // Size is in units of 1024 bytes rounded to two decimals, so 1536 bytes is stored as 1.5.
        // The MD5 covers exactly the bytes written, which for a resource is the ZIP and not the
        // asset inside.
        patches[name] = new JsonObject
        {
            ["Version"] = level,
            ["Size"] = Math.Round(bytes.Length / 1024.0, 2),
            ["MD5"] = Convert.ToHexStringLower(MD5.HashData(bytes)),
        };
    }

    /// <summary>A resource package: a ZIP whose one root entry is the asset's last path part with the file's extension.</summary>
    private static byte[] Package(string resourcePath, string file)
    {
        // Path "Textures/Bg" with file "new.png" gives "Bg.png". Without a slash LastIndexOf
        // returns -1, so the slice starts at 0 and takes the whole name.
        string assetName = resourcePath.TrimEnd('/')[(resourcePath.TrimEnd('/').LastIndexOf('/') + 1)..] + Path.GetExtension(file);
        using var buffer = new MemoryStream();
        // The archive must be disposed before ToArray, because the ZIP directory is written only
        // then.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(assetName, CompressionLevel.Optimal);
            using var stream = entry.Open();
            stream.Write(File.ReadAllBytes(file));
        }
        return buffer.ToArray();
    }
}

using System.Security.Cryptography;

namespace Crusher.Server;

/// <summary>
/// The server's own pay key when none is given: made once, kept in the data folder in a file only its owner may
/// read, and never printed.
/// </summary>
internal static class PayKeyFile
{
    public const string FileName = "pay.key";

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    public static string LoadOrCreate(string dataDirectory)
    {
        string path = PathIn(dataDirectory);
        if (File.Exists(path))
        {
            string kept = File.ReadAllText(path).Trim();
            if (kept.Length >= 16)
            {
                Restrict(path);
                return kept;
            }
        }
        string key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string temporary = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        using (var writer = new StreamWriter(stream))
            writer.WriteLine(key);
        File.Move(temporary, path, overwrite: true);
        Restrict(path);
        return key;
    }

    private static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}

using System.Globalization;
using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// fontconfig's answers kept in a small file, so a start with the same fonts runs no fc-match at all. An answer
/// holds while its font file keeps its size and time and no font folder changed since (a font installed or
/// removed changes the folders' times); then fc-match is asked again.
/// Lines: pattern, file, face index, file length, file time (ticks), folders' time (ticks), tab-separated.
/// </summary>
public sealed class FontMatchCache
{
    public const string FileName = "font-matches.txt";

    private static readonly string[] SystemFolders = ["/usr/share/fonts", "/usr/local/share/fonts"];

    private readonly object _gate = new();
    private readonly string _file;
    private readonly IReadOnlyList<string> _folders;
    private readonly Dictionary<string, string[]> _lines = new(StringComparer.Ordinal);
    private long _foldersStamp = -1;

    public FontMatchCache(string file, IReadOnlyList<string>? fontFolders = null)
    {
        _file = file;
        _folders = fontFolders ?? DefaultFolders();
        Read();
    }

    private static string[] DefaultFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome)) dataHome = Path.Combine(home, ".local", "share");
        return [.. SystemFolders, Path.Combine(dataHome, "fonts"), Path.Combine(home, ".fonts")];
    }

    /// <summary>The kept answer for the pattern, or null when there is none or it no longer holds.</summary>
    public FontSource? Get(string pattern)
    {
        string[]? f;
        lock (_gate)
            if (!_lines.TryGetValue(pattern, out f)) return null;
        var info = new FileInfo(f[1]);
        if (!info.Exists || Text(info.Length) != f[3] || Text(info.LastWriteTimeUtc.Ticks) != f[4] || Text(FoldersStamp()) != f[5])
            return null;
        return new FontSource(f[1], int.Parse(f[2], CultureInfo.InvariantCulture));
    }

    /// <summary>Keeps fontconfig's answer and writes the file (through a temporary one); a failure to write is only logged.</summary>
    public void Put(string pattern, FontSource source)
    {
        var info = new FileInfo(source.Path);
        if (!info.Exists) return;
        lock (_gate) Write(pattern, source, info);
    }

    private void Write(string pattern, FontSource source, FileInfo info)
    {
        _lines[pattern] =
        [
            pattern, source.Path, Text(source.FaceIndex), Text(info.Length), Text(info.LastWriteTimeUtc.Ticks), Text(FoldersStamp()),
        ];
        // A name of this process's own: two games starting together never write one temporary file.
        string temp = $"{_file}.{Environment.ProcessId}.partial";
        try
        {
            string? dir = Path.GetDirectoryName(_file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllLines(temp, _lines.Values.Select(l => string.Join('\t', l)));
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            Log.Debug($"fonts: the font lookups could not be kept in \"{_file}\": {e.Message}");
        }
    }

    private void Read()
    {
        string[] lines;
        try
        {
            if (!File.Exists(_file)) return;
            lines = File.ReadAllLines(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"fonts: \"{_file}\" could not be read: {e.Message}");
            return;
        }
        foreach (string line in lines)
        {
            var f = line.Split('\t');
            // A damaged line is only a lookup to make again.
            if (f.Length != 6 || !int.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out _)) continue;
            _lines[f[0]] = f;
        }
    }

    /// <summary>The newest time of the font folders and the folders inside them, two levels deep.</summary>
    private long FoldersStamp()
    {
        // Once per cache: the folders do not change during one start.
        if (_foldersStamp >= 0) return _foldersStamp;
        long newest = 0;
        foreach (string root in _folders) newest = Math.Max(newest, Newest(root, 2));
        return _foldersStamp = newest;
    }

    private static long Newest(string folder, int depth)
    {
        try
        {
            if (!Directory.Exists(folder)) return 0;
            long newest = Directory.GetLastWriteTimeUtc(folder).Ticks;
            if (depth > 0)
                foreach (string sub in Directory.EnumerateDirectories(folder)) newest = Math.Max(newest, Newest(sub, depth - 1));
            return newest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}

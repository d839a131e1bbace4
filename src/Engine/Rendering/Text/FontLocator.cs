/*
 * Builds an ordered list of font files of the kind FontStack.Load takes. Candidates puts the
 * answer of Match first and then adds the known paths that exist on disk. The public Match tries
 * the cache, then a flag shared by the whole process, and only then runs the command through the
 * internal overload. Files are checked for existence only; whether one is a readable font with the
 * needed characters is decided in FontStack, so a list may hold unsuitable entries or the same
 * file twice.
 */
using System.Diagnostics;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;

namespace Crusher.Engine.Rendering.Text;

/// <summary>Finds the system's fonts: fontconfig's fc-match first, then well-known paths.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order matters: earlier paths are preferred when several exist.
    /// </summary>
    private static readonly string[] LatinPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] LatinBoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    // Face 2 of the Noto CJK collections is the simplified-Chinese one.
    private static readonly FontSource[] CjkPaths =
    [
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        new("C:/Windows/Fonts/msyh.ttc", 0),
        new("/System/Library/Fonts/PingFang.ttc", 0),
    ];

    /// <summary>
    /// Shorter than the regular list, which Candidates appends after it.
    /// </summary>
    private static readonly FontSource[] CjkBoldPaths =
    [
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", 2),
        new("/usr/share/fonts/noto-cjk/NotoSansCJK-Bold.ttc", 2),
        new("C:/Windows/Fonts/msyhbd.ttc", 0),
    ];

    /// <summary>Candidates for a role, best first (fc-match's answer, then the known paths that exist).</summary>
    public static List<FontSource> Candidates(bool cjk, bool bold, FontMatchCache? cache = null)
    {
        var list = new List<FontSource>();
        // Also the cache key, so a changed pattern text makes older kept answers unreachable. Bold
        // Chinese gives "sans-serif:lang=zh-cn:weight=bold".
        string pattern = (cjk ? "sans-serif:lang=zh-cn" : "sans-serif") + (bold ? ":weight=bold" : "");
        if (Match(pattern, cache) is { } matched) list.Add(matched);
        if (cjk)
        {
            foreach (var s in bold ? CjkBoldPaths : CjkPaths) if (File.Exists(s.Path)) list.Add(s);
            // Regular faces follow the bold ones, so bold Chinese text still has a font to draw
            // with when no bold file is installed.
            if (bold) foreach (var s in CjkPaths) if (File.Exists(s.Path)) list.Add(s);
        }
        else
        {
            foreach (var p in bold ? LatinBoldPaths : LatinPaths) if (File.Exists(p)) list.Add(new FontSource(p, 0));
        }
        return list;
    }

    /// <summary>How long the start waits for fontconfig before it falls back to the known font paths.</summary>
    public const int MatchTimeoutMilliseconds = 3000;

    /// <summary>fontconfig's best match for a pattern (kept in the cache when given), or null when fc-match is missing, fails or does not answer in time.</summary>
    public static FontSource? Match(string pattern, FontMatchCache? cache = null)
    {
        // Checked before the flag below, so kept answers still serve after a time-out.
        if (cache?.Get(pattern) is { } kept) return kept;
        // One time-out is enough: the other patterns of this start would hang the same way.
        if (_matchHangs) return null;
        var found = Match(pattern, "fc-match", MatchTimeoutMilliseconds, out bool timedOut);
        if (timedOut) _matchHangs = true;
        // Only a found font is kept; a failure is not, so a later start asks again.
        if (found is { } answer) cache?.Put(pattern, answer);
        return found;
    }

    /// <summary>
    /// Set once and not cleared while the process runs. Volatile, so a lookup on another thread
    /// sees it.
    /// </summary>
    private static volatile bool _matchHangs;

    /// <summary>The kept lookups in the user's data folder.</summary>
    public static FontMatchCache OpenCache() => new(Path.Combine(UserDataPaths.Root, FontMatchCache.FileName));

    /// <summary>
    /// Runs the command and reads a path and a face index from its output. Returns null on each
    /// failure, with timedOut true only when the process outlived the wait, so the caller can tell
    /// a hang from a missing tool or a bad answer.
    /// </summary>
    internal static FontSource? Match(string pattern, string command, int timeoutMilliseconds, out bool timedOut)
    {
        timedOut = false;
        try
        {
            var info = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            // The argument holds a real line break, so the path comes on the first line and the
            // face index on the second.
            info.ArgumentList.Add("%{file}\n%{index}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            // Both streams are read while the process runs; left unread, a full pipe would block
            // the command until the time-out.
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(timeoutMilliseconds))
            {
                timedOut = true;
                // Disposing the process object does not end the process, so it is killed here
                // along with its children.
                process.Kill(entireProcessTree: true);
                Log.Warning($"fonts: {command} gave no answer within {timeoutMilliseconds / 1000.0:0.#} s; the known font paths are used");
                return null;
            }
            // The output may still be arriving after the exit, so reading it gets a wait of its
            // own, as long as the first.
            if (process.ExitCode != 0 || !output.Wait(timeoutMilliseconds)) return null;
            var lines = output.Result.Split('\n');
            if (lines.Length < 1 || lines[0].Length == 0 || !File.Exists(lines[0])) return null;
            // A missing or unreadable index means face 0.
            int index = lines.Length > 1 && int.TryParse(lines[1], out int i) ? i : 0;
            return new FontSource(lines[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Debug($"fc-match unavailable: {e.Message}");
            return null;
        }
    }
}

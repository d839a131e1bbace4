using System.Diagnostics;

namespace Crusher.Desktop.Tests;

/// <summary>
/// Makes a folder read-only for the game until disposed. An ordinary user gets the permission bits taken away;
/// root, whom permission bits do not stop, gets a read-only bind mount of the folder on itself, a read-only file system.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    /// <summary>
    /// Skips the test unless a folder can be made read-only here: always for an ordinary user; for root only where
    /// mounting is allowed (a container may withhold that right).
    /// </summary>
    public static void SkipUnlessPossible()
    {
        if (Needs.IsRoot) Needs.RightToMount();
    }

    private readonly string _path;
    private readonly UnixFileMode _mode;
    private readonly bool _mounted;

    public ReadOnlyFolder(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        if (!Needs.IsRoot)
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            return;
        }
        Run("mount", "--bind", path, path);
        Run("mount", "-o", "remount,bind,ro", path);
        _mounted = true;
    }

    public void Dispose()
    {
        if (_mounted) Run("umount", _path);
        else File.SetUnixFileMode(_path, _mode);
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({error.Trim()}); as root these tests need the right to mount");
    }
}

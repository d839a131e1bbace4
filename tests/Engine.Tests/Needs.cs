using System.Diagnostics;
using System.Runtime.InteropServices;
using Crusher.Engine.Hosting;

namespace Crusher.Tests;

/// <summary>
/// What a test needs from the machine beyond the .NET SDK. Where the piece is missing the test reports itself
/// skipped, naming the piece and how to get it (.ci/run installs them all); it never passes without running.
/// Only a [SkippableFact] or [SkippableTheory] can be skipped this way.
/// </summary>
internal static class Needs
{
    private static readonly string[] FakeTimeLibraries =
    [
        "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1",
        "/usr/lib/aarch64-linux-gnu/faketime/libfaketime.so.1",
        "/usr/lib/faketime/libfaketime.so.1",
    ];

    private static readonly Lazy<string?> MountRefused = new(WhyMountingFails);

    public static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    /// <summary>Skips unless <paramref name="present"/>, saying "needs <paramref name="what"/>".</summary>
    public static void Piece(bool present, string what) => Skip.IfNot(present, "needs " + what);

    /// <summary>Runs every check and skips naming each piece that is missing, so one run tells all there is to install.</summary>
    public static void All(params Action[] checks)
    {
        var missing = new List<string>();
        foreach (var check in checks)
        {
            try
            {
                check();
            }
            catch (SkipException skipped)
            {
                missing.Add(skipped.Message);
            }
        }
        Skip.If(missing.Count > 0, string.Join("; ", missing));
    }

    /// <summary>POSIX signals, named pipes and the X11 calls these tests make, as Linux has them.</summary>
    public static void Linux() => Piece(OperatingSystem.IsLinux(), $"Linux: this is {RuntimeInformation.OSDescription}");

    /// <summary>A display the game's window can open on.</summary>
    public static void Display() =>
        Piece(DisplayCheck.CanOpenWindow(out string reason),
            $"a display: {reason} (run under xvfb-run -a; Debian: apt-get install xvfb xauth)");

    /// <summary>The programs of a private sound server the test starts and records.</summary>
    public static void SoundServer() =>
        Programs("a sound server", "Debian: apt-get install pulseaudio pulseaudio-utils", "pulseaudio", "parec", "pactl");

    /// <summary>A session bus daemon the test starts for itself.</summary>
    public static void SessionBus() => Programs("a session bus", "Debian: apt-get install dbus", "dbus-daemon");

    /// <summary>ALSA's library, through which the engine reaches a sound device.</summary>
    public static void Alsa() =>
        Piece(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out _),
            "ALSA: libasound.so.2 cannot be loaded (Debian: apt-get install libasound2)");

    /// <summary>The path of libfaketime, which sets a child's wall clock through LD_PRELOAD.</summary>
    public static string FakeTime()
    {
        string? library = Array.Find(FakeTimeLibraries, File.Exists);
        Piece(library is not null, $"libfaketime: none of {string.Join(", ", FakeTimeLibraries)} exists (Debian: apt-get install faketime)");
        return library!;
    }

    /// <summary>The right to mount (root with the capability; a container may withhold it).</summary>
    public static void RightToMount() =>
        Piece(MountRefused.Value is null, $"the right to mount: {MountRefused.Value} (run as root where mounting is allowed, as CI does)");

    private static void Programs(string piece, string install, params string[] programs)
    {
        string[] missing = Array.FindAll(programs, p => !OnPath(p));
        Piece(missing.Length == 0, $"{piece}: {string.Join(", ", missing)} not found on PATH ({install})");
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    private static string? WhyMountingFails()
    {
        if (!OperatingSystem.IsLinux()) return "the mounts are Linux's";
        if (!IsRoot) return "not root";
        string probe = Directory.CreateTempSubdirectory("crusher-mount-probe-").FullName;
        try
        {
            string? refused = Run("mount", "--bind", probe, probe);
            if (refused is null) Run("umount", probe);
            return refused;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    /// <summary>Runs a program; null when it succeeded, else what it said.</summary>
    private static string? Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"{program} {args[0]} failed: {error.Trim().Split('\n')[0]}";
    }

    [DllImport("libc")]
    private static extern uint geteuid();
}

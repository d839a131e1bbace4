using System.Diagnostics;

namespace Crusher.Engine.Tests.Audio;

/// <summary>Runs the sound tool (built beside the tests) as a child process with its own HOME.</summary>
internal static class SoundToolProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string? Value(string label) =>
            Output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith(label + ": ", StringComparison.Ordinal))?[(label.Length + 2)..];
    }

    /// <summary>Runs the tool with HOME set to a folder holding the given ALSA configuration, and no sound server to find.</summary>
    public static Result Run(string asoundrc, params string[] args)
    {
        string home = Directory.CreateTempSubdirectory("crusher-audio-home-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "soundtool.dll"));
            foreach (var a in args) info.ArgumentList.Add(a);
            info.Environment["HOME"] = home;
            // Keep a desktop's sound server out of it, so the ALSA configuration above decides.
            info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-such-socket");
            info.Environment["XDG_RUNTIME_DIR"] = home;
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(60_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"soundtool {string.Join(' ', args)} did not finish in 60 s");
            }
            return new Result(process.ExitCode, output.Result, error.Result);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}

using System.Diagnostics;

namespace Crusher.Desktop.Tests;

/// <summary>Runs the built crusher program as a child process.</summary>
internal static class CrusherProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs crusher with its data kept in a fresh temporary folder, never the user's own.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120) =>
        RunIn(Directory.CreateTempSubdirectory("crusher-data-").FullName, args, environment, timeoutSeconds);

    public static Result RunIn(string dataDir, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        args = ["--data-dir", dataDir, .. args];
        string dll = Path.Combine(AppContext.BaseDirectory, "crusher.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"crusher {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}

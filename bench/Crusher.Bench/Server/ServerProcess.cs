using System.Diagnostics;
using Crusher.Server;

namespace Crusher.Bench.Server;

/// <summary>One reference server in a process of its own, on a free loopback port, stopped when disposed.</summary>
internal sealed class ServerProcess : IDisposable
{
    public const string PayKey = "bench-pay-key";

    private readonly Process _process;

    private ServerProcess(Process process, string url)
    {
        _process = process;
        Url = url;
    }

    public string Url { get; }

    /// <summary>This build's server, or another build's (<paramref name="dll"/>) for a before-and-after run on SQLite.</summary>
    public static ServerProcess Start(string dataDir, string? database, string? dll = null)
    {
        dll ??= typeof(ServerDb).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { "exec", dll, "--port", "0", "--data", dataDir, "--pay-key", PayKey }) info.ArgumentList.Add(arg);
        // The connection string goes by the environment, not the command line other users can read.
        info.Environment[ServerDb.DatabaseVariable] = database ?? "";
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginErrorReadLine();
        var ready = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
                if (line.Contains(" listening on ", StringComparison.Ordinal)) return line[(line.LastIndexOf(' ') + 1)..];
            return null;
        });
        if (!ready.Wait(TimeSpan.FromSeconds(60)) || ready.Result is not { } url)
        {
            process.Kill();
            throw new InvalidOperationException("the server did not say where it listens");
        }
        // Keep draining its output so it never blocks on a full pipe.
        _ = Task.Run(() => { while (process.StandardOutput.ReadLine() is not null) { } });
        return new ServerProcess(process, url);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }
}

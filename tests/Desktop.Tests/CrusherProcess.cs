using System.Threading;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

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
        using var process = Process.Start(StartInfo(args, environment))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"crusher {string.Join(' ', args)} did not finish in {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts crusher on this data folder and returns at once, for a test that acts on the running game.</summary>
    public static Running Start(string dataDir, IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        new(StartInfo(["--data-dir", dataDir, .. args], environment));

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "crusher.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A test runner started in the background passes on an ignored SIGINT, which the runtime then keeps
        // ignoring; start the game with the default disposition, as from a terminal.
        if (EnvResetsSignals.Value)
        {
            info.FileName = "/usr/bin/env";
            info.ArgumentList.Add("--default-signal=INT");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // A named server that is not there: the game never reaches the user's sound server, and the sound
        // library never spawns one that outlives the test (the sound test passes its own).
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(Path.GetTempPath(), "crusher-no-sound-server");
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        return info;
    }

    // coreutils' env learnt --default-signal in 8.31.
    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/env")) return false;
        var probe = new ProcessStartInfo("/usr/bin/env") { UseShellExecute = false, RedirectStandardError = true };
        probe.ArgumentList.Add("--default-signal=INT");
        probe.ArgumentList.Add("true");
        using var process = Process.Start(probe)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    });

    /// <summary>A crusher process under way: its output so far, signals, and its end.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _output = new();
        private readonly StringBuilder _error = new();

        public Running(ProcessStartInfo info)
        {
            _process = new Process { StartInfo = info };
            _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            _process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public int Id => _process.Id;

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        /// <summary>What the process wrote to its error stream so far (warnings and errors of the log among it).</summary>
        public string Error
        {
            get { lock (_error) return _error.ToString(); }
        }

        /// <summary>Waits until the error stream holds this text; false when the process ended or the time ran out first.</summary>
        public bool WaitForError(string text, int timeoutSeconds) => WaitFor(() => Error, text, timeoutSeconds);

        /// <summary>Waits until the output holds this text; false when the process ended or the time ran out first.</summary>
        public bool WaitForOutput(string text, int timeoutSeconds) => WaitFor(() => Output, text, timeoutSeconds);

        private bool WaitFor(Func<string> stream, string text, int timeoutSeconds)
        {
            var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            while (DateTime.UtcNow < until)
            {
                if (stream().Contains(text, StringComparison.Ordinal)) return true;
                if (_process.HasExited) return stream().Contains(text, StringComparison.Ordinal);
                Thread.Sleep(20);
            }
            return false;
        }

        /// <summary>Sends a POSIX signal by number (15 SIGTERM, 2 SIGINT, 9 SIGKILL).</summary>
        public void Signal(int signal)
        {
            if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
        }

        public Result WaitForExit(int timeoutSeconds)
        {
            if (!_process.WaitForExit(timeoutSeconds * 1000))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"crusher did not end in {timeoutSeconds} s; output so far:\n{Output}");
            }
            _process.WaitForExit();
            string error;
            lock (_error) error = _error.ToString();
            return new Result(_process.ExitCode, Output, error);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }

        private static void Append(StringBuilder to, string? line)
        {
            if (line is null) return;
            lock (to) to.AppendLine(line);
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int sig);
    }
}

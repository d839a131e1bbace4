using System.Diagnostics;
using System.Threading;

namespace Crusher.Desktop.Tests;

/// <summary>
/// A private sound server with one null output, recorded in real time to a WAV: what the game plays through it
/// comes out on a machine without a sound card. The game's audio library talks to the server straight through
/// PULSE_SERVER, so neither the user's own server nor ALSA's configuration is touched.
/// </summary>
internal sealed class SoundSink : IDisposable
{
    public const int Rate = 22050;
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-sound-").FullName;
    private readonly Process _server;
    private Process? _recorder;

    public string Server => "unix:" + Path.Combine(_dir, "pulse.sock");

    public string WavPath => Path.Combine(_dir, "played.wav");

    public SoundSink()
    {
        var info = Info("pulseaudio",
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr",
            "-L", $"module-null-sink sink_name=rec rate={Rate * 2} channels=2",
            "-L", $"module-native-protocol-unix socket={Path.Combine(_dir, "pulse.sock")} auth-anonymous=1");
        _server = Process.Start(info)!;
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!Answers())
        {
            if (_server.HasExited || DateTime.UtcNow > until)
                throw new InvalidOperationException($"the sound server did not start: {Stop(_server)}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Starts recording the null output's monitor, mono at the clips' own rate.</summary>
    public void Record()
    {
        _recorder = Process.Start(Info("parec", "-d", "rec.monitor", "--file-format=wav", $"--rate={Rate}", "--channels=1",
            "--format=s16le", WavPath))!;
        // The recording starts once the stream is connected; a short wait keeps the game's first sounds.
        Thread.Sleep(500);
    }

    /// <summary>Ends the recording and returns its samples (scaled to ±1).</summary>
    public float[] Stop()
    {
        if (_recorder is null) throw new InvalidOperationException("not recording");
        Interrupt(_recorder);
        Stop(_recorder);
        _recorder = null;
        return WavSamples.Read(WavPath);
    }

    public void Dispose()
    {
        if (_recorder is not null) Stop(_recorder);
        Stop(_server);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private bool Answers()
    {
        using var probe = Process.Start(Info("pactl", "info"))!;
        probe.StandardOutput.ReadToEnd();
        probe.WaitForExit();
        return probe.ExitCode == 0;
    }

    private ProcessStartInfo Info(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        // The server keeps its state and cookie here, not in the user's home.
        info.Environment["HOME"] = _dir;
        info.Environment["XDG_RUNTIME_DIR"] = _dir;
        info.Environment["XDG_CONFIG_HOME"] = _dir;
        info.Environment["PULSE_SERVER"] = Server;
        return info;
    }

    private static void Interrupt(Process process)
    {
        // SIGINT lets the recorder write the WAV header's final sizes.
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-INT", process.Id.ToString()]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    private static string Stop(Process process)
    {
        if (!process.WaitForExit(3000)) process.Kill();
        process.WaitForExit();
        string error = process.StandardError.ReadToEnd();
        process.Dispose();
        return error;
    }
}

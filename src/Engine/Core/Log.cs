/*
 * Sends log lines to a list of sinks, which starts with the console. Write first adds the prefixed
 * line to the calling thread's open capture, if there is one, then drops lines below MinimumLevel
 * and runs the sinks in list order on the calling thread. An open LogCapture therefore still
 * receives a Debug line that the default Info level keeps from the sinks.
 */
namespace Crusher.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The one logger of the program: plain text lines with a level. Safe to call from any thread.</summary>
public static class Log
{
    private static readonly object Gate = new();
    /// <summary>
    /// The array is replaced under Gate and not changed in place, so Write can loop over its
    /// snapshot without the lock while sinks come and go.
    /// </summary>
    private static Action<LogLevel, string>[] _sinks = [WriteToConsole];

    [ThreadStatic] private static List<string>? _capture;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Debug(string line) => Write(LogLevel.Debug, line);
    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        _capture?.Add(Prefix(level) + line);
        if (level < MinimumLevel) return;
        var sinks = System.Threading.Volatile.Read(ref _sinks);
        foreach (var sink in sinks) sink(level, line);
    }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        // Removes all equal delegates, so a sink added twice goes in one call; an unknown sink
        // changes nothing.
        lock (Gate) _sinks = Array.FindAll(_sinks, s => s != sink);
    }

    /// <summary>Collects, for the calling thread only, every line written until disposed (all levels, with their prefix).</summary>
    public static LogCapture Capture() => new();

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };

    private static void WriteToConsole(LogLevel level, string line)
    {
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        lock (Gate) writer.WriteLine(Prefix(level) + line);
    }

    public sealed class LogCapture : IDisposable
    {
        private readonly List<string>? _previous;
        public List<string> Lines { get; } = [];

        internal LogCapture()
        {
            // Captures nest: the inner one takes the lines until Dispose restores the outer, so
            // dispose innermost first, on the thread that opened them.
            _previous = _capture;
            _capture = Lines;
        }

        public bool Contains(string fragment) => Lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));

        public void Dispose() => _capture = _previous;
    }
}

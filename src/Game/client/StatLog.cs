/*
 * Turns session, account and event calls into JSON lines appended to a local file. Each public
 * call first updates the remembered state it concerns, then has Line stamp the common fields from
 * that state, adds its own fields and passes the result to Write. A line therefore carries the
 * app, channel, session and account known at that moment, so StartSession and SetAccount should
 * come before the events that need them. Write opens and closes the file on every call and turns
 * I/O and access failures into a log warning.
 */
using System.Text;
using Crusher.Engine.Core;
using Crusher.Game.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>
/// The analytics service of the desktop game: one JSON object a line in "analytics/events.jsonl" of the data
/// folder. A file that would pass the size limit is renamed to "events.1.jsonl" (replacing the one before), so
/// the folder never holds more than two files.
/// </summary>
public sealed class StatLog : StatService
{
    public const string FOLDER = "analytics";
    public const string FILE = "events.jsonl";
    public const string OLD_FILE = "events.1.jsonl";
    public const long DEFAULT_LIMIT = 10L * 1024 * 1024;

    private readonly string _path;
    private readonly string _oldPath;
    private readonly long _limit;
    private readonly Func<DateTimeOffset> _now;
    private string _appId = "", _channel = "", _account = "", _accountName = "";
    /// <summary>
    /// Null before StartSession and after EndSession; events are still written then, with a null
    /// session.
    /// </summary>
    private string? _session;
    private bool _failed;

    public StatLog(string dataRoot, long limit = DEFAULT_LIMIT, Func<DateTimeOffset>? now = null)
    {
        string folder = Path.Combine(dataRoot, FOLDER);
        _path = Path.Combine(folder, FILE);
        _oldPath = Path.Combine(folder, OLD_FILE);
        _limit = limit;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath => _path;
    public string? Session => _session;

    public void StartSession(string appId, string channel)
    {
        _appId = appId;
        _channel = channel;
        _session = Guid.NewGuid().ToString("N");
        Write(Line("session_start"));
    }

    public void EndSession()
    {
        // Makes a second call, or one without a start, write nothing.
        if (_session is null) return;
        Write(Line("session_end"));
        // Cleared only after the write, so the end line still carries its session id.
        _session = null;
    }

    public void SetAccount(string id, string name)
    {
        _account = id;
        _accountName = name;
        var line = Line("account");
        line["name"] = name;
        Write(line);
    }

    public void Event(string id, IReadOnlyDictionary<string, object>? param)
    {
        var line = Line("event");
        line["id"] = id;
        if (param is not null)
        {
            var values = new JObject();
            foreach (var (key, value) in param) values[key] = Value(value);
            line["param"] = values;
        }
        Write(line);
    }

    /// <summary>
    /// Whole numbers that surely fit 64 signed bits become integers; other types, such as ulong,
    /// decimal or bool, become invariant text, so true is stored as "True".
    /// </summary>
    private static JToken Value(object value) => value switch
    {
        string text => text,
        sbyte or byte or short or ushort or int or uint or long => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        float f => f,
        double d => d,
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    private JObject Line(string type) => new()
    {
        ["type"] = type,
        ["time"] = _now().ToUnixTimeMilliseconds(),
        ["app"] = _appId,
        ["channel"] = _channel,
        ["session"] = _session,
        ["account"] = _account,
    };

    private void Write(JObject line)
    {
        // Encoded first because the limit counts bytes, not characters.
        byte[] bytes = Encoding.UTF8.GetBytes(line.ToString() + "\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var info = new FileInfo(_path);
            // With a limit of 100 and 90 bytes stored, a 10-byte line still fits, while an 11-byte
            // one moves the file away first. A line longer than the limit is still written whole.
            if (info.Exists && info.Length + bytes.Length > _limit) File.Move(_path, _oldPath, overwrite: true);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(bytes);
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per run of failures: a full disk must not fill the log as well.
            if (!_failed) Log.Warning($"[StatLog] analytics line not written to {_path}: {e.Message}");
            _failed = true;
        }
    }
}

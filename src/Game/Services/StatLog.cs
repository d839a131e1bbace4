using System.Text;
using Crusher.Engine.Core;
using Crusher.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>
/// The analytics service of the desktop game: one JSON object a line in "analytics/events.jsonl" of the data
/// folder. A file that would pass the size limit is renamed to "events.1.jsonl" (replacing the one before), so
/// the folder never holds more than two files. With a poster, every line is also handed to it for the collector;
/// each line carries an id of its own ("line_id") so that the collector stores it once.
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
    private readonly StatPoster? _poster;
    private string _appId = "", _channel = "", _account = "", _accountName = "";
    private string? _session;

    /// <summary>While lines fail to be written, at most one warning line in this long, with the count of lines lost since.</summary>
    public static readonly TimeSpan WarningInterval = TimeSpan.FromMinutes(5);

    private DateTimeOffset _nextWarning = DateTimeOffset.MinValue;
    private int _lostSinceWarning;

    public StatLog(string dataRoot, long limit = DEFAULT_LIMIT, Func<DateTimeOffset>? now = null, StatPoster? poster = null)
    {
        string folder = Folder(dataRoot);
        _path = Path.Combine(folder, FILE);
        _oldPath = Path.Combine(folder, OLD_FILE);
        _limit = limit;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _poster = poster;
    }

    /// <summary>The log in the data folder, posting to the collector when one is configured (empty: none).</summary>
    public static StatLog ForCollector(string dataRoot, string collector) =>
        new(dataRoot, poster: string.IsNullOrWhiteSpace(collector) ? null : new StatPoster(Folder(dataRoot), collector));

    public static string Folder(string dataRoot) => Path.Combine(dataRoot, FOLDER);

    public string FilePath => _path;
    public StatPoster? Poster => _poster;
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
        if (_session is null) return;
        Write(Line("session_end"));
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

    private static JToken Value(object value) => value switch
    {
        string text => text,
        sbyte or byte or short or ushort or int or uint or long => Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        float f => f,
        double d => d,
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>Gives the poster, if any, at most limit to deliver what waits, then stops it; the rest waits for the next run.</summary>
    public void Close(TimeSpan limit)
    {
        if (_poster is null) return;
        if (limit > TimeSpan.Zero && !_poster.Flush(limit))
            Log.Info($"[StatLog] {_poster.Pending} analytics lines wait for the collector until the next run");
        _poster.Dispose();
    }

    private JObject Line(string type) => new()
    {
        // Time-ordered, so the collector's index of ids takes each new one at its end instead of anywhere in it.
        ["line_id"] = Guid.CreateVersion7().ToString("N"),
        ["type"] = type,
        ["time"] = _now().ToUnixTimeMilliseconds(),
        ["app"] = _appId,
        ["channel"] = _channel,
        ["session"] = _session,
        ["account"] = _account,
    };

    private void Write(JObject line)
    {
        string text = line.ToString();
        _poster?.Add(text);
        byte[] bytes = Encoding.UTF8.GetBytes(text + "\n");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var info = new FileInfo(_path);
            if (info.Exists && info.Length + bytes.Length > _limit) File.Move(_path, _oldPath, overwrite: true);
            using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not fill the log as well; one on the edge of full fails and works by turns, so
            // the limit is on the lines, not on the runs of failures.
            var now = _now();
            if (now < _nextWarning)
            {
                _lostSinceWarning++;
                return;
            }
            string earlier = _lostSinceWarning > 0 ? $" ({_lostSinceWarning} more were lost since the last warning)" : "";
            Log.Warning($"[StatLog] analytics line not written to {_path}: {e.Message}{earlier}; further failures are counted in one line every {WarningInterval.TotalMinutes:0} minutes at most");
            _nextWarning = now + WarningInterval;
            _lostSinceWarning = 0;
        }
    }
}

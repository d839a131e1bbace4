using System.Collections.Concurrent;

namespace Crusher.Server;

/// <summary>
/// Failed attempts per key (a user name, an address): the first few are free, then each further try must wait a
/// delay that doubles with every failure. A success clears the key. Kept in memory: a restart forgives.
/// </summary>
internal sealed class FailureThrottle(TimeProvider clock, int free, TimeSpan first, TimeSpan max)
{
    private readonly ConcurrentDictionary<string, Entry> _entries = new();

    private sealed class Entry
    {
        public int Failures;
        public DateTimeOffset Last;
        public DateTimeOffset Until;
    }

    /// <summary>How long the key must still wait; zero when it may try now.</summary>
    public TimeSpan Wait(string key)
    {
        if (!_entries.TryGetValue(key, out var entry)) return TimeSpan.Zero;
        lock (entry)
        {
            var left = entry.Until - clock.GetUtcNow();
            return left > TimeSpan.Zero ? left : TimeSpan.Zero;
        }
    }

    public void Failed(string key)
    {
        var entry = _entries.GetOrAdd(key, _ => new Entry());
        lock (entry)
        {
            var now = clock.GetUtcNow();
            // A key quiet for longer than the longest wait starts afresh, so old failures of a shared address fade.
            if (entry.Failures > 0 && now - entry.Last > max && now > entry.Until) entry.Failures = 0;
            entry.Last = now;
            entry.Failures++;
            int beyond = entry.Failures - free;
            if (beyond <= 0) return;
            double seconds = Math.Min(max.TotalSeconds, first.TotalSeconds * Math.Pow(2, Math.Min(beyond - 1, 30)));
            entry.Until = now + TimeSpan.FromSeconds(seconds);
        }
        Prune();
    }

    public void Succeeded(string key) => _entries.TryRemove(key, out _);

    // Keys whose wait is long over and that have not failed since are forgotten, so the table cannot grow without end.
    private void Prune()
    {
        if (_entries.Count < 10_000) return;
        var now = clock.GetUtcNow();
        foreach (var (key, entry) in _entries)
            if (entry.Last + max < now && entry.Until < now) _entries.TryRemove(key, out _);
    }
}

/// <summary>Counts per key and UTC day; a key over its quota is refused until the next day.</summary>
internal sealed class DailyQuota(TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, int> _counts = new();
    private string _day = "";

    /// <summary>Takes one unit of the key's quota; false (and nothing taken) when the quota of today is used up.</summary>
    public bool TryTake(string key, int quota)
    {
        string day = clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        lock (_counts)
        {
            if (day != _day)
            {
                _counts.Clear();
                _day = day;
            }
            _counts.TryGetValue(key, out int used);
            if (used >= quota) return false;
            _counts[key] = used + 1;
            return true;
        }
    }

    /// <summary>Gives back a unit taken for an attempt that came to nothing.</summary>
    public void Return(string key)
    {
        lock (_counts)
            if (_counts.TryGetValue(key, out int used) && used > 0) _counts[key] = used - 1;
    }
}

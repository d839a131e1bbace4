namespace Crusher.Desktop.Host;

/// <summary>
/// The notifications the game scheduled, due at Unix milliseconds. They fire only while the game is in the
/// background; a daily one then moves to its next day, a single one is dropped.
/// </summary>
internal sealed class Reminders
{
    private const long Day = 24L * 3600 * 1000;

    private readonly List<(string Title, string Message, long Due, bool Daily)> _list = [];

    public int Count => _list.Count;

    /// <summary>A daily time already past today means its next occurrence.</summary>
    public void Add(string title, string message, long due, bool daily, long now)
    {
        if (daily && due <= now) due += ((now - due) / Day + 1) * Day;
        _list.Add((title, message, due, daily));
    }

    public void Clear() => _list.Clear();

    public long? DueOf(int index) => index < _list.Count ? _list[index].Due : null;

    /// <summary>Shows what is due by now, only while paused.</summary>
    public void Fire(long now, bool paused, Notifier notifier)
    {
        if (!paused) return;
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var r = _list[i];
            if (r.Due > now) continue;
            notifier.Show(r.Title, r.Message);
            if (r.Daily) _list[i] = r with { Due = r.Due + ((now - r.Due) / Day + 1) * Day };
            else _list.RemoveAt(i);
        }
    }
}

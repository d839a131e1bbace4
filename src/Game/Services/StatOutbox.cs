using System.Globalization;
using System.Text;

namespace Crusher.Game.Services;

/// <summary>
/// The analytics lines not yet delivered to the collector, kept on disk so that a restart loses none:
/// "outbox.jsonl" holds the lines, "outbox.pos" the byte offset up to which they were delivered. Used by one
/// thread only. The file never holds more than its limit of undelivered lines (the oldest go first) plus
/// half the limit of delivered ones.
/// </summary>
internal sealed class StatOutbox
{
    public const string FILE = "outbox.jsonl";
    public const string POS_FILE = "outbox.pos";

    private readonly string _path;
    private readonly string _posPath;
    private readonly long _limit;
    private long _pos;
    private long _length;

    public StatOutbox(string folder, long limit)
    {
        _path = Path.Combine(folder, FILE);
        _posPath = Path.Combine(folder, POS_FILE);
        _limit = limit;
        Directory.CreateDirectory(folder);
        Open();
    }

    /// <summary>Undelivered lines in the file.</summary>
    public int Count { get; private set; }

    /// <summary>Adds lines at the end; returns how many of the oldest undelivered lines had to go to stay in the limit.</summary>
    public int Append(List<string> lines)
    {
        if (lines.Count == 0) return 0;
        var text = new StringBuilder();
        foreach (string line in lines) text.Append(line).Append('\n');
        byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
        using (var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        _length += bytes.Length;
        Count += lines.Count;
        return _length - _pos > _limit ? Shrink(_limit * 3 / 4) : 0;
    }

    /// <summary>The oldest undelivered lines, as many as fit the bounds (at least one), and the offset after them.</summary>
    public (byte[] Body, int Lines, long End) Peek(int maxLines, int maxBytes)
    {
        if (Count == 0) return ([], 0, _pos);
        using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        file.Position = _pos;
        var buffer = new byte[(int)Math.Min(maxBytes, _length - _pos)];
        int read = file.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        int end = 0, lines = 0;
        for (int i = 0; i < read && lines < maxLines; i++)
        {
            if (buffer[i] != (byte)'\n') continue;
            end = i + 1;
            lines++;
        }
        if (lines == 0)
        {
            // The poster keeps every line shorter than a batch, so the file was not written by it: nothing of it is sent.
            Advance(_length, Count);
            return ([], 0, _pos);
        }
        return (buffer[..end], lines, _pos + end);
    }

    /// <summary>Marks the lines up to end delivered (or refused for good).</summary>
    public void Advance(long end, int lines)
    {
        _pos = end;
        Count = Math.Max(0, Count - lines);
        if (Count == 0)
        {
            // The position goes first: a crash between the two steps posts the lines again, never skips any.
            File.Delete(_posPath);
            using (var file = new FileStream(_path, FileMode.Create, FileAccess.Write, FileShare.Read)) { }
            _pos = _length = 0;
        }
        else if (_pos > _limit / 2) Shrink(long.MaxValue);
        else WritePos();
    }

    private void Open()
    {
        _length = File.Exists(_path) ? new FileInfo(_path).Length : 0;
        _pos = ReadPos();
        if (_pos > _length) _pos = 0;
        byte[] pending = _length > _pos ? ReadFrom(_pos) : [];
        // A line cut short by a crash while it was written is dropped; the next ones start clean.
        int complete = Array.LastIndexOf(pending, (byte)'\n') + 1;
        if (complete < pending.Length)
        {
            using var file = new FileStream(_path, FileMode.Open, FileAccess.Write, FileShare.Read);
            file.SetLength(_pos + complete);
            _length = _pos + complete;
        }
        Count = 0;
        for (int i = 0; i < complete; i++) if (pending[i] == (byte)'\n') Count++;
    }

    private byte[] ReadFrom(long offset)
    {
        using var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        file.Position = offset;
        var bytes = new byte[_length - offset];
        file.ReadExactly(bytes);
        return bytes;
    }

    private long ReadPos()
    {
        try
        {
            return long.TryParse(File.ReadAllText(_posPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long pos) ? pos : 0;
        }
        catch (FileNotFoundException)
        {
            return 0;
        }
    }

    private void WritePos()
    {
        string temp = _posPath + ".tmp";
        File.WriteAllText(temp, _pos.ToString(CultureInfo.InvariantCulture));
        File.Move(temp, _posPath, overwrite: true);
    }

    /// <summary>Rewrites the file with only the newest undelivered lines that fit keep bytes; returns how many were dropped.</summary>
    private int Shrink(long keep)
    {
        byte[] pending = ReadFrom(_pos);
        int start = 0, dropped = 0;
        while (pending.Length - start > keep)
        {
            start = Array.IndexOf(pending, (byte)'\n', start) + 1;
            dropped++;
        }
        string temp = _path + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            file.Write(pending, start, pending.Length - start);
            file.Flush(flushToDisk: true);
        }
        File.Delete(_posPath);
        File.Move(temp, _path, overwrite: true);
        _pos = 0;
        _length = pending.Length - start;
        Count -= dropped;
        return dropped;
    }
}

/*
 * A StatOutbox is driven through append, peek and advance against real files in a temporary
 * folder, and its state is checked both in memory and on disk. Peek hands out a batch without
 * removing it; Advance, given the end and line count from that Peek, marks it delivered. Opening a
 * second outbox on the same folder stands for a restart. The folder belongs to one test instance
 * and is deleted on Dispose.
 */
using System.Text;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Services;

/// <summary>The analytics outbox on disk: bounded, resumable, and sound after a crash mid-write.</summary>
public sealed class StatOutboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-outbox-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static List<string> Lines(int from, int count) =>
        [.. Enumerable.Range(from, count).Select(i => $"{{\"type\":\"event\",\"time\":{i},\"pad\":\"{new string('x', 70)}\"}}")];

    private static string[] Text(byte[] body) => Encoding.UTF8.GetString(body).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Delivered_lines_are_not_offered_again_after_a_restart_and_a_torn_last_line_is_dropped()
    {
        // The limit is far above the few hundred bytes written here, so no line is lost to
        // trimming and the counts depend on delivery alone.
        var outbox = new StatOutbox(_dir, limit: 100_000);
        outbox.Append(Lines(0, 5));
        var (body, lines, end) = outbox.Peek(maxLines: 2, maxBytes: 100_000);
        Assert.Equal(Lines(0, 2), Text(body));
        outbox.Advance(end, lines);

        // A crash while a line was written leaves half of it.
        File.AppendAllText(Path.Combine(_dir, StatOutbox.FILE), "{\"type\":\"ev");
        var reopened = new StatOutbox(_dir, limit: 100_000);
        // Five appended less two delivered leaves three; the torn piece is not counted.
        Assert.Equal(3, reopened.Count);
        Assert.Equal(Lines(2, 3), Text(reopened.Peek(10, 100_000).Body));
        reopened.Append(Lines(5, 1));
        var rest = reopened.Peek(10, 100_000);
        Assert.Equal(Lines(2, 4), Text(rest.Body));

        reopened.Advance(rest.End, rest.Lines);
        Assert.Equal(0, reopened.Count);
        // Once everything is delivered the data file remains but is empty, and the position file
        // is gone, so a later start cannot apply an old position to new lines.
        Assert.Equal(0, new FileInfo(Path.Combine(_dir, StatOutbox.FILE)).Length);
        Assert.False(File.Exists(Path.Combine(_dir, StatOutbox.POS_FILE)));
        Assert.Equal(0, new StatOutbox(_dir, limit: 100_000).Count);
    }

    [Fact]
    public void Past_its_limit_the_outbox_drops_its_oldest_lines_and_stays_bounded_while_lines_are_delivered()
    {
        string file = Path.Combine(_dir, StatOutbox.FILE);
        var outbox = new StatOutbox(_dir, limit: 1000);
        int dropped = 0;
        // Append returns how many old lines it had to drop, which lets the test balance 40 written
        // against those kept.
        for (int i = 0; i < 40; i++) dropped += outbox.Append(Lines(i, 1));
        Assert.InRange(new FileInfo(file).Length, 1, 1000);
        Assert.Equal(40 - dropped, outbox.Count);
        Assert.Equal(Lines(40 - outbox.Count, outbox.Count), Text(outbox.Peek(100, 100_000).Body));

        // Delivering a line at a time while new ones come: the delivered part is cut away, the file stays small.
        for (int i = 40; i < 100; i++)
        {
            outbox.Append(Lines(i, 1));
            var (_, lines, end) = outbox.Peek(1, 100_000);
            outbox.Advance(end, lines);
            // The bound is 1500 rather than 1000 because delivered lines may stay in the file for
            // a while before they are cut away.
            Assert.InRange(new FileInfo(file).Length, 1, 1500);
        }
        Assert.Equal(Lines(100 - outbox.Count, outbox.Count), Text(new StatOutbox(_dir, limit: 1000).Peek(100, 100_000).Body));
    }
}

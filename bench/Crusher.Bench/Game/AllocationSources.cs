using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Crusher.Bench.Game;

/// <summary>
/// What a warm run at the ceilings allocates, by type, from the runtime's own events: the allocation ticks
/// (one per 100 KB allocated, naming the type that crossed the mark) and the random allocation samples (each
/// stands for about 100 KB, in proportion to each type's share). Both are samples: a long run is needed to
/// see a source of a few bytes per frame.
/// </summary>
public sealed class AllocationSources : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const EventKeywords AllocationSampling = (EventKeywords)0x80000000000;

    private readonly ConcurrentDictionary<string, int> _samples = new();
    private readonly ConcurrentDictionary<string, int> _ticks = new();
    private volatile bool _recording;

    public static void Run(int seconds)
    {
        using var game = new CrusherGame();
        game.Run(60 * 60);
        using var sources = new AllocationSources();
        sources._recording = true;
        var stats = game.Run(seconds * 60);
        sources._recording = false;
        Console.WriteLine($"crusher at the ceilings over {seconds} s, allocation events on: {stats}");
        Print("allocation samples (type, samples)", sources._samples);
        Print("allocation ticks (type, ticks)", sources._ticks);
    }

    private static void Print(string title, ConcurrentDictionary<string, int> counts)
    {
        Console.WriteLine(title + ":");
        foreach (var (type, n) in counts.OrderByDescending(e => e.Value)) Console.WriteLine($"  {n,5}  {type}");
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, GcKeyword | AllocationSampling);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.Payload is null || e.PayloadNames is null) return;
        var counts = e.EventName switch
        {
            "AllocationSampled" => _samples,
            { } name when name.StartsWith("GCAllocationTick", StringComparison.Ordinal) => _ticks,
            _ => null,
        };
        if (counts is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i < 0 ? "?" : e.Payload[i]?.ToString() ?? "?";
        counts.AddOrUpdate(type, 1, (_, n) => n + 1);
    }
}

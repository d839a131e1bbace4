/*
 * Pins how word from the host reaches the game, as answers to numbered requests and as named
 * events, and how the game's own event bus treats a listener that throws. The callback table and
 * the bus are driven directly, with no host between. Host payloads arrive as JSON text and are
 * handed to listeners parsed.
 */
using Crusher.Engine.Core;
using Crusher.Game.Framework.Json;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Services;

public sealed class NativeBridgeTests
{
    [Fact]
    public void Request_ids_start_at_one_are_never_reused_and_each_is_answered_at_most_once()
    {
        var calls = new NativeCallbacks();
        var answers = new List<JObject?>();
        // A null callback gets -1 and uses up no id, so the first real one is still 1.
        Assert.Equal(-1, calls.WrapCallback(null));
        Assert.Equal(1, calls.WrapCallback(answers.Add));
        Assert.Equal(2, calls.WrapCallback(answers.Add));
        Assert.Equal(2, calls.PendingCount);

        calls.OnCallback(1, "{\"a\":1}");
        // A second answer to request 1 and an answer to the unissued id 9 are dropped. Text that
        // does not parse still completes request 2, with null.
        calls.OnCallback(1, "{\"a\":2}");
        calls.OnCallback(9, "{}");
        calls.OnCallback(2, "not json");
        Assert.Equal(2, answers.Count);
        Assert.Equal(1, answers[0]!["a"].AsInt());
        Assert.Null(answers[1]);
        // Nothing is pending any more, yet numbering goes on at 3.
        Assert.Equal(3, calls.WrapCallback(answers.Add));
    }

    [Fact]
    public void Every_listener_of_an_event_hears_it_until_removed_and_an_event_without_listeners_is_ignored()
    {
        var calls = new NativeCallbacks();
        var heard = new List<string>();
        Action<JObject?> first = _ => heard.Add("first");
        Action<JObject?> second = o => heard.Add("second " + o?["why"].OptString(""));
        calls.RegisterEvent(Defines.LogoutEvent, first);
        calls.RegisterEvent(Defines.LogoutEvent, second);
        calls.OnEvent(Defines.LogoutEvent, "{\"why\":\"x\"}");
        calls.RemoveEvent(Defines.LogoutEvent, first);
        calls.OnEvent(Defines.LogoutEvent, "{}");
        calls.OnEvent("Other", "{}");
        Assert.Equal(["first", "second x", "second "], heard);
    }

    [Fact]
    public void A_failing_bus_listener_is_logged_and_stops_that_trigger_after_the_ones_before_it()
    {
        _ = new Stage();
        var bus = new EventModule();
        var heard = new List<string>();
        bus.Register(1, (_, args) => heard.Add("a" + args[0]));
        bus.Register(1, (_, _) => throw new InvalidOperationException("boom"));
        bus.Register(1, (_, _) => heard.Add("c"));
        using var log = Log.Capture();
        bus.Trigger(1, 5);
        // The exception did not escape the previous Trigger; this event has no listeners and adds
        // nothing.
        bus.Trigger(2, 5);
        Assert.Equal(["a5"], heard);
        Assert.Contains(log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
        bus.RemoveAll(1);
        bus.Trigger(1, 5);
        Assert.Single(heard);
    }
}

/*
 * Picks the bot's next boost move and hands it back as a lazy sequence of steps, which the caller
 * advances frame by frame. Choose runs when no other plan is in progress and tests its cases in a
 * fixed order: open dialogs, falling tools, the fire and super buttons, then a buff burst. Timers
 * and the super flag change as a move is chosen, while tallies change only as its steps run and
 * the hand was not blocked.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Game.Boosts;
using Crusher.Game.Screens;
using Crusher.Game.Services;

namespace Crusher.Desktop.Autoplay;

/// <summary>
/// How the bot uses the boosts, as a player would, through its hand alone: it answers the boost dialogs,
/// takes the free fire and super minutes and the video offers when a video is ready, taps luck tools as
/// they fall, and taps the buff button in bursts.
/// </summary>
public sealed class BoostMoves(BotHand hand, AutoplayTally tally)
{
    public const double BuffBurstEverySeconds = 12;
    public const int BuffBurstTaps = 30;
    public const double SuperVideoEverySeconds = 300;

    /// <summary>
    /// The first burst waits a full 12 seconds, whereas the super video's timer starts at zero and
    /// is due at once.
    /// </summary>
    private double _nextBurst = BuffBurstEverySeconds;
    private double _nextSuperVideo;
    /// <summary>
    /// Set once the super dialog's video button has been chosen, so a dialog still open on the next
    /// look is closed instead of pressed again.
    /// </summary>
    private bool _superAsked;

    /// <summary>The next move with the boosts, or none when they need nothing now.</summary>
    public IEnumerable<bool>? Choose(Main main, double now)
    {
        var fire = main.fireModel;
        var super = main.superDialog.superModel;
        bool video = Client.IsVideoReady();

        if (main.fireDialog.Object.ActiveSelf)
            return fire.AllowShowTutorial.Value || video ? Use(main.fireDialog.Object, "Panel/Ad", () => tally.FireUses++) : hand.Tap(main.fireDialog.Object.Find("Panel/Close"));
        if (main.superDialog.Object.ActiveSelf)
        {
            if (!_superAsked && (super.AllowShowTutorial.Value || video))
            {
                _superAsked = true;
                return Use(main.superDialog.Object, "Panel/Ad", () => tally.SuperUses++);
            }
            return hand.Tap(main.superDialog.Object.Find("Panel/Close"));
        }
        if (main.luckMoneyDialog.Object.ActiveSelf)
            return Use(main.luckMoneyDialog.Object, video ? "Panel/Ad" : "Panel/Collect", () => { });
        if (main.luckMultipleDialog.Object.ActiveSelf)
            return video ? Use(main.luckMultipleDialog.Object, "Panel/Ad", () => { }) : hand.Tap(main.luckMultipleDialog.Object.Find("Panel/Close"));

        if (ToolInView(hand) is { } tool) return TapTool(tool);
        if (fire.fireButton.ActiveSelf && !fire.IsRunning && (fire.AllowShowTutorial.Value || video)) return hand.Tap(fire.fireButton);
        // A free use ignores the timer; a video use needs a level below the maximum and the timer
        // run out. Either one restarts the 300 seconds.
        if (super.AllowShowTutorial.Value || (video && super.Level.Value < SuperModel.MaxLevel && now >= _nextSuperVideo))
        {
            _nextSuperVideo = now + SuperVideoEverySeconds;
            _superAsked = false;
            return hand.Tap(main.Object.Find("SuperButton"));
        }
        if (now >= _nextBurst && !fire.IsRunning)
        {
            // Counted from the burst's start: one begun at 20 s allows the next from 32 s.
            _nextBurst = now + BuffBurstEverySeconds;
            return Burst(main.Object.Find("BuffButton"));
        }
        return null;
    }

    private IEnumerable<bool> Use(SceneObject dialog, string button, Action counted)
    {
        foreach (bool step in hand.Tap(dialog.Find(button))) yield return step;
        if (!hand.Blocked) counted();
    }

    private IEnumerable<bool> Burst(SceneObject? buff)
    {
        for (int i = 0; i < BuffBurstTaps; i++)
        {
            foreach (bool step in hand.Tap(buff)) yield return step;
            // A covered button ends the burst early; taps already made stay counted.
            if (hand.Blocked) yield break;
            tally.BuffTaps++;
        }
    }

    private IEnumerable<bool> TapTool(System.Numerics.Vector2 at)
    {
        foreach (bool step in hand.TapWorld(at)) yield return step;
        if (!hand.Blocked) tally.LuckTools++;
    }

    // A falling luck tool that a press at its centre would pick.
    private static System.Numerics.Vector2? ToolInView(BotHand hand)
    {
        if (LuckToolFactory.InsOrNull is not { } luck || luck.dropPoint is not { } parent) return null;
        var stage = parent.Stage;
        if (stage.GetSystem<RenderSystem>().MainCamera is not { } camera) return null;
        var physics = stage.FindSystem<PhysicsWorld>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var tool = parent.GetChild(i);
            if (!tool.ActiveInHierarchy) continue;
            var at = camera.WorldToScreen(tool.Position);
            // The pick test takes the world position and the reach test the screen position.
            // Without a physics world nothing matches, so no tool is reported.
            if (physics?.PickObject(tool.Position) == tool && hand.ReachesWorld(at)) return at;
        }
        return null;
    }
}

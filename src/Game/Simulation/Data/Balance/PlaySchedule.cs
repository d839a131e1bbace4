using Crusher.Game.Boosts;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>How the simulated player plays: sessions and breaks, how often the pool is collected, tapping and boosting habits.</summary>
public sealed record PlaySchedule
{
    /// <summary>Length of one play session.</summary>
    public double SessionSeconds { get; init; } = 2 * 3600;

    /// <summary>The breaks after each session, repeated in turn: a day of two sessions.</summary>
    public double[] BreakSeconds { get; init; } = [8 * 3600, 12 * 3600];

    /// <summary>The pool is collected (plainly) this often during play, and whenever the player buys: a player at the screen collects whenever it has grown a little (the bot every few seconds).</summary>
    public double CollectEverySeconds { get; init; } = 6;

    /// <summary>
    /// A level that costs less than this much income is bought even when the model sees no gain in it:
    /// spare crushing capacity still serves the boosts, which the model leaves out.
    /// </summary>
    public double CheapSeconds { get; init; } = 600;

    /// <summary>While a kind is locked, any other level may cost at most this share of the money (the rest is saved for the kind).</summary>
    public double ShareWhileSaving { get; init; } = 0.2;

    /// <summary>Vehicles broken by tapping per minute of play; counts only for the tap achievement (the bot breaks about a hundred a minute).</summary>
    public double TapsPerMinute { get; init; } = 60;

    /// <summary>
    /// Share of play time spent boosting with the buff button: it counts for the boost achievement and lifts
    /// income by that share of the buff's made-speed gain (a bot that taps the buff in bursts and takes the free
    /// fire and super minutes earned about a fifth more than one that left them alone).
    /// </summary>
    public double BoostShare { get; init; } = 0.15;

    /// <summary>
    /// Whether gems also buy the shop's instant cash (the dearest row they cover, as the bot does). Off by default:
    /// the simulated player saves its gems for the permanent multipliers, which carry the late game.
    /// </summary>
    public bool BuysInstantCash { get; init; }

    /// <summary>The pool at which the second tutorial starts and collects it doubled.</summary>
    public double TutorialPool { get; init; } = 300;

    /// <summary>The free super mode offered after the second tutorial: its income multiplier, how long it runs, and how long after the tutorial it starts.</summary>
    public int FreeSuperLevel { get; init; } = 2;
    public double FreeSuperSeconds { get; init; } = 1800;
    public double FreeSuperDelaySeconds { get; init; } = 10;

    /// <summary>
    /// Luck tools fall every <see cref="LuckToolSeconds"/> of play once the third kind is owned; the player taps
    /// each, and with this chance it pays <see cref="LuckGiftSeconds"/> of the game's rate (otherwise it offers a
    /// multiplier for a video, see below). 0 leaves the tools out.
    /// </summary>
    public double LuckMoneyChance { get; init; } = 0.7;
    public double LuckToolSeconds { get; init; } = 120;
    public double LuckGiftSeconds { get; init; } = 300;

    /// <summary>
    /// The luck tools' videos, watched whenever one is ready as the bot does: the money gift is multiplied by
    /// <see cref="LuckGiftVideoFactor"/> (1 without the video), and the other offer, made only while no multiplier
    /// runs, is taken when <see cref="LuckMultiplierVideo"/> (×8 for 5 minutes and ×4 for 15 in turn).
    /// </summary>
    public double LuckGiftVideoFactor { get; init; } = LuckMoneyDialog.VideoFactor;
    public bool LuckMultiplierVideo { get; init; } = true;

    /// <summary>The simulation stops after this much calendar time even if something is left to buy.</summary>
    public double HorizonSeconds { get; init; } = 120 * 86400.0;

    public double StepSeconds { get; init; } = 1;
}

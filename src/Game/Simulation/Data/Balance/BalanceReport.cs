/*
 * Collects the milestones of a simulated play-through and prints them as a fixed-width text
 * report. The constructor takes the tables and the plan, the simulation fills the times, sums and
 * phases as it goes, and Finish copies the end state from the player and the achievement tracker.
 * ToText comes last: it prints the assumptions from the plan, then the tables for vehicles,
 * components and phases, then the totals. Inv, Line, When and Duration do its formatting.
 */
using System.Globalization;
using System.Text;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>What the simulated player reached and when, and the text that <c>crusher --balance</c> prints.</summary>
public sealed class BalanceReport
{
    /// <summary>
    /// Indexed by kind − 1, so it needs one name for each of the PlayerState.CarKinds kinds, in the
    /// order of the kinds. The column in ToText is 15 wide, just the length of "transport truck"; a
    /// longer name would push the later columns out of line.
    /// </summary>
    private static readonly string[] CarNames =
    [
        "bicycle", "motorcycle", "car", "pickup truck", "police car", "transport truck", "road roller", "ambulance",
        "sports car", "bus", "tanker truck", "fire engine", "ship", "aeroplane", "space shuttle",
    ];

    private readonly BalanceTables _config;

    internal BalanceReport(BalanceTables config, PlaySchedule plan)
    {
        _config = config;
        Plan = plan;
        // The array starts out empty; each entry is made here with the number of owned kinds it
        // stands for, 0 to 15.
        for (int k = 0; k < Phases.Length; k++) Phases[k] = new PhaseStats(k);
    }

    public PlaySchedule Plan { get; }

    /// <summary>When each kind (index kind − 1) was unlocked; null if never.</summary>
    public SimTime?[] CarUnlocked { get; } = new SimTime?[PlayerState.CarKinds];

    /// <summary>When each kind reached the last vehicle level; null if never.</summary>
    public SimTime?[] CarMaxed { get; } = new SimTime?[PlayerState.CarKinds];

    /// <summary>When each component (indexed by <see cref="ComponentType"/>) reached its last level; null if never.</summary>
    public SimTime?[] ComponentMaxed { get; } = new SimTime?[8];

    /// <summary>When each of the four cash multipliers was bought.</summary>
    public SimTime?[] MultiplierBought { get; } = new SimTime?[4];

    /// <summary>The first instant-cash purchase, how many there were and the money they paid.</summary>
    public SimTime? InstantCashBought { get; set; }
    public int InstantCashPurchases { get; set; }
    public double InstantCash { get; set; }

    /// <summary>The luck tools' money (its expected value).</summary>
    public double LuckMoney { get; set; }

    /// <summary>Indexed by the number of kinds owned (0 … 15).</summary>
    public PhaseStats[] Phases { get; } = new PhaseStats[PlayerState.CarKinds + 1];

    public SimTime? SecondTutorial { get; internal set; }
    public double OfflineEarned { get; internal set; }
    public SimTime End { get; private set; }

    /// <summary>True when everything reached its last level before the horizon.</summary>
    public bool Finished { get; private set; }

    public int GemsEarned { get; private set; }
    /// <summary>
    /// Empty until Finish runs; then one level per track, in the order of AchievementType.
    /// </summary>
    public int[] AchievementLevels { get; private set; } = [];
    public double ExpendMoney { get; private set; }
    public double FinalIncome { get; private set; }

    /// <summary>
    /// Call it once the run is over and before ToText, which otherwise prints zeros and an empty
    /// list of levels for the values set here.
    /// </summary>
    internal void Finish(SimTime end, bool finished, PlayerState s, AchievementTracker achievements, double income)
    {
        End = end;
        Finished = finished;
        GemsEarned = achievements.GemsEarned;
        // A copy, because the tracker raises the levels in its own array.
        AchievementLevels = (int[])achievements.Levels.Clone();
        ExpendMoney = s.ExpendMoney;
        FinalIncome = income;
    }

    public string ToText()
    {
        var b = new StringBuilder();
        Line(b, "Idle Crusher balance report (headless, no physics)");
        Line(b, Inv($"Player: buys the next kind when it can, spending at most {Plan.ShareWhileSaving * 100:0}% of its money while it saves for one; else greedy, the level with the best income gain per price, counting the time to save for it; also any level under {Duration(Plan.CheapSeconds)} of income."));
        Line(b, Inv($"Pool: collected plainly every {Duration(Plan.CollectEverySeconds)} of play. Vehicles are judged by the rate they add, crushing parts by the income they free."));
        // Each break length passes through Duration, so 3600 and 28800 would read "1h00m and
        // 8h00m".
        Line(b, Inv($"Days: sessions of {Duration(Plan.SessionSeconds)}, breaks of {string.Join(" and ", Array.ConvertAll(Plan.BreakSeconds, Duration))} in turn; offline reward at the base rate, no videos."));
        // Plain text, not computed: the factors named here, such as the 9 blocks, have to be
        // changed by hand along with the income model.
        Line(b, "Income: debris value x 9 blocks x made speed per owned kind, x the scene's share of it, x cash multiplier, x boost lift, x min(1, crushing capacity / production).");
        // The divisors follow CrushingModel's constants, but the shape of the formula is typed out
        // and has to be kept in step with the model.
        Line(b, Inv($"Capacity (vehicles/s): (teeth x rpm/60 x radius/{CrushingModel.GearWorkPerVehicle} + hammer speed/{2 * CrushingModel.HammerTravel} x hammer height/{CrushingModel.HammerWorkPerVehicle}) x sqrt(gravity/{CrushingModel.ReferenceGravity})."));
        Line(b, Inv($"Tutorial: vehicle 1 at the start with {PlayerState.StartMoney} money; vehicle 2 when the pool reaches {Plan.TutorialPool} (collected doubled), at {When(SecondTutorial)}; then the free super mode, income x{Plan.FreeSuperLevel} for {Duration(Plan.FreeSuperSeconds)}."));
        Line(b, Inv($"Achievements: {Plan.TapsPerMinute} taps a minute, boosting {Plan.BoostShare * 100:0}% of the time; gems buy {(Plan.BuysInstantCash ? "the dearest shop row they cover" : "the cash multipliers in order")}."));
        Line(b, "Times: play time / calendar time since the first start.");
        b.AppendLine();

        Line(b, "kind  vehicle          unlock price  unlocked            last level (" + _config.MaxCarLevel + ")");
        for (int k = 1; k <= PlayerState.CarKinds; k++)
            Line(b, Inv($"{k,4}  {CarNames[k - 1],-15}  {GameController.NumFormat(_config.GetCarCostByLevelAndCarIndex(1, k)),12}  {When(CarUnlocked[k - 1]),-18}  {When(CarMaxed[k - 1])}"));
        b.AppendLine();

        Line(b, "component      levels  last level reached");
        // Relies on the values from MadeSpeed to DropSpeed being consecutive and below 8, the
        // length of ComponentMaxed.
        for (var t = ComponentType.MadeSpeed; t <= ComponentType.DropSpeed; t++)
            Line(b, Inv($"{t,-13}  {_config.GetMaxLevelByComponent(t),6}  {When(ComponentMaxed[(int)t])}"));
        b.AppendLine();

        Line(b, "kinds owned  purchases  longest gap  nothing useful affordable  nothing affordable");
        // Starts at one kind; the phase with none owned is kept in Phases but not printed.
        for (int k = 1; k < Phases.Length; k++)
        {
            var p = Phases[k];
            Line(b, Inv($"{k,11}  {p.Purchases,9}  {Duration(p.LongestGap),11}  {Duration(p.LongestNothingUseful),25}  {Duration(p.LongestNothingAffordable),18}"));
        }
        b.AppendLine();

        for (int i = 0; i < MultiplierBought.Length; i++)
            Line(b, Inv($"cash multiplier +{CashMultiplierShop.Multiples[i]} ({CashMultiplierShop.Prices[i]} gems): {When(MultiplierBought[i])}"));
        Line(b, Inv($"luck tools (one every {Duration(Plan.LuckToolSeconds)} of play from the third kind, {Plan.LuckMoneyChance * 100:0}% paying {Duration(Plan.LuckGiftSeconds)} of the rate x{Plan.LuckGiftVideoFactor:0}, the rest {(Plan.LuckMultiplierVideo ? "a multiplier for its video" : "declined")}): {GameController.NumFormat(LuckMoney)}"));
        Line(b, Inv($"instant cash: {InstantCashPurchases} purchases paying {GameController.NumFormat(InstantCash)}, the first at {When(InstantCashBought)}"));
        Line(b, Inv($"gems earned: {GemsEarned}; achievement levels: {string.Join(" ", AchievementLevels)} of {_config.MaxAchievementLevel}"));
        Line(b, Inv($"money spent: {GameController.NumFormat(ExpendMoney)}; offline rewards: {GameController.NumFormat(OfflineEarned)}; final income {GameController.NumFormat(FinalIncome)}/s"));
        Line(b, (Finished ? "everything at its last level at " : "stopped at the horizon, ") + When(End));
        return b.ToString();
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is given, so decimal
    /// signs do not vary with the machine. Text already formatted, as by NumFormat, goes in
    /// unchanged.
    /// </summary>
    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static void Line(StringBuilder b, string text) => b.Append(text).Append('\n');

    /// <summary>
    /// 750 s of play over 100000 s of calendar time gives "12m30s / 1d03h".
    /// </summary>
    private static string When(SimTime? t) => t is { } v ? $"{Duration(v.Active)} / {Duration(v.Calendar)}" : "never";

    /// <summary>A compact duration: 45s, 12m30s, 3h05m, 12d04h.</summary>
    public static string Duration(double seconds)
    {
        // Rounding comes before the unit is chosen, so 59.6 becomes 60 and prints "1m00s", not
        // "60s".
        long s = (long)Math.Round(seconds);
        var c = CultureInfo.InvariantCulture;
        if (s < 60) return string.Create(c, $"{s}s");
        if (s < 3600) return string.Create(c, $"{s / 60}m{s % 60:00}s");
        // The remainder is taken first, then divided: 11159 gives 3 hours, and 359 / 60 gives 5,
        // so "3h05m"; the last 59 seconds are dropped.
        if (s < 86400) return string.Create(c, $"{s / 3600}h{s % 3600 / 60:00}m");
        return string.Create(c, $"{s / 86400}d{s % 86400 / 3600:00}h");
    }
}

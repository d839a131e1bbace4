using Crusher.Engine.Core;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Game.Simulation.Stats;

/// <summary>
/// What the statistics panel shows beyond the saved counters: the income per second over the last hour (one
/// sample every 30 s of play), the money each vehicle kind has earned and the best income, all saved.
/// </summary>
public sealed class PlayStatistics : Singleton<PlayStatistics>
{
    public const int Kinds = 15;
    public const float SampleSeconds = 30f;
    public const int Samples = 120;
    public const float SaveSeconds = 10f;
    public const string EarnedKey = "stat_earned_";
    public const string BestKey = "stat_best_income";
    public const string HistoryKey = "stat_income_history";

    private readonly double[] _earned = new double[Kinds];
    private readonly double[] _history = new double[Samples];
    // The longest sample ("-1.79769E+308") and a comma each: saving every ten seconds makes no new string.
    private readonly char[] _historyText = new char[Samples * 14];
    private static readonly string[] EarnedKeys = Enumerable.Range(1, Kinds).Select(k => EarnedKey + k).ToArray();
    private int _count;
    private int _next;
    private float _sampleTimer;
    private float _saveTimer;
    private bool _dirty;
    private Action<int, double> _onPaid = null!;

    public double BestIncome { get; private set; }

    /// <summary>Money earned by kind <paramref name="kind"/> (1 to 15) over all sessions.</summary>
    public double Earned(int kind) => kind is >= 1 and <= Kinds ? _earned[kind - 1] : 0;

    /// <summary>The samples of the last hour, oldest first.</summary>
    public int HistoryCount => _count;

    public double History(int i) => _history[(_next - _count + i + Samples) % Samples];

    protected override void OnCreate()
    {
        base.OnCreate();
        _onPaid = OnPaid;
        for (int k = 0; k < Kinds; k++) _earned[k] = PrefsAES.GetDouble(EarnedKeys[k], 0);
        BestIncome = PrefsAES.GetDouble(BestKey, 0);
        LoadHistory(PrefsAES.GetString(HistoryKey, null));
        PrefsAES.ReserveText(_historyText.Length);
    }

    private void LoadHistory(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var part in text.Split(','))
        {
            if (!double.TryParse(part, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v < 0) continue;
            _history[_next] = v;
            _next = (_next + 1) % Samples;
            _count = Math.Min(_count + 1, Samples);
        }
    }

    protected override void OnEnable()
    {
        Collector.Ins.Paid += _onPaid;
    }

    protected override void OnDisable()
    {
        if (Collector.InsOrNull is { } collector) collector.Paid -= _onPaid; // in a scene's teardown the collector may go first
        Save();
    }

    private void OnPaid(int kind, double income)
    {
        if (kind is < 1 or > Kinds) return;
        _earned[kind - 1] += income;
        _dirty = true;
    }

    protected override void OnFrame()
    {
        double rate = Collector.Ins.RealIncome;
        if (rate > BestIncome)
        {
            BestIncome = rate;
            _dirty = true;
        }
        _sampleTimer += Clock.Delta;
        if (_sampleTimer >= SampleSeconds)
        {
            _sampleTimer = 0f;
            _history[_next] = rate;
            _next = (_next + 1) % Samples;
            _count = Math.Min(_count + 1, Samples);
            _dirty = true;
        }
        _saveTimer += Clock.UnscaledDelta;
        if (_saveTimer >= SaveSeconds) Save();
    }

    private void Save()
    {
        _saveTimer = 0f;
        if (!_dirty) return;
        _dirty = false;
        for (int k = 0; k < Kinds; k++) PrefsAES.SetDouble(EarnedKeys[k], _earned[k]);
        PrefsAES.SetDouble(BestKey, BestIncome);
        int length = 0;
        for (int i = 0; i < _count; i++)
        {
            if (i > 0) _historyText[length++] = ',';
            History(i).TryFormat(_historyText.AsSpan(length), out int written, "G6", System.Globalization.CultureInfo.InvariantCulture);
            length += written;
        }
        PrefsAES.SetText(HistoryKey, _historyText.AsSpan(0, length));
    }
}

using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Game.Screens;

/// <summary>
/// Coins arcing from the collector up into the pool counter as it is paid, the counter counting up to the pool as
/// they land and punching at each one. A fixed set of coins, reused; payments while all fly only add to the count.
/// </summary>
public sealed class PoolCoins : SceneComponent
{
    public const float FlightSeconds = 0.55f;
    public const float SpawnGap = 0.07f;
    public const float PunchSeconds = 0.25f;
    public const float PunchScale = 0.16f;

    /// <summary>The pool button: where the coins land and what punches.</summary>
    public UIRect counter = null!;
    public SceneObject[] coins = [];
    public OrthoCamera? camera;

    private readonly Flight[] _flights = new Flight[16];
    private Action<int, double>? _onPaid;
    private Collector? _collector;
    private int _waiting;
    private float _sinceSpawn = SpawnGap;
    private float _punch;
    private EffectRandom _random = new(0x27D4EB2Fu);

    /// <summary>Coins in the air now.</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < coins.Length; i++)
                if (_flights[i].Live) n++;
            return n;
        }
    }

    /// <summary>Coins that have landed since the scene started.</summary>
    public int Landed { get; private set; }

    /// <summary>True while the counter punches.</summary>
    public bool Punching => _punch > 0f;

    protected override void OnStart()
    {
        for (int i = 0; i < coins.Length; i++) coins[i].SetActive(false);
        _collector = Collector.Ins;
        if (_collector is null) return;
        _onPaid ??= OnPaid;
        _collector.Paid += _onPaid;
    }

    protected override void OnDestroy()
    {
        if (_collector is not null && _onPaid is not null) _collector.Paid -= _onPaid;
    }

    private void OnPaid(int kind, double amount)
    {
        // A few coins stand for many payments: the flow shows, the screen does not fill up.
        if (_waiting < coins.Length) _waiting++;
    }

    protected override void OnLate()
    {
        float dt = Clock.UnscaledDelta;
        _sinceSpawn += dt;
        if (_waiting > 0 && _sinceSpawn >= SpawnGap && Launch()) _sinceSpawn = 0f;
        var to = counter.Object.Position;
        for (int i = 0; i < coins.Length; i++)
        {
            ref var f = ref _flights[i];
            if (!f.Live) continue;
            f.Age += dt;
            float t = Math.Min(1f, f.Age / FlightSeconds);
            // Slow out of the collector, fast into the counter.
            float e = t * t;
            float u = 1f - e;
            coins[i].Position = u * u * f.From + 2f * u * e * f.Bend + e * e * to;
            coins[i].LocalScale = new Vector2(1f - 0.35f * e);
            if (t < 1f) continue;
            f.Live = false;
            coins[i].SetActive(false);
            Landed++;
            _punch = PunchSeconds;
        }
        Punch(dt);
    }

    private bool Launch()
    {
        if (_collector is null || camera is null || counter.Object.GetComponentInParent<Canvas>() is not { } canvas) return false;
        int free = -1;
        for (int i = 0; i < coins.Length; i++)
            if (!_flights[i].Live) { free = i; break; }
        if (free < 0) return false;
        _waiting--;
        var world = _collector.Object.Position + new Vector2((_random.NextFloat() - 0.5f) * 1.2f, 0.3f);
        var from = canvas.ScreenToCanvas(camera.WorldToScreen(world));
        var to = counter.Object.Position;
        // The arc bows out sideways and up from the straight way, a little differently for each coin.
        var side = new Vector2(to.Y - from.Y, from.X - to.X) * (0.25f + 0.2f * _random.NextFloat()) * (_random.NextFloat() < 0.5f ? 1f : -1f);
        _flights[free] = new Flight { Live = true, Age = 0f, From = from, Bend = (from + to) * 0.5f + side };
        coins[free].Position = from;
        coins[free].SetActive(true);
        return true;
    }

    private void Punch(float dt)
    {
        if (_punch <= 0f) return;
        _punch = Math.Max(0f, _punch - dt);
        float k = _punch / PunchSeconds;
        // Swells at the landing, then swings back to rest, fading out.
        counter.Object.LocalScale = new Vector2(1f + PunchScale * k * MathF.Cos((1f - k) * MathF.PI * 3f));
        if (_punch <= 0f) counter.Object.LocalScale = Vector2.One;
    }

    private struct Flight
    {
        public bool Live;
        public float Age;
        public Vector2 From;
        public Vector2 Bend;
    }
}

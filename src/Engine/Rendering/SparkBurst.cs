using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Short bright streaks flying out of a point and falling (the breakage feedback). A fixed pool of sparks;
/// a burst when the pool is full reuses the oldest ones.
/// </summary>
public sealed class SparkBurst : Renderer
{
    private Spark[] _sparks = new Spark[128];
    private int _next;
    private EffectRandom _random = new(0x9E3779B9u);

    public SparkBurst()
    {
        Color = Rgba.Hex("#FFF3B0");
    }

    public int Capacity
    {
        get => _sparks.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one spark");
            _sparks = new Spark[value];
            _next = 0;
        }
    }

    public float Speed { get; set; } = 6f;
    public float Lifetime { get; set; } = 0.35f;
    public float Gravity { get; set; } = 9.8f;

    /// <summary>Streak width in world units.</summary>
    public float Width { get; set; } = 0.05f;

    /// <summary>Length of a streak, as the seconds of flight it trails.</summary>
    public float TailTime { get; set; } = 0.05f;

    /// <summary>Colour the sparks fade to.</summary>
    public Rgba EndColor { get; set; } = Rgba.Hex("#F39C12").WithAlpha(0f);

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var s in _sparks.AsSpan())
                if (s.Age < s.Life) n++;
            return n;
        }
    }

    /// <summary>Throws <paramref name="count"/> sparks from a world point in random directions.</summary>
    public void Emit(Vector2 worldPosition, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float angle = _random.NextFloat() * MathF.Tau;
            float speed = Speed * (0.4f + 0.6f * _random.NextFloat());
            _sparks[_next] = new Spark
            {
                Position = worldPosition,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Age = 0f,
                Life = Lifetime * (0.6f + 0.4f * _random.NextFloat()),
            };
            _next = (_next + 1) % _sparks.Length;
        }
    }

    protected override void OnFrame()
    {
        float dt = Clock.Delta;
        var span = _sparks.AsSpan();
        for (int i = 0; i < span.Length; i++)
        {
            ref var s = ref span[i];
            if (s.Age >= s.Life) continue;
            s.Age += dt;
            s.Velocity.Y -= Gravity * dt;
            s.Position += s.Velocity * dt;
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        var m = context.WorldToWindow;
        float width = Width * context.PixelsPerUnit;
        foreach (ref readonly var s in _sparks.AsSpan())
        {
            if (s.Age >= s.Life) continue;
            float t = s.Age / s.Life;
            var tail = s.Position - s.Velocity * TailTime;
            // Bright for most of the flight, fading at the end.
            var c = Rgba.Lerp(Color, EndColor, t * t);
            Painter.Line(Vector2.Transform(tail, m), Vector2.Transform(s.Position, m), width, c.ToRaylib(Alpha));
        }
    }

    private struct Spark
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
    }
}

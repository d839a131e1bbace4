using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Small tumbling chips thrown out of a point, each burst in its own colour with a dark rim, falling and fading
/// (the debris of a break, beside the sparks). A fixed pool; a burst when it is full reuses the oldest chips.
/// </summary>
public sealed class ChipBurst : Renderer
{
    private Chip[] _chips = new Chip[96];
    private int _next;
    private EffectRandom _random = new(0x85EBCA6Bu);
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Vector2[] _rim = new Vector2[4];

    public int Capacity
    {
        get => _chips.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one chip");
            _chips = new Chip[value];
            _next = 0;
        }
    }

    public float Speed { get; set; } = 4.5f;
    public float Lifetime { get; set; } = 0.6f;
    public float Gravity { get; set; } = 14f;

    /// <summary>Side of a chip in world units (each chip between half and all of it).</summary>
    public float Size { get; set; } = 0.16f;

    public Rgba RimColor { get; set; } = Rgba.Hex("#151B22");

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (ref readonly var c in _chips.AsSpan())
                if (c.Age < c.Life) n++;
            return n;
        }
    }

    /// <summary>Throws <paramref name="count"/> chips of this colour from a world point, mostly upwards.</summary>
    public void Emit(Vector2 worldPosition, int count, Rgba color)
    {
        for (int i = 0; i < count; i++)
        {
            // Upper half-circle and a little below: chips burst up and out, then fall.
            float angle = -0.3f + _random.NextFloat() * (MathF.PI + 0.6f);
            float speed = Speed * (0.5f + 0.5f * _random.NextFloat());
            _chips[_next] = new Chip
            {
                Position = worldPosition,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Angle = _random.NextFloat() * MathF.Tau,
                Spin = (_random.NextFloat() - 0.5f) * 24f,
                Side = Size * (0.5f + 0.5f * _random.NextFloat()),
                Color = Rgba.Lerp(color, Rgba.Black, 0.15f * _random.NextFloat()),
                Age = 0f,
                Life = Lifetime * (0.7f + 0.3f * _random.NextFloat()),
            };
            _next = (_next + 1) % _chips.Length;
        }
    }

    protected override void OnFrame()
    {
        float dt = Clock.Delta;
        var span = _chips.AsSpan();
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Age >= c.Life) continue;
            c.Age += dt;
            c.Velocity.Y -= Gravity * dt;
            c.Position += c.Velocity * dt;
            c.Angle += c.Spin * dt;
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        var m = context.WorldToWindow;
        float rim = 0.035f;
        foreach (ref readonly var c in _chips.AsSpan())
        {
            if (c.Age >= c.Life) continue;
            float t = c.Age / c.Life;
            // Whole for most of the flight, then fading out.
            float alpha = Alpha * (t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
            Square(c.Position, c.Angle, c.Side * 0.5f + rim, _rim, m);
            Painter.FillConvex(_rim, RimColor.ToRaylib(alpha));
            Square(c.Position, c.Angle, c.Side * 0.5f, _corners, m);
            Painter.FillConvex(_corners, c.Color.ToRaylib(alpha));
        }
    }

    private static void Square(Vector2 centre, float angle, float half, Vector2[] into, Matrix3x2 toWindow)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var u = new Vector2(cos, sin) * half;
        var v = new Vector2(-sin, cos) * half;
        into[0] = Vector2.Transform(centre - u - v, toWindow);
        into[1] = Vector2.Transform(centre + u - v, toWindow);
        into[2] = Vector2.Transform(centre + u + v, toWindow);
        into[3] = Vector2.Transform(centre - u + v, toWindow);
    }

    private struct Chip
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Angle;
        public float Spin;
        public float Side;
        public Rgba Color;
        public float Age;
        public float Life;
    }
}

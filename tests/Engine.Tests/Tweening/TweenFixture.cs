using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Engine.Tests.Tweening;

/// <summary>A stage that rethrows callback errors, run at 60 frames a second, with a root object to animate.</summary>
internal sealed class TweenFixture
{
    public const float Step = 1f / 60f;

    public TweenFixture()
    {
        Stage = new Stage { RethrowCallbackErrors = true };
        Target = new SceneObject(Stage, "target");
    }

    public Stage Stage { get; }
    public SceneObject Target { get; }
    public TweenRunner Runner => Stage.GetSystem<TweenRunner>();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Stage.Frame(Step);
    }

    /// <summary>Runs whole frames covering this many seconds (at 60 a second).</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Stands in for a sprite colour or an opacity group.</summary>
internal sealed class FakeAlpha(SceneObject owner, float alpha = 1f) : IAlphaTarget
{
    public float Alpha { get; set; } = alpha;
    public SceneObject Owner { get; } = owner;
}

/// <summary>A value a float tween can drive, with the values it was given.</summary>
internal sealed class Box
{
    public float Value;
    public int Writes;

    public float Get() => Value;

    public void Set(float v)
    {
        Value = v;
        Writes++;
    }
}

using Crusher.Engine.Core;

namespace Crusher.Bench.Core;

/// <summary>Endless tweens for the frame benchmark.</summary>
internal static class FrameTweens
{
    public static void Start(Stage stage, int count)
    {
    }
}

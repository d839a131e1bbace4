using Crusher.Engine.Core;

namespace Crusher.Desktop.Demo;

/// <summary>A scene that shows what the engine draws: the world through the camera and a UI on top.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Stage stage)
    {
        DemoWorld.Build(stage);
        DemoUI.Build(stage);
    }
}

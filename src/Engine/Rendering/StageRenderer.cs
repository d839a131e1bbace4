using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Raylib_cs;

namespace Crusher.Engine.Rendering;

/// <summary>Draws a stage: the background, the world's renderers through the main camera in draw order, then the screen layers (the UI).</summary>
public sealed class StageRenderer : IStageRenderer
{
    public void Draw(Stage stage, int width, int height)
    {
        var system = stage.GetSystem<RenderSystem>();
        system.SetScreenSize(width, height);
        var camera = system.MainCamera;
        var background = camera?.Background ?? Rgba.Hex("#1E2A3A");
        Raylib.ClearBackground(background.ToRaylib());
        if (camera is not null)
        {
            if (camera.SkyTop is { } top)
                Raylib.DrawRectangleGradientV(0, 0, width, height, top.ToRaylib(), background.ToRaylib());
            var context = new DrawContext(camera.View);
            var sorted = system.SortRenderers();
            for (int i = 0; i < sorted.Count; i++) Draw(sorted[i], context);
        }
        for (int i = 0; i < system.LayerCount; i++) system.GetLayer(i).DrawLayer(width, height);
    }

    private static void Draw(Renderer renderer, in DrawContext context)
    {
        try
        {
            renderer.Draw(context);
        }
        catch (Exception e)
        {
            // One broken renderer must not take the frame down; switch it off so the log is not flooded.
            Log.Error($"{renderer.GetType().Name} on \"{renderer.Object.Name}\" failed to draw and was disabled: {e}");
            renderer.Enabled = false;
        }
    }
}

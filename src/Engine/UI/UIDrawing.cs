using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.UI;

/// <summary>Draws the laid-out graphics in their order, clipping through the renderer where a clip area holds them.</summary>
internal static class UIDrawing
{
    public static void Draw(UILayout layout)
    {
        bool clipping = false;
        var currentClip = ClipRect.None;
        for (int b = 0; b < layout.BatchCount; b++)
        {
            var batch = layout.GetBatch(b);
            var canvasToWindow = UIDrawContext.CanvasMatrix(batch.Scale, layout.Height);
            for (int i = 0; i < batch.Entries.Count; i++)
            {
                var e = batch.Entries[i];
                if (!e.Clip.Equals(currentClip))
                {
                    if (clipping) Painter.EndClip();
                    clipping = e.Clip.Active;
                    if (clipping) Painter.BeginClip((int)e.Clip.X0, (int)e.Clip.Y0, (int)MathF.Ceiling(e.Clip.X1 - e.Clip.X0), (int)MathF.Ceiling(e.Clip.Y1 - e.Clip.Y0));
                    currentClip = e.Clip;
                }
                if (e.Alpha <= 0f) continue;
                var context = new UIDrawContext(canvasToWindow, e.Graphic.Object.WorldMatrix * canvasToWindow, e.Alpha, batch.Scale);
                try
                {
                    e.Graphic.Draw(context);
                }
                catch (Exception ex)
                {
                    // One broken graphic must not take the frame down; switch it off so the log is not flooded.
                    Log.Error($"{e.Graphic.GetType().Name} on \"{e.Graphic.Object.Name}\" failed to draw and was disabled: {ex}");
                    e.Graphic.Enabled = false;
                }
            }
        }
        if (clipping) Painter.EndClip();
    }
}

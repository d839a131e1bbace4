using Raylib_cs;

namespace Crusher.Engine.Hosting;

public static class Screenshot
{
    /// <summary>Writes what has been drawn so far this frame to a PNG file. Call between begin and end of drawing.</summary>
    public static bool SaveScreen(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Shapes are batched until the frame ends; flush them so the read-back sees them.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full)) return true;
            Console.Error.WriteLine($"crusher: could not write the screenshot \"{full}\".");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

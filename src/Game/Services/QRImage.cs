using System.Numerics;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using QRCoder;

namespace Crusher.Game.Services;

/// <summary>QR codes (error correction L, with the standard quiet zone) drawn as dark squares on white.</summary>
public static class QRImage
{
    /// <summary>The modules row by row from the top, quiet zone included; true is dark.</summary>
    public static bool[][] Modules(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.L);
        var matrix = data.ModuleMatrix;
        var rows = new bool[matrix.Count][];
        for (int y = 0; y < rows.Length; y++)
        {
            rows[y] = new bool[matrix[y].Length];
            for (int x = 0; x < rows[y].Length; x++) rows[y][x] = matrix[y][x];
        }
        return rows;
    }

    /// <summary>Replaces the picture with the code of text: one white square, then one bar per run of dark modules in a row.</summary>
    public static void Draw(UIVectorPicture picture, string text)
    {
        var rows = Modules(text);
        int n = rows.Length;
        picture.Clear();
        picture.OutlineWidth = 0f;
        picture.Fill = 1f;
        picture.Frame = (Vector2.Zero, new Vector2(n));
        picture.AddPolygon(Square(0f, 0f, n, n), Rgba.White);
        for (int y = 0; y < n; y++)
        {
            // The picture's y runs up, the code's rows run down.
            float top = n - y;
            for (int x = 0; x < n;)
            {
                if (!rows[y][x]) { x++; continue; }
                int start = x;
                while (x < n && rows[y][x]) x++;
                picture.AddPolygon(Square(start, top - 1f, x, top), Rgba.Black);
            }
        }
    }

    private static Vector2[] Square(float x0, float y0, float x1, float y1) =>
        [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];
}

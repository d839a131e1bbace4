using Crusher.Engine.Rendering;

namespace Crusher.Framework.UI.Theme;

/// <summary>The one set of colours and sizes of every screen (at the 1080 x 1920 reference).</summary>
public static class Palette
{
    public static readonly Rgba Panel = Rgba.Hex("#1E2A3A");
    public static readonly Rgba PanelBorder = Rgba.Hex("#3D5470");
    public static readonly Rgba Row = Rgba.Hex("#2A3A4F");
    public static readonly Rgba Outline = Rgba.Hex("#151B22");
    public static readonly Rgba Buy = Rgba.Hex("#3CB371");
    public static readonly Rgba Video = Rgba.Hex("#F39C12");
    public static readonly Rgba Neutral = Rgba.Hex("#5B6770");
    public static readonly Rgba Disabled = Rgba.Hex("#7F8C8D");
    public static readonly Rgba RedDot = Rgba.Hex("#E74C3C");
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba SubText = Rgba.Hex("#C5CED6");
    public static readonly Rgba Money = Rgba.Hex("#F1C40F");
    public static readonly Rgba Gem = Rgba.Hex("#7FDBFF");
    public static readonly Rgba Backdrop = new(0f, 0f, 0f, 0.6f);
    public static readonly Rgba Tip = Rgba.Hex("#0F1620").WithAlpha(0.95f);
    public static readonly Rgba TipBorder = Rgba.Hex("#7FDBFF");
    public static readonly Rgba Band = Rgba.Hex("#101722");

    public const float PanelOpacity = 1f;
    public const float PanelRadius = 24f;
    public const float PanelBorderWidth = 3f;
    public const float ButtonRadius = 26f;
    public const float ButtonOutlineWidth = 4f;

    /// <summary>No text is drawn smaller than this.</summary>
    // 32 at the reference keeps text at 12 px or more on any window of at least ReadableWindow (a 720 px high
    // landscape window shows the reference height at 0.375).
    public const float MinFontSize = 32f;
    public const float SmallFontSize = 32f;

    /// <summary>The smallest text on the screen, in pixels, at any window size.</summary>
    public const float MinScreenFontPixels = 12f;

    /// <summary>The smallest window that shows <see cref="MinFontSize"/> at <see cref="MinScreenFontPixels"/> or more: 405 x 720.</summary>
    public static (int Width, int Height) ReadableWindow =>
        ((int)MathF.Ceiling(MinScreenFontPixels / MinFontSize * 1080f), (int)MathF.Ceiling(MinScreenFontPixels / MinFontSize * 1920f));
    public const float BodyFontSize = 36f;
    public const float ButtonFontSize = 42f;
    public const float TitleFontSize = 52f;
    public const float AmountFontSize = 64f;

    /// <summary>How long panels slide and how long a pressed button takes to shrink.</summary>
    public const float SlideSeconds = 0.35f;
    public const float PressSeconds = 0.1f;
}

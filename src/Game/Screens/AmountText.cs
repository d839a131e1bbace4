using Crusher.Engine.UI;
using Crusher.Game.Simulation;

namespace Crusher.Game.Screens;

/// <summary>Shows compact amounts on labels, written into the label's own buffer: no new string.</summary>
public static class AmountText
{
    /// <summary>prefix + the compact amount + suffix, as <see cref="GameController.NumFormat(double)"/> writes it.</summary>
    public static void Show(UILabel label, double amount, string prefix = "", string suffix = "")
    {
        Span<char> text = stackalloc char[prefix.Length + GameController.MaxCompactLength + suffix.Length];
        prefix.CopyTo(text);
        int length = prefix.Length;
        length += GameController.NumFormat(amount, text[length..]);
        suffix.CopyTo(text[length..]);
        length += suffix.Length;
        label.SetText(text[..length]);
    }
}

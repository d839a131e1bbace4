using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation.Payout;

/// <summary>The "$" texts of paid amounts, written into the text's own buffer: a stream of payments makes no strings.</summary>
public static class MoneyTexts
{
    public static void Show(WorldText text, double income)
    {
        Span<char> chars = stackalloc char[1 + GameController.MaxCompactLength];
        chars[0] = '$';
        int length = 1 + GameController.NumFormat(income, chars[1..]);
        text.SetText(chars[..length]);
    }
}

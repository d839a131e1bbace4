/*
 * Asks the player to confirm a desktop purchase and hands back yes or no; the payment itself is
 * left to the caller, DesktopHost. Show builds the controls on a HostOverlay layer and attaches
 * the component to that layer, and Cancel, Buy and the back key all end in Finish. Finish removes
 * the layer and then runs the callback, which DesktopHost needs to clear its busy flag: until then
 * it refuses further videos and payments.
 */
using System.Globalization;
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;

namespace Crusher.Desktop.Host;

/// <summary>
/// The desktop store's confirm dialog: the product's name and price, Buy or Cancel, in the player's language, and
/// a plain word that this is a test store where nothing is charged. <see cref="Ended"/> runs once.
/// </summary>
internal sealed class PayDialog : SceneComponent
{
    /// <summary>
    /// HostOverlay.AnyOpen finds the open dialog under the UI root by this name.
    /// </summary>
    public const string ObjectName = "HostPay";

    public Action<bool>? Ended;
    private bool _done;

    public static PayDialog Show(Stage stage, string name, string price, Action<bool> ended)
    {
        // The layer takes its back action before the dialog exists, so the action reads this
        // variable only when the key is pressed; while it is null, back does nothing.
        PayDialog? shown = null;
        var root = HostOverlay.Open(stage, ObjectName, () => shown?.Finish(false));
        var panel = UIFactory.Panel(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(860f, 680f));
        var dialog = new PayDialog { Ended = ended };
        UIFactory.Label(panel, "Store", "Desktop test store", Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -60f), new Vector2(-40f, 60f), LString.DesktopStore_Title).Color = Palette.SubText;
        UIFactory.Label(panel, "Product", name, Palette.TitleFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -160f), new Vector2(-40f, 90f));
        UIFactory.Label(panel, "Price", price, Palette.AmountFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -270f), new Vector2(-40f, 100f)).Color = Palette.Money;
        var note = UIFactory.Label(panel, "TestNote", "Test store: no money is charged. Buy only marks the order paid at the game center.",
            Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -390f), new Vector2(-60f, 120f), LString.DesktopStore_TestNote);
        note.Color = Palette.SubText;
        UIFactory.Button(panel, "Cancel", ButtonStyle.Neutral, new Vector2(0.5f, 0f), new Vector2(-200f, 90f), new Vector2(320f, 110f), "Cancel", LString.DesktopStore_Cancel)
            .OnClick.AddListener(() => dialog.Finish(false));
        UIFactory.Button(panel, "Buy", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(200f, 90f), new Vector2(320f, 110f), "Buy", LString.DesktopStore_Buy)
            .OnClick.AddListener(() => dialog.Finish(true));
        // The component goes on the layer's root, not on the panel, so that destroying its object
        // in Finish takes the whole layer away.
        root.Add(dialog);
        shown = dialog;
        return dialog;
    }

    /// <summary>The price as the store shows it: yuan when the order has one, else dollars.</summary>
    public static string PriceText(float cnPrice, float usPrice) =>
        cnPrice > 0 ? "¥" + cnPrice.ToString("0.00", CultureInfo.InvariantCulture) : "$" + usPrice.ToString("0.00", CultureInfo.InvariantCulture);

    public void Finish(bool confirmed)
    {
        if (_done) return;
        // Set before the callback runs, so a second tap, or a Finish called from inside Ended,
        // stops at the check above and the order is not answered twice.
        _done = true;
        Object.Destroy();
        Ended?.Invoke(confirmed);
    }
}

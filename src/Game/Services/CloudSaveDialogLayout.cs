/*
 * Builds the object tree of the cloud-save question in code and hands its labels to the
 * CloudSaveDialog component on the root. CloudSaveDialog.Ask calls Register before it opens the
 * overlay, and the layer registry keeps Build as the builder for that name. Build wires the
 * buttons to the dialog's handlers and leaves the title and the value labels empty; OnUIShow
 * writes them from the choice it is given.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Services;

/// <summary>Builds the cloud-save question: a title, a note, the two saves side by side, and the two answers.</summary>
internal static class CloudSaveDialogLayout
{
    /// <summary>
    /// The order is a contract with CloudSaveDialog.Fill, which writes by index: 0 play time, 1
    /// money, 2 vehicles, 3 time saved. Reordering here alone would put values under the wrong
    /// captions, and fewer than four rows would make Fill index past the array.
    /// </summary>
    private static readonly string[] RowKeys = [LString.cloud_play_time, LString.cloud_money, LString.cloud_vehicles, LString.cloud_saved];

    public static void Register()
    {
        // Ask opens QRCodeDialog.BACKGROUND together with this dialog, so that class registers its
        // layers too.
        QRCodeDialog.Register();
        // Ask comes through here for every question, so the check keeps the name from being
        // registered twice.
        if (!UILayers.IsRegistered(CloudSaveDialog.ITEM_NAME)) UILayers.Register(CloudSaveDialog.ITEM_NAME, root => Build(root));
    }

    private static CloudSaveDialog Build(SceneObject root)
    {
        var ui = root.AddComponent<CloudSaveDialog>();
        var panel = UIFactory.Panel(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(960f, 1160f));
        var close = UIFactory.Button(panel, "Close", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(96f), "X");
        close.Object.GetComponent<UIImage>()!.CornerRadius = 47f;
        // The corner button counts as deciding later, so neither save is replaced.
        close.OnClick.AddListener(ui.OnLaterClick);
        ui.title = UIFactory.Label(panel, "Title", "", Palette.TitleFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -80f), new Vector2(-200f, 80f));
        var note = UIFactory.Label(panel, "Note", "", Palette.SmallFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -190f), new Vector2(-100f, 100f), LString.cloud_note);
        note.Color = Palette.SubText;

        // Centres 450 apart and cards 420 wide leave a gap of 30.
        ui.localValues = Card(panel, "Local", LString.cloud_this_computer, -225f);
        ui.cloudValues = Card(panel, "Cloud", LString.cloud_account, 225f);

        // Each answer shares the x offset of the card it chooses: keep at -225 under this
        // computer's save, take at 225 under the account's.
        var keep = UIFactory.Button(panel, "Keep", ButtonStyle.Neutral, new Vector2(0.5f, 0f), new Vector2(-225f, 120f), new Vector2(420f, 140f),
            textKey: LString.cloud_keep, fontSize: Palette.BodyFontSize);
        keep.OnClick.AddListener(ui.OnKeepClick);
        var take = UIFactory.Button(panel, "Take", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(225f, 120f), new Vector2(420f, 140f),
            textKey: LString.cloud_take, fontSize: Palette.BodyFontSize);
        take.OnClick.AddListener(ui.OnTakeClick);
        return ui;
    }

    /// <summary>One save's card: its name over four rows of caption and value; returns the value labels.</summary>
    private static UILabel[] Card(SceneObject panel, string name, string headerKey, float x)
    {
        var card = UIFactory.Element(panel, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -580f), new Vector2(420f, 620f));
        var bg = card.AddComponent<UIImage>();
        bg.Color = Palette.Row;
        bg.CornerRadius = 24f;
        var header = UIFactory.Label(card, "Header", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -55f), new Vector2(-30f, 70f), headerKey);
        header.Color = Palette.Money;
        var values = new UILabel[RowKeys.Length];
        for (int i = 0; i < RowKeys.Length; i++)
        {
            // Captions fall at -150, -275, -400 and -525, each value 50 lower, so the last value
            // is at -575 in a card 620 high; a fifth row would start at -650, past its bottom
            // edge.
            float y = -150f - i * 125f;
            var caption = UIFactory.Label(card, "Caption" + i, "", Palette.SmallFontSize, bold: false, HorizontalAlign.Center,
                new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y), new Vector2(-30f, 44f), RowKeys[i]);
            caption.Color = Palette.SubText;
            values[i] = UIFactory.Label(card, "Value" + i, "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
                new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, y - 50f), new Vector2(-30f, 56f));
        }
        return values;
    }
}

/*
 * Builds the shop on MainLayout.List, with Row making each line, and hands the lines and red dot
 * to a ShopDropListManager. Row follows the manager's numbering: 0 is gems, 1 to 4 cash, 5 to 8
 * multipliers. Build also links the three lists' push and pull buttons, so the component and car
 * lists have to exist first. Badge adds a separate label, which a CashMultiple component receives.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>Builds the gem shop, the third sliding list, and the badge of the bought cash multiplier.</summary>
internal static class ShopLayout
{
    public const string Name = "ShopList";

    public static ShopDropListManager Build(SceneObject root, Vector2 buttonAt, DropList componentDrop, DropList carDrop)
    {
        var shop = MainLayout.List(root, Name, LString.shop, ShopDropListManager.Rows, withIcons: false, buttonAt, UIIcons.Gem,
            out var items, out var dot, Row);
        var manager = shop.AddComponent<ShopDropListManager>();
        // The manager's OnCreate attaches clicks to whatever items holds at that moment, so the
        // array has to be in place before it runs.
        manager.items = items;
        manager.redPoint = dot;
        // One list at a time: the shop closes the other two, and they close the shop.
        var shopDrop = shop.GetComponent<DropList>()!;
        // Opening the shop runs the pull handler of both other lists, and opening either of them
        // runs the shop's. The link between those two lists is not made here.
        shopDrop.pushButton.OnClick.AddListener(componentDrop.OnPullClick);
        shopDrop.pushButton.OnClick.AddListener(carDrop.OnPullClick);
        componentDrop.pushButton.OnClick.AddListener(shopDrop.OnPullClick);
        carDrop.pushButton.OnClick.AddListener(shopDrop.OnPullClick);
        Badge(root);
        return manager;
    }

    // The upgrade row with a picture on the left (gems, coins or the multiplier) and a gem on the price button.
    private static Item Row(SceneObject content, int r)
    {
        var item = MainLayout.Row(content, r, withIcon: false);
        var row = item.Object;
        var picture = UIFactory.Element(row, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(120f));
        // Row 5 is the first multiplier, Multiples[0] = 4, and row 8 the last, 32.
        if (r == 0) UIIcons.Gem(picture, new Vector2(0.5f), Vector2.Zero, 110f);
        else if (r <= 4) UIIcons.Coin(picture, new Vector2(0.5f), Vector2.Zero, 96f);
        else MultipleMark(picture, ShopDropListManager.Multiples[r - 5]);
        foreach (var label in (UILabel[])[item.title, item.explain])
        {
            // Moving the centre 70 to the right while taking 140 off the width keeps the right
            // edge in place and shifts the left edge by 140, which makes room for the picture.
            label.Rect.AnchoredPosition += new Vector2(70f, 0f);
            label.Rect.SizeDelta -= new Vector2(140f, 0f);
        }
        // The price button shows a gem (bought rows) or nothing (video rows, orange).
        var holder = item.buttonIcon;
        // Has to run before the gem is added, or the gem would be hidden with the icons already
        // there.
        for (int i = holder.ChildCount - 1; i >= 0; i--) holder.GetChild(i).SetActive(false);
        var gem = UIIcons.Gem(holder, new Vector2(0.5f), Vector2.Zero, 52f);
        // Named with the constant the manager passes to SetButtonIcon for priced rows, so both
        // sides agree on it.
        gem.Name = ShopDropListManager.GemIcon;
        // Rows 0 and 1 are paid with a video: without an icon the text goes to the button's
        // centre, and CheckButtonAd is added because UpdateItems starts at row 2 and leaves these
        // buttons alone.
        if (r < 2)
        {
            gem.SetActive(false);
            item.buttonImage.Color = Palette.Video;
            item.buttonText.Rect.AnchoredPosition = Vector2.Zero;
            item.button.Object.AddComponent<CheckButtonAd>();
        }
        return item;
    }

    private static void MultipleMark(SceneObject parent, int multiple)
    {
        var mark = UIFactory.Centered(parent, "Multiple", Vector2.Zero, new Vector2(112f, 80f));
        var image = mark.AddComponent<UIImage>();
        image.Color = Palette.Video;
        image.CornerRadius = 22f;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = 3f;
        // The mark takes no pointer hits itself, so it does not cover what lies behind it.
        image.RaycastTarget = false;
        var label = UIFactory.Label(mark, "Text", "X" + multiple, Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.OutlineWidth = 3f;
        label.Wrap = false;
    }

    /// <summary>The "X12" badge under the money, on its own drawing layer.</summary>
    private static void Badge(SceneObject root)
    {
        var badge = UIFactory.Element(root, "CashMultiple", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(110f, -205f), new Vector2(150f, 64f));
        // Switches off the canvas and not the object: the empty pill starts undrawn while the
        // CashMultiple on the same object stays active.
        badge.AddComponent<Canvas>().Enabled = false;
        var image = badge.AddComponent<UIImage>();
        image.Color = Palette.Video;
        image.CornerRadius = 30f;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = 3f;
        image.RaycastTarget = false;
        var text = UIFactory.Label(badge, "Text", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        text.OutlineWidth = 3f;
        text.Wrap = false;
        badge.AddComponent<CashMultiple>().text = text;
    }
}

/*
 * Builds the main screen's object tree in code and hands the finished pieces to `Main`, whose
 * public fields are filled here. `Build` runs from back to front, because objects added later to
 * the root lie over earlier ones: the top bar first, then offers and lists, then dialogs, and the
 * quit dialog last. `List` makes one sliding list with its open and close buttons, filling it
 * through `Row` or through a row builder given by the caller. Order also matters for wiring, since
 * several steps look up or bind objects that earlier steps created.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Boosts;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Screens;

/// <summary>Builds the main screen at the 1080 x 1920 reference: totals on top, offers below them, the two lists and their buttons at the bottom, the dialogs above all.</summary>
internal static class MainLayout
{
    /// <summary>
    /// Row height and gap together give a pitch of 162, which places the rows and also sizes the
    /// scrolled content, so a change here moves both together.
    /// </summary>
    private const float RowHeight = 150f;
    private const float RowGap = 12f;
    /// <summary>From the top of one list row to the top of the next.</summary>
    internal const float RowPitch = RowHeight + RowGap;
    /// <summary>
    /// Three buttons centred at -350, 0 and 350 and 330 wide leave 20 between neighbours and span
    /// 1030 of the 1080 reference width. A wider button or step soon runs off the screen's sides.
    /// </summary>
    private const float NavWidth = 330f;
    private const float NavGap = 350f;

    /// <summary>
    /// With `tutorial` false, `main.tutorial` stays null; the back key allows for that by matching
    /// on `IsGuiding` through a null-tolerant pattern.
    /// </summary>
    public static void Build(SceneObject root, bool debugTools, bool tutorial = true)
    {
        var main = root.AddComponent<Main>();
        root.AddComponent<NewKindCamera>();
        // Must come before the pool coins, which look up "TopBar/Pool" by path.
        TopBar(root, main);
        PoolCoinsOver(root, main);
        // Under the lists and dialogs, which cover them.
        var settings = SettingsDialogLayout.OpenButton(root);
        var stats = StatsDialogLayout.OpenButton(root);
        // Under the lists: an open list covers the boost buttons.
        var boosts = BoostsLayout.Build(root, main);
        FullMachineNoticeLayout.Build(root, main);

        // The row count comes from `RowTypes` because `Main` turns a pressed row back into a
        // component with `RowTypes[row]`; a separate count could index past that array.
        var components = List(root, "ComponentList", LString.upgrade, ComponentDropListManager.RowTypes.Length, withIcons: false,
            new Vector2(-NavGap, 110f), UIIcons.Upgrade, out var componentItems, out var componentDot);
        main.componentDropListManager = components.AddComponent<ComponentDropListManager>();
        main.componentDropListManager.items = componentItems;
        main.componentDropListManager.redPoint = componentDot;
        main.componentDropListManager.amount = AmountChoice(components, componentItems);

        // Fifteen rows for vehicles 1 to 15: `Main` buys vehicle `row + 1`, so row 0 is vehicle 1
        // and row 14 is vehicle 15.
        var cars = List(root, "CarList", LString.car, 15, withIcons: true,
            new Vector2(0f, 110f), CarIcon, out var carItems, out var carDot);
        main.carDropListManager = cars.AddComponent<CarDropListManager>();
        main.carDropListManager.items = carItems;
        main.carDropListManager.redPoint = carDot;
        main.carDropListManager.amount = AmountChoice(cars, carItems);
        // One list at a time: opening one closes the other.
        var componentDrop = components.GetComponent<DropList>()!;
        var carDrop = cars.GetComponent<DropList>()!;
        // Each open button already opens its own list through the listener added in `List`; this
        // second listener pulls the other list shut on the same press.
        componentDrop.pushButton.OnClick.AddListener(carDrop.OnPullClick);
        carDrop.pushButton.OnClick.AddListener(componentDrop.OnPullClick);
        main.shopDropListManager = ShopLayout.Build(root, new Vector2(NavGap, 110f), componentDrop, carDrop);
        var achievementButton = AchievementLayout.Button(root, main);

        // Added after the lists but before the dialogs, so an open dialog covers the offer.
        FreeMoneyOffer(root);
        if (debugTools) DebugButton(root);

        main.moneyDialog = MoneyDialogLayout.Build(root);
        main.upgradeDialog = UpgradeDialogLayout.Build(root, main);
        BoostsLayout.BuildDialogs(root, main, boosts);
        // The button was made earlier to stay beneath the dialogs, so it can receive its dialog
        // only now. `Main` gets the same instance, which the back key checks and closes.
        achievementButton.achievementDialog = main.achievementDialog = AchievementLayout.Dialog(root);
        // Storing the dialog here spares the back key's open-dialog test a search of the whole
        // screen tree, its fallback when this field is null.
        main.offlineDialog = OfflineDialogLayout.Build(root);
        // Last, so that it lies over the dialogs.
        if (tutorial) main.tutorial = TutorialLayout.Build(root, main, carDrop);
        // Added after the tutorial and so above it. The field must be set before the next line,
        // because `main.settingsDialog.Open` binds to the dialog present at that moment, whereas a
        // listener such as `main.OnCollectClick` reads its field only when pressed.
        main.settingsDialog = SettingsDialogLayout.Build(root, main);
        settings.OnClick.AddListener(main.settingsDialog.Open);
        main.statsDialog = StatsDialogLayout.Build(root);
        stats.OnClick.AddListener(main.statsDialog.Open);
        // Over everything, the tutorial included: the back key may ask at any time.
        main.quitDialog = QuitDialogLayout.Build(root);
        // `MainBackKey` reads `main` and its `quitDialog` without null checks when back is
        // pressed, so both are set by the time this method ends.
        root.AddComponent<MainBackKey>().main = main;
    }

    // The rows' buttons repeat while held; in the list's title line, at the right, how many levels one press buys.
    private static BuyAmount AmountChoice(SceneObject list, Item[] rows)
    {
        // `Main.Presses` fetches this component from every row button of both upgrade lists and
        // sets its `press` action, so it has to be attached before `Main.OnCreate` runs.
        foreach (var row in rows) row.button.Object.AddComponent<HoldRepeat>();
        var panel = list.Find("Panel")!;
        var button = UIFactory.Button(panel, "Amount", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-120f, -60f), new Vector2(190f, 84f), "×1", fontSize: Palette.BodyFontSize);
        var choice = button.Object.AddComponent<BuyAmount>();
        choice.text = button.Object.Find("Text")!.GetComponent<UILabel>()!;
        choice.text.Wrap = false;
        button.OnClick.AddListener(choice.OnClick);
        return choice;
    }

    /// <summary>
    /// Has the parameter shape `List` expects of a button icon. The car is drawn at 1.3 times the
    /// given size, so the navigation button's 70 becomes 91, while the holder itself stays 70.
    /// </summary>
    private static SceneObject CarIcon(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var holder = UIFactory.Element(parent, "CarIcon", anchor, anchor, position, new Vector2(size));
        ScreenParts.Car(holder, "Car", 1, size * 1.3f);
        return holder;
    }

    private static void TopBar(SceneObject root, Main main)
    {
        var bar = UIFactory.Panel(root, "TopBar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -20f), new Vector2(-40f, 190f), new Vector2(0.5f, 1f));
        UIIcons.Coin(bar, new Vector2(0f, 0.5f), new Vector2(80f, 22f), 84f);
        // `Amount` makes the label 150 narrower than its anchor span, and the shift of 75 puts all
        // of that on the left. In the 1040 wide bar the span is about 437, so the text runs from
        // 150 to 437 and clears the coin, which ends at 122.
        main.moneyText = Amount(bar, "Money", new Vector2(0f, 0.5f), new Vector2(0.42f, 0.5f), new Vector2(75f, 22f), Palette.AmountFontSize, HorizontalAlign.Left);
        main.madeRateText = Amount(bar, "Rate", new Vector2(0f, 0.5f), new Vector2(0.42f, 0.5f), new Vector2(75f, -50f), Palette.SmallFontSize, HorizontalAlign.Left);
        main.madeRateText.Color = Palette.Buy;
        var gems = UIFactory.Element(bar, "Gems", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-145f, 0f), new Vector2(250f, 110f));
        var pill = gems.AddComponent<UIImage>();
        pill.Color = Palette.Row;
        pill.CornerRadius = 55f;
        // The pill is decoration only, so it is taken out of pointer hits.
        pill.RaycastTarget = false;
        UIIcons.Gem(gems, new Vector2(0f, 0.5f), new Vector2(55f, 0f), 76f);
        // Here the anchors span the whole 250 wide pill: less 150 and shifted by 40, the number
        // lies between 115 and 215, right of the gem that ends at 93.
        main.gemText = Amount(gems, "Gem", Vector2.Zero, Vector2.One, new Vector2(40f, 0f), Palette.TitleFontSize, HorizontalAlign.Center);
        main.gemText.Color = Palette.Gem;
        PoolButton(bar, main);
    }

    /// <summary>
    /// The width is relative to the anchors, 150 less than their span, so callers must pass anchors
    /// that stretch horizontally; equal ones would give a negative width. Wrapping is off so that a
    /// long amount stays on one line.
    /// </summary>
    private static UILabel Amount(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, float size, HorizontalAlign align)
    {
        var label = UIFactory.Label(parent, name, "", size, bold: true, align, anchorMin, anchorMax, position, new Vector2(-150f, size * 1.3f));
        label.OutlineWidth = 3f;
        label.Wrap = false;
        return label;
    }

    // The pool sits in the bar so that nothing covers the factories' outlets below it.
    private static void PoolButton(SceneObject bar, Main main)
    {
        var button = UIFactory.Button(bar, "Pool", ButtonStyle.Buy, new Vector2(0.5f), new Vector2(75f, 0f), new Vector2(330f, 150f), fontSize: Palette.TitleFontSize);
        button.OnClick.AddListener(main.OnCollectClick);
        main.moneyPoolText = button.Object.Find("Text")!.GetComponent<UILabel>()!;
        // Moved right to make room for the coin and down to make room for the caption along the
        // button's top.
        main.moneyPoolText.Rect.AnchoredPosition = new Vector2(30f, -22f);
        main.moneyPoolText.Wrap = false;
        UIIcons.Coin(button.Object, new Vector2(0f, 0.5f), new Vector2(52f, -22f), 60f);
        var caption = UIFactory.Label(button.Object, "Caption", LString.collect, Palette.SmallFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -38f), new Vector2(-20f, 44f), LString.collect);
        caption.OutlineWidth = 2f;
    }

    // Over the top bar they land in, under the lists and dialogs.
    private static void PoolCoinsOver(SceneObject root, Main main)
    {
        var layer = UIFactory.Stretch(root, "PoolCoins");
        var flight = layer.AddComponent<PoolCoins>();
        flight.counter = root.Find("TopBar/Pool")!.GetComponent<UIRect>()!;
        // The camera is looked up from the stage and may be missing, in which case the field is
        // left null; the pool counter above, by contrast, is required.
        flight.camera = root.Stage.Find(CrusherBuilder.RootName + "/Camera")?.GetComponent<OrthoCamera>();
        flight.coins = new SceneObject[10];
        // Ten coins are created once, all at the layer's centre, and handed over as a fixed set.
        for (int i = 0; i < flight.coins.Length; i++) flight.coins[i] = UIIcons.Coin(layer, new Vector2(0.5f), Vector2.Zero, 64f);
        main.poolCoins = flight;
    }

    // A round button in the strip left of the factories' outlets, where nothing falls: a coin with the video mark.
    private static void FreeMoneyOffer(SceneObject root)
    {
        const float size = ScreenParts.StripButton;
        // The extra 50 of height is the caption's strip under the round button.
        var holder = UIFactory.Element(root, "FreeMoney", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(ScreenParts.StripCentre, -320f), new Vector2(size, size + 50f));
        // The component sits on the holder and is given the child as its offer, so switching the
        // child off leaves the component's own object active.
        var free = holder.AddComponent<FreeMoney>();
        var offer = UIFactory.Stretch(holder, "Offer");
        free.offer = offer;
        // Raised by 25, half the caption strip, so that it shares the button's centre. Being 6
        // wider, it shows as a rim of 3 all round; it is added before the button so that it lies
        // behind it.
        var glow = UIFactory.Centered(offer, "Glow", new Vector2(0f, 25f), new Vector2(size + 6f));
        var glowImage = glow.AddComponent<UIImage>();
        glowImage.Color = Palette.Money;
        glowImage.CornerRadius = (size + 6f) * 0.49f;
        glowImage.RaycastTarget = false;
        glow.AddComponent<AutoAlpha>();
        var button = UIFactory.Button(offer, "Button", ButtonStyle.Video, new Vector2(0.5f, 1f), new Vector2(0f, -size / 2f), new Vector2(size), "", fontSize: Palette.MinFontSize);
        var face = button.Object.GetComponent<UIImage>()!;
        face.CornerRadius = size * 0.49f;
        face.Color = Palette.Panel;
        face.OutlineColor = Palette.Video;
        button.OnClick.AddListener(free.OnClick);
        button.Object.AddComponent<CheckButtonAd>();
        UIIcons.Coin(button.Object, new Vector2(0.5f), new Vector2(-4f, 6f), 54f);
        BoostParts.VideoIcon(button.Object, new Vector2(22f, -22f), 36f);
        var caption = UIFactory.Label(offer, "Text", LString.free, Palette.MinFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(size, 40f), LString.free);
        caption.Color = Palette.Money;
        caption.OutlineWidth = 3f;
        caption.Wrap = false;
    }

    private static void DebugButton(SceneObject root)
    {
        var button = UIFactory.Button(root, "GMTool", ButtonStyle.Neutral, new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(200f, 110f), "+$", fontSize: Palette.BodyFontSize);
        button.OnClick.AddListener(button.Object.AddComponent<GMTool>().OnClick);
    }

    /// <summary>A list: its open and close buttons at the bottom and its sliding panel of rows.</summary>
    internal static SceneObject List(SceneObject root, string name, string titleKey, int rows, bool withIcons, Vector2 buttonAt,
        Func<SceneObject, Vector2, Vector2, float, SceneObject> buttonIcon, out Item[] items, out SceneObject redDot,
        Func<SceneObject, int, Item>? row = null)
    {
        // The height is 225 for the bottom edge plus 600, half of the 1200 tall area. The
        // navigation buttons, centred at 110 and 150 tall, end at 185, which leaves 40 between
        // them and the list.
        var area = UIFactory.Element(root, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 225f + 600f), new Vector2(1020f, 1200f));
        var panel = UIFactory.Panel(area, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ScreenParts.Title(panel, titleKey, -60f);

        var viewport = UIFactory.Element(panel, "Viewport", Vector2.Zero, Vector2.One, new Vector2(0f, -60f), new Vector2(-24f, -144f));
        // Fully transparent, yet left as a pointer target unlike the decorative images, so the
        // gaps between rows belong to the scrolling area too.
        viewport.AddComponent<UIImage>().Color = Palette.Panel.WithAlpha(0f);
        viewport.AddComponent<UIClip>();
        // Pivoted at its top edge so that row 0 starts at the top and the content extends
        // downwards. Fifteen rows give 15 × 162 = 2430, including one gap after the last row.
        var content = UIFactory.Element(viewport, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero,
            new Vector2(0f, rows * (RowHeight + RowGap)), new Vector2(0.5f, 1f));
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<UIRect>();

        items = new Item[rows];
        // A caller's row builder replaces the standard row, and a null result falls back to it.
        // Custom rows should be placed by `RowPitch`, since the content height is counted in that
        // step.
        for (int i = 0; i < rows; i++) items[i] = row?.Invoke(content, i) ?? Row(content, i, withIcons);

        // Both buttons hang on the root rather than on the list area, so they stay put while the
        // panel slides. They share one position, and the red dot belongs to the open button alone.
        var push = NavButton(root, name + "Push", titleKey, buttonAt, buttonIcon);
        redDot = UIFactory.RedDot(push.Object, new Vector2(1f, 1f), 48f);
        var pull = NavButton(root, name + "Pull", LString.close, buttonAt, null);

        var drop = area.AddComponent<DropList>();
        // Despite the field's name this is the whole panel, not the viewport with the
        // `ScrollView`, so the title and the amount button travel with the rows.
        drop.scrollView = panel.GetComponent<UIRect>()!;
        drop.pushButton = push;
        drop.pullButton = pull;
        push.OnClick.AddListener(drop.OnPushClick);
        pull.OnClick.AddListener(drop.OnPullClick);
        return area;
    }

    private static Button NavButton(SceneObject root, string name, string key, Vector2 at, Func<SceneObject, Vector2, Vector2, float, SceneObject>? icon)
    {
        var button = UIFactory.Button(root, name, ButtonStyle.Neutral, new Vector2(0.5f, 0f), at, new Vector2(NavWidth, 150f), textKey: key);
        var image = button.Object.GetComponent<UIImage>()!;
        image.Color = Palette.Panel.WithAlpha(Palette.PanelOpacity);
        image.OutlineColor = Palette.PanelBorder;
        if (icon is not null)
        {
            icon(button.Object, new Vector2(0f, 0.5f), new Vector2(60f, 0f), 70f);
            // The icon covers 25 to 95 from the left edge, so the text is moved right to stay
            // centred in what remains.
            button.Object.Find("Text")!.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(44f, 0f);
        }
        return button;
    }

    /// <summary>
    /// The designs come from one service on the stage, created at the first request and reused for
    /// the later rows.
    /// </summary>
    private static List<VehicleDesign> Designs(SceneObject any) => any.Stage.ServiceOrAdd<VehicleDesigns>().All;

    /// <summary>
    /// Row `i` hangs `i` pitches below the content's top, so row 2 starts at -324. The texts are
    /// left empty here, and the optional icon only changes where they begin.
    /// </summary>
    internal static Item Row(SceneObject content, int i, bool withIcon)
    {
        var row = UIFactory.Element(content, "Row" + i, new Vector2(0f, 1f), new Vector2(1f, 1f),
            new Vector2(0f, -i * (RowHeight + RowGap)), new Vector2(0f, RowHeight), new Vector2(0.5f, 1f));
        var bg = row.AddComponent<UIImage>();
        bg.Color = Palette.Row;
        bg.CornerRadius = 20f;
        var item = row.AddComponent<Item>();
        float textLeft = 30f;
        if (withIcon)
        {
            var icon = UIFactory.Element(row, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(85f, 0f), new Vector2(120f));
            UIIcons.Question(icon, new Vector2(0.5f), Vector2.Zero, 104f).Name = Item.UnknownIcon;
            // Vehicle numbers start at 1 but the design list at 0, hence `i + 1` beside `[i]`. The
            // list therefore needs a design for each row built with an icon.
            ScreenParts.Vehicle(icon, CarDropListManager.CarIcon(i + 1), Designs(content)[i], 240f);
            item.icon = icon;
            textLeft = 165f;
        }
        // Offset and size together put the left edge at `textLeft` and the right edge 300 short of
        // the row's end, whatever the row's width. With an icon, a 996 wide row gives a title from
        // 165 to 696; the button starts at 711.
        item.title = UIFactory.Label(row, "Title", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Left,
            Vector2.Zero, new Vector2(1f, 1f), new Vector2(textLeft * 0.5f - 150f, 22f), new Vector2(-textLeft - 300f, -70f));
        item.title.Wrap = false;
        item.explain = UIFactory.Label(row, "Explain", "", Palette.SmallFontSize, bold: false, HorizontalAlign.Left,
            Vector2.Zero, new Vector2(1f, 1f), new Vector2(textLeft * 0.5f - 150f, -30f), new Vector2(-textLeft - 300f, -80f));
        item.explain.Color = Palette.SubText;
        item.explain.Wrap = false;

        item.button = UIFactory.Button(row, "Button", ButtonStyle.Buy, new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(270f, 110f), fontSize: Palette.BodyFontSize);
        item.buttonImage = item.button.Object.GetComponent<UIImage>()!;
        item.buttonText = item.button.Object.Find("Text")!.GetComponent<UILabel>()!;
        item.buttonText.Rect.AnchoredPosition = new Vector2(26f, 0f);
        item.buttonText.Wrap = false;
        var holder = UIFactory.Element(item.button.Object, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(56f));
        // Both icons lie on the same spot and are both left active here; the names from `Item`
        // tell them apart within the holder.
        UIIcons.Lock(holder, new Vector2(0.5f), Vector2.Zero, 52f).Name = Item.LockIcon;
        UIIcons.Upgrade(holder, new Vector2(0.5f), Vector2.Zero, 52f).Name = Item.UpgradeIcon;
        item.buttonIcon = holder;
        LevelLook(row, item, textLeft);
        return item;
    }

    // A level badge left of the button and a thin bar of the levels reached along the row's foot.
    private static void LevelLook(SceneObject row, Item item, float textLeft)
    {
        // Spans 415 to 295 from the row's right edge, just left of the button, which begins at
        // 285.
        var badge = UIFactory.Element(row, "Level", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-355f, 28f), new Vector2(120f, 48f));
        var pill = badge.AddComponent<UIImage>();
        pill.Color = Palette.Panel;
        pill.CornerRadius = 24f;
        pill.OutlineColor = Palette.PanelBorder;
        pill.OutlineWidth = 2f;
        pill.RaycastTarget = false;
        item.level = UIFactory.Label(badge, "Text", "", Palette.MinFontSize, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        item.level.Color = Palette.Money;
        item.level.Wrap = false;
        item.levelBadge = badge;
        // Badge and progress track start hidden, so a row without a level shows neither until they
        // are switched on.
        badge.SetActive(false);

        var track = UIFactory.Element(row, "Progress", Vector2.Zero, new Vector2(1f, 0f), new Vector2(textLeft * 0.5f - 150f, 18f), new Vector2(-textLeft - 330f, 10f));
        var back = track.AddComponent<UIImage>();
        back.Color = Palette.Panel;
        back.CornerRadius = 5f;
        back.RaycastTarget = false;
        // Zero width, anchored and pivoted at the track's left edge: an empty bar that grows to
        // the right as it is widened.
        var fill = UIFactory.Element(track, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var bar = fill.AddComponent<UIImage>();
        bar.Color = Palette.Buy;
        bar.CornerRadius = 5f;
        bar.RaycastTarget = false;
        item.progress = fill.GetComponent<UIRect>()!;
        item.progressTrack = track;
        track.SetActive(false);
    }
}

/*
 * Shows the house ad held by the ads module on an overlay and lets the player claim its reward.
 * Show registers the layers and opens them with the reward callback; Build makes the controls, and
 * OnUIShow resets them for each showing. OnFrame counts down to the close button and picks up an
 * ad that arrives late, and OnUIClose tells the ads module that the ad is closed. Each ad is put
 * on screen by Present, whose picture callback checks that its ad is still the one in info.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Services;

/// <summary>A house ad: its picture, the QR code of its address, a claim button; the close button waits 3 seconds.</summary>
public sealed class NuvoAdDialog : UIBehaviour
{
    public const string ITEM_NAME = "UI/NuvoAdDialog";
    public const string BACKGROUND = "UI/AlphaBGBlock";
    public const float BackDelaySeconds = 3f;

    public UIImage img = null!;
    public UIVectorPicture QRCode = null!;
    public Button btnBack = null!;
    public SceneObject goInstall = null!, goView = null!;
    public NuvoAdInfo? info;
    public Action<bool>? onReward;
    /// <summary>
    /// Seconds left until the close button appears; at zero or below, OnFrame leaves the button
    /// alone.
    /// </summary>
    private float _backIn;

    public static void Register()
    {
        if (!UILayers.IsRegistered(BACKGROUND)) UILayers.Register(BACKGROUND, root => UIFactory.Backdrop(root));
        if (!UILayers.IsRegistered(ITEM_NAME)) UILayers.Register(ITEM_NAME, Build);
    }

    /// <summary>
    /// Without a held ad nothing opens and onReward is not called. The callback travels as the
    /// first layer argument, which OnUIShow reads as args[0].
    /// </summary>
    public static void Show(Action<bool>? onReward)
    {
        if (Client.InsOrNull?.AdsModule?.NuvoAdInfo is null) return;
        Register();
        ModMenu.Ins.Overlay([BACKGROUND, ITEM_NAME], onReward);
    }

    public override void OnUIShow(object?[] args)
    {
        onReward = args.Length > 0 ? args[0] as Action<bool> : null;
        btnBack.Object.SetActive(false);
        _backIn = BackDelaySeconds;
        Present(Client.InsOrNull?.AdsModule?.NuvoAdInfo);
    }

    /// <summary>
    /// Clears the old picture and code first, because the new ones come later or, after a failed
    /// download, not at all. A null ad matches neither type, so both captions stay hidden.
    /// </summary>
    private void Present(NuvoAdInfo? shown)
    {
        info = shown;
        img.Sprite = null;
        img.Color = Palette.Row;
        QRCode.Clear();
        goInstall.SetActive(shown?.ADType == NuvoAdType.Install);
        goView.SetActive(shown?.ADType == NuvoAdType.View);
        shown?.LoadADTextureAysnc(() =>
        {
            // The load may end after the dialog is gone or another ad has replaced this one; its
            // picture is then dropped.
            if (IsDestroyed || info != shown) return;
            if (shown.ADTexture is { } picture)
            {
                img.Sprite = new Sprite(picture, shown.ImageUrl);
                img.Color = Rgba.White;
            }
            // Read only now because HasQRCode is set together with the picture; without a picture
            // no code is drawn.
            if (shown.HasQRCode) QRImage.Draw(QRCode, shown.ADUrl);
        });
    }

    protected override void OnFrame()
    {
        // Opened by name before the first ad arrived (the screen option): it fills in when the ad comes.
        if (info is null && Client.InsOrNull?.AdsModule?.NuvoAdInfo is { } arrived) Present(arrived);
        if (_backIn <= 0f) return;
        // With frames of 0.5 seconds the count goes 3, 2.5 and so on, and the sixth frame reaches
        // 0 and shows the button; later frames return above.
        _backIn -= Clock.UnscaledDelta;
        if (_backIn <= 0f) btnBack.Object.SetActive(true);
    }

    public override void OnUIClose()
    {
        _backIn = 0f;
        Client.InsOrNull?.AdsModule?.CloseNuvoAd();
    }

    public void GetReward()
    {
        if (info is null) return;
        if (info.IsRewarded)
        {
            CommonTip.Show("奖励已经领取过啦");
            return;
        }
        // Copied before the request, since a new showing replaces onReward while the answer is
        // under way.
        var cb = onReward;
        info.GetReward(ok =>
        {
            // Only the step back needs a living dialog; the callback gets the result either way.
            if (ok && !IsDestroyed) ModMenu.Ins.Back();
            cb?.Invoke(ok);
        });
    }

    private static void Build(SceneObject root)
    {
        var ui = root.AddComponent<NuvoAdDialog>();
        var panel = UIFactory.Panel(root, "Content", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(960f, 1200f));
        ui.btnBack = UIFactory.Button(panel, "Close", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(96f, 96f), "X");
        // Its back button and the back key close it, the key too only once the button shows.
        ui.btnBack.Object.AddComponent<MenuBackBtn>().destroy = false;
        var picture = UIFactory.Element(panel, "Image", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(800f, 400f));
        ui.img = picture.AddComponent<UIImage>();
        ui.img.RaycastTarget = false;
        var code = UIFactory.Element(panel, "QRCode", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -730f), new Vector2(400f));
        ui.QRCode = code.AddComponent<UIVectorPicture>();
        ui.QRCode.RaycastTarget = false;
        ui.goInstall = Caption(panel, "Install", "NuvoAdDialog_Install");
        ui.goView = Caption(panel, "View", "NuvoAdDialog_View");
        var reward = UIFactory.Button(panel, "BtnReward", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(560f, 120f),
            textKey: "NuvoAdDialog_Content_BtnReward_Text");
        reward.OnClick.AddListener(ui.GetReward);
    }

    /// <summary>
    /// Both captions take the same place, which works because Present activates one at most.
    /// </summary>
    private static SceneObject Caption(SceneObject panel, string name, string key) =>
        UIFactory.Label(panel, name, "", Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 240f), new Vector2(-120f, 80f), key).Object;
}

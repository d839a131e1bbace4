/*
 * Builds and drives a panel that shows one address as a QR code. Register ties layer names to
 * Build, which assembles the panel on the layer's root, and OnUIShow then picks what to draw. An
 * address passed as the first argument is drawn at once, while a layer with a fallback waits until
 * the login is ready and computes its address then. Each drawing ends in Draw, which keeps URL and
 * the picture in step.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Services;

/// <summary>An address shown as a QR code to scan with a phone, where the game cannot open a browser (TV mode).</summary>
public sealed class QRCodeDialog : UIBehaviour
{
    public const string ITEM_NAME = "UI/QRCodeDialog";
    public const string BACKGROUND = "UI/AlphaBg";
    public const float CodeSize = 600f;

    /// <summary>A layer that shows the user centre's code by itself (what a TV's user-centre button opens).</summary>
    public const string USER_CENTER = ITEM_NAME + ".UserCenter";

    public UIVectorPicture imgQRCode = null!;
    /// <summary>
    /// Set only for the USER_CENTER layer; null means the address must come with the show
    /// arguments.
    /// </summary>
    private Func<string>? _fallback;
    private bool _waitingForLogin;
    private NuvoPassLogin? _listened;

    /// <summary>The address shown now.</summary>
    public string URL { get; private set; } = "";

    /// <summary>
    /// Can be called repeatedly: each name is checked on its own, so a layer registered earlier
    /// keeps its builder.
    /// </summary>
    public static void Register()
    {
        if (!UILayers.IsRegistered(BACKGROUND)) UILayers.Register(BACKGROUND, root => UIFactory.Backdrop(root));
        if (!UILayers.IsRegistered(ITEM_NAME)) UILayers.Register(ITEM_NAME, root => Build(root));
        // The lambda defers UserCenterUrl to Redraw, so the address is read after login, not when
        // the panel is built.
        if (!UILayers.IsRegistered(USER_CENTER)) UILayers.Register(USER_CENTER, root => Build(root)._fallback = () => NuvoPassLogin.Ins.UserCenterUrl());
    }

    public static void Show(string url)
    {
        Register();
        ModMenu.Ins.Overlay([BACKGROUND, ITEM_NAME], url);
    }

    public override void OnUIShow(object?[] args)
    {
        // A string argument wins even on a layer with a fallback.
        if (args.Length > 0 && args[0] is string url) Draw(url);
        else if (_fallback is not null)
        {
            // The user centre's address holds the login's ids: opened before the automatic login ends, it waits for it.
            imgQRCode.Clear();
            URL = "";
            _waitingForLogin = true;
            // Subscribes once per dialog, however often it is shown, since OnDestroy removes a
            // single handler.
            if (_listened is null)
            {
                _listened = NuvoPassLogin.Ins;
                _listened.LoggedIn += OnLoggedIn;
            }
        }
        else Draw("");
    }

    protected override void OnFrame()
    {
        // Catches a login that ended before the dialog subscribed; Redraw clears the flag, so this
        // draws once, not every frame.
        if (_waitingForLogin && Client.IsInited) Redraw();
    }

    /// <summary>
    /// The subscription outlives closing, which is why OnLoggedIn checks that the object is active.
    /// </summary>
    public override void OnUIClose() => _waitingForLogin = false;

    protected override void OnDestroy()
    {
        if (_listened is not null) _listened.LoggedIn -= OnLoggedIn;
        _listened = null;
    }

    private void OnLoggedIn(Framework.Json.JObject _)
    {
        if (Object.ActiveInHierarchy && _fallback is not null) Redraw();
    }

    private void Redraw()
    {
        _waitingForLogin = false;
        Draw(_fallback?.Invoke() ?? "");
    }

    private void Draw(string url)
    {
        URL = url;
        QRImage.Draw(imgQRCode, URL);
    }

    private static QRCodeDialog Build(SceneObject root)
    {
        var ui = root.AddComponent<QRCodeDialog>();
        var panel = UIFactory.Panel(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 900f));
        UIFactory.Button(panel, "Close", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(96f, 96f), "X")
            .Object.AddComponent<MenuBackBtn>().destroy = false; // the button and the back key close it
        var code = UIFactory.Element(panel, "QRCode", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(CodeSize));
        ui.imgQRCode = code.AddComponent<UIVectorPicture>();
        ui.imgQRCode.RaycastTarget = false;
        UIFactory.Label(panel, "Pos", "", Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 90f), new Vector2(-80f, 80f), "QRCodeDialog_Pos_Tip");
        return ui;
    }
}

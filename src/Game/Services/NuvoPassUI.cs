/*
 * Runs the account screen, whose login, registration and password-reset panels take turns, and
 * hands the login to whoever opened it. Show gives the app id to NuvoPassLogin and opens the
 * layer; OnUIShow then stores the callback and fills in the saved name and password. The buttons
 * wired in Build lead to the Do methods, which check the input and call the service, and its
 * answers return through Answered to ReqCallback. ReqCallback and OnUIClose share OnLogin:
 * whichever comes first takes the callback and clears it.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Services;

/// <summary>
/// The account screen ("UI/NuvoPass"): sign in, play as guest, create an account, the reset and licence pages.
/// Its login callback runs exactly once: with the login on success, with none when closed without one.
/// </summary>
public sealed class NuvoPassUI : UIBehaviour
{
    public const string ITEM_NAME = "UI/NuvoPass";

    /// <summary>
    /// Not null only while the opener still waits for its answer.
    /// </summary>
    public Action<JObject?>? OnLogin;
    public SceneObject goLogin = null!, goRegister = null!, goFindPassword = null!;
    public UIVectorPicture imgQRCode = null!;
    public TextInputField inpLoginUserName = null!, inpLoginPassword = null!;
    public TextInputField inpRegisterUserName = null!, inpRegisterPassword = null!, inpRegisterCheck = null!;
    /// <summary>
    /// The pair last loaded from the service or read from the login panel; DoRegister keeps its
    /// input in locals instead.
    /// </summary>
    private string username = "", password = "";

    /// <summary>
    /// Looked up at each use, because the service belongs to the current stage.
    /// </summary>
    private static NuvoPassLogin Pass => NuvoPassLogin.Ins;

    public static void Register()
    {
        if (!UILayers.IsRegistered(ITEM_NAME)) UILayers.Register(ITEM_NAME, Build);
    }

    /// <summary>
    /// The app id is set before the screen opens, since each login or registration request sends
    /// it. The callback is the second layer argument, so OnUIShow reads args[1].
    /// </summary>
    public static void Show(string nuvoAppID, Action<JObject?> onLogin)
    {
        Pass.SetAppID(nuvoAppID);
        Register();
        ModMenu.Ins.Overlay([ITEM_NAME], nuvoAppID, onLogin);
    }

    public override void OnUIShow(object?[] args)
    {
        OnLogin = args.Length > 1 ? args[1] as Action<JObject?> : null;
        SetData();
    }

    /// <summary>
    /// Closing without a login answers the opener with null. After a successful login ReqCallback
    /// has already cleared OnLogin, so nothing is called here.
    /// </summary>
    public override void OnUIClose()
    {
        var cb = OnLogin;
        OnLogin = null;
        cb?.Invoke(null);
    }

    /// <summary>
    /// Refills the login fields from the saved values, which are empty strings when nothing is
    /// stored, and returns to the login panel whichever panel was left open.
    /// </summary>
    public void SetData()
    {
        username = Pass.Username;
        password = Pass.Password;
        inpLoginUserName.Text = username;
        inpLoginPassword.Text = password;
        ShowLogin();
    }

    public void ShowLogin()
    {
        goLogin.SetActive(true);
        goRegister.SetActive(false);
        goFindPassword.SetActive(false);
    }

    public void ShowRegister()
    {
        goLogin.SetActive(false);
        goRegister.SetActive(true);
        goFindPassword.SetActive(false);
    }

    /// <summary>The reset page as a QR code, in place of the login panel.</summary>
    public void ShowFindPassword()
    {
        goLogin.SetActive(false);
        goRegister.SetActive(false);
        goFindPassword.SetActive(true);
        QRImage.Draw(imgQRCode, NuvoPassLogin.FindPassword());
    }

    public void DoQuickLogin()
    {
        // The tip must go up before the request: where the service refuses an address it answers
        // within the call, and Answered would then hide the tip before it was shown.
        WaitTip.Show();
        Pass.QuickLogin(Answered);
    }

    public void DoLogin()
    {
        username = inpLoginUserName.Text;
        password = inpLoginPassword.Text;
        // The name is checked first, so with both fields empty only the name's tip appears. The
        // length rules are left to registration, and any non-empty pair is sent.
        string? missing = username.Length == 0 ? "UI_NUVOPASSUI_DOLOGIN" : password.Length == 0 ? "UI_NUVOPASSUI_DOLOGIN_1" : null;
        if (missing is not null)
        {
            CommonTip.Show(LocalizedDict.Localized(missing));
            ShowLogin();
            return;
        }
        WaitTip.Show();
        Pass.Login(username, password, Answered);
    }

    /// <summary>
    /// Stops at the first rule CheckRegister finds broken and leaves the fields as typed. For
    /// example, the name "abc" with a password and its repeat filled in fails on the name pattern,
    /// which needs 6 to 16 characters. A successful answer is handled like a login, so it also
    /// closes the screen.
    /// </summary>
    public void DoRegister()
    {
        string name = inpRegisterUserName.Text, pwd = inpRegisterPassword.Text;
        if (NuvoPassLogin.CheckRegister(name, pwd, inpRegisterCheck.Text) is { } failed)
        {
            CommonTip.Show(LocalizedDict.Localized(failed));
            return;
        }
        WaitTip.Show();
        Pass.Register(name, pwd, Answered);
    }

    /// <summary>
    /// In TV mode the reset page appears as a QR code on this screen; otherwise the system browser
    /// opens it.
    /// </summary>
    public void DoFindPassword()
    {
        if (NuvoPassLogin.TVMode) ShowFindPassword();
        else Browser.Open(NuvoPassLogin.FindPassword());
    }

    public void DoUserAgreement() => NuvoPassLogin.OpenPage(NuvoPassLogin.UserAgreement());

    // The busy tip covers the screen while the account service answers.
    private void Answered(JObject? data)
    {
        // Hidden before the result is looked at, because ReqCallback returns early on a failure
        // and the tip would stay up.
        WaitTip.Hide();
        ReqCallback(data);
    }

    /// <summary>A login closes the screen and goes to the caller; a failure leaves it open for another try.</summary>
    public void ReqCallback(JObject? data)
    {
        // On null the service has already told the player why, so nothing is shown here. OnLogin
        // is kept for the next try.
        if (data is null || IsDestroyed) return;
        var cb = OnLogin;
        // Cleared before Back, because closing the screen runs OnUIClose, which would otherwise
        // answer the opener a second time with null.
        OnLogin = null;
        cb?.Invoke(data);
        ModMenu.Ins.Back();
    }

    /// <summary>
    /// Builds the three panels over the same area and wires their buttons. It does not choose the
    /// visible one; that happens when OnUIShow reaches ShowLogin through SetData.
    /// </summary>
    private static void Build(SceneObject root)
    {
        var ui = root.AddComponent<NuvoPassUI>();
        UIFactory.Backdrop(root);
        var panel = UIFactory.Panel(root, "Panel", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 1040f));
        UIFactory.Button(panel, "Close", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(96f, 96f), "X")
            .Object.AddComponent<MenuBackBtn>().destroy = false; // the button and the back key close it

        ui.goLogin = UIFactory.Stretch(panel, "Login");
        Title(ui.goLogin, "NuvoPass_Login_Title");
        ui.inpLoginUserName = Input(ui.goLogin, "UserName", -220f, "NuvoPass_Login_UserName_UserNameInit", secret: false);
        ui.inpLoginPassword = Input(ui.goLogin, "Password", -360f, "NuvoPass_Login_Password_PasswordInit", secret: true);
        Button(ui.goLogin, "LoginButton", ButtonStyle.Buy, -530f, "NuvoPass_Login_LoginButton_Text", ui.DoLogin);
        Button(ui.goLogin, "QuickLoginButton", ButtonStyle.Video, -680f, "NuvoPass_Login_QuickLoginButton_Text", ui.DoQuickLogin);
        Button(ui.goLogin, "RegisterButton", ButtonStyle.Neutral, -830f, "NuvoPass_Login_RegisterButton_Text", ui.ShowRegister);
        Link(ui.goLogin, "FindPasswordButton", -950f, "NuvoPass_Login_FindPasswordButton", ui.DoFindPassword);

        ui.goRegister = UIFactory.Stretch(panel, "Register");
        Title(ui.goRegister, "NuvoPass_Register_Title");
        ui.inpRegisterUserName = Input(ui.goRegister, "UserName", -220f, "NuvoPass_Register_UserName_UserNameInit", secret: false);
        ui.inpRegisterPassword = Input(ui.goRegister, "Password", -360f, "NuvoPass_Register_Password_PasswordInit", secret: true);
        ui.inpRegisterCheck = Input(ui.goRegister, "Check", -500f, "NuvoPass_Register_Check_PasswordInit", secret: true);
        // Shares its text key with the login panel's button that leads here, so a changed text
        // shows in both places.
        Button(ui.goRegister, "RegisterButton", ButtonStyle.Buy, -680f, "NuvoPass_Login_RegisterButton_Text", ui.DoRegister);
        // Uses the login button's text key because it leads back to the login panel, as does the
        // back button of the reset panel.
        Button(ui.goRegister, "BackButton", ButtonStyle.Neutral, -830f, "NuvoPass_Login_LoginButton_Text", ui.ShowLogin);
        Link(ui.goRegister, "UserAgreement", -950f, "NuvoPass_Register_UserAgreement", ui.DoUserAgreement);

        ui.goFindPassword = UIFactory.Stretch(panel, "FindPassword");
        var code = UIFactory.Element(ui.goFindPassword, "QRCode", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -420f),
            new Vector2(QRCodeDialog.CodeSize));
        ui.imgQRCode = code.AddComponent<UIVectorPicture>();
        ui.imgQRCode.RaycastTarget = false;
        UIFactory.Label(ui.goFindPassword, "Tip", "", Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -790f), new Vector2(-120f, 100f), "NuvoPass_FindPassword_Tip");
        Button(ui.goFindPassword, "BackButton", ButtonStyle.Neutral, -920f, "NuvoPass_Login_LoginButton_Text", ui.ShowLogin);
    }

    private static void Title(SceneObject parent, string key) =>
        UIFactory.Label(parent, "Title", key, Palette.TitleFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(-200f, 80f), key).OutlineWidth = 3f;

    /// <summary>
    /// Makes a framed input row; y counts from the parent's top edge, negative going down. Rows are
    /// 110 high and set 140 apart, as at -220 and -360, which leaves a gap of 30.
    /// </summary>
    private static TextInputField Input(SceneObject parent, string name, float y, string placeholderKey, bool secret)
    {
        var frame = UIFactory.Element(parent, name, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(720f, 110f));
        var back = frame.AddComponent<UIImage>();
        back.Color = Palette.Row;
        back.CornerRadius = 20f;
        back.OutlineColor = Palette.PanelBorder;
        back.OutlineWidth = Palette.PanelBorderWidth;
        var box = UIFactory.Stretch(frame, "Field");
        var field = box.AddComponent<TextInputField>();
        // Fully transparent, so the frame's row colour and border behind it stay visible.
        field.Color = new Rgba(0f, 0f, 0f, 0f);
        field.Password = secret;
        // Equals the upper length in the patterns of CheckRegister, so a change to one needs the
        // other. The limit holds for the login fields too.
        field.CharacterLimit = 16;
        var text = UIFactory.Label(box, "Text", "", Palette.BodyFontSize, bold: false, HorizontalAlign.Left, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, 0f));
        text.Color = Palette.Text;
        var placeholder = UIFactory.Label(box, "Placeholder", placeholderKey, Palette.BodyFontSize, bold: false, HorizontalAlign.Left,
            Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, 0f), placeholderKey);
        placeholder.Color = Palette.Disabled;
        // The field gets its two labels only after both exist as children of its box: one for the
        // typed text, one for the hint.
        field.TextLabel = text;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>
    /// Buttons are 120 high, so the login panel's steps of 150, from -530 to -680 and -830, leave
    /// 30 between them.
    /// </summary>
    private static void Button(SceneObject parent, string name, ButtonStyle style, float y, string key, Action onClick) =>
        UIFactory.Button(parent, name, style, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 120f), textKey: key).OnClick.AddListener(onClick);

    /// <summary>
    /// A lower button, 80 high with the small font, which sets the side pages apart from the main
    /// actions.
    /// </summary>
    private static void Link(SceneObject parent, string name, float y, string key, Action onClick)
    {
        var button = UIFactory.Button(parent, name, ButtonStyle.Neutral, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(560f, 80f), textKey: key,
            fontSize: Palette.SmallFontSize);
        button.OnClick.AddListener(onClick);
    }
}

using System.Text.RegularExpressions;
using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI.Layers;

namespace Crusher.Game.Services;

/// <summary>
/// The publisher's account service: visitor login, login and registration by name and password, the reset and
/// licence pages and the web user centre. The last user name is kept in the secure preferences, the last
/// password in the secret store beside the save (never in the save, its backups or its exports); passwords never
/// reach the log, and credentials go only to an https address or to this machine. One per stage.
/// </summary>
public sealed partial class NuvoPassLogin
{
    public const string NUVOPASS_NAME = "nuvo";
    public const string NUVOPASS_APPID = "NuvoPass_AppID";
    public const string NUVOPASS_VERSION = "1000000";
    public const string NUVOPASS_USERNAME = "NuvoPass_Username";
    public const string NUVOPASS_PASSWORD = "NuvoPass_Password";

    public string AppID { get; private set; } = "";
    public string OpenID { get; private set; } = "";
    public string Token { get; private set; } = "";

    public static NuvoPassLogin For(Stage stage) => stage.ServiceOrAdd<NuvoPassLogin>();

    public static NuvoPassLogin Ins => For(Stage.Current);

    public string Username
    {
        get => PrefsAES.GetString(NUVOPASS_USERNAME, "") ?? "";
        private set => PrefsAES.SetString(NUVOPASS_USERNAME, value);
    }

    public string Password
    {
        get
        {
            MovePasswordOutOfSave();
            return SecretStore.Current.Get(NUVOPASS_PASSWORD) ?? "";
        }
        private set => SecretStore.Current.Set(NUVOPASS_PASSWORD, value);
    }

    /// <summary>Told the login result after every successful answer (the user centre's code waits for it).</summary>
    public event Action<JObject>? LoggedIn;

    /// <summary>A save from before the secret store still holds the password: it moves there and leaves the save.</summary>
    public static void MovePasswordOutOfSave()
    {
        if (!PrefsAES.IsOpen || !PrefsAES.hasKey(NUVOPASS_PASSWORD)) return;
        string saved = PrefsAES.GetString(NUVOPASS_PASSWORD, "") ?? "";
        var secrets = SecretStore.Current;
        if (saved.Length > 0 && string.IsNullOrEmpty(secrets.Get(NUVOPASS_PASSWORD))) secrets.Set(NUVOPASS_PASSWORD, saved);
        // Deleted for good: no copy is left in the file's free space, its journal or its backups.
        if (PrefsAES.Store is SqlitePreferences file) file.Erase(PrefsAES.StoreKey(NUVOPASS_PASSWORD));
        else PrefsAES.Store.DeleteKey(PrefsAES.StoreKey(NUVOPASS_PASSWORD));
        Log.Info("[NuvoPass] the password kept in the save has moved out of it: " + secrets.Describe());
    }

    private static string BaseUrl => ServiceAddresses.Current.Accounts;
    private static bool Logging => Client.InsOrNull?.Config.Log == true;
    private static string Device => Client.InsOrNull?.Native?.GetDeviceID() ?? "";

    public void SetAppID(string appID) => AppID = appID;

    public void AutoLogin(Action<JObject?> cb)
    {
        if (Username.Length == 0 || Password.Length == 0)
        {
            cb(null);
            return;
        }
        Login(Username, Password, cb);
    }

    public void QuickLogin(Action<JObject?> cb)
    {
        if (Logging) Log.Info($"[NuvoPass] QuickLogin: AppID={AppID} Device={Device} Version={NUVOPASS_VERSION}");
        var form = new WebForm().AddField("appid", AppID).AddField("device", Device).AddField("version", NUVOPASS_VERSION);
        Post("/ucenter/user/login_with_visitor", form, null, cb);
    }

    public void Login(string username, string password, Action<JObject?> cb)
    {
        if (Logging) Log.Info($"[NuvoPass] Login: AppID={AppID} Device={Device} Version={NUVOPASS_VERSION} Username={username}");
        Post("/ucenter/user/login_with_username", Credentials(username, password), password, cb);
    }

    public void Register(string username, string password, Action<JObject?> cb)
    {
        if (Logging) Log.Info($"[NuvoPass] Register: AppID={AppID} Device={Device} Version={NUVOPASS_VERSION} Username={username}");
        Post("/ucenter/user/register_with_username", Credentials(username, password), password, cb);
    }

    private WebForm Credentials(string username, string password) =>
        new WebForm().AddField("username", username).AddField("pwd", password).AddField("appid", AppID).AddField("device", Device).AddField("version", NUVOPASS_VERSION);

    // Every call here carries a password or gets one back, so a plain-http address elsewhere is never asked.
    private void Post(string path, WebForm form, string? sentPassword, Action<JObject?> cb)
    {
        string url = BaseUrl + path;
        if (!CredentialAddress.Allows(url))
        {
            Log.Error("[NuvoPass] " + CredentialAddress.Refusal(url));
            cb(RequestCallback(CredentialAddress.Refusal(url), "", null));
            return;
        }
        HttpManager.SimplePost(url, form, (error, request) => cb(RequestCallback(error, request.Text, sentPassword)));
    }

    public static string FindPassword() => BaseUrl + "/ucenter/user/reset_password.html";
    public static string UserAgreement() => BaseUrl + "/ucenter/user/license.html";

    /// <summary>The user centre's address; its data is percent-encoded, so no value can change the address.</summary>
    public string UserCenterUrl()
    {
        var data = new JObject
        {
            ["appid"] = AppID,
            ["device"] = Device,
            ["openid"] = OpenID,
            ["token"] = Token,
            ["username"] = Username,
            ["redirect"] = false,
        };
        return BaseUrl + "/user/my.html?data=" + Uri.EscapeDataString(data.ToString());
    }

    /// <summary>The user centre carries the login token, so like every credential it goes only to https or this machine.</summary>
    public void OpenUserCenter()
    {
        string url = UserCenterUrl();
        if (CredentialAddress.Allows(url)) OpenPage(url);
        else Log.Error("[NuvoPass] " + CredentialAddress.Refusal(url));
    }

    /// <summary>A page of the account service: in the system browser, or as a QR code in TV mode.</summary>
    public static void OpenPage(string url)
    {
        if (TVMode) QRCodeDialog.Show(url);
        else Browser.Open(url);
    }

    public static bool TVMode => Client.InsOrNull?.Config.TVMode == true;

    /// <summary>Reads an answer of the account service: the login result, or null after telling the player why.</summary>
    public JObject? RequestCallback(string? error, string response) => RequestCallback(error, response, null);

    /// <summary>As above; sentPassword is the password the request carried, kept when the answer gives none back.</summary>
    public JObject? RequestCallback(string? error, string response, string? sentPassword)
    {
        if (error is not null)
        {
            if (Logging) Log.Info("[NuvoPass] RequestCallback: " + error);
            CommonTip.Show(LocalizedDict.Localized("GAMECLIENT_NUVOPASSLOGIN_REQUESTCALLBACK_1"));
            return null;
        }
        var answer = JToken.OptParse(response, null) as JObject ?? new JObject();
        if (Logging) Log.Info("[NuvoPass] OnLogin: " + WithoutSecrets(answer));
        if (answer["code"].OptInt(-1) != 0 || answer["code"] is not (JInt or JLong))
        {
            CommonTip.Show(answer["msg"].OptString(null) ?? LocalizedDict.Localized("GAMECLIENT_NUVOPASSLOGIN_REQUESTCALLBACK"));
            return null;
        }
        var data = answer["data"].OptObject();
        if (data["username"].OptString(null) is { } name) Username = name;
        if ((data["password"].OptString(null) ?? sentPassword) is { } password) Password = password;
        OpenID = data["open_id"].OptString("") ?? "";
        Token = data["token"].OptString("") ?? "";
        var result = new JObject { ["type"] = NUVOPASS_NAME, ["appid"] = AppID, ["openid"] = OpenID, ["token"] = Token };
        LoggedIn?.Invoke(result);
        return result;
    }

    // The session token opens the player's user centre as they: a credential like the password.
    private static string WithoutSecrets(JObject answer)
    {
        var copy = JToken.OptParse(answer.ToString(), null) as JObject ?? new JObject();
        if (copy["data"] is JObject data)
        {
            data.Remove("password");
            data.Remove("token");
        }
        return copy.ToString();
    }

    /// <summary>The tip key of the first registration check that fails, in the screen's order; null when all pass.</summary>
    public static string? CheckRegister(string username, string password, string again)
    {
        if (username.Length == 0) return "UI_NUVOPASSUI_DOLOGIN";
        if (password.Length == 0) return "UI_NUVOPASSUI_DOLOGIN_1";
        if (again.Length == 0) return "UI_NUVOPASSUI_DOREGISTER";
        if (!UserNamePattern().IsMatch(username)) return "UI_NUVOPASSUI_DOREGISTER_1";
        if (!PasswordPattern().IsMatch(password)) return "UI_NUVOPASSUI_DOREGISTER_2";
        if (password != again) return "UI_NUVOPASSUI_DOREGISTER_3";
        return null;
    }

    [GeneratedRegex("^[a-zA-Z0-9_]{6,16}$")]
    private static partial Regex UserNamePattern();

    // "=-_" is the range from "=" to "_", as the service's own rule reads.
    [GeneratedRegex("^[A-Za-z0-9+=-_.,<>?]{6,16}$")]
    private static partial Regex PasswordPattern();
}

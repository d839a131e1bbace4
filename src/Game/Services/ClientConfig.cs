using Crusher.Engine.Core;
using Crusher.Engine.Resources;
using Crusher.Framework.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;

namespace Crusher.Game.Services;

/// <summary>
/// The client configuration: the packaged "Config.json" (DES-encrypted at build), the host's configuration and
/// the game center's server configuration, each applied over the defaults.
/// </summary>
public sealed class ClientConfig
{
    public const string FILE_NAME = "Config.json";

    public string Version = "";
    public int VersionCode;
    public bool TVMode;
    public bool Log;
    public bool ShowFPS;
    /// <summary>Base address of the analytics collector the lines are also posted to; empty: not configured.</summary>
    public string Collector = "";

    public bool SupportIAP;
    public bool SupportFeedback = true;
    public bool SupportUserCenter = true;
    public bool SupportCDKey;
    public bool SupportQRCode;
    public bool SupportShare = true;
    public bool SupportLeaderboard;
    public string? CheckUpdateURL;
    public string? FeedbackURL;
    public string? ShareURL;

    public string TypeName = "test";
    public bool CanAutoLogin;
    public bool SupportPay;
    public bool SupportQuit;
    public bool SupportReview;
    public bool UseNuvo;
    public string NuvoAppID = "";
    public bool IsRodovado;

    public JArray? AdHideTime;
    public Action? OnChange;
    public JObject NativeConfig = new();
    public JObject ServerConfig = new();

    private bool _listening;

    /// <summary>
    /// Reads the packaged file (a downloaded "Config" replaces it), decrypts and applies it; the command line's
    /// server, when given, then replaces the service addresses the file named, the collector's too.
    /// </summary>
    public static ClientConfig Load(Stage stage)
    {
        var config = new ClientConfig();
        config.Set(ReadFile(ResManager.For(stage).LoadStreamingAsset(FILE_NAME)));
        // The version code names the installed package; a patch of this file cannot move the install to another.
        config.VersionCode = InstalledVersionCode(stage);
        if (StartOptions.Of(stage).Server is { } server)
        {
            ServiceAddresses.Current = ServiceAddresses.ForServer(server);
            config.Collector = server.TrimEnd('/');
        }
        return config;
    }

    /// <summary>The "VersionCode" of the packaged file itself, whatever a download says.</summary>
    public static int InstalledVersionCode(Stage stage) =>
        ReadFile(ResManager.For(stage).Packaged.Read(FILE_NAME))["VersionCode"].OptInt(0);

    private static JObject ReadFile(FileRead read)
    {
        if (read.Error is not null)
        {
            Crusher.Engine.Core.Log.Error($"[ClientConfig] {FILE_NAME} cannot be read ({read.Error}); the defaults apply");
            return new JObject();
        }
        string text;
        try
        {
            text = DESUtil.DefaultDecrypt(read.Text.Trim());
        }
        catch (Exception e) when (e is FormatException or System.Security.Cryptography.CryptographicException)
        {
            Crusher.Engine.Core.Log.Error($"[ClientConfig] {FILE_NAME} cannot be decrypted ({e.Message}); the defaults apply");
            return new JObject();
        }
        return JToken.OptParse(text, null) as JObject ?? new JObject();
    }

    /// <summary>Takes the packaged settings and starts listening to the game center's configuration.</summary>
    public void Set(JObject data)
    {
        Version = data["Version"].OptString("") ?? "";
        VersionCode = data["VersionCode"].OptInt(0);
        TVMode = data["TVMode"].OptBool(false);
        Log = data["Log"].OptBool(false);
        ShowFPS = data["ShowFPS"].OptBool(false);
        var services = data["Services"].OptObject(null);
        Collector = services?["Collector"].OptString("") ?? "";
        ApplyServices(services);
        if (!_listening)
        {
            ZelkGameCenter.OnConfigInited += OnConfigInited;
            _listening = true;
        }
    }

    // Where the outside services are and the game-center identity: deployment settings of the same file.
    private void ApplyServices(JObject? services)
    {
        var current = ServiceAddresses.Current;
        if (services is not null)
        {
            current = current with
            {
                GameCenter = services["GameCenter"].OptString(current.GameCenter) ?? current.GameCenter,
                Accounts = services["Accounts"].OptString(current.Accounts) ?? current.Accounts,
                HouseAds = services["HouseAds"].OptString(current.HouseAds) ?? current.HouseAds,
                GameCenterAppId = services["AppID"].OptString(current.GameCenterAppId) ?? current.GameCenterAppId,
            };
        }
        if (VersionCode > 0) current = current with { VersionCode = VersionCode };
        ServiceAddresses.Current = current;
    }

    /// <summary>Stops listening to the game center (the hub is going).</summary>
    public void Detach()
    {
        if (!_listening) return;
        ZelkGameCenter.OnConfigInited -= OnConfigInited;
        _listening = false;
    }

    public void SetNativeConfig(JObject? config)
    {
        if (config is null) return;
        TypeName = config["TypeName"].OptString(TypeName) ?? TypeName;
        CanAutoLogin = config["CanAutoLogin"].OptBool(false);
        SupportPay = config["SupportPay"].OptBool(false);
        SupportQuit = config["SupportQuit"].OptBool(false);
        SupportReview = config["SupportReview"].OptBool(false);
        UseNuvo = config["UseNuvo"].OptBool(false);
        IsRodovado = config["IsRodovado"].OptBool(false);
        NuvoAppID = config["NuvoAppID"].OptString("") ?? "";
        NativeConfig = config;
    }

    /// <summary>The game center's server configuration: keys that are absent keep their value; the listener hears every call.</summary>
    public void OnConfigInited(JObject? config)
    {
        if (config is not null)
        {
            SupportIAP = config["SupportIAP"].OptBool(SupportIAP);
            SupportFeedback = config["SupportFeedback"].OptBool(SupportFeedback);
            SupportUserCenter = config["SupportUserCenter"].OptBool(SupportUserCenter);
            SupportCDKey = config["SupportCDKey"].OptBool(SupportCDKey);
            SupportQRCode = config["SupportQRCode"].OptBool(SupportQRCode);
            SupportShare = config["SupportShare"].OptBool(SupportShare);
            SupportLeaderboard = config["SupportLeaderboard"].OptBool(SupportLeaderboard);
            CheckUpdateURL = ZelkGameCenter.CheckUpdateURL;
            FeedbackURL = ZelkGameCenter.FeedBackURL;
            ShareURL = config["share_url"].OptString(null) ?? Defines.ZELK_GAME_SHARE_URL;
            AdHideTime = config["AdHideTime"] as JArray;
            ServerConfig = config;
        }
        OnChange?.Invoke();
    }

    public JObject ToJson() => new() { ["TVMode"] = TVMode, ["Log"] = Log, ["ShowFPS"] = ShowFPS };
}

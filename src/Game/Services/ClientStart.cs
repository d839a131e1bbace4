using Crusher.Engine.Core;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.Update;

namespace Crusher.Game.Services;

/// <summary>
/// The start screen's side of start-up: the language, the client hub and its modules, the daily reminder, and
/// the update checks (the first once the hub is up, later ones on coming back after three hours). Kept per
/// stage, so the last passed check and the patch state outlive a restart of the scene.
/// </summary>
public sealed class ClientStart : IUpdateListener
{
    public const string LangKey = "lang";
    public const long UPDATE_INTERVAL = 10801;

    private static readonly LanguageEnum[] Shipped = [LanguageEnum.zh, LanguageEnum.zht, LanguageEnum.en, LanguageEnum.jp, LanguageEnum.kr];

    /// <summary>Unix seconds of the last check that needed no update; 0 until one has.</summary>
    public long passUpdateTime;

    /// <summary>0 no patch, 1 patches downloading, 2 the re-check passed and a restart is due.</summary>
    public int hasPatch;

    /// <summary>The wait before the first retry of a failed patch download; it doubles with each failure up to <see cref="RETRY_MOST"/>.</summary>
    public const float RETRY_FIRST = 10f;
    public const float RETRY_MOST = 600f;

    private Stage _stage = null!;
    private int _failedDownloads;
    private Action? _retry;
    private Func<long> _now = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static ClientStart For(Stage stage)
    {
        var start = stage.ServiceOrAdd<ClientStart>();
        start._stage = stage;
        return start;
    }

    /// <summary>For tests: the clock of the update checks.</summary>
    public Func<long> Now { set => _now = value; }

    /// <summary>The stored "lang" when it names a language (any letter case), else the system's when the game ships it, else English.</summary>
    public static LanguageEnum ChooseLanguage(string? stored, LanguageEnum system)
    {
        string text = (stored ?? "").Trim();
        if (text.Length > 0 && !text.Contains(',') && Enum.TryParse(text, ignoreCase: true, out LanguageEnum parsed) && Enum.IsDefined(parsed)
            && parsed != LanguageEnum.unkonwn)
            return parsed;
        return Array.IndexOf(Shipped, system) >= 0 ? system : LanguageEnum.en;
    }

    /// <summary>Sets the interface language before the texts load.</summary>
    public static void InitLanguage()
    {
        var language = ChooseLanguage(PrefsAES.GetString(LangKey, null), Localization.SystemLang);
        if (Localization.Language != language || LocalizedDict.Ins.Dict.Count == 0)
        {
            Localization.Init(language);
            LocalizedDict.UnLoad();
        }
    }

    /// <summary>Creates the hub, prepares the updater and starts the modules; then the banner, the 20:00 reminder and the first update check.</summary>
    public void Run()
    {
        NuvoPassUI.Register();
        QRCodeDialog.Register();
        NuvoAdDialog.Register();
        WaitTip.Register();
        var hub = Client.Create();
        UpdateManager.For(_stage).Init(hub.Config.VersionCode);
        hub.Init(() =>
        {
            hub.AdsModule?.ShowBanner("");
            hub.Notification?.AddRepeat(new NotificationInfo
            {
                Title = LocalizedDict.Localized("notifical_1"),
                Message = LocalizedDict.Localized("notifical_2"),
                Time = new NotificationTime { Hour = 20 },
            });
        });
        _stage.Post(() =>
        {
            if (Client.InsOrNull == hub) CheckUpdateIfNeed();
        });
    }

    /// <summary>The host's pause notice: the hub's services, then on coming back the update check when one is due.</summary>
    public void OnApplicationPause(bool paused)
    {
        Client.InsOrNull?.OnApplicationPause(paused);
        if (!paused && passUpdateTime != 0 && Client.IsInited) CheckUpdateIfNeed();
    }

    public void CheckUpdateIfNeed()
    {
        if (_now() - passUpdateTime < UPDATE_INTERVAL) return;
        var hub = Client.InsOrNull;
        var native = hub?.Native;
        var custom = new JObject
        {
            ["appId"] = Defines.ZELK_GAME_CENTER_APPID,
            ["pkgType"] = native?.GetPkgType() ?? "",
            ["udid"] = native?.GetDeviceID() ?? "",
        };
        string url = hub?.Config.CheckUpdateURL ?? Framework.GameCenter.ZelkGameCenter.CheckUpdateURL;
        UpdateManager.For(_stage).CheckUpdate(url, custom, this);
    }

    public void RestartIfUpdate()
    {
        if (hasPatch != 2) return;
        Client.InsOrNull?.RestartGame();
        hasPatch = 0;
    }

    public void OnPassUpdate()
    {
        passUpdateTime = _now();
        if (hasPatch == 1) hasPatch = 2;
        RestartIfUpdate();
    }

    public void OnFindMainUpdate(string info) => UpdateManager.For(_stage).GoToMainUpdate();

    public void OnFindPatchUpdate(string? info, float size)
    {
        Log.Info($"Find patch: {info}, {size}");
        hasPatch = 1;
        UpdateManager.For(_stage).GotoPatchUpdate();
    }

    public void OnError(string error) => Log.Error("热更新出错: " + error);

    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) { }

    /// <summary>Downloads that failed in a row; the next retry waits <see cref="RetryDelay"/> of it.</summary>
    public int FailedDownloads => _failedDownloads;

    public static float RetryDelay(int failures) => MathF.Min(RETRY_MOST, RETRY_FIRST * MathF.Pow(2, Math.Clamp(failures - 1, 0, 16)));

    /// <summary>A failed or refused download is logged with its reason and checked for again after a growing wait.</summary>
    public void OnPatchDownloadFail(string error)
    {
        float delay = RetryDelay(++_failedDownloads);
        Log.Error($"patch download failed ({error}); trying again in {delay:0} s");
        var timer = Framework.Core.Timer.Ins;
        _retry ??= () =>
        {
            if (Client.InsOrNull is not null) UpdateManager.For(_stage).CheckUpdate();
        };
        if (timer.HasTask(_retry)) timer.CancelTask(_retry);
        timer.AddTask(_retry, delay);
    }

    public void OnPatchDownloadFinish() => _failedDownloads = 0;
    public void OnVerifyStart() { }
    public void OnVerifyFail() { }
    public void OnVerifySuccess() { }
}

namespace Crusher.Game.Services;

/// <summary>
/// The platform host the game runs in. Each method is one host method of the same name with its first letter in
/// lower case ("getDeviceID", "showVideoAds"), taking plain arguments: JSON objects travel as their text, and a
/// request id of -1 asks for no answer. Answers to request ids and the host's own events come back later through
/// the delegate given to <see cref="SetCallback"/>, on the game's thread, each id at most once.
/// </summary>
public interface NativePlugin
{
    void SetCallback(NativeDelegate callback);

    /// <summary>Answers id with {"Config": the host configuration, "LoginData": the channel's login}, either optional.</summary>
    void Init(int cbId);

    string GetDeviceID();
    string GetStatAppID();
    string GetChannelName();
    string GetPkgType();

    /// <summary>A JSON object's text.</summary>
    string GetDeviceInfo();

    /// <summary>Answers id with the channel's login data; ext is a JSON object's text.</summary>
    void Login(string ext, int cbId);

    void Logout();

    /// <summary>Takes the payment of an order (a JSON object's text); answers an object on success, nothing on failure.</summary>
    void Order(string info, int cbId);

    void Restore(string info, int cbId);
    void OpenUserCenter();
    void OpenWebView(string url);
    void Review();
    void InitAds();
    bool IsVideoAdsReady(string placement);

    /// <summary>Answers start when the video begins and finish once when it ends, with "Status" true when the reward was earned.</summary>
    void ShowVideoAds(string placement, int startId, int finishId);

    void ShowInterAds(string placement, int startId, int finishId);
    void HideBannerAds();

    /// <summary>An ad drawn over the area "left|top|width|height", fractions of the screen.</summary>
    void ShowNativeAds(string placement, string info);

    void HideNativeAds();
    void ShowFloatAds(string placement, string info);
    void HideFloatAds();
    void InitLeaderboard();
    void ShowLeaderboard(string id);
    void ReportLeaderboard(string id, string score);
    void Share(string text, string imagePath, string url);
    void Vibrator(int duration, int amplitude);

    /// <summary>Schedules a notification at time (Unix milliseconds), every day at that hour when isRepeatDay.</summary>
    void LocalNotification(string title, string message, long time, bool isRepeatDay);

    void CleanNotification();
    void Quit();
}

/// <summary>What the host calls back: answers to request ids and events of its own; the host calls them on the game's thread.</summary>
public interface NativeDelegate
{
    void onCallback(int id, string content);
    void onEvent(string evt, string content);
}

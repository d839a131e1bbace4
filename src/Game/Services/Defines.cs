using Crusher.Framework.Core;

namespace Crusher.Game.Services;

/// <summary>Names and deployment settings the client layer shares.</summary>
public static class Defines
{
    /// <summary>The application's identifier at the game center (a deployment setting of the client configuration).</summary>
    public static string ZELK_GAME_CENTER_APPID => ServiceAddresses.Current.GameCenterAppId;

    public const string ZELK_GAME_SHARE_URL = "";
    public const string SettingUDID = "UDID";
    public const string LogoutEvent = "User.Logout";
    public const string ShareAssetsImage = "AssetImage";
    public const string ShareMacketUrl = "MarketURL";
}

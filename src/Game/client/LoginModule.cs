using Crusher.Engine.Core;
using Crusher.Game.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The login: the host's channel login, or the publisher's account service when the host configuration says so.</summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>The current login: the host's start data, replaced by the automatic login's result with the account service.</summary>
    public JObject? LoginData { get; private set; }

    private readonly Action<JObject?> _onLogout = _ => { };

    public void SetLoginData(JObject? data) => LoginData = data;

    private static ClientConfig? Config => Client.Ins?.Config;
    private static NuvoPassLogin Pass => NuvoPassLogin.Ins;

    public void Init(Action cb)
    {
        Client.Ins?.Native?.RegisterEvent(Defines.LogoutEvent, _onLogout);
        if (Config is not { UseNuvo: true } config)
        {
            cb();
            return;
        }
        Pass.SetAppID(config.NuvoAppID);
        Pass.AutoLogin(result =>
        {
            LoginData = result;
            cb();
        });
    }

    /// <summary>The account screen with the account service, else the host's login.</summary>
    public void Login(bool isAuto, Action<JObject?> cb)
    {
        if (Config is { UseNuvo: true } config) NuvoPassUI.Show(config.NuvoAppID, cb);
        else Client.Ins?.Native?.Login(new JObject { ["autoVisitor"] = isAuto }, cb);
    }

    public void Logout() => Client.Ins?.Native?.Logout();

    public void OpenUserCenter()
    {
        if (Config is { UseNuvo: true } config)
        {
            Pass.SetAppID(config.NuvoAppID);
            Pass.OpenUserCenter();
        }
        else Client.Ins?.Native?.OpenUserCenter();
    }

    public void Ready() { }
    public void DoLogout() { }

    public void Destroy()
    {
        if (Stage.CurrentOrNull is not null) Client.Ins?.Native?.RemoveEvent(Defines.LogoutEvent, _onLogout);
    }
}

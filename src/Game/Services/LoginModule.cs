using Crusher.Engine.Core;
using Crusher.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The login: the host's channel login, or the publisher's account service when the host configuration says so.</summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>The current login: the host's start data, replaced by the automatic login's result with the account service.</summary>
    public JObject? LoginData { get; private set; }

    private readonly Action<JObject?> _onLogout = _ => { };
    private NuvoPassLogin? _listened;

    public void SetLoginData(JObject? data) => LoginData = data;

    private static ClientConfig? Config => Client.Ins.Config;
    private static NuvoPassLogin Pass => NuvoPassLogin.Ins;

    public void Init(Action cb)
    {
        Client.Ins.Native?.RegisterEvent(Defines.LogoutEvent, _onLogout);
        if (Config is not { UseNuvo: true } config)
        {
            cb();
            return;
        }
        Pass.SetAppID(config.NuvoAppID);
        _listened = Pass;
        _listened.LoggedIn += OnLoggedIn;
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
        else Client.Ins.Native?.Login(new JObject { ["autoVisitor"] = isAuto }, cb);
    }

    public void Logout() => Client.Ins.Native?.Logout();

    public void OpenUserCenter()
    {
        if (Config is { UseNuvo: true } config)
        {
            Pass.SetAppID(config.NuvoAppID);
            Pass.OpenUserCenter();
        }
        else Client.Ins.Native?.OpenUserCenter();
    }

    /// <summary>Any successful login of the account service: the game center and the analytics learn the account, order calls its token.</summary>
    private void OnLoggedIn(JObject result)
    {
        var pass = _listened ?? Pass;
        string name = pass.Username.Length > 0 ? pass.Username : "none";
        if (Client.Ins.AnalytcsModule is { } analytics) analytics.SetAccount(pass.OpenID, name, pass.Token);
        else
        {
            Framework.GameCenter.ZelkGameCenter.SetAccount(pass.OpenID, name);
            Framework.GameCenter.ZelkGameCenter.SetAccountToken(pass.Token);
        }
    }

    public void Ready() { }
    public void DoLogout() { }

    public void Destroy()
    {
        if (_listened is not null) _listened.LoggedIn -= OnLoggedIn;
        _listened = null;
        if (Stage.CurrentOrNull is not null) Client.InsOrNull?.Native?.RemoveEvent(Defines.LogoutEvent, _onLogout);
    }
}

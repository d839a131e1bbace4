using Crusher.Game.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The login module: the host's channel login data, and the host's logout event.</summary>
public sealed class LoginModule : BaseModule
{
    /// <summary>The login data the host handed over at start; null when it had none.</summary>
    public JObject? LoginData { get; private set; }

    private Action<JObject?>? _onLogout;

    public event Action? LoggedOut;

    public void SetLoginData(JObject? data) => LoginData = data;

    public void Init(Action cb)
    {
        _onLogout = _ =>
        {
            LoginData = null;
            LoggedOut?.Invoke();
        };
        Client.Ins?.Native?.RegisterEvent(Defines.LogoutEvent, _onLogout);
        cb();
    }

    public void Ready() { }

    public void Destroy()
    {
        if (_onLogout is not null) Client.Ins?.Native?.RemoveEvent(Defines.LogoutEvent, _onLogout);
    }
}

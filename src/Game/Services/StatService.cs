namespace Crusher.Game.Services;

/// <summary>The analytics service: sessions with the application id and channel, the account, custom events.</summary>
public interface StatService
{
    void StartSession(string appId, string channel);
    void EndSession();
    void SetAccount(string id, string name);
    void Event(string id, IReadOnlyDictionary<string, object>? param);
}

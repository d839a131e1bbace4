namespace Crusher.Game.Services;

/// <summary>The custom analytics events as the screens see them; the hub's analytics module sends them on.</summary>
public interface IAnalytics
{
    void Event(string id, string? label, IReadOnlyDictionary<string, object>? param);
}

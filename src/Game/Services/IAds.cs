using Crusher.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The rewarded videos as the screens see them; the hub's ads module answers.</summary>
public interface IAds
{
    /// <summary>Whether a rewarded video can be shown now; the screens always ask with the empty placement.</summary>
    bool IsVideoReady(string placement);

    /// <summary>Shows a video; <paramref name="finish"/> runs once when it ends, with a result whose "Status" tells whether it earned the reward.</summary>
    void ShowVideo(string placement, Action<JObject?>? start, Action<JObject?>? finish);
}

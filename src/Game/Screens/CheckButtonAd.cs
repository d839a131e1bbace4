using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Services;

namespace Crusher.Game.Screens;

/// <summary>Keeps an ad button usable only while a rewarded video is ready; a press in vain tells the player why.</summary>
public sealed class CheckButtonAd : SceneComponent, IPointerClickReceiver
{
    /// <summary>Optional: shown while a video is ready.</summary>
    public SceneObject? baseText;
    /// <summary>Optional: shown while no video is ready.</summary>
    public SceneObject? loadText;

    private Button? _button;

    private Button? OwnButton => _button ??= Object.GetComponent<Button>();

    protected override void OnFrame()
    {
        bool ready = Client.IsVideoReady();
        if (OwnButton is { } button) button.Interactable = ready;
        if (baseText is null || loadText is null) return;
        if (baseText.ActiveSelf != ready) baseText.SetActive(ready);
        if (loadText.ActiveSelf == ready) loadText.SetActive(!ready);
    }

    public void OnPointerClick(UIPointer pointer)
    {
        if (Enabled) VideoGuard.CheckOrTell();
    }
}

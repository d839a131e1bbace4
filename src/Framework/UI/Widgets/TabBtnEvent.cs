namespace Crusher.Framework.UI.Widgets;

/// <summary>Raised by a tab when it turns active or inactive, with the tab's own argument.</summary>
public sealed class TabBtnEvent
{
    private readonly List<Action<bool, string>> _listeners = [];

    public void AddListener(Action<bool, string> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<bool, string> listener) => _listeners.Remove(listener);

    public void Invoke(bool active, string arg)
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i](active, arg);
    }
}

using Kovalto.Utilities;

namespace Kitchenette;

/// <summary>Scene-level hub for two plain notifications: the language changed, the reset button was pressed.</summary>
public sealed class EventListener : SingletonMonoBehavior<EventListener>
{
    // Lists are replaced whole on change, so a dispatch in progress keeps the list it started with.
    private Action[] languageChanged = [];
    private Action[] resetButton = [];

    public IReadOnlyList<Action> LanguageChangedEvents => languageChanged;
    public IReadOnlyList<Action> ResetButtonEvents => resetButton;

    public void AddLanguageChanged(Action callback) => languageChanged = [.. languageChanged, callback];
    public void RemoveLanguageChanged(Action callback) => languageChanged = Without(languageChanged, callback);
    public void AddResetButton(Action callback) => resetButton = [.. resetButton, callback];
    public void RemoveResetButton(Action callback) => resetButton = Without(resetButton, callback);

    public void DispatchLanguageChanged()
    {
        foreach (var c in languageChanged) c();
    }

    public void DispatchResetButton()
    {
        foreach (var c in resetButton) c();
    }

    private static Action[] Without(Action[] list, Action callback)
    {
        int i = Array.LastIndexOf(list, callback);
        if (i < 0) return list;
        var copy = new List<Action>(list);
        copy.RemoveAt(i);
        return copy.ToArray();
    }
}

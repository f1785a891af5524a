using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The game's entry for haptic feedback at taps, impacts, wins and errors. The desktop has no haptic
/// device, so a pulse is only written to the log at debug level.
/// </summary>
public static class HapticFeedback
{
    public static void Generate(UIFeedbackType type)
    {
        if (Debug.IsLogged(LogLevel.Debug)) Debug.LogDebug("Haptic feedback: " + type);
    }
}

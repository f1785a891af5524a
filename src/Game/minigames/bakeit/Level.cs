using Kitchenette;

namespace BakeIt;

/// <summary>The mini-game's level base: where progress, sounds and haptics leave for the game's services.</summary>
public class Level : Game<Level, LevelItem>
{
    /// <summary>The last progress sent to the game view's bar (0..1).</summary>
    public float Progress { get; private set; }

    protected void FillBar(float progress)
    {
        Progress = progress;
        if (gameView != null) gameView.FillBar(progress);
    }

    internal static void PlaySFX(ExSoundIDs id) => SoundSystem.Instance?.PlaySFX(id);

    internal static void Haptic(UIFeedbackType type) => HapticFeedback.Generate(type);
}

using Kitchenette;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>The mini-game's level base: progress to the game view's bar and the one door to sounds and haptics.</summary>
public class Level : Game<Level, LevelItem>
{
    /// <summary>The last progress sent to the bar (0..1).</summary>
    public float Progress { get; private set; }

    public void FillProgress(float progress)
    {
        Progress = progress;
        if (gameView != null) gameView.FillBar(progress);
    }

    internal static AudioSource? PlayLoop(ExSoundIDs id) => SoundSystem.Instance?.PlayAmbience(id);

    internal static void PlaySFX(ExSoundIDs id) => SoundSystem.Instance?.PlaySFX(id);

    internal static void Stop(ref AudioSource? source)
    {
        if (source != null) source.Stop();
        source = null;
    }

    internal static void Haptic(UIFeedbackType type) => HapticFeedback.Generate(type);
}

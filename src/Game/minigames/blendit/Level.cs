using Kitchenette;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// The mini-game's level base. It routes the level's progress, sounds and haptics to the game's services, so
/// each of those calls lives in one place.
/// </summary>
public class Level : Game<Level, LevelItem>
{
    /// <summary>The last progress sent to the game view's bar (0..1).</summary>
    public float Progress { get; private set; }

    protected void FillBar(float progress)
    {
        Progress = progress;
        if (gameView != null) gameView.FillBar(progress);
    }

    protected static AudioSource? PlayAmbience(ExSoundIDs id) => SoundSystem.Instance?.PlayAmbience(id);

    protected static AudioSource? PlayRandomSFX(ExSoundIDs from, ExSoundIDs to) => SoundSystem.Instance?.PlayRandomSFX(from, to);

    protected static void StopSound(AudioSource? source)
    {
        if (source != null) source.Stop();
    }

    protected static void Haptic(UIFeedbackType type) => HapticFeedback.Generate(type);
}

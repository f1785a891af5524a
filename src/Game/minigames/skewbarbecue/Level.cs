using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace SkewBarbecue;

/// <summary>The skewer game's level base: the sliding items, the skewer, the grill area the rows fill.</summary>
public class Level : Game<Level, LevelItem>
{
    public SkewItem2[] Items = [];
    public Needle? Skewer;
    public float FoodY;
    public float RandomXLength;
    public Rect FoodArea;
    public Vector2 RandomTimeAt0 = new(0.3f, 0.7f);
    public Camera? LevelCamera;

    /// <summary>The last progress sent to the bar (0..1).</summary>
    public float Progress { get; private set; }

    public void FillProgress(float progress)
    {
        Progress = progress;
        if (gameView != null) gameView.FillBar(progress);
    }

    public virtual void OnSkewToBogger(GameObject bogger) { }

    internal static void PlaySFX(ExSoundIDs id) => SoundSystem.Instance?.PlaySFX(id);

    internal static void PlayRandomSFX(ExSoundIDs from, ExSoundIDs to) => SoundSystem.Instance?.PlayRandomSFX(from, to);

    internal static void Haptic(UIFeedbackType type) => HapticFeedback.Generate(type);
}

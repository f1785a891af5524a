using Kitchenette;
using Kitchenette.Engine;

namespace Frosting;

/// <summary>
/// The mini-game's level base: the holder of the cake, which outlives the level's scene so that a replay of the
/// same level finds the cake it left, and the one place where progress, sounds and haptics leave.
/// </summary>
public class Level : Game<Level, LevelItem>
{
    public const string HolderName = "StaticHolder";

    /// <summary>The holder, kept with the running engine rather than in a process-wide field.</summary>
    private static GameObject? staticHolder
    {
        get => EngineContext.Current.Slots.TryGetValue(typeof(Level), out var o) && o is GameObject g && g ? g : null;
        set
        {
            if (value == null) EngineContext.Current.Slots.Remove(typeof(Level));
            else EngineContext.Current.Slots[typeof(Level)] = value;
        }
    }

    /// <summary>The last progress sent to the game view's bar (0..1).</summary>
    public float Progress { get; private set; }

    public static GameObject GetHolderObject() => GetGlobalHolder();

    public static GameObject GetGlobalHolder()
    {
        var holder = staticHolder;
        if (holder != null) return holder;
        holder = new GameObject(HolderName);
        DontDestroyOnLoad(holder);
        staticHolder = holder;
        return holder;
    }

    /// <summary>True while a holder exists (without making one).</summary>
    public static bool HasGlobalHolder => staticHolder != null;

    public static void DeleteGlobalHolder()
    {
        var holder = staticHolder;
        if (holder != null) Destroy(holder);
        staticHolder = null;
    }

    protected void FillBar(float progress)
    {
        Progress = progress;
        if (gameView != null) gameView.FillBar(progress);
    }

    internal static void PlaySFX(ExSoundIDs id) => SoundSystem.Instance?.PlaySFX(id);

    internal static void Haptic(UIFeedbackType type) => HapticFeedback.Generate(type);
}

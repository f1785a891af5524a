using Kitchenette;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>
/// The sandwich press's level base: how many pieces must reach plates, the ending callbacks of the plates that
/// received food, and the one outcome with its delay (a failure always wins over a pending success).
/// </summary>
public class Level : Game<Level, LevelItem>
{
    public Camera? LevelCamera;
    public Canvas? Canvas;
    /// <summary>Run once on a win, one per plate that received food.</summary>
    [NotCloned] public readonly List<Action> EndingAnim = new();
    public GameObject? objDduck;
    public int RequireCount = 1;

    protected int doneCount;
    protected float resultTimeCounter;
    protected float resultTime = 1f;
    protected float failTime = 0.5f;
    protected bool isResult;
    protected bool isResultWin;

    public bool IsPushing { get; set; }
    public bool IsResult => isResult;
    public bool IsResultWin => isResultWin;
    public float ResultTime => resultTime;
    public float ResultTimeCounter => resultTimeCounter;

    public int DoneCount
    {
        get => doneCount;
        set
        {
            doneCount = value;
            if (isResult || value < RequireCount) return;
            isResult = isResultWin = true;
            resultTimeCounter = resultTime;
            foreach (var anim in EndingAnim.ToArray()) anim();
            if (objDduck != null) objDduck.SetActive(true);
        }
    }

    /// <summary>A failure, from a piece over a hazard or from a scene trigger.</summary>
    public void OnFailPosTrigger()
    {
        isResult = true;
        isResultWin = false;
        resultTimeCounter = failTime;
    }

    internal static void PlayRandomSFX(ExSoundIDs from, ExSoundIDs to) => SoundSystem.Instance?.PlayRandomSFX(from, to);

    internal static void Haptic(UIFeedbackType type) => HapticFeedback.Generate(type);
}

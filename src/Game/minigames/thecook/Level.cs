using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// The cooking level's settings and the operations its phases share: progress and counter on the game view,
/// sounds and haptics, and the switches the phases call on the concrete level.
/// </summary>
public abstract class Level : Game<Level, LevelItem>
{
    /// <summary>Chops expected per picked item.</summary>
    protected const int cutPerFruit = 7;

    public Camera? LevelCamera;
    /// <summary>Camera local position during the cut phase.</summary>
    public Vector3 CuttingCameraPos;
    /// <summary>Drawer local z during the cut phase.</summary>
    public float CuttingDrawerPos;
    /// <summary>Cutting area on the board: x and z of its corner, width, depth (local units).</summary>
    public Vector4 CutAreaVector;
    /// <summary>Height of the board surface (local).</summary>
    public float CuttingBoardY;
    public Knife? Knife;
    public GameObject? objTut;
    public Transform? Drawer;
    public GameObject? SelectFoodNextBtn;
    public GameObject? CutFoodNextBtn;
    /// <summary>Knife steering gain.</summary>
    public float InputStrength = 1.4f;
    /// <summary>Every piece that will go into the pan.</summary>
    public List<Rigidbody> CutPieces = new(200);
    public PhysicMaterial? PhysicMat;
    public BombSpawner? BombSpawner;
    public GameObject? BombParticle;
    public JuiceParticle? JuiceParticle;
    /// <summary>Items to pick before the cut phase starts by itself.</summary>
    public int SelectMin = 3;
    /// <summary>Knife yaw angles in degrees, visited in order.</summary>
    public float[] KnifeRotate = [0f];
    /// <summary>Chops after which the knife may turn.</summary>
    public int FruitCutRotateChange;
    /// <summary>Minimum seconds between knife turns.</summary>
    public float KnifeChangeMinTime = 3f;
    /// <summary>Range of a bomb's crossing time, seconds.</summary>
    public Vector2 ObstacleTime = new(2f, 3f);
    public CuttingBoard? CuttingBoard;
    public Pan? Pan;

    /// <summary>Items picked in this level.</summary>
    [NotCloned] public int TotalFruitSelect;
    [NotCloned] protected Rect cutArea;
    [NotCloned] protected State curState = State.Select;
    [NotCloned] protected Dictionary<State, IStateRunner>? runner;
    /// <summary>Set when the level is being lost; the phase runners stop.</summary>
    [NotCloned] protected bool isEnd;

    public int CutPerFruit => cutPerFruit;
    /// <summary>x-min, y-min (the board's z), width and height (depth) of the cutting area.</summary>
    public Rect CutArea => cutArea;
    public State CurState => curState;
    public bool IsEnd => isEnd;

    /// <summary>The runner of a phase, or none for the phases without one.</summary>
    public IStateRunner? GetRunner(State state) => runner != null && runner.TryGetValue(state, out var r) ? r : null;

    /// <summary>Called when the knife chops the duck; the concrete level loses.</summary>
    public virtual void SliceToDuck() { }

    /// <summary>The last progress sent to the bar (0 to 1 and beyond when the bar overflows).</summary>
    public float Progress { get; private set; }
    public bool ProgressTextShown { get; private set; }
    public (int current, int total) ProgressText { get; private set; }

    /// <summary>Fills the game view's bar; a progress of exactly 0 also lets the view praise the player again.</summary>
    public void FillProgress(float progress)
    {
        Progress = progress;
        if (gameView == null) return;
        if (progress == 0f) gameView.ResetComplement();
        gameView.FillBar(progress);
    }

    public void ShowProgressText()
    {
        ProgressTextShown = true;
        gameView?.ShowProgressText();
    }

    public void HideProgressText()
    {
        ProgressTextShown = false;
        gameView?.HideProgressText();
    }

    public void SetProgressText(int current, int total)
    {
        ProgressText = (current, total);
        gameView?.SetProgressText(current, total);
    }

    /// <summary>A one-shot effect of the sound system.</summary>
    public virtual void PlaySFX(ExSoundIDs id) => SoundSystem.Instance?.PlaySFX(id);

    public virtual void PlayHaptic(UIFeedbackType type) => HapticFeedback.Generate(type);
}

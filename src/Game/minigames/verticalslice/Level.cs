using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace VerticalSliceGame;

/// <summary>
/// The mini-game's level base: the references and settings the knife and the fruits share, and the one place
/// where progress, sounds, haptics and juice splashes leave for the game's services.
/// </summary>
public class Level : Game<Level, LevelItem>
{
    public Camera? LevelCamera;
    public Knife? Knife;
    public Vector2 MoveSpeedRange = new(3f, 8f);
    public GameObject? Hand;
    public GameObject? Obstacle;
    /// <summary>The juice splash emitter (coloured per food when a fruit splits).</summary>
    public ParticleSystem? JuiceParticle;

    protected bool isReady;
    protected bool isResult;

    public bool IsReady => isReady;
    public bool IsResult => isResult;

    /// <summary>The last progress sent to the game view's bar (0..1).</summary>
    public float Progress { get; private set; }

    public void Done() => isResult = true;

    public virtual void FinishCut() { }
    public virtual void FinishFail() { }
    public virtual void LastFruitCut() { }

    protected void FillBar(float progress)
    {
        Progress = progress;
        if (gameView != null) gameView.FillBar(progress);
    }

    /// <summary>A splash of the food's juice colour at a world position.</summary>
    internal void SpawnJuice(FoodID id, Vector3 position, int number)
    {
        if (JuiceParticle == null) return;
        var main = JuiceParticle.main;
        var c = ColorSheet.GetColor(id);
        var colour = main.startColor;
        colour.colorMin = c;
        colour.colorMax = c;
        main.startColor = colour;
        JuiceParticle.transform.position = position;
        JuiceParticle.Emit(number);
    }

    internal static AudioSource? PlaySFX(ExSoundIDs id, bool loop = false) => SoundSystem.Instance?.PlaySFX(id, loop);

    internal static AudioSource? PlayRandomSFX(ExSoundIDs from, ExSoundIDs to) => SoundSystem.Instance?.PlayRandomSFX(from, to);

    internal static void StopSound(AudioSource? source)
    {
        if (source != null) source.Stop();
    }

    internal static void Haptic(UIFeedbackType type) => HapticFeedback.Generate(type);
}

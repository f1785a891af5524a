using Kitchenette;

namespace PressASandwichGame;

/// <summary>
/// One press of the button shoves every line of sandwich pieces a step towards the landing spots; the level is
/// won once enough pieces sit on plates and lost as soon as one drops over a hazard.
/// </summary>
public class PressASandwich : Level
{
    /// <summary>Seconds the duck waits before it takes aim at its first plate.</summary>
    public const float DuckStartDelay = 1f;
    /// <summary>Seconds of one shot: the beam shows 0.1 s before the plate burns and stays 0.4 s after.</summary>
    public const float DuckShotTime = 0.5f;
    /// <summary>The last plate's flames wait 0.5 s and grow for 1 s.</summary>
    public const float FireShowTime = 1.5f;

    protected override void Awake()
    {
        base.Awake();
        resultTimeCounter = 0f;
        IsPushing = false;
        if (objDduck != null) resultTime = DuckShowTime(objDduck.GetComponent<Duck>());
    }

    /// <summary>
    /// The win waits for the duck to have set every one of its plates on fire: its start delay, then per plate a
    /// turn and a shot, then the last flames growing.
    /// </summary>
    public static float DuckShowTime(Duck? duck)
    {
        if (duck == null) return 1f;
        int plates = duck._places.Length;
        float turn = duck.RotationSpeed > 0f ? 1f / duck.RotationSpeed : 1f;
        return DuckStartDelay + plates * (turn + DuckShotTime) + FireShowTime;
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        if (resultTimeCounter <= 0f) return;
        resultTimeCounter -= dt;
        if (resultTimeCounter > 0f) return;
        if (isResultWin) SetWin();
        else SetLose();
    }
}

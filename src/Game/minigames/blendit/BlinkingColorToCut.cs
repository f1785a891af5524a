/*
 * Runs a triangle wave between 0 and BlinkingTime and writes the matching colour blend to the
 * listed materials, skipping null entries. It is a plain class, so its owner has to call Update
 * once a frame; BlinkingTime divides the counter and must be positive.
 */
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>Sweeps the fruits' cut-mark colour back and forth between two colours.</summary>
public sealed class BlinkingColorToCut
{
    public Material?[] BlinkingMats = [];
    public Color FirstColor = new(1f, 0f, 0f, 1f);
    public Color SecondColor = new(1f, 1f, 1f, 1f);
    public float BlinkingTime = 0.2f;

    private float timeCounter;
    private bool dirUp = true;
    // Materials address their shader properties by name.
    private const string colorToCutId = "_ColorWhereToCut";

    public float TimeCounter => timeCounter;
    public bool DirUp => dirUp;

    public void Update()
    {
        float dt = Time.deltaTime;
        if (dirUp)
        {
            timeCounter += dt;
            if (timeCounter >= BlinkingTime)
            {
                // Overshoot is reflected instead of cut off, which keeps the pace even: 0.22
                // against a limit of 0.2 becomes 0.18.
                timeCounter = 2f * BlinkingTime - timeCounter;
                dirUp = false;
            }
        }
        else
        {
            timeCounter -= dt;
            if (timeCounter <= 0f)
            {
                timeCounter = -timeCounter;
                dirUp = true;
            }
        }
        var c = Color.Lerp(FirstColor, SecondColor, timeCounter / BlinkingTime);
        foreach (var m in BlinkingMats) m?.SetColor(colorToCutId, c);
    }
}

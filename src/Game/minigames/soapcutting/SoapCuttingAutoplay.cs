using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace SoapCutting;

/// <summary>
/// Shaves the bar row by row: presses near the top of the screen and drags straight down, a little slower than
/// the knife's top speed, so the knife runs the whole line; lifts the finger as soon as a row is finished (the
/// knife then drops to the next row) or when the stroke reaches the bottom, and starts the next stroke.
/// </summary>
public sealed class SoapCuttingAutoplay : IAutoplayStrategy
{
    /// <summary>Finger travel per frame as a share of the screen height (the knife's cap is about 0.016).</summary>
    private const float Step = 0.013f;

    private float fingerY;
    private int settle;

    public bool CanPlay(BaseGame level) => level is SoapCutting;

    public void Reset()
    {
        fingerY = 0f;
        settle = 0;
    }

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var soap = (SoapCutting)level;
        if (soap.HasEnd() || soap.IsDone)
        {
            if (driver.IsPressed) driver.Release();
            return;
        }
        if (settle > 0)
        {
            settle--;
            return;
        }
        float h = Screen.height;
        if (!driver.IsPressed)
        {
            fingerY = 0.86f * h;
            driver.Press(new Vector2(Screen.width * 0.5f, fingerY));
            return;
        }
        if (soap.IncreaseRowNextEndMouse || fingerY < 0.04f * h)
        {
            // Lifting the finger brings the knife back to the start of its line, one row lower once a row is done.
            driver.Release();
            settle = 2;
            return;
        }
        fingerY -= Step * h;
        driver.MoveTo(new Vector2(Screen.width * 0.5f, fingerY));
    }
}

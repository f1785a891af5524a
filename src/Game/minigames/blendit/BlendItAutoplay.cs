using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// Holds a finger on the lower screen while the fruit is blended and lets go once the remnant is well inside the
/// success range. Playing to lose, it never lets go, so the blade runs into the hand.
/// </summary>
public sealed class BlendItAutoplay : IAutoplayStrategy
{
    /// <summary>Share of the success range the remnant is blended down to before letting go.</summary>
    public const float ReleaseShare = 0.4f;

    public bool CanPlay(BaseGame level) => level is BlendIt;

    public void Tick(BaseGame level, AutoplayDriver driver)
    {
        var blend = (BlendIt)level;
        if (blend.HasEnd() || blend.IsResult || blend.CurrentFruit == null)
        {
            if (driver.IsPressed) driver.Release();
            return;
        }

        bool push = driver.Goal == AutoplayGoal.Lose || blend.FruitLength > blend.CurrentSuccessRange * ReleaseShare;
        if (push && !driver.IsPressed) driver.Press(FingerPoint);
        else if (!push && driver.IsPressed) driver.Release();
    }

    /// <summary>Below the middle of the screen, clear of the HUD strip at the top.</summary>
    private static Vector2 FingerPoint => new(Screen.width * 0.5f, Screen.height * 0.3f);
}

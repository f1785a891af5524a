/*
 * Compares a forecast with the real thing: SlideForecast watches a MoveHorizontal slide frame by
 * frame, predicts its local x some time ahead, and the slide is then stepped that far.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.Autoplay;

public class SlideForecastTests
{
    [Theory]
    [InlineData(Ease.Linear, HoriDirection.Right, 0.5f)]
    [InlineData(Ease.InOutSine, HoriDirection.Left, 0.9f)]
    [InlineData(Ease.InOutCubic, HoriDirection.Right, 1.3f)]
    public void The_forecast_matches_where_the_slide_is_later_across_turns(Ease ease, HoriDirection start, float ahead)
    {
        using var e = new TestEngine();
        var go = new GameObject("Slider");
        var slide = go.AddComponent<MoveHorizontal>();
        slide.MoveRange = new(-2f, 2f);
        slide.TimeMove = 0.8f;
        slide.Easing = ease;
        slide.StartDirection = start;
        slide.StartRunning();
        var forecast = new SlideForecast(slide);
        int frames = 0;
        // The forecast must be observed after each step. Waiting for at least 37 frames lets the
        // prediction start part-way through the motion, and the cap of 300 turns endless learning
        // into a failure.
        while (!forecast.Ready || frames < 37)
        {
            e.Step();
            forecast.Observe();
            frames++;
            Assert.True(frames < 300, "the forecast never learned the slide's progress");
        }
        // Near a turn, where an eased leg barely moves, the forecast runs on the clock.
        float predicted = forecast.LocalXIn(ahead);
        // Seconds become whole frames: 0.5 ahead is 30 steps at 60 a second.
        int steps = (int)MathF.Round(ahead / TestEngine.Frame);
        for (int i = 0; i < steps; i++)
        {
            e.Step();
            forecast.Observe();
        }
        Assert.Equal(predicted, go.transform.localPosition.X, 1);
    }
}

/*
 * Plays each authored slicing scene with its autoplay strategy and checks that it is won with the
 * expected number of cuts. Begin loads the scene and starts the level; the test then ticks the
 * strategy, lets the driver send the touch and steps the engine, frame by frame, until the level
 * ends.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SliceBox;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>Each authored SliceBox level built from its scene and played by its strategy through injected touches.</summary>
public class SliceBoxLevelTests
{
    private static SliceBox.SliceBox Begin(TestEngine e, string scene)
    {
        Content.GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(scene));
        e.Steps(3);
        var level = EngineObject.FindObjectOfType<SliceBox.SliceBox>();
        Assert.NotNull(level);
        level.BeginGame(false);
        return level;
    }

    [Theory]
    [InlineData("SliceBox_1", false)]
    [InlineData("SliceBox_2", true)]
    [InlineData("SliceBox_3", false)]
    [InlineData("SliceBox_4", true)]
    public void The_strategy_wins_the_level(string scene, bool washes)
    {
        using var e = new TestEngine();
        var level = Begin(e, scene);
        // A level with a washer must begin in the washing state, and one without goes straight to
        // slicing.
        Assert.Equal(washes, level.Washer != null);
        Assert.Equal(washes ? SliceBox.SliceBox.State.Wash : SliceBox.SliceBox.State.SliceBox, level.CurState);
        var strategy = AutoplayStrategies.For(level)!;
        strategy.Reset();
        var driver = new AutoplayDriver(e.Context.Input);
        float t = 0f;
        // Cuts are counted as changes of the layer count between frames, so two slices lost in one
        // frame would count once and fail the final comparison.
        int cuts = 0, last = level.Fruit!.LayerCount;
        while (!level.HasEnd())
        {
            strategy.Tick(level, driver);
            driver.StepScript();
            e.Step();
            t += TestEngine.Frame;
            if (level.Fruit.LayerCount != last) { cuts++; last = level.Fruit.LayerCount; }
            Assert.True(t < 90f, $"{scene} did not end: state {level.CurState}, washer {level.Washer?.CurrentState} score {level.Washer?.Score}/{level.Washer?.Goal}, layers {level.Fruit.LayerCount}");
        }
        Assert.True(level.HasWon());
        // The bottom slice stays, so a fruit of n slices takes n - 1 cuts.
        Assert.Equal(level.Fruit.Slices.Length - 1, cuts);
        Assert.Equal(1f, level.Progress);
    }
}

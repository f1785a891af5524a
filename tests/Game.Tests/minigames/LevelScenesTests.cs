/*
 * Loads single levels without the game view around them. Begin installs the content, loads the
 * scene and starts the level by hand; Play then runs the level's strategy frame by frame until the
 * level ends. The remaining tests look at what the scene built, such as the column or the shadow
 * settings, without playing.
 */
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.MiniGames;

/// <summary>Each authored level, built from its scene and played by its strategy through injected touches.</summary>
public class LevelScenesTests
{
    private static BaseGame Begin(TestEngine e, string scene)
    {
        Content.GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(scene));
        // The level's start routine waits one frame in IDLE, as it does when the game view loads it.
        e.Steps(3);
        var level = EngineObject.FindObjectOfType<BaseGame>();
        Assert.NotNull(level);
        level.BeginGame(false);
        return level;
    }

    private static float Play(TestEngine e, BaseGame level, AutoplayGoal goal, float maxSeconds)
    {
        var strategy = AutoplayStrategies.For(level);
        Assert.NotNull(strategy);
        strategy.Reset();
        var driver = new AutoplayDriver(e.Context.Input) { Goal = goal };
        float t = 0f;
        while (!level.HasEnd())
        {
            // The strategy decides from the present state, the driver then turns its script into
            // input, and the step plays the frame with that input.
            strategy.Tick(level, driver);
            driver.StepScript();
            e.Step();
            t += TestEngine.Frame;
            // Checked inside the loop, so a stuck level fails with its name instead of hanging the
            // run. The time is summed from frame lengths and does not depend on the machine's
            // speed.
            Assert.True(t < maxSeconds, $"{level.name} did not end within {maxSeconds} s");
        }
        return t;
    }

    [Theory]
    [InlineData("BlendIt_1", 40f)]
    [InlineData("BlendIt_2", 60f)]
    [InlineData("BlendIt_3", 60f)]
    [InlineData("VerticalSlice_1", 30f)]
    [InlineData("VerticalSlice_2", 40f)]
    [InlineData("VerticalSlice_3", 60f)]
    public void The_strategy_wins_the_level(string scene, float maxSeconds)
    {
        using var e = new TestEngine();
        var level = Begin(e, scene);
        Play(e, level, AutoplayGoal.Win, maxSeconds);
        Assert.True(level.HasWon());
    }

    [Theory]
    [InlineData("BlendIt_1")]
    [InlineData("BlendIt_3")]
    public void Playing_to_lose_pushes_into_the_hand_and_loses(string scene)
    {
        using var e = new TestEngine();
        var level = (global::BlendIt.BlendIt)Begin(e, scene);
        Play(e, level, AutoplayGoal.Lose, 30f);
        Assert.True(level.HasLost());
        // The loss lies on the negative side: with a fail range of 0.2, the length must have gone
        // down to -0.2 or below.
        Assert.True(level.FruitLength <= -level.CutRobotFailRange);
        Assert.True(level.OilStrength > 0f);
    }

    [Theory]
    [InlineData("VerticalSlice_1", 0)]
    [InlineData("VerticalSlice_2", 2)]
    [InlineData("VerticalSlice_3", 4)]
    public void The_columns_are_tall_enough_for_their_obstacles(string scene, int rows)
    {
        using var e = new TestEngine();
        var level = (global::VerticalSliceGame.VerticalSlice)Begin(e, scene);
        // Each obstacle row needs two pieces of column beyond the offset, so 4 rows ask for
        // OffsetObstacle + 8. Without rows the bound does not apply.
        if (rows > 0) Assert.True(level.Column.Count >= global::VerticalSliceGame.VerticalSlice.OffsetObstacle + 2 * rows);
        // The column is listed from its end: index 0 holds the piece marked as last.
        Assert.True(level.Column[0].IsLastFruit);
        Assert.Equal(rows, level.Column.Count(f => f.HaveObstacle));
    }

    [Theory]
    [InlineData("BakeIt_1")]
    [InlineData("SoapCutting_1")]
    [InlineData("WashIt_1")]
    public void A_kitchen_level_after_a_room_draws_its_own_shadows(string scene)
    {
        using var e = new TestEngine();
        Content.GameContent.Install();
        // The room goes first so that its 2048 shadows are in force. A kitchen level that failed
        // to set its own would then be caught still using them.
        Assert.NotNull(SceneManager.LoadScene("Arrange_1"));
        e.Steps(2);
        Assert.Equal(2048, RenderSettings.shadowResolution);

        Assert.NotNull(SceneManager.LoadScene(scene));
        e.Steps(2);
        Assert.Equal(Content.KitchenSet.KitchenShadowResolution, RenderSettings.shadowResolution);
        Assert.Equal(Content.KitchenSet.KitchenShadowDistance, RenderSettings.shadowDistance);
    }
}

/*
 * Checks when the game view builds a level scene and that a level is not built twice. The tests
 * compare SceneManager.scenesBuilt before and after a win or a loss; since that counter is static,
 * they use the difference and not its value.
 */
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests.UI;

public class LevelPreparationTests
{
    [Fact]
    public void The_next_level_is_built_during_the_result_screen_and_that_build_is_the_one_that_plays()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        var view = f.Boot();
        f.Level!.SetWin();
        f.Engine.RunUntil(() => f.UI.GetActiveView<ShopView>(UILayer.FOREGROUND) != null && f.UI.IsReady(), 5f);
        int buildsBefore = SceneManager.scenesBuilt;
        // A few frames are enough for the view to prepare the next level while the result screen
        // is up.
        f.Engine.Steps(3);

        Assert.True(SceneManager.IsScenePrepared("Lvl_B"));
        Assert.Equal("Lvl_B", view.PreparedLevel);
        Assert.Equal(buildsBefore + 1, SceneManager.scenesBuilt);
        // Built but asleep: only the finished level (hidden under the result screen) can be found.
        Assert.Equal(["Lvl_A"], EngineObject.FindObjectsOfType<TestLevel>(includeInactive: true).Select(l => l.sceneName));
        Assert.DoesNotContain(f.Log, l => l.Contains("Lvl_B", StringComparison.Ordinal));

        f.UI.GetActiveView<ShopView>(UILayer.FOREGROUND)!.Skip();
        f.Engine.RunUntil(() => view.IsRunning() && f.Level?.sceneName == "Lvl_B", 5f);
        // The count has not moved since the preparation, so starting Lvl_B used the prepared
        // scene. A discarded one would have cost a second build.
        Assert.Equal(buildsBefore + 1, SceneManager.scenesBuilt);
        Assert.False(SceneManager.IsScenePrepared("Lvl_B"));
        Assert.Null(view.PreparedLevel);
        Assert.Equal(0, SceneManager.preparedSceneCount);
        f.Engine.Step();
        Assert.Equal(["Lvl_B"], EngineObject.FindObjectsOfType<TestLevel>(includeInactive: true).Select(l => l.sceneName));
    }

    [Fact]
    public void A_lost_level_is_built_again_once_and_nothing_is_left_prepared()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        var view = f.Boot();
        int buildsBefore = SceneManager.scenesBuilt;
        var first = f.Level!;
        first.SetLose();
        // A loss replays the same level, so one new build is expected and no next level is
        // prepared.
        f.Engine.RunUntil(() => view.IsRunning() && f.Level != first, 5f);
        Assert.Equal(buildsBefore + 1, SceneManager.scenesBuilt);
        Assert.Equal(0, SceneManager.preparedSceneCount);
        Assert.Equal("Lvl_A", f.Level!.sceneName);
    }
}

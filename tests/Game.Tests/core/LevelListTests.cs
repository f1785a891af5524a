/*
 * Checks how GameApplication turns a list of level names and the saved progress into an order of
 * play. A test calls GenerateLevelList, then BeginLevel, and wins levels with NextLevel, which
 * returns false once no unplayed level is left. Progress is saved by level name, while
 * LevelIndices holds positions in the list given. When all levels are completed, a random one is
 * drawn.
 */
using Kovalto;

namespace Kitchenette.Game.Tests;

public class LevelListTests
{
    private static readonly string[] Five = ["L0", "L1", "L2", "L3", "L4"];

    /// <summary>
    /// The save file has to be on disk before the app starts, since that is when the progress is
    /// loaded.
    /// </summary>
    private static GameApplication AppWithSaved(GameFixture f, params string[] saved)
    {
        File.WriteAllBytes(f.SavePath, GameFixture.SaveBytes(1, saved, 0, []));
        return f.StartApp();
    }

    [Fact]
    public void Five_names_with_two_saved_start_at_the_first_unplayed_shown_as_level_three()
    {
        using var f = new GameFixture();
        var app = AppWithSaved(f, "L1", "L2");
        app.GenerateLevelList(Five);
        // L1 and L2 are saved, so positions 0, 3 and 4 remain. The number shown is the two played
        // levels plus one, so L0 appears as level 3 although it is first in the list.
        Assert.Equal([0, 3, 4], app.LevelIndices);
        Assert.Equal(2, app.NumPlayedLevels);
        Assert.Equal(3, app.StartLevelNumber);
        app.BeginLevel();
        Assert.Equal("L0", app.GetLevelName());
        Assert.Equal(3, app.GetLevelNumber());
        Assert.Equal(1, app.GetLevelIndex());

        Assert.True(app.NextLevel());
        Assert.Equal("L3", app.GetLevelName());
        Assert.Equal(4, app.GetLevelNumber());
        Assert.Equal("L0", app.GetLastLevelName());
    }

    [Fact]
    public void Winning_the_last_unplayed_level_draws_a_random_level()
    {
        using var f = new GameFixture();
        var app = AppWithSaved(f, "L0", "L1", "L2", "L3");
        app.GenerateLevelList(Five);
        app.BeginLevel();
        Assert.Equal("L4", app.GetLevelName());
        Assert.False(app.NextLevel());
        Assert.True(app.IsCompletedGame);
        // The draw covers all five names, including the level just won.
        Assert.InRange(app.RandomLevelID, 0, 4);
        Assert.Equal(Five[app.RandomLevelID], app.GetLevelName());
        // The number stops at 5, the count of names, and does not go on to 6.
        Assert.Equal(5, app.GetLevelNumber());
        Assert.Equal(5, app.GetLevelIndex());
        // The win has already reached the file, without a pause or quit.
        Assert.Equal(5, GameApplication_SavedOnDisk(f));
    }

    /// <summary>
    /// Reads the number of saved levels, an unsigned 16-bit value at byte offset 2 of the save
    /// file.
    /// </summary>
    private static int GameApplication_SavedOnDisk(GameFixture f) => BitConverter.ToUInt16(File.ReadAllBytes(f.SavePath), 2);

    [Fact]
    public void Every_level_completed_at_start_draws_during_the_rebuild()
    {
        using var f = new GameFixture();
        var app = AppWithSaved(f, Five);
        app.GenerateLevelList(Five);
        // Checked before BeginLevel, because with nothing left to play the random level is already
        // drawn while the list is built.
        Assert.InRange(app.RandomLevelID, 0, 4);
        app.BeginLevel();
        Assert.Equal("L0", app.GetLastLevelName());
        Assert.Equal(Five[app.RandomLevelID], app.GetLevelName());
        Assert.False(app.NextLevel());
    }

    [Fact]
    public void Rating_prompt_fires_once_per_installation()
    {
        using (var f = new GameFixture())
        {
            var app = AppWithSaved(f, "L0", "L1", "L2", "L3");
            // Seven names keep two levels unplayed after the win, so the prompt is tied to the
            // fifth completed level and not to finishing the game.
            app.GenerateLevelList([.. Five, "L5", "L6"]);
            app.BeginLevel();
            Assert.False(OfflineData.GetBool(GameApplication.HAS_SHOW_RATE, false));
            app.NextLevel();
            Assert.True(OfflineData.GetBool(GameApplication.HAS_SHOW_RATE, false));
        }
    }

    [Fact]
    public void Push_registration_is_raised_once_at_its_threshold()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        app.PushNotificationMinLevel = 2;
        int raised = 0;
        var go = new Kitchenette.Engine.GameObject("listener");
        // Inactive until Event is set, so that activation registers the listener with the right
        // channel.
        go.SetActive(false);
        var l = go.AddComponent<BasicEventListener>();
        l.Event = app.InitFireBaseEvent;
        l.Response.Add(() => raised++);
        go.SetActive(true);
        app.GenerateLevelList(Five);
        app.BeginLevel();
        app.NextLevel();
        // One win is below the threshold of 2. Two more wins pass it, and the total of one raise
        // shows that further wins do not repeat it.
        Assert.Equal(0, raised);
        app.NextLevel();
        app.NextLevel();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Duplicate_names_share_a_hash_and_the_game_never_completes()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        app.GenerateLevelList(["A", "B", "A"]);
        app.BeginLevel();
        Assert.True(app.NextLevel());
        app.GenerateLevelList(["A", "B", "A"]);
        // Winning the A at position 0 also marks the one at position 2, so only B is left and two
        // levels count as played after a single win.
        Assert.Equal([1], app.LevelIndices);
        Assert.Equal(2, app.NumPlayedLevels);
        app.BeginLevel();
        Assert.False(app.NextLevel());
        // Winning B leaves two distinct saved names against three entries in the list, so the game
        // does not count as completed.
        Assert.False(app.IsCompletedGame);
    }

    [Fact]
    public void No_level_list_gives_an_empty_name_and_an_unfinished_game()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        Assert.Equal("", app.GetLevelName());
        Assert.False(app.IsCompletedGame);
    }

    [Fact]
    public void Gift_progress_is_stored_only_when_it_changes()
    {
        using var f = new GameFixture();
        var app = f.StartApp();
        // The progress starts at 0, so setting 0 is no change and must not create the key.
        app.SetGiftProgress(0);
        Assert.False(OfflineData.ContainsKey(GameApplication.GIFT_PROGRESS));
        app.SetGiftProgress(40);
        Assert.Equal(40, OfflineData.GetInt(GameApplication.GIFT_PROGRESS, 0));
    }

    [Fact]
    public void Progress_survives_a_restart_by_name_whatever_the_order()
    {
        string data;
        using (var f = new GameFixture())
        {
            var app = f.StartApp();
            app.GenerateLevelList(Five);
            app.BeginLevel();
            app.NextLevel();
            app.NextLevel();
            // The save is carried over as text because each fixture has its own save file and the
            // first one ends with this block.
            data = Convert.ToBase64String(File.ReadAllBytes(f.SavePath));
        }
        using var g = new GameFixture();
        File.WriteAllBytes(g.SavePath, Convert.FromBase64String(data));
        var again = g.StartApp();
        again.GenerateLevelList(["L4", "L1", "L0", "L3"]);
        again.BeginLevel();
        // L0 and L1 were won under the old order. In the new list they sit at positions 2 and 1,
        // which leaves 0 and 3, so play resumes at L4.
        Assert.Equal([0, 3], again.LevelIndices);
        Assert.Equal("L4", again.GetLevelName());
    }
}

/*
 * Checks the authored arrange rooms as they are installed. LoadRoom installs the content, loads
 * one room and makes sure it is running; the tests then either let the automatic player tap it to
 * a win or inspect how each object has been displaced. The remaining tests cover the registered
 * scene names and the move from a won room to the next, where the room is loaded directly so that
 * it has to begin by itself.
 */
using System.Globalization;
using System.Numerics;
using ArrangeGame;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Xunit.Abstractions;

namespace Kitchenette.Game.Tests.Arrange;

public class ArrangeRoomTests
{
    /// <summary>
    /// xUnit hands this to the constructor; text written to it is attached to the running test's
    /// result.
    /// </summary>
    private readonly ITestOutputHelper output;

    public ArrangeRoomTests(ITestOutputHelper output) => this.output = output;

    private static ArrangeGame.Game LoadRoom(TestEngine e, int number)
    {
        ArrangeContent.Install();
        SceneManager.LoadScene(ArrangeContent.LevelName(number));
        e.Step();
        var level = EngineObject.FindObjectOfType<ArrangeGame.Game>();
        Assert.NotNull(level);
        // No game view is driving the room here: begin it as the game view would.
        if (level!.runState == BaseGame.RunState.IDLE) level.BeginGame(false);
        e.Step();
        return level;
    }

    /// <summary>
    /// The columns are room number, repairs and taps. Taps are fewer where linked objects share
    /// one: room 3 needs 5 taps for 6 repairs, room 5 needs 9 for 11.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(2, 5, 5)]
    [InlineData(3, 6, 5)]
    [InlineData(4, 7, 5)]
    [InlineData(5, 11, 9)]
    public void The_built_in_player_wins_each_room_through_taps_alone(int number, int repairs, int taps)
    {
        using var e = new TestEngine();
        var level = LoadRoom(e, number);
        Assert.Equal(repairs, level.CorrectRemain);
        Assert.Equal(repairs, level.TotalRepairs);

        var strategy = AutoplayStrategies.For(level);
        Assert.IsType<ArrangeAutoplay>(strategy);
        strategy!.Reset();
        var driver = new AutoplayDriver(e.Context.Input);
        float seconds = 0;
        int frames = 0;
        // The 30 s limit only leaves the loop; the HasWon check after it then fails and reports
        // how many repairs were left.
        while (!level.HasEnd() && seconds < 30f)
        {
            strategy.Tick(level, driver);
            driver.StepScript();
            e.Step();
            seconds += TestEngine.Frame;
            frames++;
        }

        Assert.True(level.HasWon(), $"not won after {seconds:0.0} s with {level.CorrectRemain} repairs left");
        // Every tap reached its object: one tap per object or linked group.
        Assert.Equal(taps, ((ArrangeAutoplay)strategy).Taps);
        Assert.All(level.GameItems, i => Assert.True(((Displacement)i).IsRepaired));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ArrangeContent.LevelName(number)}: {repairs} repairs, {taps} taps, won in {seconds:0.00} s ({frames} frames)"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_room_has_its_camera_a_shadowed_key_light_and_tappable_misplaced_objects_clear_of_the_hud(int number)
    {
        using var e = new TestEngine();
        var level = LoadRoom(e, number);
        Assert.True(level.autoAddItems);
        // LoadRoom takes whichever level it finds, so a room must hold exactly one.
        Assert.Single(EngineObject.FindObjectsOfType<BaseGame>());
        var cam = Camera.main;
        Assert.NotNull(cam);
        Assert.Equal("MainCamera", cam!.tag);
        var light = EngineObject.FindObjectOfType<Light>();
        Assert.NotNull(light);
        Assert.NotEqual(LightShadows.None, light!.shadows);

        var strategy = new ArrangeAutoplay();
        foreach (var item in level.GameItems.Cast<Displacement>())
        {
            Assert.NotNull(item.GetComponent<Collider>());
            // TryAim must find a screen point that reaches this very item, so an object hidden
            // behind another fails here.
            Assert.True(strategy.TryAim(item, cam, out var screen), $"{item.name} cannot be tapped");
            // The game view's title and bar sit in the top band, its buttons in the bottom one.
            Assert.True(screen.Y >= Screen.height * 0.1f && screen.Y <= Screen.height * 0.86f, $"{item.name} is tapped at {screen}, under the HUD");
            Assert.False(item.IsCompleted);
            switch (item)
            {
                case Move m:
                    // BasePos is the repaired place in local space, so this distance is how far
                    // the player sees the object displaced.
                    Assert.True(Vector3.Distance(m.BasePos, m.transform.localPosition) >= 0.3f, $"{m.name} is hardly moved");
                    break;
                case ArrangeGame.Rotate r:
                    // The dot product of two rotations is the cosine of half the angle between
                    // them, and its sign carries no meaning, hence both bounds. A value of 0.998
                    // is a half angle of about 3.6 degrees, so the object must be turned by more
                    // than about 7 degrees.
                    Assert.True(Quaternion.Dot(Quat.Euler(r.BaseRotate), r.transform.localRotation) is < 0.998f and > -0.998f, $"{r.name} is hardly turned");
                    break;
                case ArrangeGame.Scale s:
                    // Only X is compared: a base scale of 1 must show as at least 1.25.
                    Assert.True(s.transform.localScale.X >= s.BaseScale.X * 1.25f, $"{s.name} is hardly enlarged");
                    break;
                case Replace rp:
                    Assert.True(rp.BaseObject!.activeSelf && !rp.ReplaceObject!.activeSelf && !rp.Particle!.activeSelf);
                    break;
            }
        }
    }

    [Fact]
    public void The_installer_registers_five_rooms_in_order()
    {
        using var e = new TestEngine();
        ArrangeContent.Install();
        for (int i = 1; i <= 5; i++) Assert.True(SceneManager.HasScene("Arrange_" + i.ToString(CultureInfo.InvariantCulture)));
        Assert.Equal(5, ArrangeContent.LevelCount);
        // Guards the upper end, so adding a room means updating this test as well.
        Assert.False(SceneManager.HasScene("Arrange_6"));
    }

    [Fact]
    public void A_room_started_on_its_own_begins_by_itself_and_goes_on_to_the_next_room_when_won()
    {
        using var e = new TestEngine();
        ArrangeContent.Install();
        SceneManager.LoadScene("Arrange_1");
        var level = EngineObject.FindObjectOfType<ArrangeGame.Game>()!;
        // Nothing here calls BeginGame, so reaching RUNNING within a second shows that the room
        // started itself.
        e.RunUntil(() => level.runState == BaseGame.RunState.RUNNING, 1f);
        // Repairs are triggered directly on each item, without taps, because only what follows the
        // win is being tested.
        foreach (var d in level.GameItems.Cast<Displacement>()) d.Fix(true);
        e.RunUntil(() => level.HasWon(), 2f);
        e.RunUntil(() => SceneManager.GetSceneByName("Arrange_2") != null, 4f);
        // The next room replaces the old one; both must not stay loaded together.
        Assert.Null(SceneManager.GetSceneByName("Arrange_1"));
    }
}

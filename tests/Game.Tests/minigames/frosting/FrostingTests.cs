/*
 * Checks how cream is piped onto a cake, from single grid cells up to whole authored levels. Scene
 * loads a level from the game content and begins it, while Bare assembles a minimal one for tests
 * that call trySpawnOneCream directly. In the loaded levels touches move the bag, the bag claims
 * free cells of the tracker, and the claimed cells drive the cream count, the progress and the
 * done button. Both helpers create engine objects, so a TestEngine must exist before they are
 * called.
 */
using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.MiniGames;

public class FrostingTests
{
    private static readonly Vector2 Middle = new(270f, 400f);

    /// <summary>
    /// The tweak runs after the scene has had three steps but before BeginGame, so it can change
    /// fields that the start of the game reads.
    /// </summary>
    private static Frosting.Frosting Scene(TestEngine e, string name = "Frosting_1", Action<Frosting.Frosting>? tweak = null, bool refresh = false)
    {
        GameContent.Install();
        Assert.NotNull(SceneManager.LoadScene(name));
        e.Steps(3);
        var level = EngineObject.FindObjectOfType<Frosting.Frosting>()!;
        tweak?.Invoke(level);
        level.BeginGame(refresh);
        e.Step();
        return level;
    }

    /// <summary>A bare level: default area and spacing, a done button, one cream colour, no cake.</summary>
    private static Frosting.Frosting Bare(int require)
    {
        var go = new GameObject("Frosting");
        // The level and its palette are activated only after the required count, button and
        // colours are set, and BeginGame follows last.
        go.SetActive(false);
        var level = go.AddComponent<Frosting.Frosting>();
        level.RequireCream = require;
        level.DoneBtn = new GameObject("DoneBtn");
        var paletteGo = new GameObject("Palette");
        paletteGo.SetActive(false);
        var palette = paletteGo.AddComponent<ColorPalette>();
        palette.Palette = [new CreamPalette()];
        paletteGo.SetActive(true);
        level.Palette = palette;
        go.SetActive(true);
        level.BeginGame(false);
        return level;
    }

    /// <summary>
    /// Turns tracker indices into a position in the area, using the default spacing of 0.1; index
    /// 10 lies one unit in from the lower edge.
    /// </summary>
    private static Vector2 Cell(Frosting.Frosting level, int gx, int gz)
        => new(level.Area.xMin + 0.1f * gx, level.Area.yMin + 0.1f * gz);

    [Fact]
    public void The_default_area_has_an_80_by_80_tracker_at_a_tenth_of_a_unit()
    {
        using var e = new TestEngine();
        var level = Bare(100);
        Assert.Equal(0.1f, level.MinCreamDistance, 5);
        // The tracker has one cell per 0.1 unit, so 80 cells cover a side of 8 units, and 80 * 80
        // gives the 6400 entries.
        Assert.Equal(80, level.TrackerWidth);
        Assert.Equal(80, level.TrackerHeight);
        Assert.Equal(6400, level.TrackerLength);
    }

    [Fact]
    public void The_done_button_shows_exactly_at_the_required_count_and_the_bar_fills_in_fractions()
    {
        using var e = new TestEngine();
        var level = Bare(4);
        Assert.False(level.DoneBtn!.activeSelf);
        Assert.True(level.trySpawnOneCream(Cell(level, 10, 10)));
        Assert.Equal(0.25f, level.Progress);
        // The offset amounts to indices 10.3 and 9.8, which both round to the taken cell 10, so
        // nothing is added. The neighbour at 11 is a full spacing away and is accepted.
        Assert.False(level.trySpawnOneCream(Cell(level, 10, 10) + new Vector2(0.03f, -0.02f)));
        Assert.True(level.trySpawnOneCream(Cell(level, 11, 10)));
        // Indices run from 0 to 79. This position is about 78.8 on each axis and claims the last
        // cell, which makes three of four blobs and a progress of 0.75.
        Assert.True(level.trySpawnOneCream(Cell(level, 79, 79) - new Vector2(0.02f, 0.02f)));
        Assert.Equal(0.75f, level.Progress);
        Assert.False(level.DoneBtn.activeSelf);
        Assert.True(level.trySpawnOneCream(Cell(level, 0, 0)));
        Assert.Equal(4, level.CreamCount);
        Assert.True(level.DoneBtn.activeSelf);
        // A position beyond the area is refused without touching the count.
        Assert.False(level.trySpawnOneCream(new Vector2(level.Area.xMax + 0.1f, 0f)));
        Assert.Equal(4, level.CreamCount);
    }

    [Fact]
    public void Piping_back_and_forth_over_one_line_counts_its_cells_once_and_a_resting_finger_pipes_nothing_more()
    {
        using var e = new TestEngine();
        var level = Scene(e);
        var input = e.Context.Input;
        input.Press(Middle);
        e.Steps(45);
        // Resting: the first blob of the stroke only.
        Assert.Equal(1, level.CreamCount);
        e.Steps(30);
        Assert.Equal(1, level.CreamCount);
        for (int i = 1; i <= 20; i++)
        {
            input.Move(Middle + new Vector2(3f * i, 0f));
            e.Step();
        }
        int line = level.CreamCount;
        Assert.True(line > 5, $"only {line} blobs along the line");
        for (int pass = 0; pass < 3; pass++)
            for (int i = 20; i >= 0; i--)
            {
                input.Move(Middle + new Vector2(3f * (pass % 2 == 0 ? i : 20 - i), 0f));
                e.Step();
            }
        Assert.Equal(line, level.CreamCount);
        // Comparing the drawn blobs as well makes sure that no blob is added without being
        // counted.
        Assert.Equal(line, level.Blobs!.Count);
    }

    [Fact]
    public void A_long_step_pipes_up_to_the_finger_and_not_past_it()
    {
        using var e = new TestEngine();
        var level = Scene(e);
        var input = e.Context.Input;
        // A drag across 540 pixels moves the bag by InputStrength times the area's width; the
        // quotient converts units back to pixels.
        float pixelsPerUnit = 540f / (level.InputStrength * level.Area.width);
        input.Press(Middle);
        e.Steps(45);
        Assert.Equal(1, level.CreamCount);
        var start = level.BagPosition;
        int gx = (int)MathF.Round((start.X - level.Area.xMin) / 0.1f);
        int gz = (int)MathF.Round((start.Y - level.Area.yMin) / 0.1f);
        // One frame carries the bag 0.34 along x: blobs at 0.1, 0.2 and 0.3 (where the finger now is), none at 0.4.
        float dx = 0.1f * gx + level.Area.xMin - start.X + 0.34f;
        input.Move(Middle + new Vector2(dx * pixelsPerUnit, 0f));
        e.Step();
        Assert.True(level.IsTaken(gx + 3, gz));
        Assert.False(level.IsTaken(gx + 4, gz));
        // The first blob of the press plus the three along the way.
        Assert.Equal(4, level.CreamCount);
    }

    [Fact]
    public void Cream_lands_on_the_cake_top_and_at_zero_off_the_cake()
    {
        using var e = new TestEngine();
        var level = Scene(e);
        var input = e.Context.Input;
        input.Press(Middle);
        e.Steps(45);
        // The round cake of the first level is 1.75 tall; cream sits a little into its top.
        Assert.Equal(1.55f, level.SurfaceHeight, 2);
        float pixelsPerUnit = 540f / (level.InputStrength * level.Area.width);
        // Forty moves of 0.1 unit take the bag about 4 units to the right, past the cake's edge,
        // where the surface height must fall back to 0.
        for (int i = 1; i <= 40; i++)
        {
            input.Move(Middle + new Vector2(i * 0.1f * pixelsPerUnit, 0f));
            e.Step();
        }
        Assert.True(level.BagPosition.X > 3.6f);
        Assert.Equal(0f, level.SurfaceHeight);
    }

    [Fact]
    public void A_replay_keeps_the_cake_and_starts_empty_and_another_level_drops_it()
    {
        using var e = new TestEngine();
        var first = Scene(e, tweak: l => l.objectScaleFactor = 1.2f);
        var cake = first.Cake;
        Assert.NotNull(cake);
        Assert.True(first.trySpawnOneCream(Cell(first, 40, 40)));

        // The same level again: the new scene comes in, the old level ends as a refresh, the new one begins.
        Assert.NotNull(SceneManager.LoadScene("Frosting_1", LoadSceneMode.Additive));
        e.Steps(3);
        // Both levels are alive after the additive load, so the new one is found by not being the
        // same reference as the first.
        var second = EngineObject.FindObjectsOfType<Frosting.Frosting>().First(f => !ReferenceEquals(f, first));
        second.objectScaleFactor = 1.2f;
        // The old level has to end as a refresh before the new one begins: that keeps the shared
        // holder and its cake for the second level to take over.
        first.EndGame(true);
        second.BeginGame(true);
        Assert.Same(cake, second.Cake);
        Assert.Equal(1, Frosting.Level.GetGlobalHolder().transform.childCount);
        // The scale must be 1.2 and not 1.44, so the second level may not apply its factor on top
        // of the first one's.
        Assert.Equal(new Vector3(1.2f), Frosting.Level.GetGlobalHolder().transform.localScale);
        Assert.Equal(0, second.CreamCount);
        // The first level had used this very cell, so success here shows that the tracker was not
        // carried over.
        Assert.True(second.trySpawnOneCream(Cell(second, 40, 40)));

        second.EndGame(false);
        Assert.False(Frosting.Level.HasGlobalHolder);
    }

    [Theory]
    [InlineData("Frosting_1")]
    [InlineData("Frosting_2")]
    [InlineData("Frosting_3")]
    [InlineData("Frosting_4")]
    public void The_strategy_pipes_the_whole_cake_in_several_colours_and_presses_done(string scene)
    {
        using var e = new TestEngine();
        var level = Scene(e, scene);
        var strategy = new Frosting.FrostingAutoplay();
        var driver = new AutoplayDriver(e.Context.Input);
        float t = 0f;
        while (!level.HasEnd())
        {
            // The strategy decides first and StepScript then plays its touch, so a decision
            // reaches the engine within the same frame.
            strategy.Tick(level, driver);
            driver.StepScript();
            e.Step();
            t += TestEngine.Frame;
            // The limit is checked inside the loop, so a strategy that gets stuck fails the test
            // instead of running for ever.
            Assert.True(t < 90f, $"{scene} not won within 90 s");
        }
        Assert.True(level.HasWon());
        Assert.False(level.CanvasUI!.activeSelf);
        Assert.True(level.CreamCount >= level.RequireCream);
        // The required count alone could be met with part of the cake bare; this floor asks for
        // broad coverage.
        Assert.True(level.CreamCount > 1000, $"only {level.CreamCount} blobs");
        Assert.True(level.Blobs!.RendererCount >= 3);
    }
}

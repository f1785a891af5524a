/*
 * Plays the authored soap levels through touches and checks the knife's motion, its tilt, the
 * change of rows and a complete run by the autoplay strategy. A SoapRig loads and begins a scene,
 * and each press, move or release then advances one frame. Rows are cut from the last index down
 * to 0, and CurrentRow ends at -1. When a row is finished CurrentRow drops at once, but the knife
 * keeps its old height and cuts nothing until it has been brought back to the start of its line.
 */
using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SoapCutting;
using SoapLevel = SoapCutting.SoapCutting;

namespace Kitchenette.Game.Tests.SoapCuttingGame;

public class SoapCuttingTests
{
    [Fact]
    public void The_knife_starts_at_the_start_of_its_line_on_the_top_row()
    {
        using var rig = new SoapRig();
        var level = rig.Level;
        Assert.Equal(level.RowCount - 1, level.CurrentRow);
        Assert.Equal(level.StartKnife, rig.KnifeXZ);
        Assert.Equal(level.HeightRow[^1], rig.Knife.localPosition.Y, 4);
        Assert.Equal(level.Models!.PassCount[^1], level.BlockThisRow);
        // The rows under the top show their uncut shape; the top row shows its blocks.
        for (int i = 0; i < level.RowCount; i++) Assert.Equal(i < level.CurrentRow, level.Models.LayerRaw[i]!.activeSelf);
        Assert.All(level.Models.Rows[^1].Blocks, b => Assert.True(b!.gameObject.activeSelf));
        Assert.All(level.Models.Rows[0].Blocks, b => Assert.False(b!.gameObject.activeSelf));
    }

    [Fact]
    public void Touches_in_the_top_tenth_do_not_move_the_knife_and_a_release_brings_it_back_to_the_start()
    {
        using var rig = new SoapRig();
        var start = rig.KnifeXZ;
        // Both touches lie above 0.9 of the screen height and are ignored. The release ends that
        // drag, so the next press at 0.8 starts a new one that counts.
        rig.Press(rig.H * 0.97f);
        rig.Move(rig.H * 0.91f);
        Assert.Equal(start, rig.KnifeXZ);
        rig.Release();
        rig.Press(rig.H * 0.8f);
        rig.Move(rig.H * 0.78f);
        Assert.NotEqual(start, rig.KnifeXZ);
        rig.Release();
        Assert.Equal(start, rig.KnifeXZ);
    }

    [Fact]
    public void A_fast_drag_moves_the_knife_by_at_most_twenty_units_a_second()
    {
        using var rig = new SoapRig();
        var start = rig.KnifeXZ;
        rig.Press(rig.H * 0.85f);
        // One frame covers 0.8 of the screen, far beyond the limit, so the knife travels only
        // 20/60, a third of a unit.
        rig.Move(rig.H * 0.05f);
        Assert.Equal(20f * TestEngine.Frame, Vector2.Distance(start, rig.KnifeXZ), 3);
        // A slow drag moves it by the line's direction × 1.4 × the drag's share of the screen height.
        var before = rig.KnifeXZ;
        // Only this move's own 5 pixels may show. The distance lost to the speed limit in the move
        // before must not be carried over.
        rig.Move(rig.H * 0.05f - 5f);
        var expected = (rig.Level.EndKnife - rig.Level.StartKnife) * (1.4f * 5f / rig.H);
        Assert.Equal(expected.X, rig.KnifeXZ.X - before.X, 4);
        Assert.Equal(expected.Y, rig.KnifeXZ.Y - before.Y, 4);
    }

    [Fact]
    public void Dragging_back_tilts_the_knife_to_eight_degrees_at_twenty_a_second_and_enables_its_collider()
    {
        using var rig = new SoapRig();
        var level = rig.Level;
        rig.Press(rig.H * 0.5f);
        // A short forward drag comes first, so the knife is at its cutting angle with its collider
        // off before the direction turns.
        rig.Move(rig.H * 0.5f - 10f);
        Assert.Equal(level.RotateXCut, level.TargetAngleKnife);
        Assert.False(level.KnifeCollider!.enabled);
        float y = rig.H * 0.5f - 10f;
        for (int i = 0; i < 12; i++) rig.Move(y += 2f);
        Assert.Equal(level.RotateXSweep, level.TargetAngleKnife);
        Assert.True(level.KnifeCollider.enabled);
        // The tilt turns towards its target in the next frame's update: 11 frames of 1/3 degree so far.
        Assert.Equal(11f * 20f * TestEngine.Frame, level.CurAngleKnife, 3);
        Assert.Equal(level.CurAngleKnife, rig.Knife.localEulerAngles.X, 2);
        // At a third of a degree per frame 8 degrees take 24 frames. These moves bring the total
        // to about 51, so the tilt must stop at its target and not run past it.
        for (int i = 0; i < 40; i++) rig.Move(y += 1f);
        Assert.Equal(8f, level.CurAngleKnife, 4);
    }

    [Fact]
    public void Finishing_a_row_pops_the_rest_uncounted_and_the_knife_drops_a_row_once_brought_back()
    {
        using var rig = new SoapRig();
        var level = rig.Level;
        int top = level.CurrentRow;
        var row = level.Models!.Rows[top].Blocks;
        rig.Press(rig.H * 0.85f);
        // Steps of 6 pixels stay small enough for the knife to follow, and the returned y lets the
        // same drag go on below.
        float y = rig.DragDownUntil(rig.H * 0.85f, () => level.IncreaseRowNextEndMouse, 6f);
        Assert.True(level.IncreaseRowNextEndMouse);
        Assert.Equal(top - 1, level.CurrentRow);
        Assert.Equal(0, level.CountThisRow);
        // A popped block may already have been destroyed, and it then compares equal to null, so
        // both cases count as cut.
        Assert.All(row, b => Assert.True(b == null || b.IsCutted));
        Assert.All(level.Models.Rows[top - 1].Blocks, b => Assert.True(b!.gameObject.activeSelf));

        // Nothing is cut until the knife is back behind the start of its line.
        rig.DragDownUntil(y, () => false, 6f);
        Assert.Equal(0, level.CountThisRow);
        Assert.Equal(level.HeightRow[top], rig.Knife.localPosition.Y, 4);
        rig.Release();
        Assert.False(level.IncreaseRowNextEndMouse);
        Assert.Equal(level.StartKnife, rig.KnifeXZ);
        Assert.Equal(level.HeightRow[top - 1], rig.Knife.localPosition.Y, 4);
    }

    [Fact]
    public void Dragging_back_past_the_start_also_lowers_the_knife()
    {
        using var rig = new SoapRig();
        var level = rig.Level;
        int top = level.CurrentRow;
        rig.Press(rig.H * 0.85f);
        float y = rig.DragDownUntil(rig.H * 0.85f, () => level.IncreaseRowNextEndMouse, 6f);
        while (level.IncreaseRowNextEndMouse && y < rig.H * 0.89f) rig.Move(y += 6f);
        // The loop above stops short of 0.89 of the height so that the finger stays out of the
        // ignored top tenth.
        Assert.False(level.IncreaseRowNextEndMouse);
        // StartKnife is an XZ pair, so its Y is a Z position. A larger knife Z means the blade is
        // behind the start of its line, which lowers it without any release.
        Assert.True(rig.Knife.localPosition.Z > level.StartKnife.Y);
        Assert.Equal(level.HeightRow[top - 1], rig.Knife.localPosition.Y, 4);
    }

    [Theory]
    [InlineData("SoapCutting_1", 20f)]
    [InlineData("SoapCutting_2", 20f)]
    [InlineData("SoapCutting_3", 20f)]
    [InlineData("SoapCutting_4", 30f)]
    public void The_strategy_shaves_every_row_and_the_toy_comes_out(string scene, float maxSeconds)
    {
        using var rig = new SoapRig(scene);
        var strategy = AutoplayStrategies.For(rig.Level);
        Assert.IsType<SoapCuttingAutoplay>(strategy);
        strategy!.Reset();
        var driver = new AutoplayDriver(rig.Engine.Context.Input);
        var toyFrom = rig.Level.Toy!.position;
        float t = 0f, doneAt = -1f;
        while (!rig.Level.HasEnd())
        {
            // The strategy sets the touch first and the engine step then reads it, so each
            // decision acts in the same frame.
            strategy.Tick(rig.Level, driver);
            rig.Engine.Step();
            t += TestEngine.Frame;
            // Keeps only the first moment at which the rows were done, as the wait for the end is
            // measured from there.
            if (doneAt < 0f && rig.Level.IsDone) doneAt = t;
            Assert.True(t < maxSeconds, $"{scene} not finished within {maxSeconds} s (row {rig.Level.CurrentRow})");
        }
        Assert.True(rig.Level.HasWon());
        Assert.Equal(-1, rig.Level.CurrentRow);
        // The win follows about 1.5 seconds after the last row, with 0.05 either way for frame
        // rounding.
        Assert.InRange(t - doneAt, 1.45f, 1.55f);
        Assert.True(Vector3.Distance(rig.Level.ShowToy!.position, rig.Level.Toy.position) < 0.01f);
        // Shows that the toy really travelled. Without this, a toy that began at its show position
        // would pass the check before it.
        Assert.True(Vector3.Distance(toyFrom, rig.Level.Toy.position) > 1f);
    }
}

/*
 * Checks soap-cutting rules on tiny levels built in code, where the number of rows, blocks and
 * required cuts is known exactly. Build assembles a level whose blocks lie in the blade's path,
 * Begin lets two frames run and starts play, and ForwardDrag makes one short stroke that cuts the
 * current row. The tests then read the row counters, block flags and knife position. The last test
 * needs no level and follows a single block from its cut until it is gone.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using SoapCutting;
using SoapLevel = SoapCutting.SoapCutting;

namespace Kitchenette.Game.Tests.SoapCuttingGame;

/// <summary>Small hand-built soap levels: one row of blocks lying on the blade's first sweep, under a moved level object.</summary>
public class SoapPartsTests
{
    /// <summary>
    /// Away from the origin on each axis, so code that mixes local and world positions gives a
    /// visibly wrong result.
    /// </summary>
    private static readonly Vector3 LevelAt = new(10f, 2f, -3f);

    /// <summary>
    /// A level under <see cref="LevelAt"/> whose rows each hold <paramref name="blocks"/> blocks on the blade's sweep
    /// from the start of the knife's line, so the first forward drag cuts them all.
    /// </summary>
    private static SoapLevel Build(int rows, int blocks, int passCount)
    {
        var go = new GameObject("SoapCutting");
        // Kept inactive while its parts are added, so the level does not start up before its
        // knife, model and heights are set. Activating it at the end places the knife without
        // waiting for a frame.
        go.SetActive(false);
        go.transform.position = LevelAt;
        var level = go.AddComponent<SoapLevel>();
        var knife = new GameObject("Knife");
        knife.transform.SetParent(go.transform, false);
        var knifeBody = knife.AddComponent<BoxCollider>();
        var model = go.AddComponent<SoapModel>();
        var heights = new float[rows];
        // The blade's direction is stored as a pair whose Y means Z in the level, so it is spread
        // over X and Z and given length 1 for the spacing below.
        var dir = Vector3.Normalize(new Vector3(level.KnifeBladeCutDir.X, 0f, level.KnifeBladeCutDir.Y));
        for (int r = 0; r < rows; r++)
        {
            // Rows stand 2.5 apart: 1, 3.5, 6. A block gets its row's height, which is also the
            // knife's height for that row.
            heights[r] = 1f + r * 2.5f;
            var row = new RowBlock();
            for (int i = 0; i < blocks; i++)
            {
                var b = new GameObject("Block");
                // Blocks sit 2, 3.5 and 5 units along the blade, measured from a point 5 to the X
                // side of the knife's start. Changing the offset or the spacing can take them out
                // of the first stroke.
                var local = new Vector3(level.StartKnife.X + 5f, heights[r], level.StartKnife.Y) + dir * (2f + i * 1.5f);
                b.transform.SetParent(go.transform, false);
                b.transform.localPosition = local;
                var rb = b.AddComponent<Rigidbody>();
                // An uncut block must hang still, so physics is held off by the kinematic flag,
                // the missing gravity and the frozen constraints together.
                rb.isKinematic = true;
                rb.useGravity = false;
                rb.constraints = RigidbodyConstraints.FreezeAll;
                b.AddComponent<BoxCollider>().size = new Vector3(0.8f);
                var block = b.AddComponent<Block>();
                block.Rigid = rb;
                // Blocks begin hidden, and the level shows a row's blocks when that row's turn
                // comes.
                b.SetActive(false);
                row.Blocks.Add(block);
            }
            model.Rows.Add(row);
            model.PassCount.Add(passCount);
            model.LayerRaw.Add(null);
        }
        level.Knife = knife.transform;
        level.KnifeCollider = knifeBody;
        level.Models = model;
        level.HeightRow = heights;
        // Toy and show position stay outside the level object, 5 units apart in height, so the
        // level's offset does not touch them.
        var toy = new GameObject("Toy");
        var show = new GameObject("Show");
        show.transform.position = new Vector3(0f, 5f, 0f);
        level.Toy = toy.transform;
        level.ShowToy = show.transform;
        go.SetActive(true);
        return level;
    }

    private static void Begin(TestEngine e, SoapLevel level)
    {
        e.Steps(2);
        level.BeginGame(false);
    }

    private static void ForwardDrag(TestEngine e)
    {
        // The press gets a frame of its own, so the following move is measured from it as a drag
        // of 5 pixels downwards. The finger stays down afterwards.
        e.Context.Input.Press(new Vector2(270f, 700f));
        e.Step();
        e.Context.Input.Move(new Vector2(270f, 695f));
        e.Step();
    }

    [Fact]
    public void The_knife_is_placed_and_moved_in_its_parents_space()
    {
        using var e = new TestEngine();
        var level = Build(1, 2, 2);
        var knife = level.Knife!;
        Assert.Equal(new Vector3(level.StartKnife.X, 1f, level.StartKnife.Y), knife.localPosition);
        // Adding the offset is enough here because the parent is neither turned nor scaled.
        Assert.Equal(LevelAt + knife.localPosition, knife.position);
        Begin(e, level);
        ForwardDrag(e);
        // The sweep follows the moved level: the blocks on it were cut.
        Assert.True(level.Models!.Rows[0].Blocks.All(b => b!.IsCutted));
    }

    [Fact]
    public void A_release_returns_the_knife_to_the_start_of_its_line_in_its_parents_space()
    {
        using var e = new TestEngine();
        var level = Build(2, 1, 5);
        Begin(e, level);
        e.Context.Input.Press(new Vector2(270f, 700f));
        e.Step();
        // An upward drag moves the knife backwards, so it leaves its start without cutting the
        // only block in the row.
        e.Context.Input.Move(new Vector2(270f, 720f));
        e.Step();
        // Proves that the knife had moved, so that finding it at the start after the release means
        // something.
        Assert.NotEqual(level.StartKnife.Y, level.Knife!.localPosition.Z);
        e.Context.Input.Release();
        e.Step();
        Assert.Equal(new Vector3(level.StartKnife.X, level.HeightRow[level.CurrentRow], level.StartKnife.Y), level.Knife.localPosition);
    }

    [Fact]
    public void A_pass_count_above_the_rows_blocks_is_kept_to_what_the_row_has()
    {
        using var e = new TestEngine();
        // Ten cuts are asked of a row of three. The smaller number counts, as otherwise the row
        // could never be finished.
        var level = Build(1, 3, 10);
        Assert.Equal(3, level.BlockThisRow);
        Begin(e, level);
        ForwardDrag(e);
        Assert.True(level.IsDone);
        // 95 frames are about 1.58 seconds, just past the wait of roughly 1.5 seconds between the
        // last row and the win.
        e.Steps(95);
        Assert.True(level.HasWon());
    }

    [Fact]
    public void A_bar_without_rows_is_won_a_moment_after_the_level_begins()
    {
        using var e = new TestEngine();
        var level = Build(0, 0, 0);
        // With no row to cut the level is done as soon as it is built, but the end still waits for
        // play to begin.
        Assert.True(level.IsDone);
        Begin(e, level);
        // 85 frames are about 1.42 seconds, just short of the wait, and the ten that follow pass
        // it.
        e.Steps(85);
        Assert.False(level.HasEnd());
        e.Steps(10);
        Assert.True(level.HasWon());
    }

    [Fact]
    public void Cutting_the_pass_count_pops_the_rest_and_drops_to_the_next_row()
    {
        using var e = new TestEngine();
        // Two of the three blocks satisfy the row. The third must still be popped along with them,
        // without counting towards the next row.
        var level = Build(2, 3, 2);
        Begin(e, level);
        Assert.Equal(1, level.CurrentRow);
        ForwardDrag(e);
        Assert.Equal(0, level.CurrentRow);
        Assert.True(level.IncreaseRowNextEndMouse);
        Assert.True(level.Models!.Rows[1].Blocks.All(b => b!.IsCutted));
        // Cut blocks stay children of the level, so they keep belonging to it while they fly off.
        Assert.All(level.Models.Rows[1].Blocks, b => Assert.Same(level.transform, b!.transform.parent));
        Assert.All(level.Models.Rows[0].Blocks, b => Assert.True(b!.gameObject.activeSelf));
        Assert.Equal(0, level.CountThisRow);
    }

    [Theory]
    [InlineData(0.2f, 1.8f)]   // landed: life runs three times as fast
    [InlineData(3f, 1.8f)]     // at rest on something above the landing height: it goes all the same
    public void A_cut_block_is_gone_soon_after_it_comes_down_wherever_it_lands(float shelf, float within)
    {
        using var e = new TestEngine();
        var floor = new GameObject("Shelf");
        // The box is 1 high and centred half a unit lower, so its upper face lies exactly at the
        // shelf height. The block starts with its underside 0.05 above that.
        floor.transform.position = new Vector3(0f, shelf - 0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var go = new GameObject("Block");
        go.transform.position = new Vector3(0f, shelf + 0.3f, 0f);
        var rb = go.AddComponent<Rigidbody>();
        // Holds the block in the air until CutForce hands it over to physics.
        rb.isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        var block = go.AddComponent<Block>();
        block.Rigid = rb;
        e.Step();
        block.CutForce();
        Assert.True(block.IsCutted);
        Assert.False(rb.isKinematic);
        Assert.True(rb.useGravity);
        Assert.Equal(RigidbodyConstraints.None, rb.constraints);
        float t = 0f;
        // Ends when the block is destroyed or switched off, or after 10 seconds, so a block that
        // never goes fails the check below and does not hang the run.
        while (go != null && go.activeInHierarchy && t < 10f)
        {
            e.Step();
            t += TestEngine.Frame;
            if (EngineObject.FindObjectOfType<Block>() == null) break;
        }
        Assert.Null(EngineObject.FindObjectOfType<Block>());
        // It flies up first (about 1.5 s up and down), then goes.
        Assert.InRange(t, 1f, 1f + within + 2f);
    }
}

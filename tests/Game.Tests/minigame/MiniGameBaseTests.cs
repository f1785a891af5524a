/*
 * Tests the shared level and item base classes through two probes that count or log their
 * callbacks. Build makes a level with a chosen number of items, BeginGame starts it, and engine
 * steps then drive the update passes in which items are updated, ended and removed. The tests read
 * the probes and the level's item list after each step, so they pin down the pass in which
 * something happens. The last test covers the tutorial hand, a separate state machine driven by
 * the same frame steps.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests;

/// <summary>
/// Observes the three update callbacks. Each override still calls its base, so counting does not
/// replace the level's own behaviour.
/// </summary>
public sealed class ProbeLevel : Game<ProbeLevel, ProbeItem>
{
    public int Updates, Fixed, Late;
    public override void UpdateGame(float dt)
    {
        Updates++;
        base.UpdateGame(dt);
    }
    public override void FixedUpdateGame(float dt) { Fixed++; base.FixedUpdateGame(dt); }
    public override void LateUpdateGame(float dt) { Late++; base.LateUpdateGame(dt); }
}

public sealed class ProbeItem : GameItem<ProbeLevel, ProbeItem>
{
    /// <summary>
    /// Holds updates and ends in call order. Begins are counted separately, so a test can compare
    /// the whole log with a single entry.
    /// </summary>
    public readonly List<string> Log = new();
    public int Begins;
    /// <summary>
    /// Runs after "update" is logged, so an item that deletes itself here has still recorded that
    /// frame's update.
    /// </summary>
    public Action<ProbeItem>? OnUpdate;
    public override void BeginGame() { base.BeginGame(); Begins++; }
    public override void EndGame() => Log.Add("end");
    public override void UpdateGame(float dt)
    {
        Log.Add("update");
        OnUpdate?.Invoke(this);
    }
}

public class MiniGameBaseTests
{
    private static (ProbeLevel level, ProbeItem[] items) Build(int count, bool autoAdd = true)
    {
        var level = new GameObject("level").AddComponent<ProbeLevel>();
        level.autoAddItems = autoAdd;
        // ToArray creates the objects once, in index order. A lazy sequence would create new ones
        // each time it was enumerated.
        var items = Enumerable.Range(0, count).Select(i => new GameObject("item" + i).AddComponent<ProbeItem>()).ToArray();
        return (level, items);
    }

    [Fact]
    public void Run_states_follow_win_and_ignore_later_results()
    {
        using var e = new TestEngine();
        var (level, _) = Build(0);
        e.Steps(2);
        level.SetWin();
        // A result set before the level has begun is dropped and the state stays IDLE.
        Assert.Equal(BaseGame.RunState.IDLE, level.runState);
        level.BeginGame(false);
        Assert.Equal((false, false, false), (level.HasEnd(), level.HasWon(), level.HasLost()));
        level.SetWin();
        level.SetLose();
        // The first result stands: SetLose after SetWin changes neither flag.
        Assert.Equal((true, true, false), (level.HasEnd(), level.HasWon(), level.HasLost()));
        int u = level.Updates, f = level.Fixed, l = level.Late;
        e.Steps(10);
        // Unchanged counters show that a finished level gets none of the three update callbacks.
        Assert.Equal((u, f, l), (level.Updates, level.Fixed, level.Late));
    }

    [Fact]
    public void Begin_registers_scene_items_unless_auto_add_is_off()
    {
        using var e = new TestEngine();
        var (level, items) = Build(3);
        e.Step();
        level.BeginGame(false);
        // The comparison includes order: items are listed as they were created.
        Assert.Equal(items, level.GameItems);
        Assert.All(items, i => Assert.Same(level, i.Level));

        var (manual, _) = Build(2, autoAdd: false);
        manual.BeginGame(false);
        Assert.Empty(manual.GameItems);
    }

    [Fact]
    public void An_item_added_twice_begins_twice_and_is_listed_once()
    {
        using var e = new TestEngine();
        var (level, items) = Build(1, autoAdd: false);
        level.BeginGame(false);
        level.AddObject(items[0]);
        level.AddObject(items[0]);
        // AddObject begins the item on each call and only the list filters duplicates, so work
        // done in an item's BeginGame can run again.
        Assert.Equal(2, items[0].Begins);
        Assert.Single(level.GameItems);
    }

    [Fact]
    public void A_deleted_item_is_ended_destroyed_and_unlisted_on_the_next_pass_keeping_the_order()
    {
        using var e = new TestEngine();
        var (level, items) = Build(3);
        e.Step();
        level.BeginGame(false);
        // Delete only marks the item. The next pass logs "end" instead of "update" and unlists it;
        // the object itself is tested one step later, when its bool conversion reads false.
        items[1].Delete();
        e.Step();
        Assert.Equal([items[0], items[2]], level.GameItems);
        Assert.Equal(["end"], items[1].Log);
        Assert.Equal(["update"], items[0].Log);
        Assert.Equal(["update"], items[2].Log);
        e.Step();
        Assert.False(items[1]);
    }

    [Fact]
    public void An_item_deleted_by_an_earlier_item_goes_in_the_same_pass_and_one_deleting_itself_on_the_next()
    {
        using var e = new TestEngine();
        var (level, items) = Build(3);
        e.Step();
        level.BeginGame(false);
        // Item 0 runs before item 1, so item 1 is already marked when its turn comes and goes
        // without an update. Item 2 marks itself during its own turn and therefore stays listed
        // until the following pass.
        items[0].OnUpdate = _ => items[1].Delete();
        items[2].OnUpdate = self => self.Delete();
        e.Step();
        Assert.Equal([items[0], items[2]], level.GameItems);
        Assert.DoesNotContain("update", items[1].Log);
        e.Step();
        Assert.Equal([items[0]], level.GameItems);
    }

    [Fact]
    public void A_template_is_loaded_once_and_a_miss_is_remembered()
    {
        using var e = new TestEngine();
        int builds = 0;
        Resources.RegisterTemplate("Probe/Fruit", root => { builds++; root.AddComponent<ProbeItem>(); });
        var (level, _) = Build(0, autoAdd: false);
        // The path is joined to the name, so "Fruit" finds the template registered as
        // "Probe/Fruit".
        level.SetTemplatePath("Probe");
        Assert.Same(level.GetTemplate("Fruit"), level.GetTemplate("Fruit"));
        Assert.Equal(1, builds);
        Assert.Null(level.GetTemplate("Nothing"));
        level.BeginGame(false);
        var spawned = level.SpawnItem<ProbeItem>("Fruit", new Vector3(1, 2, 3), Quaternion.Identity, null)!;
        // Spawning registers the item by itself, even though auto-add is off.
        Assert.Contains(spawned, level.GameItems);
        Assert.Equal(new Vector3(1, 2, 3), spawned.transform.position);
    }

    [Fact]
    public void An_unregistered_item_reports_the_end()
    {
        using var e = new TestEngine();
        var item = new GameObject("loose").AddComponent<ProbeItem>();
        // With no level to ask, an item answers that the game has ended.
        Assert.True(item.HasEnd());
    }

    [Fact]
    public void A_hand_with_one_point_fades_in_there_then_out_waits_and_repeats()
    {
        using var e = new TestEngine();
        var go = new GameObject("hand");
        var sprite = go.AddComponent<SpriteRenderer>();
        var points = new GameObject("points");
        var p = new GameObject("p0");
        p.transform.SetParent(points.transform);
        p.transform.localPosition = new Vector3(2, 3, 0);
        // Kept inactive while the fields are filled in, so the hand is enabled with its points and
        // wait time in place.
        go.SetActive(false);
        var hand = go.AddComponent<HandTutorialPath>();
        hand.handDisplay = sprite;
        hand.pointsRoot = points.transform;
        hand.waitTime = 0.5f;
        go.SetActive(true);
        Assert.Equal(HandTutorialPath.STATE.HIDE, hand.State);

        hand.TriggerTutorial();
        Assert.Equal(HandTutorialPath.STATE.FADE_IN, hand.State);
        Assert.Equal(new Vector3(2, 3, 0), go.transform.localPosition);
        var seen = new List<HandTutorialPath.STATE>();
        for (int i = 0; i < 120; i++)
        {
            e.Step();
            // Only changes of state are recorded, so a state lasting many frames appears once.
            // With a single point there is nowhere to travel, and FADE_IN leads straight to
            // FADE_OUT.
            if (seen.Count == 0 || seen[^1] != hand.State) seen.Add(hand.State);
        }
        Assert.Equal([HandTutorialPath.STATE.FADE_IN, HandTutorialPath.STATE.FADE_OUT, HandTutorialPath.STATE.WAIT, HandTutorialPath.STATE.FADE_IN], seen.Take(4));
        hand.Dismiss();
        Assert.False(go.activeSelf);
    }
}

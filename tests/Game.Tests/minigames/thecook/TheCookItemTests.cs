/*
 * Exercises the cook game's bombs, duck, knife breakage, gravity change and pick layout by running
 * the real level inside a test engine. Most tests build a CookFixture, bring the level to the
 * wanted phase with Pick, then advance frames with Step or RunUntil and read the level's state.
 * Timing is simulated, so waits are counted in frames and the second argument of RunUntil bounds
 * them. The layout test needs no level: it calls SelectState.Slot directly on a fixed rectangle.
 */
using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using TheCook;

namespace Kitchenette.Game.Tests.TheCookGame;

public class TheCookItemTests
{
    [Fact]
    public void The_level_chops_under_strong_gravity_and_gives_the_old_gravity_back_when_it_ends()
    {
        using var f = new CookFixture();
        Assert.Equal(new Vector3(0f, -50f, 0f), Physics.gravity);
        f.Cook.EndGame(false);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
    }

    [Fact]
    public void Bombs_come_early_roll_from_one_side_to_the_other_and_are_gone_at_the_end()
    {
        using var f = new CookFixture("TheCook_2");
        var spawner = f.Cook.BombSpawner!;
        Assert.False(spawner.enabled);
        f.Pick(4);
        Assert.True(spawner.enabled);
        // The first bomb has to appear within a third of the upper spawn delay; the extra 0.1 s
        // leaves room for whole frames.
        f.RunUntil(() => spawner.Bombs.Count > 0, spawner.DelaySpawn.Y / 3f + 0.1f);
        var bomb = spawner.Bombs[0];
        var start = bomb.transform.position;
        Assert.Same(spawner, bomb.Spawner);
        Assert.Equal(LayerMask.NameToLayer("Obstacle"), bomb.gameObject.layer);
        // It starts outside the board on one side and spins the way it rolls.
        Assert.True(MathF.Abs(start.X - 2f) > 13f);
        Assert.Equal(start.X > 2f, bomb.AutoRotateZ!.RotateSpeed > 0f);
        // A destroyed engine object compares equal to null although the variable still holds a
        // reference, which is how the end of the roll is seen.
        f.RunUntil(() => bomb == null, f.Cook.ObstacleTime.Y + 0.2f);
        // The run ended on the far side; the list keeps the dead entry until it is cleared.
        Assert.Contains(spawner.Bombs, b => b == null);
        spawner.DestroyAllBomb();
        Assert.Empty(spawner.Bombs);
    }

    [Fact]
    public void A_press_on_the_duck_hops_it_somewhere_else_on_the_board()
    {
        using var f = new CookFixture();
        var duck = EngineObject.FindObjectOfType<Duck>()!;
        Assert.Same(f.Cook, duck.Level);
        var before = duck.transform.position;
        var s = f.Cook.LevelCamera!.WorldToScreenPoint(duck.GetComponent<Collider>()!.bounds.center);
        f.Driver.Tap(new Vector2(s.X, s.Y));
        f.Step(30);
        Assert.True(duck.transform.position.Y > before.Y + 2f, "the duck is in the air");
        f.Step(60);
        var area = f.Cook.CutArea;
        var after = duck.transform.position;
        // The landing spot keeps 3 units from the left and right edges, while in depth it may
        // reach the edge of the area.
        Assert.InRange(after.X, area.xMin + 3f, area.xMax - 3f);
        Assert.InRange(after.Z, area.yMin, area.yMax);
        Assert.Equal(RigidbodyConstraints.None, duck.Rigid!.constraints);
        Assert.Equal(0, f.Cook.TotalFruitSelect);
    }

    [Fact]
    public void Chopping_the_duck_breaks_the_knife_and_loses_four_seconds_later()
    {
        using var f = new CookFixture();
        f.Pick(3);
        f.Step(70);
        var duck = EngineObject.FindObjectOfType<Duck>()!;
        var knife = f.Cook.Knife!;
        var root = knife.RootTrans!;
        root.KillTweens();
        // A yaw of zero, with its tweens stopped, keeps the blade from turning away while the
        // flick is under way.
        root.localRotation = Quaternion.Identity;
        // Steer the knife onto the duck with one flick of the finger.
        var at = duck.GetComponent<Collider>()!.bounds.center;
        // Inverts the steering rule, where board distance = drag / screen width × InputStrength ×
        // area width, to get the drag in pixels that covers the gap to the duck.
        var delta = (new Vector2(at.X, at.Z) - f.Cutting.LastSpillPosition) * (Screen.width / (f.Cook.InputStrength * f.Cook.CutArea.width));
        var press = new Vector2(270, 480) - delta / 2f;
        f.Driver.Press(press);
        f.Step();
        f.Driver.MoveTo(press + delta);
        f.RunUntil(() => f.Cook.IsEnd, 2f);
        // IsEnd turns true at the hit, but HasEnd follows about four seconds later, so the delay
        // is measured from here.
        float hit = Time.time;
        Assert.True(duck.IsWakeUp);
        Assert.True(knife.BrokenKnife!.activeSelf);
        Assert.False(knife.KnifeRender!.enabled);
        Assert.True(duck.Rigid!.isKinematic);
        f.RunUntil(() => f.Cook.HasEnd(), 4.2f);
        Assert.True(f.Cook.HasLost());
        Assert.InRange(Time.time - hit, 3.98f, 4.05f);
        // The broken halves were let go by the animation's event and lie on the board.
        var pieces = knife.BrokenKnife.GetComponent<BrokenKnifeEventHelper>()!.BrokenPieces;
        Assert.All(pieces, rb => Assert.False(rb.isKinematic));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    public void Picked_items_land_apart_and_well_inside_the_cutting_area(int count)
    {
        using var e = new TestEngine();
        // The area spans x from -7.66 to 11.8 and z from 14.83 to 32.22, so with the 3-unit margin
        // spots must lie in -4.66..8.8 by 17.83..29.22.
        var area = new Rect(-7.66f, 14.83f, 19.46f, 17.39f);
        var spots = Enumerable.Range(0, count).Select(i => SelectState.Slot(area, i, count)).ToList();
        foreach (var (x, z) in spots)
        {
            Assert.InRange(x, area.xMin + 3f, area.xMax - 3f);
            Assert.InRange(z, area.yMin + 3f, area.yMax - 3f);
        }
        // Starting j at i + 1 compares each pair once: 8 items give 28 pairs.
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
                Assert.True(Vector2.Distance(new(spots[i].x, spots[i].z), new(spots[j].x, spots[j].z)) >= 1.5f, $"spots {i} and {j} overlap");
    }
}

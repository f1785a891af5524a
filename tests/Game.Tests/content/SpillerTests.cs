/*
 * Checks a pouring bag: how its body narrows, how its aiming ring shrinks, how drops leave and
 * rejoin a pool, how colours spread over it, and how touches steer it. Most tests build a bag with
 * Bag and then step the engine, because narrowing, falling and the stream's visibility advance per
 * frame. The drag and gesture rules are static functions and are tested on plain values without a
 * bag.
 */
using System.Numerics;
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.MiniGames;

public class SpillerTests
{
    /// <summary>A bag with a body of width 1, a two-particle pool, a stream and an aiming ring; built inactive, then woken.</summary>
    private static Spiller Bag(int pool = 2)
    {
        var root = new GameObject("Bag");
        // The object stays inactive while it is wired, so the bag wakes only after its references
        // and ranges are set.
        root.SetActive(false);
        var bag = root.AddComponent<Spiller>();
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<MeshRenderer>();
        bag.ScaleTrans = body.transform;
        bag.SpillerPlastic = body.GetComponent<MeshRenderer>();
        bag.SpillerPlasticMat = new Material("Lit") { name = "paper" };
        bag.ScaleRange = new Vector2(0.6f, 1f);
        bag.ScaleSpeed = 0.5f;
        var spill = new GameObject("SpillPos");
        spill.transform.SetParent(root.transform, false);
        // Drops start 2 units above the floor at 0, which at 12 units a second takes about a sixth
        // of a second.
        spill.transform.localPosition = new Vector3(0f, 2f, 0f);
        bag.SpillPos = spill.transform;
        bag.EndDropFloor = 0f;
        bag.DropSpeed = 12f;
        // One more than the default pool holds, so a single Drop already runs the pool dry.
        bag.CountPerSpawn = 3;
        var stream = new GameObject("Stream");
        stream.transform.SetParent(root.transform, false);
        bag.FakeSpill = stream;
        bag.FakeSpillRenderer.Add(stream.AddComponent<MeshRenderer>());
        var cross = new GameObject("Aim");
        cross.transform.SetParent(root.transform, false);
        bag.Crosshair = cross.transform;
        bag.CrosshairSizeRange = new Vector2(0.5f, 1.5f);
        bag.SphereMat = new Material("Lit") { name = "drops" };
        for (int i = 0; i < pool; i++)
        {
            var p = new GameObject("Drop");
            p.transform.SetParent(root.transform, false);
            var r = p.AddComponent<MeshRenderer>();
            // Waiting drops are inactive; the falling test expects them in this state again
            // afterwards.
            p.SetActive(false);
            bag.Sphere.Add(r);
        }
        root.SetActive(true);
        return bag;
    }

    [Fact]
    public void The_bag_narrows_towards_its_aim_at_its_speed_and_at_once_when_forced()
    {
        using var e = new TestEngine();
        var bag = Bag();
        Assert.Equal(1f, bag.CurrentScale);
        // A share of 0 aims at the low end of the scale range, 0.6. Without the force flag only
        // the target changes at once.
        bag.PrepareSpill(0f, false);
        Assert.Equal(0.6f, bag.TargetScale, 4);
        // Thirty frames are half a second, and at 0.5 a second the scale loses 0.25, from 1 to
        // 0.75.
        e.Steps(30);
        Assert.Equal(0.75f, bag.CurrentScale, 2);
        Assert.Equal(0.75f, bag.ScaleTrans!.localScale.X, 2);
        // Height stays at 1: the bag narrows in width and depth only.
        Assert.Equal(1f, bag.ScaleTrans.localScale.Y);
        // The remaining 0.15 needs about 18 frames. The surplus frames show that the scale stops
        // at its target without overshooting.
        e.Steps(60);
        Assert.Equal(0.6f, bag.CurrentScale, 4);
        // A share of 2 is limited to 1, the wide end, and forcing applies it without a frame
        // passing.
        bag.PrepareSpill(2f, true);
        Assert.Equal(1f, bag.CurrentScale);
        Assert.Equal(1f, bag.ScaleTrans.localScale.Z);
    }

    /// <summary>
    /// The ring's scale is 0.5 + share × (1.5 − 0.5), with the share limited to 1, so 1.4 still
    /// gives 1.5. At that full size the ring is hidden.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(0.5f, 1f, true)]
    [InlineData(1f, 1.5f, false)]
    [InlineData(1.4f, 1.5f, false)]
    public void The_aiming_ring_shrinks_with_the_delay_and_hides_when_at_rest(float share, float scale, bool shown)
    {
        using var e = new TestEngine();
        var bag = Bag();
        bag.SetCrosshairSize(share);
        Assert.Equal(scale, bag.Crosshair!.localScale.X, 4);
        Assert.Equal(shown, bag.Crosshair.gameObject.activeSelf);
    }

    /// <summary>Aiming takes the remaining share of the level's delay; a level without a delay aims at once.</summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.75f, true)]
    [InlineData(2f, 2f, 1.5f, false)]
    [InlineData(1f, 0f, 0.5f, true)]
    public void Aiming_reads_the_remaining_share_of_the_delay(float remaining, float delay, float scale, bool shown)
    {
        using var e = new TestEngine();
        var bag = Bag();
        // The share is remaining / delay: 0.5 of 2 is 0.25, which gives a scale of 0.75, and 2 of
        // 2 is the hidden full size. A delay of 0 has no quotient and counts as a share of 0, the
        // smallest ring.
        bag.Aim(remaining, delay, false);
        Assert.Equal(scale, bag.Crosshair!.localScale.X, 4);
        Assert.Equal(shown, bag.Crosshair.gameObject.activeSelf);
    }

    [Fact]
    public void Drops_fall_to_the_floor_back_into_the_pool_and_the_stream_shows_only_on_pouring_frames()
    {
        using var e = new TestEngine();
        var log = new List<string>();
        // The listener is attached before the drop, since the pool warning is logged during that
        // call.
        e.Context.Log.MessageLogged += (_, m) => log.Add(m);
        var bag = Bag(pool: 2);
        bag.Drop();
        // Three asked for, two in the pool.
        Assert.Equal(2, bag.ActiveCount);
        Assert.Contains(log, l => l.Contains("MAX COUNT REACH"));
        // The first frame after Drop shows the stream. No Drop comes before the second, so the
        // stream must hide again.
        e.Step();
        Assert.True(bag.FakeSpill!.activeSelf);
        e.Step();
        Assert.False(bag.FakeSpill.activeSelf);
        // 2 units at 12 a second: gone within ten frames, back in the pool.
        e.Steps(10);
        Assert.Equal(0, bag.ActiveCount);
        // Spent drops have to return to the list as well as be hidden, or later pours would run
        // short.
        Assert.Equal(2, bag.Sphere.Count);
        Assert.All(bag.Sphere, r => Assert.False(r.gameObject.activeSelf));
    }

    [Fact]
    public void A_palette_colour_dresses_the_bag_the_stream_and_the_drops()
    {
        using var e = new TestEngine();
        var bag = Bag();
        var go = new GameObject("Palette");
        // The palette is inactive while it is wired, like the bag, so it wakes with its colours,
        // buttons and highlight in place.
        go.SetActive(false);
        var palette = go.AddComponent<ColorPalette>();
        // Only pink sets an HDR colour, which is what its material's emission is checked against.
        var pink = new CreamPalette { CreamColor = new Color(1f, 0.5f, 0.7f, 1f), BagColor = Color.red, BagShadowColor = Color.black, HDRColor = new Color(0.1f, 0f, 0f, 1f) };
        var mint = new CreamPalette { CreamColor = new Color(0.6f, 0.9f, 0.8f, 1f), BagColor = Color.green, BagShadowColor = Color.gray };
        palette.Palette = [pink, mint];
        palette.CreamMaterial = new Material("Lit") { name = "cream" };
        palette.Spiller = bag;
        var buttons = new Image[2];
        for (int i = 0; i < 2; i++)
        {
            var b = new GameObject("Button");
            b.transform.SetParent(go.transform, false);
            // The buttons stand 100 units apart, so the highlight's position tells which one is
            // selected.
            b.transform.localPosition = new Vector3(100f * i, 0f, 0f);
            buttons[i] = b.AddComponent<Image>();
        }
        palette.ColorBtn = buttons;
        var highlight = new GameObject("Highlight");
        highlight.transform.SetParent(go.transform, false);
        palette.Highlight = highlight.transform;
        go.SetActive(true);

        Assert.True(palette.MaterialAt(0)!.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(pink.HDRColor, palette.MaterialAt(0)!.GetColor("_EmissionColor"));
        // The bag is put into cream mode before a colour is picked.
        bag.SetCreamSize();
        palette.OnColorChange(1);
        Assert.Equal(1, palette.SelectedIndex);
        Assert.Equal(new Vector3(100f, 0f, 0f), highlight.transform.localPosition);
        // The bag and the stream must hold the very material the palette made for this entry, not
        // an equal copy. The shared drop material and the bag's plastic take over just the
        // colours.
        Assert.Same(palette.MaterialAt(1), bag.CreamMaterial);
        Assert.Same(palette.MaterialAt(1), bag.FakeSpillRenderer[0].sharedMaterial);
        Assert.Equal(mint.CreamColor, bag.SphereMat!.GetColor("_Color"));
        Assert.Equal(Color.green, bag.PlasticCreamMaterial!.GetColor("_Color"));
        Assert.Same(bag.PlasticCreamMaterial, bag.SpillerPlastic!.sharedMaterial);
        // The list is copied before pouring so that the check covers the renderers that were
        // waiting, even if Drop takes them out of the pool.
        var drops = bag.Sphere.ToList();
        bag.Drop();
        Assert.All(drops, r => Assert.Same(palette.MaterialAt(1), r.sharedMaterial));
        // Activating the palette must keep the earlier choice, so mint is still selected instead
        // of the first entry.
        palette.ActivePalette();
        Assert.Equal(mint.CreamColor, palette.SelectedCreamColor);
        Assert.Equal(Color.green, palette.SelectedBagColor);
        // Switching to flour gives the bag its own plastic material back and ends cream mode.
        bag.SetFlourSize();
        Assert.Same(bag.SpillerPlasticMat, bag.SpillerPlastic.sharedMaterial);
        Assert.False(bag.IsCream);
    }

    /// <summary>A drag across the whole screen width moves the bag by strength × the area's width, on both axes,
    /// relative to where the bag was; a zero-width screen counts as one pixel rather than dividing by zero.</summary>
    [Theory]
    [InlineData(800f, 0f, 0f, 800f, 0f, 1f, 4f, 0f)]     // full width, strength 1: one area width (4) along x
    [InlineData(800f, 100f, 100f, 500f, 300f, 2f, 4f, 2f)] // half a width in x, a quarter in y (y scales by width too)
    [InlineData(800f, 300f, 200f, 100f, 200f, 1f, -1f, 0f)] // dragging left moves back
    [InlineData(0f, 0f, 0f, 0.5f, 0f, 1f, 2f, 0f)]          // no screen width: travel per pixel
    public void DragTargetScalesTheFingerTravelToTheArea(float screenW, float lastX, float lastY, float x, float y, float strength, float dx, float dz)
    {
        var area = new Rect(-2f, -1f, 4f, 2f);
        var from = new Vector2(0.5f, -0.25f);
        // In the second case x travels 400 / 800 × 2 × 4 = 4 and y 200 / 800 × 2 × 4 = 2; the
        // area's height plays no part. The result isn't held inside the area: the first case ends
        // at x = 4.5, past the right edge at 2.
        var p = Spiller.DragTarget(from, new Vector2(lastX, lastY), new Vector2(x, y), screenW, strength, area);
        Assert.Equal(from.X + dx, p.X, 4);
        Assert.Equal(from.Y + dz, p.Y, 4);
    }

    /// <summary>A press only remembers the finger; a held finger steers unless it is on the top bar; a lifted or
    /// cancelled one releases the bag.</summary>
    [Theory]
    [InlineData(TouchPhase.Began, 500f, BagGesture.None, true)]
    [InlineData(TouchPhase.Moved, 500f, BagGesture.Drag, false)]
    [InlineData(TouchPhase.Stationary, 500f, BagGesture.Drag, false)]
    [InlineData(TouchPhase.Moved, 1800f, BagGesture.None, false)]
    [InlineData(TouchPhase.Ended, 500f, BagGesture.Release, false)]
    [InlineData(TouchPhase.Canceled, 1800f, BagGesture.Release, false)]
    public void ReadGestureSortsAFramesTouch(TouchPhase phase, float y, BagGesture expected, bool remembers)
    {
        using var e = new TestEngine();
        // The top bar is judged against the screen, so the size is fixed: at a height of 1920, y =
        // 1800 is on the bar and 500 is well below it.
        Screen.SetResolution(1080, 1920);
        // No finger position in the cases equals (−1, −1), so any write to the remembered position
        // shows.
        var last = new Vector2(-1f, -1f);
        var finger = new Vector2(300f, y);
        // The bar blocks steering but not letting go: a touch cancelled at 1800 still releases the
        // bag.
        Assert.Equal(expected, Spiller.ReadGesture(new Touch { phase = phase, position = finger }, ref last));
        Assert.Equal(remembers ? finger : new Vector2(-1f, -1f), last);
    }
}

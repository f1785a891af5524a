/*
 * Checks how UIManager stacks views on layers: which ones stay active, in what order their hooks
 * run, how requests queue behind a running transition, and how the overlay fades. Fixture.View
 * registers a ProbeView template and returns its path; the probe's animations last a set number of
 * frames and its hooks write to one shared ProbeLog. Fixture.Push and Pop step frames until the
 * request is answered and the manager is ready. Tests that need to look inside a transition call
 * f.UI directly instead.
 */
using System.Collections;
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.UI;

/// <summary>Notes a probe view's hooks with the frame they ran in.</summary>
internal sealed class ProbeLog
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Frame number of the latest load for each label; loading the same label again overwrites it.
    /// </summary>
    public readonly Dictionary<string, int> LoadedAt = new();
}

/// <summary>A view whose show and hide animations last a set number of frames (0: none).</summary>
internal sealed class ProbeView : UIView
{
    public string label = "";
    public int showFrames, hideFrames;
    public ProbeLog? log;
    /// <summary>
    /// Frames left in the running animation, 0 when none runs. Show and hide share it, so starting
    /// one replaces the count of the other.
    /// </summary>
    private int left;

    public override void PlayShowAnimation()
    {
        // Leaving the flag down means there is nothing to wait for, so the manager can finish the
        // request within the same call.
        if (showFrames == 0) return;
        isInMenuTransision = true;
        left = showFrames;
    }

    public override void PlayHideAnimation()
    {
        if (hideFrames == 0) return;
        isInMenuTransision = true;
        left = hideFrames;
    }

    protected override void Update()
    {
        // With 4 frames the flag drops in the fourth Update. The test for left > 0 keeps an idle
        // view from counting below zero.
        if (left > 0 && --left == 0) isInMenuTransision = false;
    }

    public override void OnLoaded()
    {
        base.OnLoaded();
        log?.Lines.Add("loaded " + label);
        if (log != null) log.LoadedAt[label] = Time.frameCount;
    }

    /// <summary>
    /// The log is assigned after the component is added, so the hooks allow for it being null.
    /// </summary>
    public override void OnActivated() => log?.Lines.Add("activated " + label);
    public override void OnDeactivated() => log?.Lines.Add("deactivated " + label);
    public override void OnUnloaded() => log?.Lines.Add("unloaded " + label);
}

public class UIManagerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestEngine Engine = new();
        public readonly ProbeLog Log = new();
        public readonly UIManager UI;

        public Fixture()
        {
            UI = new GameObject("UI").AddComponent<UIManager>();
            // The layers are indexed by the UILayer value and come first, because the overlay is
            // built under one of them.
            var layers = ViewContent.BuildLayers();
            UI.LayerTransforms = layers;
            UI.transitionOverlay = ViewContent.BuildOverlay(layers[(int)UILayer.OVERLAY]);
        }

        /// <summary>Registers "Test/{label}" as a probe view.</summary>
        public string View(string label, bool fullscreen, int showFrames = 0, int hideFrames = 0)
        {
            var path = "Test/" + label;
            Resources.RegisterTemplate(path, root =>
            {
                root.AddComponent<RectTransform>().Stretch();
                var v = root.AddComponent<ProbeView>();
                v.label = label;
                v.isFullscreen = fullscreen;
                v.showFrames = showFrames;
                v.hideFrames = hideFrames;
                v.log = Log;
            });
            return path;
        }

        public UIView Push(string path, UILayer layer = UILayer.FOREGROUND)
        {
            UIView? pushed = null;
            UI.PushView(path, layer, v => pushed = v);
            // Both conditions matter: the callback hands over the view, and IsReady says that no
            // transition or queued request remains. A template that does not exist never calls
            // back, so such a push must not go through this helper.
            Engine.RunUntil(() => pushed != null && UI.IsReady(), 2f);
            return pushed!;
        }

        public void Pop(UILayer layer = UILayer.FOREGROUND)
        {
            bool done = false;
            UI.PopView(layer, () => done = true);
            // Popping an empty layer does not call back, so this helper needs a layer with at
            // least one view.
            Engine.RunUntil(() => done && UI.IsReady(), 2f);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_second_full_screen_view_hides_the_first_and_its_pop_shows_it_again()
    {
        using var f = new Fixture();
        var a = f.Push(f.View("A", true));
        var b = f.Push(f.View("B", true));
        Assert.False(a.IsActive());
        Assert.True(b.IsActive());
        // B is activated before A is deactivated, so a full-screen view is active throughout the
        // change. The pop keeps the same order: A comes back before B goes.
        Assert.Equal(["loaded A", "activated A", "loaded B", "activated B", "deactivated A"], f.Log.Lines);

        f.Log.Lines.Clear();
        f.Pop();
        Assert.True(a.IsActive());
        Assert.Equal(["activated A", "deactivated B", "unloaded B"], f.Log.Lines);
        // The popped view counts as destroyed after a further frame; from then on the engine's ==
        // reports it as null.
        f.Engine.Step();
        Assert.True(b == null);
        Assert.Equal([a], f.UI.Stack(UILayer.FOREGROUND));
    }

    [Fact]
    public void A_view_that_is_not_full_screen_hides_nothing()
    {
        using var f = new Fixture();
        var a = f.Push(f.View("A", true));
        var popup = f.Push(f.View("Popup", false));
        Assert.True(a.IsActive());
        Assert.True(popup.IsActive());
    }

    [Fact]
    public void A_full_screen_push_hides_down_to_the_first_full_screen_view_and_its_pop_shows_them_again()
    {
        using var f = new Fixture();
        var a = f.Push(f.View("A", true));
        var b = f.Push(f.View("B", false));
        // Hiding walks down from C: B is not full screen, so it is hidden and the walk goes on to
        // A, which is hidden too and ends it. The pop brings both back.
        var c = f.Push(f.View("C", true));
        Assert.False(a.IsActive());
        Assert.False(b.IsActive());
        Assert.True(c.IsActive());
        f.Pop();
        Assert.True(a.IsActive());
        Assert.True(b.IsActive());
    }

    [Fact]
    public void Hiding_stops_at_the_first_full_screen_view_below()
    {
        using var f = new Fixture();
        var a = f.Push(f.View("A", true));
        var b = f.Push(f.View("B", true));
        var c = f.Push(f.View("C", false));
        // The walk from D hides C, then B, and ends at B because B is full screen. The pop
        // restores that same stretch, so A stays as B left it.
        var d = f.Push(f.View("D", true));
        Assert.False(a.IsActive()); // already hidden by B
        Assert.False(b.IsActive());
        Assert.False(c.IsActive());
        f.Pop();
        Assert.False(a.IsActive()); // B still covers it
        Assert.True(b.IsActive());
        Assert.True(c.IsActive());
        _ = d;
    }

    [Fact]
    public void Pushes_made_during_a_transition_are_served_in_order_one_per_frame()
    {
        using var f = new Fixture();
        var slow = f.View("Slow", true, showFrames: 4);
        var x = f.View("X", false);
        var y = f.View("Y", false);
        var z = f.View("Z", false);
        // Called directly, since f.Push would step frames until the transition was over and the
        // next requests would no longer have to wait.
        f.UI.PushView(slow, UILayer.FOREGROUND);
        Assert.True(f.UI.IsInTransition());
        var order = new List<string>();
        f.UI.PushView(x, UILayer.FOREGROUND, v => order.Add("X"));
        f.UI.PushView(y, UILayer.BACKGROUND, v => order.Add("Y"));
        f.UI.PushView(z, UILayer.FOREGROUND, v => order.Add("Z"));
        Assert.False(f.UI.IsReady());
        f.Engine.RunUntil(f.UI.IsReady, 2f);

        Assert.Equal(["X", "Y", "Z"], order);
        int s = f.Log.LoadedAt["Slow"], lx = f.Log.LoadedAt["X"], ly = f.Log.LoadedAt["Y"], lz = f.Log.LoadedAt["Z"];
        // The slow show takes four updates from its load at frame s, so X can load at s + 4 at the
        // earliest.
        Assert.True(lx >= s + 4, $"X started at frame {lx}, the slow show began at {s}");
        // Y goes to another layer yet still waits its turn between X and Z: the layers share one
        // queue.
        Assert.Equal(lx + 1, ly);
        Assert.Equal(ly + 1, lz);
        Assert.Equal(["Slow", "X", "Z"], f.UI.Stack(UILayer.FOREGROUND).Select(v => ((ProbeView)v).label));
    }

    [Fact]
    public void A_request_made_while_commands_wait_queues_behind_them()
    {
        using var f = new Fixture();
        f.Push(f.View("A", true));
        f.UI.PushView(f.View("Slow", false, showFrames: 3), UILayer.FOREGROUND);
        var answers = new List<string>();
        f.UI.PopView(UILayer.FOREGROUND, () => answers.Add("popped"));
        // Asked while Slow is on top, but answered after the queued pop has removed it, hence A.
        f.UI.GetTopView(UILayer.FOREGROUND, v => answers.Add("top " + ((ProbeView?)v)?.label));
        f.Engine.RunUntil(f.UI.IsReady, 2f);
        Assert.Equal(["popped", "top A"], answers);
    }

    [Fact]
    public void A_view_without_a_show_animation_is_pushed_before_PushView_returns()
    {
        using var f = new Fixture();
        UIView? pushed = null;
        f.UI.PushView(f.View("A", true), UILayer.FOREGROUND, v => pushed = v);
        // No frame has been stepped, so the callback must have run inside PushView.
        Assert.NotNull(pushed);
        Assert.True(f.UI.IsReady());
        Assert.Same(pushed, f.UI.GetActiveView<ProbeView>(UILayer.FOREGROUND));
    }

    [Fact]
    public void Popping_an_empty_layer_does_nothing_and_a_missing_template_blocks_nothing()
    {
        using var f = new Fixture();
        bool called = false;
        f.UI.PopView(UILayer.OVERLAY, () => called = true);
        Assert.False(called);
        Assert.True(f.UI.IsReady());

        UIView? missing = null;
        f.UI.PushView("UI/Views/NoSuchView", UILayer.FOREGROUND, v => missing = v);
        var a = f.Push(f.View("A", true));
        // The missing view's callback never runs, yet the push after it went through, so the
        // failed request did not hold up the queue.
        Assert.Null(missing);
        Assert.Equal([a], f.UI.Stack(UILayer.FOREGROUND));
    }

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// -1 means that the coroutine has not resumed yet; frame numbers are never negative.
        /// </summary>
        public int resumedAt = -1;

        public IEnumerator Wait(UIManager ui)
        {
            yield return ui.WaitForReady();
            resumedAt = Time.frameCount;
        }
    }

    [Fact]
    public void WaitForReady_ends_at_once_when_idle_and_waits_for_a_running_transition()
    {
        using var f = new Fixture();
        f.Engine.Step();
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        waiter.StartCoroutine(waiter.Wait(f.UI));
        // Resumed in the very frame it was started: waiting on an idle manager costs no frame.
        Assert.Equal(Time.frameCount, waiter.resumedAt);

        f.UI.PushView(f.View("Slow", true, showFrames: 3), UILayer.FOREGROUND);
        var second = new GameObject("Waiter 2").AddComponent<Waiter>();
        second.StartCoroutine(second.Wait(f.UI));
        Assert.Equal(-1, second.resumedAt);
        f.Engine.RunUntil(() => second.resumedAt >= 0, 2f);
        Assert.True(f.UI.IsReady());
    }

    [Fact]
    public void GetActiveView_finds_the_game_view_under_the_shop()
    {
        using var f = new Fixture();
        ViewContent.Install();
        // A bare ShopView component is enough here, because the lookup goes by type.
        Resources.RegisterTemplate("Test/Shop", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<ShopView>();
        });
        var game = f.Push(ViewContent.GameView);
        var shop = f.Push("Test/Shop");
        Assert.IsType<ShopView>(shop);
        Assert.False(game.IsActive());
        // The game view is inactive under the shop and is found all the same, so a result from
        // GetActiveView does not promise IsActive.
        Assert.Same(game, f.UI.GetActiveView<GameView>(UILayer.FOREGROUND));
        Assert.Null(f.UI.GetActiveView<GameView>(UILayer.OVERLAY));
        // A derived class counts: the shop is found as a view too, searching from the bottom.
        Assert.Same(game, f.UI.GetActiveView<UIView>(UILayer.FOREGROUND));
    }

    [Fact]
    public void A_fade_out_at_a_twentieth_of_a_second_per_frame_passes_through_thirds_and_ends_opaque()
    {
        using var f = new Fixture();
        var overlay = f.UI.transitionOverlay!;
        // One step of this length comes first, so that the fade's first move already sees a frame
        // time of 0.05 s.
        f.Engine.Step(0.05f);
        var waiter = new GameObject("Fader").AddComponent<Waiter>();
        var routine = waiter.StartCoroutine(f.UI.FadeOut());
        var seen = new List<float> { overlay.color.a };
        Assert.True(overlay.gameObject.activeSelf);
        Assert.True(f.UI.NeedFadeIn);
        for (int i = 0; i < 4; i++)
        {
            f.Engine.Step(0.05f);
            seen.Add(overlay.color.a);
        }
        // Each frame of 0.05 s moves the alpha by a third, so a full fade takes 0.15 s. The first
        // value was read right after the start, before any step.
        Assert.Equal([0f, 0.333f, 0.667f, 1f, 1f], seen.Select(a => MathF.Round(a, 3)));
        Assert.True(routine.IsRunning == false);
        Assert.True(overlay.gameObject.activeSelf);

        var back = waiter.StartCoroutine(f.UI.FadeIn());
        seen.Clear();
        seen.Add(overlay.color.a);
        while (back.IsRunning)
        {
            f.Engine.Step(0.05f);
            seen.Add(overlay.color.a);
        }
        // The fade in ends by switching the overlay off while its alpha still reads 0.333. Whether
        // the screen is clear is told by activeSelf, not by the alpha.
        Assert.Equal([1f, 0.667f, 0.333f, 0.333f, 0.333f], seen.Select(a => MathF.Round(a, 3)));
        Assert.False(overlay.gameObject.activeSelf);
        Assert.False(f.UI.NeedFadeIn);
    }

    [Fact]
    public void Without_an_overlay_the_fades_end_at_once()
    {
        using var f = new Fixture();
        f.UI.transitionOverlay = null;
        var waiter = new GameObject("Fader").AddComponent<Waiter>();
        Assert.False(waiter.StartCoroutine(f.UI.FadeOut()).IsRunning);
        // With nothing to fade back from, the flag stays down and no later screen waits for a fade
        // in.
        Assert.False(f.UI.NeedFadeIn);
    }
}

/*
 * Opens the shipped view templates in a real UIManager and checks their timing, layout and
 * callbacks. The Fixture installs the templates, builds the layers with their overlay and
 * confetti, and starts the app; a test then pushes a view and steps the engine, mostly through
 * TimeToReady, which measures how long an animation took. Expected times come from ViewClips or
 * from the view's own fading time, with some room because time passes in whole frames. The frame
 * rate test works without the Fixture and makes its own engine for each run.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;

namespace Kitchenette.Game.Tests.UI;

public class ViewTemplateTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly UIManager UI;

        public Fixture()
        {
            ViewContent.Install();
            UI = new GameObject("UI").AddComponent<UIManager>();
            var layers = ViewContent.BuildLayers();
            UI.LayerTransforms = layers;
            UI.transitionOverlay = ViewContent.BuildOverlay(layers[(int)UILayer.OVERLAY]);
            UI.pConfetti = ViewContent.BuildConfetti(layers[(int)UILayer.OVERLAY]);
            Game.StartApp();
        }

        public TestEngine Engine => Game.Engine;

        public void Seconds(float s) => Engine.Steps((int)MathF.Ceiling(s / TestEngine.Frame));

        /// <summary>Seconds of game time until the manager is ready again.</summary>
        public float TimeToReady(float max = 10f)
        {
            float t = 0f;
            while (!UI.IsReady())
            {
                if (t > max) throw new TimeoutException("The view never ended its animation.");
                Engine.Step();
                t += TestEngine.Frame;
            }
            return t;
        }

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(ViewContent.GiftView, UILayer.FOREGROUND, typeof(GiftView))]
    [InlineData(ViewContent.SkipView, UILayer.FOREGROUND, typeof(UIView))]
    [InlineData(ViewContent.Splash, UILayer.OVERLAY, typeof(SplashScreen))]
    [InlineData(ViewContent.GameView, UILayer.FOREGROUND, typeof(GameView))]
    public void Each_screen_plays_its_show_and_hide_to_the_end_hooks(string path, UILayer layer, Type type)
    {
        using var f = new Fixture();
        UIView? view = null;
        f.UI.PushView(path, layer, v => view = v);
        float shown = f.TimeToReady();
        Assert.NotNull(view);
        Assert.IsType(type, view);
        Assert.False(view!.IsInAnimation());
        // Read before the pop, because the view is destroyed afterwards.
        float fade = view is SplashScreen splash ? splash.fadingTime : 0f;
        bool popped = false;
        f.UI.PopView(layer, () => popped = true);
        float hidden = f.TimeToReady();
        Assert.True(popped);
        // The view is gone one frame after the pop has finished. The variable keeps its reference,
        // and the engine's == then reports it as null.
        f.Engine.Step();
        Assert.True(view == null);
        if (path == ViewContent.GameView)
        {
            // The game view opens and closes at once.
            Assert.Equal(0f, shown);
            Assert.Equal(0f, hidden);
        }
        else if (path == ViewContent.Splash)
        {
            // Short fades: the first level starts as soon as the splash's minimum time is up.
            Assert.InRange(fade, 0.05f, 0.2f);
            // With a fade of 0.1 s, for example, the measured time may lie between 0.08 and 0.16
            // s, which leaves room for frames at the start and the end.
            Assert.InRange(shown, fade - 0.02f, fade + 0.06f);
            Assert.InRange(hidden, fade - 0.02f, fade + 0.06f);
        }
        else
        {
            Assert.InRange(shown, ViewClips.ShowTime - 0.02f, ViewClips.ShowTime + 0.06f);
            Assert.InRange(hidden, ViewClips.HideTime - 0.02f, ViewClips.HideTime + 0.06f);
        }
    }

    [Fact]
    public void The_pop_ups_dim_in_while_their_solid_panel_pops_and_the_skip_view_closes_itself()
    {
        using var f = new Fixture();
        UIView? view = null;
        f.UI.PushView(ViewContent.SkipView, UILayer.FOREGROUND, v => view = v);
        Assert.Null(view); // the callback waits for the show
        // Two frames are enough to start the dimming but not to finish it, so the alpha is caught
        // between its ends.
        f.Engine.Step();
        f.Engine.Step();
        var root = f.UI.LayerTransforms[(int)UILayer.FOREGROUND]!;
        var top = root.GetChild(root.childCount - 1);
        var dim = top.Find("Dim")!.GetComponent<CanvasGroup>()!;
        Assert.InRange(dim.alpha, 0.05f, 0.95f);
        // The card itself is never see-through: the screen below does not show through its buttons.
        Assert.Equal(1f, FindGroup(root).alpha, 3);
        f.TimeToReady();
        Assert.Equal(1f, dim.alpha, 3);
        Assert.False(view!.isFullscreen);

        var close = view.GetComponentsInChildren<Button>().First(b => b.name == "Close");
        close.Press();
        f.TimeToReady();
        Assert.True(f.UI.IsLayerEmpty(UILayer.FOREGROUND));
    }

    /// <summary>
    /// The view pushed last is the last child of its layer. This takes the group on the view's
    /// root, while the dimming has a group of its own on the Dim child.
    /// </summary>
    private static CanvasGroup FindGroup(Transform layer) => layer.GetChild(layer.childCount - 1).GetComponent<CanvasGroup>()!;

    [Fact]
    public void The_splash_fades_its_logo_in_with_the_brand_and_waits_for_the_brand_before_fading_out()
    {
        using var f = new Fixture();
        // 88200 samples at 44100 per second make a clip of two seconds, longer than the one-second
        // fade, so the closing has something to wait for.
        var brand = AudioClip.Create("brand", 44100 * 2, 1, 44100);
        var sound = SoundSystemBuilder.Create(null, [brand]);
        // The shipped splash with a one-second fade, so its steps can be told apart.
        Resources.RegisterTemplate("Test/Splash", root =>
        {
            SplashTemplate.Build(root);
            root.GetComponent<SplashScreen>()!.fadingTime = 1f;
        });
        SplashScreen? splash = null;
        f.UI.PushView("Test/Splash", UILayer.OVERLAY, v => splash = (SplashScreen)v);
        // Fetched from the layer because the push callback does not come until the show has ended,
        // and the first values are needed now.
        var s = f.UI.LayerTransforms[(int)UILayer.OVERLAY]!.GetComponentInChildren<SplashScreen>()!;
        Assert.Equal(0f, SplashScreen.Opacity(s.logo));
        Assert.Equal(0f, SplashScreen.Opacity(s.sublogo));
        Assert.Equal(1f, SplashScreen.Opacity(s.background));
        Assert.Null(s.SonicBrand);

        f.Seconds(0.05f);
        Assert.Null(s.SonicBrand);
        // The brand starts at about 0.1 s: it is missing at 0.05 s and present at 0.15 s. A
        // one-second fade puts the logo at about 0.15 then, inside the range below.
        f.Seconds(0.1f);
        Assert.NotNull(s.SonicBrand);
        Assert.Same(brand, s.SonicBrand!.clip);
        Assert.InRange(SplashScreen.Opacity(s.logo), 0.1f, 0.25f);
        f.TimeToReady();
        Assert.NotNull(splash);
        Assert.Equal(1f, SplashScreen.Opacity(s.logo), 2);
        Assert.Equal(1f, SplashScreen.Opacity(s.sublogo), 2);
        // Every picture of the logo fades as one: the letters too.
        Assert.All(s.logo!.GetComponentsInChildren<Graphic>(), g => Assert.Equal(1f, g.canvasRendererColor.a, 2));

        f.UI.PopView(UILayer.OVERLAY);
        f.Seconds(0.5f);
        // The brand (2 s, started at 0.1 s) still plays: nothing fades yet.
        Assert.True(s.SonicBrand.isPlaying);
        Assert.Equal(1f, SplashScreen.Opacity(s.background), 2);
        float waited = f.TimeToReady();
        // The show ends at about 1 s and half a second has passed since, so the brand, ending at
        // about 2.1 s, has some 0.6 s left. With the one-second fade that makes about 1.6 s,
        // within 1.4 to 2.0.
        Assert.InRange(waited, 0.5f + 1f - 0.1f, 0.5f + 1.5f);
        _ = sound;
    }

    [Fact]
    public void The_result_icon_calls_back_at_the_end_of_win_and_of_lose()
    {
        using var f = new Fixture();
        GameView? view = null;
        f.UI.PushView(ViewContent.GameView, UILayer.FOREGROUND, v => view = (GameView)v);
        var icon = view!.resultIcon!;
        int finished = 0;
        icon.OnFinishPlaying += () => finished++;
        foreach (var (win, length) in new[] { (true, ViewClips.WinTime), (false, ViewClips.LoseTime) })
        {
            icon.SetActive(true);
            icon.PlayAnimation(win);
            f.Seconds(length - 0.1f);
            // The counter runs on across both rounds: 0 before the win ends and 1 after it, then 1
            // and 2 for the loss. A callback sent early or twice would upset these numbers.
            Assert.Equal(win ? 0 : 1, finished);
            Assert.Equal(win, icon.transform.Find("Win")!.gameObject.activeSelf);
            Assert.Equal(!win, icon.transform.Find("Lose")!.gameObject.activeSelf);
            f.Seconds(0.15f);
            Assert.Equal(win ? 1 : 2, finished);
            icon.SetActive(false);
        }
    }

    [Fact]
    public void The_overlay_starts_hidden_and_the_confetti_flies_over_the_screen_and_lands_off_it()
    {
        using var f = new Fixture();
        var overlay = f.UI.transitionOverlay!;
        Assert.False(overlay.gameObject.activeSelf);
        Assert.True(overlay.raycastTarget);
        var confetti = f.UI.pConfetti!;
        Assert.False(confetti.isPlaying);
        f.UI.TriggerConfetti();
        Assert.True(confetti.isPlaying);
        Assert.Equal(confetti.count, confetti.AliveCount);
        f.Seconds(0.6f);
        // Shot up from the bottom corners: most pieces are well inside the screen by now.
        var rect = confetti.GetComponent<RectTransform>()!.rect;
        // Counts a piece if it is less than half the width from the centre and more than 200 units
        // above the bottom edge. More than 60 percent must pass.
        float inside = confetti.Positions().Count(p => MathF.Abs(p.X) < rect.width / 2 && p.Y > -rect.height / 2 + 200f);
        Assert.True(inside > confetti.count * 0.6f, $"{inside} of {confetti.count} pieces inside");
        f.Seconds(4f);
        Assert.False(confetti.isPlaying);
        Assert.Equal(0, confetti.AliveCount);
    }

    [Fact]
    public void The_interface_confetti_flies_the_same_at_any_frame_rate()
    {
        // Returns the highest point that a piece reaches in about 1.2 s. Both runs use the same
        // seed in a fresh engine, so the frame length is what differs between them.
        float Peak(float dt)
        {
            using var e = new TestEngine(seed: 3);
            var layers = ViewContent.BuildLayers();
            var burst = ViewContent.BuildConfetti(layers[2]);
            burst.Play();
            float top = float.MinValue;
            for (float t = 0; t < 1.2f; t += dt)
            {
                e.Step(dt);
                foreach (var p in burst.Positions()) top = MathF.Max(top, p.Y);
            }
            return top;
        }
        float fast = Peak(1f / 120f), slow = Peak(1f / 15f);
        // About 144 short steps are compared with about 18 long ones. Heights are sampled after a
        // step, so the slow run can miss the very top; 60 units allow for that.
        Assert.InRange(slow, fast - 60f, fast + 60f);
    }
}

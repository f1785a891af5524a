/*
 * Checks the game view's path from loading a level to its result, along with the parts it draws
 * over the level. FlowFixture supplies the app, the UI and a list of level names; Boot returns a
 * view whose level runs, and f.Level and f.Log show which level is live and how levels began and
 * ended. A test ends the level or presses a button, steps the engine so that the view notices, and
 * then follows CurrentState through SHOW_ICON to RESULT or to a new run. ShopView.location, the
 * version checker and the ad network are shared statics, so tests set them up before relying on
 * them.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Game.Tests.UI;

public class LevelFlowTests
{
    [Fact]
    public void The_first_level_loads_during_boot_and_begins_once_the_view_is_ready()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        // Begin runs in the push callback, and the game view opens at once, so loading starts
        // while the view is still waiting in PREPARE.
        f.UI.PushView(ViewContent.GameView, UILayer.FOREGROUND, v => ((GameView)v).Begin());
        var view = f.UI.GetActiveView<GameView>(UILayer.FOREGROUND)!;
        f.Seconds(0.5f);
        Assert.Equal(GameView.State.PREPARE, view.CurrentState);
        Assert.Equal("Lvl_A", view.LevelName);
        // Loading and beginning are separate steps: the level name is known by now, yet the log
        // stays empty until SetReady is called.
        Assert.Empty(f.Log);
        view.SetReady();
        f.Engine.RunUntil(view.IsRunning, 2f);
        Assert.Equal(["begin Lvl_A #" + f.Level!.id + " refresh=False"], f.Log);
        Assert.Equal(["level_attempts_1"], f.Events().Where(e => e.StartsWith("level_", StringComparison.Ordinal)));
        Assert.Equal("LEVEL 1", view.levelTitle!.text);
    }

    [Fact]
    public void Losing_replays_the_same_scene_as_a_refresh_without_completion_or_version_check()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        FlowFixture.ReportNewVersion();
        var view = f.Boot();
        // A fresh level checks the store version: the prompt opens once and the checker is reset.
        f.Engine.RunUntil(() => f.UI.Stack(UILayer.FOREGROUND).Count == 2, 2f);
        f.UI.PopView(UILayer.FOREGROUND);
        f.Engine.RunUntil(f.UI.IsReady);
        Assert.False(NewVersionChecker.Instance.hasNewBuildVersion);

        // The first prompt reset the flag, so it is raised again. It must still be up at the end
        // of the test: a replay that checked the version would have reset it and opened a prompt.
        FlowFixture.ReportNewVersion();
        var first = f.Level!;
        first.SetLose();
        // SetLose only marks the level; the view reacts in the next frame.
        f.Engine.Step();
        Assert.Equal(GameView.State.SHOW_ICON, view.CurrentState);
        Assert.Equal(GameView.GameResult.LOSE, view.Result);
        f.Engine.RunUntil(() => view.IsRunning() && f.Level != first, 5f);

        var second = f.Level!;
        Assert.Equal("Lvl_A", second.sceneName);
        // The end entry already says refresh=True, so the lost level knows on its way out that it
        // will be replayed. The differing ids show that the replay is a new object and not the old
        // one reset.
        Assert.Equal(
            [$"begin Lvl_A #{first.id} refresh=False", $"end Lvl_A #{first.id} refresh=True", $"begin Lvl_A #{second.id} refresh=True"],
            f.Log);
        var events = f.Events();
        Assert.Equal(2, events.Count(e => e == "level_attempts_1"));
        Assert.DoesNotContain(events, e => e.StartsWith("completed_level", StringComparison.Ordinal));
        Assert.Equal(0, f.App.LevelIndexPos);
        // The old scene is gone: the start scene and the replayed level remain.
        f.Engine.Step();
        Assert.Equal(2, SceneManager.sceneCount);
        // The variable still holds its reference; the engine's == reports a destroyed object as
        // null, so the comparison is written out here.
        Assert.True(first == null);
        // No second update prompt: a replay does not check the version.
        f.Seconds(0.5f);
        Assert.Single(f.UI.Stack(UILayer.FOREGROUND));
        Assert.True(NewVersionChecker.Instance.hasNewBuildVersion);
        Assert.False(view.resultIcon!.gameObject.activeSelf);
    }

    [Fact]
    public void The_result_icon_plays_lose_and_its_animation_end_moves_the_flow_on()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        f.Level!.SetLose();
        f.Engine.Step();
        var icon = view.resultIcon!;
        Assert.True(icon.gameObject.activeSelf);
        // Stops about 0.2 s short of the end. The next 0.3 s passes the end by about 0.1 s, by
        // which time the reload has started or may already be finished, so both are accepted.
        f.Seconds(ViewClips.LoseTime - 0.2f);
        // Still playing: nothing reloads before the animation has called back.
        Assert.False(view.IsLoadingLevel());
        f.Seconds(0.3f);
        Assert.True(view.IsLoadingLevel() || view.IsRunning());
    }

    [Fact]
    public void A_lost_level_holds_its_cross_for_the_whole_animation_then_restarts_behind_a_fade()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        var first = f.Level!;
        first.SetLose();
        f.Engine.Step();
        // Long enough to see what went wrong: the lost level stays under the cross for two seconds.
        f.Seconds(2f);
        Assert.Equal(GameView.State.SHOW_ICON, view.CurrentState);
        Assert.Same(first, f.Level);
        bool faded = false;
        f.Engine.RunUntil(() =>
        {
            // The fade may be over by the time the new level runs, so it is collected at each
            // check rather than read once at the end.
            faded |= f.UI.NeedFadeIn;
            return view.IsRunning() && f.Level != first;
        }, 5f);
        Assert.True(faded, "the restart cut straight to the new level");
        f.Engine.RunUntil(() => !f.UI.NeedFadeIn, 1f);
    }

    /// <summary>
    /// By the time RESULT is reached the completion event is sent, the shop is told that it opens
    /// as a result screen, and the view counts as loading. The shop then appears while the fade
    /// still covers the change, and the level index has moved from 0 to 1.
    /// </summary>
    [Fact]
    public void Winning_records_the_level_and_opens_the_result_screen_behind_a_fade()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        var view = f.Boot();
        f.Level!.SetWin();
        f.Engine.Step();
        Assert.Equal(GameView.State.SHOW_ICON, view.CurrentState);
        f.Engine.RunUntil(() => view.CurrentState == GameView.State.RESULT, 3f);
        Assert.Contains("completed_level_1", f.Events());
        Assert.Equal(ShopView.Location.RESULT, ShopView.location);
        Assert.True(view.IsLoadingLevel());
        f.Engine.RunUntil(() => f.UI.GetActiveView<ShopView>(UILayer.FOREGROUND) != null, 2f);
        Assert.True(f.UI.NeedFadeIn);
        Assert.Equal(1, f.App.LevelIndexPos);
    }

    /// <summary>
    /// Covers a listed name that has no scene and an empty level list. Both must end in a playable
    /// level and not in a failed load.
    /// </summary>
    [Theory]
    [InlineData("Lvl_Z_404")]
    [InlineData(null)]
    public void A_name_without_a_scene_loads_the_fallback_level(string? name)
    {
        using var f = name == null ? new FlowFixture() : new FlowFixture(name);
        var view = f.Boot();
        Assert.Equal(GameView.FallbackLevel, view.LevelName);
        Assert.Equal(GameView.FallbackLevel, f.Level!.sceneName);
    }

    [Fact]
    public void The_bar_grows_at_one_per_second_and_shrinks_at_once()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        // At one per second 0.2 takes 0.2 s, so 0.25 s is enough to arrive. On the way to 0.7 the
        // same 0.25 s gives about 0.2 + 0.25 = 0.45, and the range of 0.02 either way allows for
        // whole frames.
        view.FillBar(0.2f);
        f.Seconds(0.25f);
        Assert.Equal(0.2f, view.DisplayedProgress, 3);
        view.FillBar(0.7f);
        f.Seconds(0.25f);
        Assert.InRange(view.DisplayedProgress, 0.43f, 0.47f);
        f.Seconds(0.25f);
        Assert.Equal(0.7f, view.DisplayedProgress, 3);
        Assert.Equal(0.7f, view.progressBar!.fillAmount, 3);
        // No step follows before the checks: a drop is applied inside the call, to the number and
        // to the picture.
        view.FillBar(0.1f);
        Assert.Equal(0.1f, view.DisplayedProgress, 3);
        Assert.Equal(0.1f, view.progressBar.fillAmount, 3);
        // Values above 1 are clamped. The way from 0.1 to 1 takes 0.9 s, within the second
        // allowed.
        view.FillBar(3f);
        f.Seconds(1f);
        Assert.Equal(1f, view.DisplayedProgress, 3);
    }

    [Fact]
    public void Half_way_praises_once_per_level_unless_the_praise_is_reset()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        // The start bubble ("LVL", the level name's first word) closes after two seconds.
        Assert.Equal("LVL", view.DialogText);
        f.Seconds(2.2f);
        Assert.False(view.IsDialogShown);

        view.FillBar(0.49f);
        Assert.False(view.IsDialogShown);
        // No frame passes between these calls, so the praise answers to the value passed in and
        // not to the bar on screen, which lags behind.
        view.FillBar(0.5f);
        Assert.True(view.IsDialogShown);
        var praise = view.DialogText;
        // The three alternatives accept the numbers 1 to 9, 10 to 59 and 60 to 68, so the phrase
        // may be any from 1 to 68 but not 0 or 69.
        Assert.Matches(@"^ENDING_PHRASE_([1-9]|[1-5][0-9]|6[0-8])$", praise);
        f.Seconds(2.2f);
        Assert.False(view.IsDialogShown);

        // Already praised, so going further past the half stays silent. ResetComplement arms the
        // praise again, and the next call above 0.5 opens the bubble.
        view.FillBar(0.9f);
        Assert.False(view.IsDialogShown);
        view.ResetComplement();
        view.FillBar(0.95f);
        Assert.True(view.IsDialogShown);
    }

    [Fact]
    public void The_start_bubble_keeps_its_two_seconds_for_after_a_full_screen_ad_that_covers_the_level_start()
    {
        using var f = new FlowFixture("Lvl_A");
        var n = AdNetwork.Current;
        var settings = new AdNetworkSettings();
        // Jitter and error rates are set to 0 so that loading and showing the ad cannot fail by
        // chance. The overrides must be in place before the SDK is initialised with these
        // settings.
        Assert.Empty(settings.ApplyOverrides("fill=1,latency=0.1,jitter=0,loaderror=0,playerror=0,initdelay=0,autoclose=0"));
        n.Settings = settings;
        n.InitializeSdk(new AdSdkConfiguration { AdUnitId = "i" });
        f.Engine.RunUntil(() => n.IsInitialized, 2f);
        n.LoadInterstitialPluginsForAdUnits(["i"]);
        n.RequestInterstitialAd("i");
        f.Engine.RunUntil(() => n.IsInterstitialReady("i"), 2f);
        n.ShowInterstitialAd("i");
        Assert.True(AdNetwork.IsShowingFullscreen);

        var view = f.Boot();
        Assert.Equal("LVL", view.DialogText);
        // Four seconds is twice the bubble's time, so a clock that ran under the ad would have
        // closed it by now.
        f.Seconds(4f);
        Assert.True(view.IsDialogShown);
        Assert.True(AdNetwork.TryClose());
        f.Engine.RunUntil(() => !AdNetwork.IsShowingFullscreen, 5f);
        // Counted from the closing of the ad, 1.5 s is still inside the two seconds and 1.5 + 0.7
        // = 2.2 s is past them.
        f.Seconds(1.5f);
        Assert.True(view.IsDialogShown);
        f.Seconds(0.7f);
        Assert.False(view.IsDialogShown);
    }

    [Fact]
    public void A_second_bubble_within_two_seconds_replaces_the_first_bounces_and_closes_two_seconds_later()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        // Lets the start bubble run out first, so that it cannot be mistaken for the one opened
        // next.
        f.Seconds(2.5f);
        var bubble = view.dialogAnimator!;
        view.TriggerDialog("first");
        f.Seconds(1f);
        Assert.True(view.IsDialogShown);
        Assert.True(bubble.GetCurrentAnimatorStateInfo(0).IsName("Shown"));
        view.TriggerDialog("second");
        Assert.Equal("second", view.DialogText);
        f.Engine.Step();
        Assert.True(bubble.GetCurrentAnimatorStateInfo(0).IsName("Bounce"));
        // The first bubble's own closing time, 2 s after it opened, has passed by now. The second
        // call must have replaced that timer, or the bubble would be shut.
        f.Seconds(1.5f); // 2.5 s after the first: still open
        Assert.True(view.IsDialogShown);
        f.Seconds(0.6f); // 2.1 s after the second
        Assert.False(view.IsDialogShown);
        f.Seconds(0.4f);
        Assert.True(bubble.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
    }

    [Fact]
    public void Home_restart_and_skip_are_ignored_while_the_result_icon_plays()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        var view = f.Boot();
        // Set to a value that a home click would change to GAME, so that an ignored click can be
        // told from one that worked.
        ShopView.location = ShopView.Location.START;
        f.Level!.SetLose();
        f.Engine.Step();
        Assert.Equal(GameView.State.SHOW_ICON, view.CurrentState);
        view.OnHomeClicked();
        view.RefreshLevel();
        view.NextLevel();
        f.Engine.Step();
        Assert.Equal(ShopView.Location.START, ShopView.location);
        Assert.False(f.UI.NeedFadeIn);
        Assert.Single(f.UI.Stack(UILayer.FOREGROUND));
        Assert.False(view.IsLoadingLevel());
    }

    [Fact]
    public void Home_while_playing_opens_the_shop_as_home_behind_a_fade()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        view.OnHomeClicked();
        Assert.Equal(ShopView.Location.GAME, ShopView.location);
        f.Engine.RunUntil(() => f.UI.GetActiveView<ShopView>(UILayer.FOREGROUND) != null, 2f);
        Assert.True(f.UI.NeedFadeIn);
        // The shop covers the whole screen, so the game view goes inactive, whereas it stays
        // active under the gift pop-up.
        Assert.False(view.IsActive());
    }

    [Fact]
    public void Restart_replays_the_level_without_passing_through_the_result_icon()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        var view = f.Boot();
        var first = f.Level!;
        var states = new List<GameView.State>();
        view.ResetButton!.Press();
        Assert.True(view.IsLoadingLevel());
        f.Engine.RunUntil(() =>
        {
            states.Add(view.CurrentState);
            // During the swap there may be no level, or still the old one, so the wait asks for a
            // level that exists, differs from the first and has finished loading.
            return view.IsRunning() && !view.IsLoadingLevel() && f.Level != null && f.Level != first;
        }, 3f);
        Assert.Contains($"end Lvl_A #{first.id} refresh=True", f.Log);
        Assert.DoesNotContain(GameView.State.SHOW_ICON, states);
        Assert.False(view.resultIcon!.gameObject.activeSelf);
    }

    [Fact]
    public void In_debug_mode_the_debug_button_shows_and_skip_moves_on_at_once()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        var view = f.Boot();
        Assert.False(view.debugButton!.activeSelf);
        f.App.EnableDebugMode();
        Assert.True(view.debugButton.activeSelf);
        // Debug mode goes to the next level without a video and without passing through a win, so
        // no completion is recorded. Outside debug mode the same call asks for a rewarded video.
        view.NextLevel();
        f.Engine.RunUntil(() => view.IsRunning() && f.Level?.sceneName == "Lvl_B", 3f);
        Assert.DoesNotContain("completed_level_1", f.Events());
    }

    [Theory]
    [InlineData(null, "LEVEL 1")]
    [InlineData("UI_LEVEL|NIVEAU {0}", "NIVEAU 1")]
    public void The_title_shows_the_level_number_in_the_language_or_LEVEL_without_a_text(string? line, string expected)
    {
        using var f = new FlowFixture("Lvl_A");
        // The text has to be loaded before Boot, which sets the title. Loading reports through a
        // callback, so the engine is stepped until that has come. In the second case {0} is
        // replaced by the level number, giving NIVEAU 1.
        if (line != null)
        {
            var path = Path.Combine(f.Engine.DataFolder, "StreamingAssets", "Localizations", "EN.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, line + "\n");
            var loc = LocalizationBuilder.Create();
            bool loaded = false;
            loc.LoadLanguage("EN", true, () => loaded = true);
            Kitchenette.Engine.Tests.Net.RealTime.StepUntil(f.Engine, () => loaded);
        }
        var view = f.Boot();
        Assert.Equal(expected, view.levelTitle!.text);
        Assert.Equal(expected, GameView.LevelTitle(1));
    }

    [Fact]
    public void The_counter_shows_value_over_maximum_clamped_and_punches()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        var counter = view.progressText!;
        Assert.False(counter.gameObject.activeSelf);
        view.ShowProgressText();
        // The value is cut to the maximum, so 7 of 5 reads 5/5, while a later smaller value is
        // shown as it is: the counter may go down.
        view.SetProgressText(7, 5);
        Assert.Equal("5/5", counter.text!.text);
        f.Engine.Step();
        Assert.True(counter.animator!.GetCurrentAnimatorStateInfo(0).IsName("Show"));
        view.SetProgressText(2, 5);
        Assert.Equal("2/5", counter.text.text);
        view.HideProgressText();
        Assert.False(counter.gameObject.activeSelf);
    }

    [Fact]
    public void A_hidden_HUD_neither_shows_nor_sets_the_counter()
    {
        using var f = new FlowFixture("Lvl_A");
        var view = f.Boot();
        // Hiding takes away the title text as well as the alpha, and calls to the counter are
        // dropped while hidden. The second toggle has to restore the title.
        view.ToggleVisibility();
        Assert.False(view.IsHUDVisible);
        Assert.Equal(0f, view.hudGroup!.alpha);
        Assert.Equal("", view.levelTitle!.text);
        view.ShowProgressText();
        view.SetProgressText(3, 4);
        Assert.False(view.progressText!.gameObject.activeSelf);
        view.ToggleVisibility();
        Assert.Equal(1f, view.hudGroup.alpha);
        Assert.Equal("LEVEL 1", view.levelTitle.text);
    }

    [Fact]
    public void The_skip_button_follows_the_video_availability_and_a_watched_skip_wins_the_level()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        var (ads, sdk) = TestAds.Make();
        var view = f.Boot();
        var skip = view.SkipButton!;
        // Half a second lets the animator settle after boot. Without a video the button is scaled
        // to nothing and also disabled, so it cannot be pressed while out of sight.
        f.Seconds(0.5f);
        Assert.False(skip.GetBool("available"));
        Assert.Equal(0f, skip.transform.localScale.X, 3);
        Assert.False(skip.GetComponent<Button>()!.enabled);

        sdk.RaiseRewardedLoaded(TestAds.Rv);
        f.Seconds(0.5f);
        Assert.True(skip.GetBool("available"));
        Assert.True(skip.GetCurrentAnimatorStateInfo(0).IsName("Pulse"));
        Assert.True(skip.GetComponent<Button>()!.enabled);

        skip.GetComponent<Button>()!.Press();
        Assert.Contains("rewarded_video_place", f.Events());
        Assert.Equal(1, sdk.CountOf("show rewarded " + TestAds.Rv));
        // Starting the video does not end the level. The win comes after the reward and the close
        // have both been reported.
        Assert.False(f.Level!.HasEnd());
        sdk.RaiseReward(TestAds.Rv);
        sdk.RaiseRewardedClosed(TestAds.Rv);
        f.Engine.RunUntil(() => view.CurrentState == GameView.State.SHOW_ICON, 2f);
        Assert.Equal(GameView.GameResult.WIN, view.Result);
        // The video is used up: the button goes away until the next one loads.
        f.Seconds(0.5f);
        Assert.False(skip.GetBool("available"));
        _ = ads;
    }

    [Fact]
    public void A_cancelled_skip_video_leaves_the_level_running()
    {
        using var f = new FlowFixture("Lvl_A");
        var (_, sdk) = TestAds.Make();
        var view = f.Boot();
        sdk.RaiseRewardedLoaded(TestAds.Rv);
        view.NextLevel();
        sdk.RaiseRewardedClosed(TestAds.Rv);
        // Gives a late result four seconds to arrive. Without a reward the level must neither end
        // nor be skipped.
        f.Seconds(4f);
        Assert.True(view.IsRunning());
        Assert.False(f.Level!.HasEnd());
    }
}

/*
 * Takes the shop screen, opened at its result location, through the award and checks cash, saves,
 * buttons and ads. Each test builds its own ShopFixture, decides when the fake SDK reports an ad
 * as loaded, acts on the view and then runs frames until the coins have flown or the video has
 * closed. The offer waits in START; from there a video leads through VIEW_VIDEO, while get leads
 * to ADD_CASH, and CanGoNext tells that the screen is finished. Tests read the balance before
 * acting and compare the difference, which is 100 for the base award and 300 for the multiplied
 * one.
 */
using Kitchenette.Engine;
using State = Kitchenette.ShopView.State;

namespace Kitchenette.Game.Tests.Shop;

/// <summary>The shop screen after a won level: the cash award, the double-cash offer, get, skip and going on.</summary>
public class ResultScreenTests
{
    /// <summary>
    /// Waits for ADD_CASH to end, with a limit of 10 seconds. The condition already holds in any
    /// other state, so call this only once the award has begun.
    /// </summary>
    private static void RunAward(ShopFixture f) => f.Engine.RunUntil(() => f.View!.CurrentState != State.ADD_CASH, 10f);

    [Fact]
    public void Double_cash_with_a_video_watched_to_the_end_awards_the_multiplied_cash_and_goes_on_without_an_interstitial()
    {
        using var f = new ShopFixture();
        // The video is ready before the screen opens, so the offer starts with double cash in
        // place of get.
        f.VideoLoads();
        var v = f.Open(ShopView.Location.RESULT);
        Assert.True(v.HasDoubleCashButton);
        Assert.True(v.doubleCashButton!.gameObject.activeSelf);
        Assert.False(v.getCashButton!.gameObject.activeSelf);
        Assert.Equal("300", v.cashBonusText!.text);
        int before = f.App.GetCashAmount();
        int writes = f.App.SaveCount;

        v.DoubleCash();
        Assert.Equal(State.VIEW_VIDEO, v.CurrentState);
        Assert.False(v.skipButton!.gameObject.activeSelf);
        // Loaded on purpose: with an interstitial available, the zero count further down shows
        // that the screen chose not to play it.
        f.InterstitialLoads();
        // VideoEnds raises the reward before the close and then runs only two frames, so the
        // balance is checked while coins may still be in the air.
        f.VideoEnds(rewarded: true);
        Assert.True(v.HasShownRV);
        Assert.Equal(before + 300, f.App.GetCashAmount());
        // The whole award is written in a single save, however many flights the label needs to
        // count it up.
        Assert.Equal(writes + 1, f.App.SaveCount);
        f.Engine.RunUntil(() => !v.IsFloating, 10f);
        // An interstitial is ready, but the player has just watched a video: the screen goes on without one.
        f.Step(2);
        Assert.Equal(0, f.InterstitialsShown);
        Assert.True(v.CanGoNext());
        Assert.Equal((before + 300).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), v.cashAmountText!.text);
    }

    [Fact]
    public void Double_cash_without_a_video_awards_the_base_cash()
    {
        using var f = new ShopFixture();
        var v = f.Open(ShopView.Location.RESULT);
        Assert.False(v.HasDoubleCashButton);
        Assert.True(v.getCashButton!.gameObject.activeSelf);
        int before = f.App.GetCashAmount();
        // Called directly, since the double-cash button isn't shown. With no video ready the call
        // falls back to the base award.
        v.DoubleCash();
        Assert.Equal(State.ADD_CASH, v.CurrentState);
        RunAward(f);
        Assert.Equal(before + 100, f.App.GetCashAmount());
        Assert.True(v.CanGoNext());
        Assert.Equal(0, f.Sdk.CountOf("show rewarded " + ShopFixture.Rv));
    }

    [Fact]
    public void A_video_that_fails_returns_to_the_offer_with_the_buttons_matching_the_new_readiness()
    {
        using var f = new ShopFixture();
        f.VideoLoads();
        var v = f.Open(ShopView.Location.RESULT);
        int before = f.App.GetCashAmount();
        v.DoubleCash();
        // Without a reward VideoEnds runs 200 frames, over three seconds at 60 a second, which
        // gives the screen time to come back to the offer.
        f.VideoEnds(rewarded: false);
        Assert.Equal(State.START, v.CurrentState);
        Assert.Equal(before, f.App.GetCashAmount());
        // The get button replaces the double-cash one, and the skip is there too.
        Assert.False(v.HasDoubleCashButton);
        Assert.True(v.getCashButton!.gameObject.activeSelf && v.getCashButton.interactable);
        Assert.False(v.doubleCashButton!.gameObject.activeSelf);
        Assert.True(v.skipButton!.gameObject.activeSelf && v.skipButton.interactable);
        // A video that loads now does not take the get button away again.
        f.VideoLoads();
        f.Step(5);
        Assert.False(v.HasDoubleCashButton);
        Assert.True(v.getCashButton.gameObject.activeSelf);
        Assert.False(v.doubleCashButton.gameObject.activeSelf);
    }

    [Theory]
    // Closed before the end with no video left, closed early and the next one loads at once, failed to play.
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void After_a_failed_or_abandoned_video_the_player_goes_on_with_the_base_cash_and_no_further_ad(bool failsToPlay, bool nextLoads)
    {
        using var f = new ShopFixture();
        // The fixture's value is 0. At 30 the interstitial loaded below is expected to stay back
        // after a video that was on screen.
        f.Ads.AdsFrequency.Interstitial = 30;
        f.VideoLoads();
        f.InterstitialLoads();
        var v = f.Open(ShopView.Location.RESULT);
        int before = f.App.GetCashAmount();
        v.DoubleCash();
        if (failsToPlay)
        {
            f.Sdk.RaiseRewardedPlayFailed(ShopFixture.Rv);
            f.Engine.RunUntil(() => v.CurrentState == State.START, 5f);
        }
        else f.VideoEnds(rewarded: false);
        // Loads only after the first video is over, to show that a fresh one neither replaces the
        // get button nor plays when it is pressed.
        if (nextLoads) f.VideoLoads();
        f.Step(3);
        Assert.Equal(State.START, v.CurrentState);
        Assert.True(v.getCashButton!.gameObject.activeSelf && v.getCashButton.interactable);

        // Counted after the first attempt, so an unchanged number later means that pressing get
        // started no second video.
        int videos = f.Sdk.CountOf("show rewarded " + ShopFixture.Rv);
        v.getCashButton.Press();
        f.Engine.RunUntil(() => !v.IsFloating, 10f);
        f.Step(2);
        Assert.Equal(before + 100, f.App.GetCashAmount());
        Assert.Equal(videos, f.Sdk.CountOf("show rewarded " + ShopFixture.Rv));
        // A video was on screen a moment ago: no interstitial follows it.
        if (!failsToPlay) Assert.Equal(0, f.InterstitialsShown);
        // A video that failed to play was never on screen, so an interstitial is allowed in that
        // case. If one holds the screen up, it is dismissed here.
        if (!v.CanGoNext()) f.Sdk.RaiseInterstitialDismissed(ShopFixture.Int);
        f.Step(2);
        Assert.True(v.CanGoNext());
    }

    [Fact]
    public void A_get_button_held_down_when_a_video_loads_stays_get_and_its_tap_awards_the_base_cash()
    {
        using var f = new ShopFixture();
        var v = f.Open(ShopView.Location.RESULT);
        var get = v.getCashButton!;
        // The pointer event is built by hand so that the finger can stay down across several
        // frames while the video loads.
        var pointer = new PointerEventData(EngineContext.Current.GetSystem<EventSystem>()) { pointerId = 0 };
        get.OnPointerDown(pointer);
        f.VideoLoads();
        f.Step(10);
        Assert.False(v.HasDoubleCashButton);
        Assert.True(get.gameObject.activeSelf);
        int before = f.App.GetCashAmount();
        // Release and click finish the tap that began before the load, so it must still count as
        // get.
        get.OnPointerUp(pointer);
        get.OnPointerClick(pointer);
        RunAward(f);
        Assert.Equal(before + 100, f.App.GetCashAmount());
        Assert.Equal(0, f.Sdk.CountOf("show rewarded " + ShopFixture.Rv));
    }

    [Fact]
    public void A_tap_just_after_get_turns_into_double_cash_still_means_get_and_a_later_one_plays_the_video()
    {
        // The two halves need separate fixtures, because the first tap uses up the offer.
        using (var f = new ShopFixture())
        {
            var v = f.Open(ShopView.Location.RESULT);
            f.Step(30);
            f.VideoLoads();
            Assert.True(v.doubleCashButton!.gameObject.activeSelf);
            // Five frames are about 0.08 seconds after the swap, still within the guard time. The
            // tap was probably aimed at get, so it pays the base award.
            f.Step(5);
            v.doubleCashButton.Press();
            Assert.Equal(State.ADD_CASH, v.CurrentState);
            Assert.Equal(0, f.Sdk.CountOf("show rewarded " + ShopFixture.Rv));
        }
        using (var f = new ShopFixture())
        {
            var v = f.Open(ShopView.Location.RESULT);
            f.VideoLoads();
            // Waits a tenth of a second beyond offerGuardTime, turned into frames at 60 a second.
            // The cast drops a fraction of a frame, which the six extra frames more than cover.
            f.Step((int)((v.offerGuardTime + 0.1f) * 60f));
            v.doubleCashButton!.Press();
            Assert.Equal(State.VIEW_VIDEO, v.CurrentState);
            Assert.Equal(1, f.Sdk.CountOf("show rewarded " + ShopFixture.Rv));
        }
    }

    [Fact]
    public void A_video_that_becomes_ready_while_the_offer_shows_brings_the_double_cash_and_the_skip_button_at_once()
    {
        using var f = new ShopFixture();
        var v = f.Open(ShopView.Location.RESULT);
        f.Step(30);
        Assert.False(v.HasSkipButton);
        Assert.True(v.getCashButton!.gameObject.activeSelf);
        f.VideoLoads();
        // No frame has run since the load, so the buttons must be swapped by the load event
        // itself. The skip button is given one frame to follow.
        Assert.True(v.doubleCashButton!.gameObject.activeSelf && v.doubleCashButton.interactable);
        Assert.False(v.getCashButton.gameObject.activeSelf);
        f.Step();
        Assert.True(v.HasSkipButton);
        Assert.True(v.skipButton!.gameObject.activeSelf);
    }

    [Fact]
    public void The_skip_button_appears_a_while_after_the_offer_and_skipping_awards_nothing()
    {
        using var f = new ShopFixture();
        f.VideoLoads();
        f.InterstitialLoads();
        var v = f.Open(ShopView.Location.RESULT);
        Assert.False(v.HasSkipButton);
        // The limit is the view's own skipAppearTime plus 0.2 seconds of slack, so a changed delay
        // needs no change here.
        f.Engine.RunUntil(() => v.HasSkipButton, v.skipAppearTime + 0.2f);
        Assert.True(v.skipButton!.gameObject.activeSelf);
        int before = f.App.GetCashAmount();
        v.Skip();
        // Skipping shows the loaded interstitial at once, and the screen can go on after its
        // dismissal.
        Assert.Equal(1, f.InterstitialsShown);
        f.Sdk.RaiseInterstitialDismissed(ShopFixture.Int);
        f.Step(2);
        Assert.True(v.CanGoNext());
        Assert.Equal(before, f.App.GetCashAmount());
    }

    [Fact]
    public void Skipping_after_a_watched_video_goes_on_without_an_interstitial()
    {
        using var f = new ShopFixture();
        f.VideoLoads();
        f.InterstitialLoads();
        var v = f.Open(ShopView.Location.RESULT);
        v.DoubleCash();
        f.VideoEnds(rewarded: true);
        Assert.True(v.HasShownRV);
        // An interstitial is loaded, yet the watched video rules it out, so skip ends the screen
        // without waiting for a dismissal.
        v.Skip();
        Assert.True(v.CanGoNext());
        Assert.Equal(0, f.InterstitialsShown);
    }

    [Fact]
    public void A_level_cash_of_zero_awards_nothing_and_goes_straight_to_the_interstitial()
    {
        using var f = new ShopFixture();
        f.App.gameParameters.data.levelCash = 0;
        f.InterstitialLoads();
        var v = f.Open(ShopView.Location.RESULT);
        int before = f.App.GetCashAmount();
        int writes = f.App.SaveCount;
        v.Get();
        // With nothing to award there are no flights to wait for: the interstitial shows within
        // the call to Get, and neither the balance nor the save count changes.
        Assert.Equal(1, f.InterstitialsShown);
        Assert.Equal(before, f.App.GetCashAmount());
        Assert.Equal(writes, f.App.SaveCount);
        Assert.Empty(v.Flights);
        f.Sdk.RaiseInterstitialDismissed(ShopFixture.Int);
        f.Step(2);
        Assert.True(v.CanGoNext());
    }

    /// <summary>
    /// 1000 in packs of 100 would take ten flights, more than the five allowed, so the pack grows
    /// to 200. 250 fits in three, the last one carrying the remaining 50. 100 in packs of 20 is
    /// exactly five and keeps its size. 7 is less than one pack and flies alone.
    /// </summary>
    [Theory]
    [InlineData(1000, 100, 5, new[] { 200, 200, 200, 200, 200 })]
    [InlineData(250, 100, 5, new[] { 100, 100, 50 })]
    [InlineData(100, 20, 5, new[] { 20, 20, 20, 20, 20 })]
    [InlineData(7, 20, 5, new[] { 7 })]
    public void The_award_flies_in_packs_of_the_base_value_raised_to_fit_the_most_flights(int earned, int baseValue, int packs, int[] expected)
    {
        using var f = new ShopFixture();
        f.App.gameParameters.data.levelCash = earned;
        var v = f.Open(ShopView.Location.RESULT);
        // Both values are set on the open view before Get, which splits the award into flights.
        v.floatingDefaultBaseValue = baseValue;
        v.maxFloatingPackCount = packs;
        int before = f.App.GetCashAmount();
        v.Get();
        // The balance is raised in full at once; the label counts up flight by flight.
        Assert.Equal(before + earned, f.App.GetCashAmount());
        Assert.Equal(before.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), v.cashAmountText!.text);
        // Two frames past one floatingTime, so that only the first pack has landed: 1000 earned
        // shows 200 more on the label, not the full sum.
        f.Step((int)(v.floatingTime * 60) + 2);
        Assert.Equal((before + expected[0]).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), v.cashAmountText.text);
        RunAward(f);
        Assert.Equal(expected, v.Flights);
        // A lone flight leaves the value at the configured base: 7 earned still reports 20. With
        // several flights it is the size FlightSize works out, such as 200 for 1000 earned.
        Assert.Equal(expected.Length <= 1 ? baseValue : ShopView.FlightSize(earned, baseValue, packs), v.FloatingBaseValue);
        Assert.True(v.CanGoNext());
    }

    [Fact]
    public void Leaving_the_offer_hides_the_flying_coin_the_offer_group_and_the_buttons()
    {
        using var f = new ShopFixture();
        var v = f.Open(ShopView.Location.RESULT);
        v.Get();
        // These checks run straight after Get with no frame between, so the coin must appear and
        // the offer must go within the call.
        Assert.True(v.floatingCashIcon!.gameObject.activeSelf);
        Assert.False(v.ShopBtn!.gameObject.activeSelf);
        Assert.False(v.getCashButton!.gameObject.activeSelf || v.getCashButton.interactable);
        RunAward(f);
        Assert.False(v.floatingCashIcon.gameObject.activeSelf);
        Assert.False(v.cashTextObject!.activeSelf);
    }

    [Fact]
    public void The_go_on_control_after_a_level_closes_the_panel_and_awards_the_base_cash()
    {
        using var f = new ShopFixture();
        var v = f.Open(ShopView.Location.RESULT);
        Assert.True(v.iconNext!.activeSelf);
        Assert.False(v.iconPlay!.activeSelf);
        v.OpenPanel();
        Assert.True(v.IsShopOpen);
        int before = f.App.GetCashAmount();
        // In the result location this press does two things: it closes the open panel and also
        // collects the award, so the player can't lose the level's cash by going on from the shop.
        v.goOnButton!.Press();
        Assert.False(v.IsShopOpen);
        Assert.Equal(State.ADD_CASH, v.CurrentState);
        RunAward(f);
        Assert.Equal(before + 100, f.App.GetCashAmount());
    }

    [Fact]
    public void The_result_shows_the_showcase_cheering_with_the_end_text_and_the_level_behind_is_hidden_and_restored()
    {
        using var f = new ShopFixture();
        GameObject? level = null;
        SceneManager.RegisterScene("LevelScene", _ => level = new GameObject("Level Root"));
        // The level has to be loaded before the shop opens, because opening is what hides its root
        // object.
        SceneManager.LoadScene("LevelScene", LoadSceneMode.Additive);
        var v = f.Open(ShopView.Location.RESULT);
        Assert.False(level!.activeSelf);
        var scene = f.Scene!;
        Assert.True(scene.HasShown);
        Assert.True(scene.IsShowDialog);
        var character = scene.ActiveCharacter!;
        Assert.Equal("END_ARRANGE_1", character.EndText);
        Assert.True(character.IsDialogShown);
        // The owned start skin is worn.
        Assert.Equal("Shop/Skins/chef", f.App.GetShopActiveItem("skin")!.prefabPath);
        // No interstitial is loaded, so skipping finishes the screen and the view can be popped.
        v.Skip();
        f.Step(2);
        f.Manager.PopView(v);
        // The level is checked only after the showcase scene has gone, as the unloading takes some
        // frames.
        f.Engine.RunUntil(() => SceneManager.GetSceneByName(ShopView.ShowcaseScene) == null, 3f);
        Assert.True(level.activeSelf);
    }
}

/*
 * Drives the gift pop-up through its states and checks what it stores, shows and hands over. A
 * test builds a Fixture with a level increment and a starting progress, may report a loaded
 * rewarded video through the fake SDK, then opens the view and steps the engine until the awaited
 * state comes. INCREASE_PROGRESS counts the bar up, CHECK makes the offer, EARN plays the
 * animation that ends in ownership, and END leads on to CLOSE. Increment and progress must be set
 * before Open, since the view acts on them as it is pushed. The test with FlowFixture runs the
 * same pop-up inside the level flow.
 */
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kovalto;

namespace Kitchenette.Game.Tests.UI;

public class GiftViewTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly GameFixture Game = new();
        public readonly UIManager UI;
        public readonly GameApplication App;

        /// <summary>
        /// Order matters: the templates are installed before a view can be pushed, and the app must
        /// be started before its parameters and progress can be set.
        /// </summary>
        public Fixture(int increment, int progress)
        {
            ViewContent.Install();
            UI = new GameObject("UI").AddComponent<UIManager>();
            UI.LayerTransforms = ViewContent.BuildLayers();
            App = Game.StartApp();
            App.gameParameters.data.giftProgressLevelInc = increment;
            App.SetGiftProgress(progress);
        }

        public TestEngine Engine => Game.Engine;

        /// <summary>
        /// Returns straight after the push, without a step, so a test can look at the first state
        /// before the show animation has run.
        /// </summary>
        public GiftView Open()
        {
            UI.PushView(ViewContent.GiftView, UILayer.FOREGROUND);
            return UI.LayerTransforms[(int)UILayer.FOREGROUND]!.GetComponentInChildren<GiftView>()!;
        }

        /// <summary>
        /// A part of a frame counts as a whole one, so the time run may exceed s by up to a frame.
        /// </summary>
        public void Seconds(float s) => Engine.Steps((int)MathF.Ceiling(s / TestEngine.Frame));

        /// <summary>Runs until the pop-up has finished showing.</summary>
        public void TimeToShow() => Engine.RunUntil(UI.IsReady, 2f);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// 90 + 25 would be 115, so the stored value is capped at 100. It is stored before the bar
    /// moves: the text still reads 90% while the progress already reads 100, so the gain does not
    /// depend on the animation reaching its end.
    /// </summary>
    [Fact]
    public void From_ninety_by_twenty_five_the_bar_stops_at_a_hundred_stored_at_once_and_offers_the_gift()
    {
        using var f = new Fixture(25, 90);
        var (ads, sdk) = TestAds.Make();
        sdk.RaiseRewardedLoaded(TestAds.Rv);
        var gift = f.Open();
        Assert.Equal(100, f.App.GetGiftProgress());
        Assert.Equal(100, OfflineData.GetInt(GameApplication.GIFT_PROGRESS, 0));
        Assert.Equal(GiftView.State.INCREASE_PROGRESS, gift.CurrentState);
        Assert.Equal("90%", gift.progressText!.text);
        Assert.Equal(0.9f, gift.overlayImage!.fillAmount, 3);

        var shown = new List<int>();
        // The sample is added before the state is tested, so the list also holds the text of the
        // frame in which the bar finishes. That is why its last entry can be expected to be 100.
        f.Engine.RunUntil(() =>
        {
            shown.Add(int.Parse(gift.progressText.text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
            return gift.CurrentState != GiftView.State.INCREASE_PROGRESS;
        }, 3f);
        // Equal to its own sorted copy means the number never went down; repeats are allowed, as
        // several frames may show the same percentage.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(90, shown[0]);
        Assert.Equal(100, shown[^1]);
        Assert.True(shown.Distinct().Count() > 5, "the bar counts up rather than jumping");

        Assert.Equal(GiftView.State.CHECK, gift.CurrentState);
        Assert.NotNull(gift.GiftItem);
        Assert.True(gift.earnButton!.activeSelf);
        Assert.True(gift.cancelButton!.activeSelf);
        Assert.False(gift.baseImage!.gameObject.activeSelf);
        Assert.False(gift.progressText.gameObject.activeSelf);
        Assert.True(gift.itemImage!.gameObject.activeSelf);
        Assert.NotNull(gift.itemImage.texture); // the picture of an item without an icon of its own
        f.Seconds(0.5f);
        // The full bar glows: its own material adds white.
        var added = gift.overlayImage.material.GetColor("_AddedColor");
        Assert.Equal(1f, added.r, 2);
        // The glow has to sit on a material of the overlay's own. Written to one shared with other
        // images, the added white would light them up too.
        Assert.NotSame(gift.overlayImage.material, f.UI.LayerTransforms[1]!.GetComponentInChildren<Image>()!.material);
        _ = ads;
    }

    /// <summary>
    /// No rewarded video is reported as loaded here, so the full bar goes to END instead of CHECK
    /// and the pop-up closes by itself. The progress stays at 100, unlike after a declined offer,
    /// which sets it to 0.
    /// </summary>
    [Fact]
    public void A_full_bar_without_a_video_makes_no_offer_and_keeps_the_progress()
    {
        using var f = new Fixture(25, 90);
        var gift = f.Open();
        f.Engine.RunUntil(() => gift.CurrentState != GiftView.State.INCREASE_PROGRESS, 3f);
        Assert.Equal(GiftView.State.END, gift.CurrentState);
        Assert.False(gift.earnButton!.activeSelf);
        f.Engine.RunUntil(() => f.UI.IsLayerEmpty(UILayer.FOREGROUND) && f.UI.IsReady(), 3f);
        Assert.Equal(GiftView.State.CLOSE, gift.CurrentState);
        Assert.Equal(100, f.App.GetGiftProgress());
    }

    [Fact]
    public void Esc_on_the_offer_declines_it_and_while_the_bar_fills_does_nothing()
    {
        // The block disposes the first fixture before the second one starts, because BackKey is
        // static and would otherwise be used with two games alive.
        using (var f = new Fixture(0, 30))
        {
            var gift = f.Open();
            f.TimeToShow();
            Assert.Equal(GiftView.State.CHECK, gift.CurrentState);
            Assert.True(BackKey.Back());
            Assert.Equal(GiftView.State.END, gift.CurrentState);
            Assert.Equal(0, f.App.GetGiftProgress());
        }
        using var filling = new Fixture(25, 10);
        var bar = filling.Open();
        filling.TimeToShow();
        Assert.Equal(GiftView.State.INCREASE_PROGRESS, bar.CurrentState);
        // False means that nothing took the key. The bar runs from 10 to 35 here and is still
        // moving when the show animation has ended.
        Assert.False(BackKey.Back());
        Assert.Equal(GiftView.State.INCREASE_PROGRESS, bar.CurrentState);
    }

    /// <summary>
    /// An increment of 0 skips the counting, so the state is settled as soon as Open returns. The
    /// offer then depends on an unowned item being left and not on a full bar: 30 is enough.
    /// Opening alone leaves the progress as it was.
    /// </summary>
    [Theory]
    [InlineData(30, true)]
    [InlineData(100, true)]
    [InlineData(30, false)]
    public void With_no_increment_the_screen_offers_at_once_whenever_an_item_is_left(int progress, bool itemLeft)
    {
        using var f = new Fixture(0, progress);
        // ToArray takes a copy first, so the loop does not walk a collection that saving an item
        // may change.
        if (!itemLeft)
            foreach (var item in f.App.ShopUnownedItems.ToArray()) f.App.SaveShopItemData(item, false);
        var gift = f.Open();
        Assert.Equal(itemLeft ? GiftView.State.CHECK : GiftView.State.END, gift.CurrentState);
        Assert.Equal(progress, f.App.GetGiftProgress());
        Assert.False(gift.baseImage!.gameObject.activeSelf);
        Assert.Equal(itemLeft, gift.earnButton!.activeSelf);
    }

    /// <summary>
    /// 30 + 20 gives 50, short of 100, so there is no offer. Bar and text stay visible in END, and
    /// the view then leaves the layer without a button press.
    /// </summary>
    [Fact]
    public void A_bar_that_is_not_yet_full_counts_up_and_closes_itself()
    {
        using var f = new Fixture(20, 30);
        var gift = f.Open();
        Assert.Equal(50, f.App.GetGiftProgress());
        f.Engine.RunUntil(() => gift.CurrentState == GiftView.State.END, 3f);
        Assert.Equal("50%", gift.progressText!.text);
        Assert.True(gift.progressText.gameObject.activeSelf);
        Assert.True(gift.baseImage!.gameObject.activeSelf);
        f.Engine.RunUntil(() => f.UI.IsLayerEmpty(UILayer.FOREGROUND) && f.UI.IsReady(), 3f);
    }

    [Fact]
    public void Declining_forfeits_the_full_bar()
    {
        using var f = new Fixture(0, 100);
        var (_, sdk) = TestAds.Make();
        sdk.RaiseRewardedLoaded(TestAds.Rv);
        var gift = f.Open();
        f.TimeToShow();
        var item = gift.GiftItem!;
        gift.cancelButton!.GetComponent<Button>()!.Press();
        Assert.Equal(GiftView.State.END, gift.CurrentState);
        Assert.Equal(0, f.App.GetGiftProgress());
        Assert.False(f.App.HasShopItem(item));
        // The offer is already answered, so neither call may change the state. A video is loaded,
        // so a missing one cannot be what stops Earn.
        gift.Cancel();
        gift.Earn();
        Assert.Equal(GiftView.State.END, gift.CurrentState);
    }

    [Fact]
    public void A_watched_gift_video_owns_the_item_once_the_bar_has_run_and_the_shop_selects_it_next()
    {
        using var f = new Fixture(0, 100);
        var (_, sdk) = TestAds.Make();
        sdk.RaiseRewardedLoaded(TestAds.Rv);
        // The field is static and may hold a name from an earlier test, so it is cleared before
        // the gift is earned.
        ShopView.lastGift = "";
        var gift = f.Open();
        f.TimeToShow();
        var item = gift.GiftItem!;
        gift.earnButton!.GetComponent<Button>()!.Press();
        Assert.Contains(TrackingManager.Instance.PendingEvents, e => e.eventName == "rewarded_video_place" && e.value == "gift");
        Assert.Equal(1, sdk.CountOf("show rewarded " + TestAds.Rv));
        Assert.Equal(GiftView.State.CHECK, gift.CurrentState);
        // The reward comes before the close. A close without a reward counts as declining, so both
        // calls are needed, in this order.
        sdk.RaiseReward(TestAds.Rv);
        sdk.RaiseRewardedClosed(TestAds.Rv);
        f.Engine.RunUntil(() => gift.CurrentState == GiftView.State.EARN, 2f);
        Assert.False(gift.earnButton.activeSelf);

        // The run animation bursts the item open, then ends: only then is it owned.
        f.Seconds(ViewClips.RunExplodeAt + 0.05f);
        Assert.False(f.App.HasShopItem(item));
        Assert.True(gift.giftProgressUI!.explodePS!.isPlaying);
        f.Engine.RunUntil(() => gift.CurrentState == GiftView.State.END, 2f);
        Assert.True(f.App.HasShopItem(item));
        Assert.Equal(item.name, ShopView.lastGift);
        Assert.Equal(0, f.App.GetGiftProgress());
        // Reads the file itself, which shows that the item reached the disk and not just the app's
        // memory.
        Assert.Contains(item.GetHash(), SavedItems(f.Game.SavePath));
    }

    [Fact]
    public void A_gift_video_that_fails_counts_as_declining()
    {
        using var f = new Fixture(0, 100);
        var (_, sdk) = TestAds.Make();
        sdk.RaiseRewardedLoaded(TestAds.Rv);
        var gift = f.Open();
        f.TimeToShow();
        var item = gift.GiftItem!;
        gift.Earn();
        // No RaiseReward comes first, so the video closes unrewarded: the view leaves CHECK for
        // END, the progress is lost and the item stays unowned.
        sdk.RaiseRewardedClosed(TestAds.Rv);
        f.Engine.RunUntil(() => gift.CurrentState != GiftView.State.CHECK, 5f);
        Assert.Equal(GiftView.State.END, gift.CurrentState);
        Assert.Equal(0, f.App.GetGiftProgress());
        Assert.False(f.App.HasShopItem(item));
    }

    /// <summary>
    /// The win passes through GIFT_CHECK, where the pop-up opens, and moves on to RESULT when it
    /// has closed. With an increment of 10 the bar is not full, so the pop-up closes without input.
    /// </summary>
    [Fact]
    public void Closing_the_gift_screen_hands_the_flow_back_to_the_game_view()
    {
        using var f = new FlowFixture("Lvl_A", "Lvl_B");
        f.App.gameParameters.data.giftProgressLevelInc = 10;
        var view = f.Boot();
        f.Level!.SetWin();
        f.Engine.RunUntil(() => view.CurrentState == GameView.State.GIFT_CHECK, 3f);
        f.Engine.RunUntil(() => f.UI.GetActiveView<GiftView>(UILayer.FOREGROUND) != null, 1f);
        Assert.True(view.IsActive()); // a pop-up: the level stays in sight
        f.Engine.RunUntil(() => view.CurrentState == GameView.State.RESULT, 5f);
        Assert.Equal(10, f.App.GetGiftProgress());
        f.Engine.RunUntil(() => f.UI.GetActiveView<ShopView>(UILayer.FOREGROUND) != null, 3f);
        Assert.Null(f.UI.GetActiveView<GiftView>(UILayer.FOREGROUND));
    }

    /// <summary>The item digests of a save file (version, levels, cash, items).</summary>
    private static List<LevelHash> SavedItems(string path)
    {
        // Fields must be read in file order, as nothing marks where they start. Two levels, for
        // example, put the item count at byte 2 + 2 + 2 * 16 + 4 = 40 and the first digest at byte
        // 42. The low half of a digest comes before the high half.
        var r = new BinaryReader(File.OpenRead(path));
        using (r)
        {
            r.ReadUInt16();
            int levels = r.ReadUInt16();
            r.BaseStream.Seek(levels * 16L, SeekOrigin.Current);
            r.ReadInt32();
            int items = r.ReadUInt16();
            var list = new List<LevelHash>();
            for (int i = 0; i < items; i++)
            {
                ulong low = r.ReadUInt64(), high = r.ReadUInt64();
                list.Add(new LevelHash(low, high));
            }
            return list;
        }
    }
}

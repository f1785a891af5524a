/*
 * Exercises cross-promotion from the campaign list to the tap on a button: fetching, sheets kept
 * on disk, rotation, animation and store links. Most tests fill campaigns, and through it images,
 * then call Fetch, create a button and refresh it with UpdateButton. Both fields have to be set
 * before Fetch, because the fake backend reads them when a request comes in. The test framework
 * creates a new instance for each test, so each gets its own backend and world. The last test runs
 * against a live backend instead.
 */
using System.Text.Json;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests.Net;
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

public sealed class CrossPromoTests : IDisposable
{
    private readonly FakeBackend backend;
    private readonly SdkWorld world;
    /// <summary>
    /// Keyed by file name and served under /img/. A name missing here is answered with 404, which
    /// is how a failed download is staged.
    /// </summary>
    private readonly Dictionary<string, byte[]> images = new();
    private object[] campaigns = [];

    /// <summary>
    /// The backend comes first because the world needs its address. Dispose goes the other way
    /// round, so the client side is gone before the server stops.
    /// </summary>
    public CrossPromoTests()
    {
        backend = new FakeBackend(Route);
        world = new SdkWorld(backend.BaseUrl);
    }

    public void Dispose()
    {
        world.Dispose();
        backend.Dispose();
    }

    private Reply Route(SeenRequest r)
    {
        if (r.Path == "/player/promo/fetch/v2") return Reply.Json(JsonSerializer.Serialize(campaigns));
        // The prefix /img/ is five characters long, so "/img/a.png" is looked up as "a.png".
        if (r.Path.StartsWith("/img/") && images.TryGetValue(r.Path[5..], out var png)) return new Reply(200, png);
        if (r.Path.StartsWith("/imp/") || r.Path.StartsWith("/click/")) return Reply.WithStatus(204);
        return Reply.WithStatus(404);
    }

    private static byte[] Sheet(int width, int height) => TestImages.Png(width, height, (x, y) => new Color(x / (float)width, y / (float)height, 0.5f, 1f));

    /// <summary>
    /// Also registers a 512 by 256 sheet for the image, unless that name is already taken, so a
    /// test can put its own picture in first. The property names become the JSON keys the client
    /// reads. A null image produces an empty link.
    /// </summary>
    private object Campaign(string id, string? image, string resolution = "128x128")
    {
        if (image != null) images.TryAdd(image, Sheet(512, 256));
        return new
        {
            imageLink = image == null ? "" : backend.Url("img/" + image),
            clickedLink = backend.Url("click/" + id),
            name = "Game " + id,
            impressionLink = backend.Url("imp/" + id),
            campaignId = id,
            bundleId = "co.other." + id,
            appId = "",
            resolution,
        };
    }

    /// <summary>
    /// Follows the start-up order: device and tracking first, then the built-in campaign, then the
    /// check for new ones. It returns once IsChecking is false, so files and textures can be
    /// examined right away.
    /// </summary>
    private CrossPromo Fetch(bool enabled = true)
    {
        DeviceInfo.Instance.Init(null);
        TrackingManager.Instance.Initialize(world.Info);
        var promo = CrossPromo.Instance;
        promo.IsEnableCP = enabled;
        world.Run(promo.LoadDefaultData());
        promo.CheckCrossPromoLink(world.Info);
        world.RunUntil(() => !promo.IsChecking);
        return promo;
    }

    private static CrossPromoButton NewButton(out GameObject replacement)
    {
        replacement = new GameObject("Replacement");
        var button = new GameObject("PromoButton").AddComponent<CrossPromoButton>();
        button.replacementObject = replacement;
        button.imageMaterial = new Material("UI");
        return button;
    }

    private static int Loaded(CrossPromo promo) => Enumerable.Range(0, promo.CampaignCount).Count(promo.HasTexture);

    /// <summary>
    /// Refresh 0 shows sheet 0 and keeps 0 and 1 decoded, and refresh 1 shows sheet 1, keeps 1 and
    /// 2 and lets go of 0. This holds memory to two sheets however many campaigns there are.
    /// </summary>
    [Fact]
    public void Refreshes_rotate_0_1_2_0_and_only_the_shown_and_the_next_sheet_stay_decoded()
    {
        campaigns = [Campaign("a", "a.png"), Campaign("b", "b.png"), Campaign("c", "c.png")];
        var promo = Fetch();
        Assert.Equal(3, promo.CampaignCount);
        // The first campaign's file has no number and the third is data2.bin, so the suffix is the
        // index, left out for 0.
        Assert.True(File.Exists(world.DataPath("CrossPromoData/data.bin")));
        Assert.True(File.Exists(world.DataPath("CrossPromoData/data2.bin")));
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(promo.HasTexture));
        var button = NewButton(out _);

        var shown = new List<int>();
        for (int refresh = 0; refresh < 4; refresh++)
        {
            promo.UpdateButton(button);
            shown.Add(button.index);
            Assert.True(Loaded(promo) <= 2);
            Assert.True(promo.HasTexture(button.index));
            Assert.True(promo.HasTexture((button.index + 1) % 3));
            // The campaign shown at the refresh before is released (it is not the next one here).
            if (refresh >= 1) Assert.False(promo.HasTexture(shown[^2]));
        }
        Assert.Equal([0, 1, 2, 0], shown);
        Assert.Equal("Game a", button.GameName);
        Assert.Same(promo.GetTexture(0), button.texture);
        Assert.Same(button.texture, button.imageMaterial!.mainTexture);

        // Gives the pings time to go out. Campaign a is expected twice because the four refreshes
        // showed 0, 1, 2 and 0.
        world.Advance(10.1f);
        // The pings travel concurrently, so they may arrive in any order.
        Assert.Equal(["imp/a", "imp/a", "imp/b", "imp/c"], backend.To("imp/").Select(a => a.Path.TrimStart('/')).Order());
        Assert.Equal(4, TrackingManager.Instance.QueuedXPromoEvents);
    }

    [Fact]
    public void With_every_promoted_game_installed_the_default_campaign_is_shown()
    {
        campaigns = [Campaign("a", "a.png"), Campaign("b", "b.png")];
        // These are the bundle ids that Campaign builds from a and b. A campaign whose game is
        // installed is filtered out, which leaves a count of 0 and the index -1 for the built-in
        // one.
        DesktopBridge.Instance.installedApps.UnionWith(["co.other.a", "co.other.b"]);
        var promo = Fetch();
        Assert.Equal(0, promo.CampaignCount);
        var button = NewButton(out var replacement);
        promo.UpdateButton(button);
        Assert.Equal(-1, button.index);
        Assert.True(button.hasContent);
        Assert.Equal("Donut Drop", button.GameName);
        Assert.Same(promo.DefaultData.texture, button.texture);
        Assert.False(replacement.activeSelf);
    }

    /// <summary>
    /// A campaign is on offer here, so the button is hidden because of the switch and not for lack
    /// of content.
    /// </summary>
    [Fact]
    public void A_disabled_promotion_hides_the_button_and_shows_its_replacement()
    {
        campaigns = [Campaign("a", "a.png")];
        var promo = Fetch(enabled: false);
        var button = NewButton(out var replacement);
        promo.UpdateButton(button);
        Assert.False(button.gameObject.activeSelf);
        Assert.True(replacement.activeSelf);
        Assert.False(button.hasContent);
        Assert.Null(button.texture);
    }

    /// <summary>
    /// Cells of 128 pixels divide 512 by 256 into 4 columns and 2 rows, hence 8 frames. Texture
    /// coordinates start at the bottom, so the top row, which plays first, sits at 0.5.
    /// </summary>
    [Fact]
    public void The_default_sheet_of_128_pixel_cells_on_512_by_256_plays_8_frames_in_0_4_seconds()
    {
        var promo = Fetch();
        Assert.Equal(new System.Numerics.Vector2(512, 256), promo.DefaultData.textureSize);
        Assert.Equal(new System.Numerics.Vector2(4, 2), promo.DefaultData.gridSize);
        var button = NewButton(out _);
        button.SetContent(-1);
        Assert.Equal((4, 2, 8), (button.crossPromoCol, button.crossPromoRow, button.FrameCount));
        Assert.Equal(new Rect(0f, 0.5f, 0.25f, 0.5f), button.uvRect);

        var frames = new List<int> { button.crossPromoFrame };
        var rects = new List<Rect> { button.uvRect };
        float loop = 0f;
        // Runs 21 steps of 0.02 s and notes each change of frame. The ninth entry is the return to
        // frame 0, seen on step 21 at 0.42 s, one step past the nominal 0.4 s.
        for (int i = 0; i < 21; i++)
        {
            world.Step(0.02f);
            if (button.crossPromoFrame != frames[^1])
            {
                frames.Add(button.crossPromoFrame);
                rects.Add(button.uvRect);
                if (frames.Count == 9) loop = (i + 1) * 0.02f;
            }
        }
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 0], frames);
        Assert.Equal(0.42f, loop, 0.001f);
        Assert.Equal(new Rect(0.75f, 0.5f, 0.25f, 0.5f), rects[3]);
        // Frame 4 wraps to the second row: 4 columns make it column 0 of row 1, so both offsets
        // are 0.
        Assert.Equal(new Rect(0f, 0f, 0.25f, 0.5f), rects[4]);
        Assert.Equal(new Rect(0.25f, 0f, 0.25f, 0.5f), rects[5]);
        // The vector carries the cell's size in its first two parts and its offset in the last
        // two, here those of frame 0.
        var st = button.imageMaterial!.GetVector(CrossPromoButton.TEXTURE_ST);
        Assert.Equal(new System.Numerics.Vector4(0.25f, 0.5f, 0f, 0.5f), st);
    }

    /// <summary>
    /// The counts are rounded to the nearest whole number: 200 / 128 = 1.56 gives 2, and 60 / 128 =
    /// 0.47 gives 0. A zero in either direction, or a single cell, leaves nothing to animate and
    /// shows the whole image.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 0, 0)]
    [InlineData(200, 60, 2, 0)]
    [InlineData(128, 128, 1, 1)]
    public void An_image_smaller_than_half_a_cell_is_shown_whole_and_does_not_animate(int width, int height, int columns, int rows)
    {
        // Must come before Campaign, which adds its standard sheet only when the name is still
        // free.
        images["small.png"] = Sheet(width, height);
        campaigns = [Campaign("a", "small.png")];
        var promo = Fetch();
        var button = NewButton(out _);
        promo.UpdateButton(button);
        Assert.Equal((columns, rows), (button.crossPromoCol, button.crossPromoRow));
        Assert.Equal(new Rect(0, 0, 1, 1), button.uvRect);
        world.Advance(0.5f);
        Assert.Equal(0, button.crossPromoFrame);
        Assert.Equal(new Rect(0, 0, 1, 1), button.uvRect);
    }

    [Fact]
    public void A_campaign_without_an_image_is_never_shown_and_a_stale_sheet_in_its_place_is_removed()
    {
        // Plants a valid sheet at index 1, where the campaign without an image will stand. If it
        // survived the fetch, the button could show another game's picture there.
        Directory.CreateDirectory(world.DataPath("CrossPromoData"));
        File.WriteAllBytes(world.DataPath("CrossPromoData/data1.bin"), Sheet(512, 256));
        campaigns = [Campaign("a", "a.png"), Campaign("b", null), Campaign("c", "c.png")];
        var promo = Fetch();
        Assert.False(File.Exists(world.DataPath("CrossPromoData/data1.bin")));
        var button = NewButton(out _);
        var shown = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            promo.UpdateButton(button);
            shown.Add(button.index);
        }
        Assert.Equal([0, 2, 0, 2, 0], shown);
    }

    [Fact]
    public void A_failed_image_download_is_skipped_by_the_rotation()
    {
        campaigns = [Campaign("a", "a.png"), Campaign("b", "b.png"), Campaign("c", "c.png")];
        // Removed after the campaigns were built, so the list still links to the image but the
        // request for it gets a 404.
        images.Remove("b.png");
        var promo = Fetch();
        Assert.False(File.Exists(world.DataPath("CrossPromoData/data1.bin")));
        var button = NewButton(out _);
        var shown = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            promo.UpdateButton(button);
            shown.Add(button.index);
        }
        Assert.Equal([0, 2, 0, 2], shown);
    }

    [Fact]
    public void With_the_backend_down_the_stored_list_and_the_sheets_on_disk_are_used()
    {
        campaigns = [Campaign("a", "a.png"), Campaign("b", "b.png")];
        // This first run fills the stored list and the sheets that the second run, with each
        // request dropped, has to live on.
        Fetch();
        Assert.True(OfflineData.ContainsKey(CrossPromo.PROMO_SAVE));

        world.Restart();
        backend.Route = _ => Reply.Dropped();
        var promo = Fetch();
        Assert.Equal(2, promo.CampaignCount);
        var button = NewButton(out _);
        promo.UpdateButton(button);
        // The second refresh moves on to index 1, so that sheet has to come from disk as well.
        promo.UpdateButton(button);
        Assert.Equal(1, button.index);
        Assert.NotNull(button.texture);
    }

    [Fact]
    public void An_unreadable_list_is_dropped_with_its_stored_copy()
    {
        // Puts a readable list in storage first. The reply is JSON that breaks off, and the stored
        // copy must go with it instead of being used as a fallback.
        OfflineData.SetString(CrossPromo.PROMO_SAVE, "[]");
        backend.Route = r => r.Path == "/player/promo/fetch/v2" ? Reply.Json("{\"not\":\"a list\"") : Reply.WithStatus(404);
        var promo = Fetch();
        Assert.Equal(0, promo.CampaignCount);
        Assert.False(OfflineData.ContainsKey(CrossPromo.PROMO_SAVE));
    }

    [Fact]
    public void A_tap_counts_the_click_and_opens_the_store_with_the_campaign_referrer()
    {
        campaigns = [Campaign("spring-1", "a.png")];
        var promo = Fetch();
        var button = NewButton(out _);
        promo.UpdateButton(button);
        button.OnButtonPressed();
        world.Pump();
        // The equals sign in the referrer is encoded twice, first to %3D and then to %253D, so it
        // is still encoded after the link is decoded once.
        Assert.Equal("market://details?id=co.other.spring-1&referrer=campaign_id%253Dspring-1", Assert.Single(world.Context.Platform.OpenedUrls));
        Assert.Single(backend.To("click/spring-1"));

        button.SetContent(-1);
        button.OnButtonPressed();
        Assert.Equal("market://details?id=co.kovalto.donutdrop&referrer=campaign_id%253Dhouse_donut_drop", world.Context.Platform.OpenedUrls[^1]);
        // The press on this index must open nothing, so the count below stays at the two links
        // opened before.
        button.index = CrossPromoButton.NATIVE_AD_INDEX;
        button.OnButtonPressed();
        Assert.Equal(2, world.Context.Platform.OpenedUrls.Count);
    }

    /// <summary>
    /// Characters in the campaign id go through the same double encoding: = becomes %253D and &amp;
    /// becomes %2526, so neither can start a new parameter in the link. An empty id drops the whole
    /// referrer part.
    /// </summary>
    [Theory]
    [InlineData("co.a.b", "", "market://details?id=co.a.b")]
    [InlineData("co.a.b", "x=1&y", "market://details?id=co.a.b&referrer=campaign_id%253Dx%253D1%2526y")]
    public void The_store_link_leaves_the_referrer_out_without_a_campaign_id(string bundle, string campaign, string link)
        => Assert.Equal(link, CrossPromo.StoreLink(new CrossPromoResponse { bundleId = bundle, campaignId = campaign }));

    [Fact]
    public void Only_web_addresses_are_fetched_for_a_campaign()
    {
        var secret = Path.Combine(world.Folder, "secret.txt");
        File.WriteAllText(secret, "not for the backend");
        // The image link is a file URI to a file that does exist. The campaign still counts, but
        // nothing may be written as its sheet.
        campaigns = [new { imageLink = new Uri(secret).AbsoluteUri, clickedLink = "", name = "x", impressionLink = "", campaignId = "x", bundleId = "co.x", appId = "", resolution = "" }];
        var promo = Fetch();
        Assert.Equal(1, promo.CampaignCount);
        Assert.False(File.Exists(world.DataPath("CrossPromoData/data.bin")));
    }

    [Fact]
    public async Task The_live_backend_campaigns_are_fetched_downloaded_and_their_pings_counted()
    {
        await using var live = await LiveBackend.StartAsync();
        // A second world, pointed at the live address. The one from the constructor stays unused
        // in this test.
        using var liveWorld = new SdkWorld(live.BaseUrl);
        DeviceInfo.Instance.Init(null);
        TrackingManager.Instance.Initialize(liveWorld.Info);
        TrackingManager.Instance.SetKVUID(DeviceInfo.Instance.kvUID);
        var promo = CrossPromo.Instance;
        promo.IsEnableCP = true;
        promo.CheckCrossPromoLink(liveWorld.Info);
        liveWorld.RunUntil(() => !promo.IsChecking);
        Assert.Equal(2, promo.CampaignCount);
        var button = new GameObject("PromoButton").AddComponent<CrossPromoButton>();
        promo.UpdateButton(button);
        Assert.Equal((4, 2), (button.crossPromoCol, button.crossPromoRow));
        promo.UpdateButton(button);
        button.OnButtonPressed();
        liveWorld.Advance(10.1f);
        var stats = await live.StatsAsync();
        // Two refreshes make two impressions and one press makes one click, which together are the
        // three tracked events expected below.
        Assert.Equal(2, stats.GetProperty("promoImpressions").GetInt64());
        Assert.Equal(1, stats.GetProperty("promoClicks").GetInt64());
        Assert.Equal(3, live.TrackedEvents("tracking/xpromo").Count);
    }
}

/*
 * Checks how requests are built and sent, how streaming assets reach their callbacks, and how
 * records turn into JSON and back. Every test gets its own loopback backend and an engine world
 * pointed at that backend's address. Requests go out through Send and world.Start, which returns
 * once the requests in flight have been handed back, so backend.Arrivals can be checked on the
 * next line. Asset reads go through world.Run, which steps frames until the routine ends, so the
 * locals set by the callbacks can be read straight after it.
 */
using System.Text;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

public sealed class RequestAndAssetTests : IDisposable
{
    /// <summary>
    /// Being a field initializer, this runs before the constructor body, which needs the listener's
    /// address to build the world.
    /// </summary>
    private readonly FakeBackend backend = new();
    private readonly SdkWorld world;

    public RequestAndAssetTests() => world = new SdkWorld(backend.BaseUrl);

    public void Dispose()
    {
        world.Dispose();
        backend.Dispose();
    }

    [Theory]
    [InlineData("tok", "{\"a\":1}", true, true)]
    [InlineData(null, "{\"a\":1}", false, true)]
    [InlineData("tok", "", true, false)]
    [InlineData(null, null, false, false)]
    public void A_request_carries_the_token_and_a_json_body_only_when_given(string? token, string? body, bool hasToken, bool hasBody)
    {
        // Null stays null while "" becomes a zero-length array, so the rows cover both ways of
        // having no body; neither may produce a Content-Type header.
        var raw = body == null ? null : Encoding.UTF8.GetBytes(body);
        using var request = Utils.GetRequest(backend.Url("x/y"), "POST", token, raw, 5);
        Assert.Equal(5, request.timeout);
        world.Start(Send(request));
        var seen = Assert.Single(backend.Arrivals).Request;
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/x/y", seen.Path);
        Assert.Equal(hasToken, seen.Headers.ContainsKey("Kovalto-Token"));
        if (hasToken) Assert.Equal(token, seen.Headers["Kovalto-Token"]);
        Assert.Equal(hasBody, seen.Headers.ContainsKey("Content-Type"));
        if (hasBody)
        {
            Assert.Equal("application/json", seen.Headers["Content-Type"]);
            Assert.Equal(body, Encoding.UTF8.GetString(seen.Body));
        }
        else Assert.Empty(seen.Body);
        // The status and text are those of the fake backend's default route, so this also shows
        // the answer travelling back into the request.
        Assert.Equal(200, request.responseCode);
        Assert.Equal("{\"message\":\"ok\"}", request.downloadHandler.text);
    }

    [Fact]
    public void A_backend_request_posts_the_records_json_to_the_decoded_base_address()
    {
        using var request = Utils.GetBackendRequest(world.Info, "rc/build", new VersionData { bundleId = "b" });
        // world.Info holds the base address in Base64 with its trailing slash, so decoding it and
        // appending "rc/build" must give exactly this address.
        Assert.Equal(backend.BaseUrl + "rc/build", request.url);
        world.Start(Send(request));
        // The test fills in bundleId alone, yet the platform is expected too, in lower case,
        // unlike the "Android" of the tracking batches.
        Assert.Equal("{\"bundleId\":\"b\",\"platform\":\"android\"}", Assert.Single(backend.Arrivals).Text);
    }

    [Fact]
    public void Streaming_assets_are_read_as_text_and_bytes_and_a_missing_one_still_calls_back()
    {
        string? text = null;
        byte[]? bytes = null;
        // Starts as null so that the "" expected below can come only from the callback having run.
        string? missing = null;
        world.Run(Utils.GetStreamingAssetText("cp_def.bin", t => text = t));
        world.Run(Utils.GetStreamingAssetData("cp_def_img.bin", b => bytes = b));
        world.Run(Utils.GetStreamingAssetText("nothing/here.bin", t => missing = t));
        Assert.StartsWith("{", text!.TrimStart());
        // The asset's name ends in .bin, so the image type has to be recognised from its bytes.
        Assert.Equal(".png", ImageConversion.Sniff(bytes));
        Assert.Equal("", missing);
    }

    [Fact]
    public void An_error_in_the_callback_is_logged_and_the_read_still_ends()
    {
        var log = world.CaptureLog();
        // If the exception kept the routine from ending, Run would throw a TimeoutException after
        // 30 s of game time and the log check would not be reached.
        world.Run(Utils.GetStreamingAssetText("cp_def.bin", _ => throw new InvalidOperationException("boom")));
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text == "[Kovalto]boom");
    }

    [Theory]
    [InlineData("{\"cfgId\":\"x\",\"levelsData\":[\"A\"]}", "x")]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void A_stored_record_is_decoded_from_a_full_path(string content, string? cfgId)
    {
        var path = Path.Combine(world.StreamingAssetsFolder, "probe.bin");
        File.WriteAllText(path, content);
        // Starts as a filled record whose cfgId is "localConfig", so a null result for the two
        // undecodable contents proves that the callback replaced it.
        GameConfig? read = new();
        world.Run(Utils.GetStreamingAssetData<GameConfig>(path, c => read = c));
        Assert.Equal(cfgId, read?.cfgId);
    }

    [Fact]
    public void The_shipped_default_configuration_holds_the_default_tuning()
    {
        GameConfig? config = null;
        world.Run(Utils.GetStreamingAssetData<GameConfig>(StreamingAssets.GetPath(RemoteConfig.DEFAULT_CONFIG_PATH), c => config = c));
        Assert.NotNull(config);
        // A new GameConfig already has this id, 15 and 5, so these three would pass without the
        // file. The level list and the cash values, which default to empty and 0, show that it was
        // really read.
        Assert.Equal("localConfig", config.cfgId);
        Assert.Equal(["Arrange_1", "TheCook_1", "BakeIt_1", "BlendIt_1"], config.levelsData.Take(4));
        Assert.Equal(15, config.pushNotificationMinLevel);
        Assert.Equal(5, config.reviewLevel);
        Assert.Equal("kitchen", config.debugCode);
        Assert.Equal((100, 200, 3, 34), (config.gameParams.levelCash, config.gameParams.shopVideoCash, config.gameParams.multiplier, config.gameParams.giftProgressLevelInc));
        var ads = config.adsFrequencyDef!;
        Assert.Equal((5, 5, 30, 90, 10, 10, 3), (ads.DelayLoadBanner, ads.DelayLoadRV, ads.DelayLoadInt, ads.Interstitial, ads.RetryTime, ads.WaitingTime, ads.NumOfRetry));
    }

    [Fact]
    public void A_record_is_written_as_its_fields_in_declaration_order()
    {
        var json = JsonRecord.ToJson(new GameConfig());
        // The comparison is of the whole text, so moving, renaming or adding a field in GameConfig
        // breaks it. It also fixes that a null object is written as null and an empty list as [].
        Assert.Equal(
            "{\"cfgId\":\"localConfig\",\"pushNotificationMinLevel\":15,\"debugCode\":\"\",\"reviewLevel\":5,\"showCrossPromote\":false," +
            "\"levelsData\":[],\"adsFrequencyDef\":null,\"gameParams\":{\"levelCash\":0,\"shopVideoCash\":0,\"multiplier\":0,\"giftProgressLevelInc\":0}}",
            json);
    }

    /// <summary>
    /// Wraps the send operation in a routine, since world.Start takes an IEnumerator and the
    /// operation has to be yielded to be waited for.
    /// </summary>
    private static System.Collections.IEnumerator Send(WebRequest request)
    {
        yield return request.SendWebRequest();
    }
}

/*
 * Checks which configuration RemoteConfig delivers, and what it leaves in storage, when the
 * backend, the proxy, the cached file or the shipped copy works or fails. Load runs the online or
 * offline coroutine to its end and returns the delivered configurations as a list, so
 * Assert.Single on it also proves that the callback came exactly once. Cache prepares the state an
 * earlier run would have left. The cfgId tells the sources apart: "live-default-1" comes from the
 * backend, "cached" from the prepared file and "localConfig" from the default copy or the built-in
 * values.
 */
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// The forceDefault argument matters only when online is false. DeviceInfo is initialised first
    /// because the request body carries its id.
    /// </summary>
    private static List<GameConfig> Load(SdkWorld world, bool online = true, bool? forceDefault = null)
    {
        var got = new List<GameConfig>();
        DeviceInfo.Instance.Init(null);
        var routine = online
            ? RemoteConfig.Instance.StartLoadingConfig(world.Info, got.Add)
            : RemoteConfig.Instance.LoadOfflineConfig(got.Add, forceDefault ?? false);
        world.Run(routine);
        return got;
    }

    /// <summary>
    /// Writes the file together with the build number and address that belong to it. The default
    /// build "1" equals the world's own build, so the cache counts as current unless a test passes
    /// another number.
    /// </summary>
    private static void Cache(SdkWorld world, string cfgId, string build = "1", string url = "http://cached/config.json")
    {
        Utils.SaveFile(new GameConfig { cfgId = cfgId, levelsData = ["Cached_1"] }, RemoteConfig.CONFIG_FILE);
        OfflineData.SetString(SaveString.BUILD_NUMBER, build);
        OfflineData.SetString(SaveString.CONFIG_URL, url);
    }

    [Fact]
    public async Task The_first_run_downloads_and_caches_the_file_and_the_second_reuses_the_cache()
    {
        await using var backend = await LiveBackend.StartAsync();
        using var world = new SdkWorld(backend.BaseUrl);

        var first = Assert.Single(Load(world));
        Assert.Equal("live-default-1", first.cfgId);
        Assert.Equal(["Arrange_1", "TheCook_1", "BakeIt_1", "BlendIt_1"], first.levelsData.Take(4));
        Assert.True(first.showCrossPromote);
        var address = OfflineData.GetString(SaveString.CONFIG_URL, "");
        Assert.StartsWith(backend.BaseUrl + "content/config/", address);
        Assert.Equal("live-default-1", Utils.LoadFile<GameConfig>(RemoteConfig.CONFIG_FILE)!.cfgId);
        Assert.True(RemoteConfig.Instance.isOnlineConfigLoaded);
        // One download so far. The same check after the restart must still find one, which proves
        // that the second run read the file from disk.
        Assert.Single(backend.To("content/config/"));
        var body = Assert.Single(backend.To("rc/config")).Json;
        Assert.Equal(["bundleId", "kvUid", "platform", "buildNumber"], body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, body.GetProperty("buildNumber").GetInt32());

        // The test stores the build number itself, so that the next start finds a cache belonging
        // to its own build.
        OfflineData.SetString(SaveString.BUILD_NUMBER, world.Info.buildNumber);
        world.Restart();
        var second = Assert.Single(Load(world));
        Assert.Equal("live-default-1", second.cfgId);
        Assert.Single(backend.To("content/config/"));
        Assert.True(RemoteConfig.Instance.isOnlineConfigLoaded);
        Assert.Equal(address, OfflineData.GetString(SaveString.CONFIG_URL, ""));
    }

    /// <summary>
    /// The message is not an address, yet the backend did answer. The loader therefore drops the
    /// cache, writes the default copy over it and counts the online configuration as loaded, unlike
    /// when the backend cannot be reached.
    /// </summary>
    [Fact]
    public void An_answer_without_an_address_applies_the_default_copy_even_over_a_cache()
    {
        using var backend = new FakeBackend(_ => Reply.Json("{\"message\":\"no configuration\"}"));
        using var world = new SdkWorld(backend.BaseUrl);
        Cache(world, "cached");
        var config = Assert.Single(Load(world));
        Assert.Equal("localConfig", config.cfgId);
        Assert.Equal("localConfig", Utils.LoadFile<GameConfig>(RemoteConfig.CONFIG_FILE)!.cfgId);
        // The fallback differs from the expected value, so a missing key cannot pass for a stored
        // one.
        Assert.Equal("", OfflineData.GetString(SaveString.CONFIG_URL, "x"));
        Assert.True(RemoteConfig.Instance.isOnlineConfigLoaded);
    }

    /// <summary>
    /// The world's build is 1. A cache stored under build 0 may be older than the copy shipped with
    /// this build, so the default copy wins; under build 1 the cache wins.
    /// </summary>
    [Theory]
    [InlineData("0", "localConfig")]
    [InlineData("1", "cached")]
    public void With_the_backend_unreachable_a_new_build_uses_the_default_copy_and_the_same_build_the_cache(string storedBuild, string cfgId)
    {
        using var backend = new FakeBackend(_ => Reply.Dropped());
        using var world = new SdkWorld(backend.BaseUrl);
        Cache(world, "cached", storedBuild);
        Assert.Equal(cfgId, Assert.Single(Load(world)).cfgId);
        Assert.False(RemoteConfig.Instance.isOnlineConfigLoaded);
    }

    [Fact]
    public async Task A_failed_direct_download_is_fetched_through_the_proxy_and_the_named_address_is_kept()
    {
        await using var backend = await LiveBackend.StartAsync(Fault.ServerError);
        // Only the direct download fails; the configuration request and the proxy still answer.
        backend.faultPathPrefix = "content/config/";
        using var world = new SdkWorld(backend.BaseUrl);
        var log = world.CaptureLog();

        Assert.Equal("live-default-1", Assert.Single(Load(world)).cfgId);
        var direct = Assert.Single(backend.To("content/config/")).Path;
        var proxied = Assert.Single(backend.To("game/proxy")).Path;
        // The base address ends in a slash and the recorded path starts with one, so one of them
        // is trimmed before they are joined.
        Assert.Equal("/game/proxy?link=" + backend.BaseUrl + direct.TrimStart('/'), proxied);
        // The address named by the backend is stored, not the proxy's, so that a later start can
        // compare it with the address it is given.
        Assert.Equal(backend.BaseUrl + direct.TrimStart('/'), OfflineData.GetString(SaveString.CONFIG_URL, ""));
        Assert.Contains(log, l => l.text.StartsWith("[Kovalto]") && l.text.Contains("]Error: HTTP/1.1 500") && l.text.Contains(" - url: " + backend.BaseUrl));
    }

    [Fact]
    public void When_the_proxy_fails_too_the_offline_copy_is_applied()
    {
        // The lambda cannot use the variable that its own initializer is still creating, so it
        // reads this one, which is filled in before the first request arrives.
        FakeBackend? self = null;
        using var backend = new FakeBackend(r => r.Path switch
        {
            "/rc/config" => Reply.Json("{\"message\":\"" + self!.Url("files/c.json") + "\"}"),
            _ => Reply.WithStatus(502),
        });
        self = backend;
        using var world = new SdkWorld(backend.BaseUrl);
        var log = world.CaptureLog();
        Assert.Equal("localConfig", Assert.Single(Load(world)).cfgId);
        Assert.Single(backend.To("game/proxy"));
        Assert.Contains(log, l => l.text.StartsWith("[ProxyRetry-RemoteConfig]"));
        // The named address is not kept when its file could not be fetched; otherwise the default
        // copy would pass for that file.
        Assert.Equal("", OfflineData.GetString(SaveString.CONFIG_URL, "x"));
    }

    /// <summary>
    /// The delayed answer keeps the first load open. The overlapping one has to end inside
    /// StartCoroutine, with no request and no callback, so its caller must not wait for a result.
    /// </summary>
    [Fact]
    public void A_second_start_while_one_runs_ends_at_once_without_calling_back()
    {
        using var backend = new FakeBackend(_ =>
        {
            Thread.Sleep(100);
            return Reply.Json("{\"message\":\"\"}");
        });
        using var world = new SdkWorld(backend.BaseUrl);
        DeviceInfo.Instance.Init(null);
        var first = new List<GameConfig>();
        var second = new List<GameConfig>();
        var running = world.Host.StartCoroutine(RemoteConfig.Instance.StartLoadingConfig(world.Info, first.Add));
        var overlapping = world.Host.StartCoroutine(RemoteConfig.Instance.StartLoadingConfig(world.Info, second.Add));
        Assert.False(overlapping.IsRunning);
        world.RunUntil(() => !running.IsRunning);
        Assert.Single(first);
        Assert.Empty(second);
        Assert.Single(backend.To("rc/config"));
        Assert.False(RemoteConfig.Instance.isRequestingConfig);
    }

    /// <summary>
    /// Covers JSON that breaks off, a file with no content, and valid JSON of the wrong shape.
    /// Build number and address stay valid, so the file alone is the reason for the fallback.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("array")]
    public void An_unreadable_cache_falls_back_to_the_default_copy(string damage)
    {
        using var backend = new FakeBackend(_ => Reply.Dropped());
        using var world = new SdkWorld(backend.BaseUrl);
        Cache(world, "cached");
        File.WriteAllText(world.DataPath(RemoteConfig.CONFIG_FILE), damage switch
        {
            "garbage" => "{\"cfgId\": \"cach",
            "empty" => "",
            _ => "[1,2,3]",
        });
        Assert.Equal("localConfig", Assert.Single(Load(world)).cfgId);
        // The damaged file has been replaced too, so the next start can read it.
        Assert.Equal("localConfig", Utils.LoadFile<GameConfig>(RemoteConfig.CONFIG_FILE)!.cfgId);
    }

    /// <summary>
    /// The "answer" rows break the reply to the first request; the "file" rows name a proper
    /// address whose content is unusable. In each row the prepared cache must be delivered once and
    /// its stored address left alone.
    /// </summary>
    [Theory]
    [InlineData("answer-garbage")]
    [InlineData("answer-truncated")]
    [InlineData("answer-404")]
    [InlineData("file-garbage")]
    [InlineData("file-empty")]
    public void Broken_answers_deliver_the_offline_copy_once(string broken)
    {
        FakeBackend? self = null;
        // The order of the arms matters: the "answer" cases match on any path, so the arm for
        // /rc/config is reached only by the "file" cases. The last two arms serve the file,
        // directly or through the proxy.
        using var backend = new FakeBackend(r => (broken, r.Path) switch
        {
            ("answer-garbage", _) => Reply.Json("<html>"),
            ("answer-truncated", _) => Reply.Truncated("{\"message\":\"http://x/y.json\"}", 9),
            ("answer-404", _) => Reply.WithStatus(404),
            (_, "/rc/config") => Reply.Json("{\"message\":\"" + self!.Url("files/c.json") + "\"}"),
            ("file-garbage", _) => Reply.Json("{\"cfgId\":"),
            _ => Reply.Json(""),
        });
        self = backend;
        using var world = new SdkWorld(backend.BaseUrl);
        Cache(world, "cached");
        Assert.Equal("cached", Assert.Single(Load(world)).cfgId);
        Assert.Equal("http://cached/config.json", OfflineData.GetString(SaveString.CONFIG_URL, ""));
        Assert.False(RemoteConfig.Instance.isRequestingConfig);
    }

    [Fact]
    public void An_address_that_is_not_a_web_address_is_not_fetched()
    {
        var local = "";
        // The address has the file scheme but contains "http" in its fragment, so a mere search
        // for that text would accept it. The lambda reads the path when a request arrives, after
        // it has been assigned below.
        using var backend = new FakeBackend(_ => Reply.Json("{\"message\":\"" + new Uri(local).AbsoluteUri + "#http\"}"));
        using var world = new SdkWorld(backend.BaseUrl);
        local = Path.Combine(world.Folder, "local.json");
        File.WriteAllText(local, "{\"cfgId\":\"from-a-local-file\"}");
        Assert.Equal("localConfig", Assert.Single(Load(world)).cfgId);
        // The address must be rejected outright and not handed on to the proxy.
        Assert.Empty(backend.To("game/proxy"));
    }

    [Fact]
    public void Without_a_cache_or_a_shipped_copy_the_built_in_values_are_delivered()
    {
        using var backend = new FakeBackend(_ => Reply.Dropped());
        using var world = new SdkWorld(backend.BaseUrl);
        // With no cache prepared and the shipped file removed, only the values built into
        // GameConfig remain.
        File.Delete(Path.Combine(world.StreamingAssetsFolder, "Config", "data.bin"));
        var config = Assert.Single(Load(world, online: false, forceDefault: true));
        Assert.Equal("localConfig", config.cfgId);
        Assert.Equal(15, config.pushNotificationMinLevel);
        // Built-in values are delivered but not saved, so they cannot be taken for a cache later.
        Assert.False(Utils.IsSaveFileExist(RemoteConfig.CONFIG_FILE));
    }

    /// <summary>
    /// The first check applies a configuration after an answer from the backend, which counts as
    /// loaded online. The second therefore ends without a request or a callback, and both totals
    /// stay at 1.
    /// </summary>
    [Fact]
    public void The_check_on_regaining_focus_runs_only_until_a_backend_configuration_was_applied()
    {
        using var backend = new FakeBackend(_ => Reply.Json("{\"message\":\"\"}"));
        using var world = new SdkWorld(backend.BaseUrl);
        DeviceInfo.Instance.Init(null);
        var got = new List<GameConfig>();
        world.Run(RemoteConfig.Instance.StartCheckingNewConfig(world.Info, got.Add));
        world.Run(RemoteConfig.Instance.StartCheckingNewConfig(world.Info, got.Add));
        Assert.Single(got);
        Assert.Single(backend.To("rc/config"));
    }

    [Fact]
    public void A_handler_that_throws_does_not_leave_the_loader_stuck()
    {
        using var backend = new FakeBackend(_ => Reply.Json("{\"message\":\"\"}"));
        using var world = new SdkWorld(backend.BaseUrl);
        DeviceInfo.Instance.Init(null);
        world.Run(RemoteConfig.Instance.StartLoadingConfig(world.Info, _ => throw new InvalidOperationException("handler")));
        // A flag left set would make each later load end at once, as an overlapping one does, so
        // it must be cleared even when the callback throws.
        Assert.False(RemoteConfig.Instance.isRequestingConfig);
    }
}

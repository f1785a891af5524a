/*
 * Checks how DeviceInfo makes and keeps its ids, and how its authentication coroutine treats good,
 * refused, failed and overlapping requests. xUnit builds a new instance of the class for each test
 * case, so each case has its own FakeBackend and an SdkWorld pointed at it. A test typically calls
 * Init, runs RequestingKVUID through the world, then compares the live id, the values in
 * OfflineData and the requests the backend recorded. world.Restart begins a new run over the same
 * saved data, so DeviceInfo.Instance has to be fetched again after it.
 */
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly FakeBackend backend = new();
    private readonly SdkWorld world;

    /// <summary>
    /// Field initializers run before this body, so the backend already has its address when the
    /// world asks for it.
    /// </summary>
    public DeviceInfoTests() => world = new SdkWorld(backend.BaseUrl);

    public void Dispose()
    {
        // The world goes first, while the backend it talks to still exists.
        world.Dispose();
        backend.Dispose();
    }

    [Fact]
    public void The_first_run_makes_and_stores_the_id_and_the_second_reuses_it()
    {
        // The second Init on the same instance makes no callback, so the count stays at 1.
        int calls = 0;
        var device = DeviceInfo.Instance;
        device.Init(() => calls++);
        device.Init(() => calls++);
        Assert.Equal(1, calls);
        Assert.True(device.ShouldTrackFirstOpen);
        Assert.True(device.ShouldReAuthen);
        // The form of a lower-case version 4 UUID: the third group starts with 4, the fourth with
        // 8, 9, a or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", device.KVUID);
        Assert.Equal(device.KVUID, OfflineData.GetString(SaveString.KVUID, ""));
        Assert.True(OfflineData.GetBool(SaveString.NEED_ATHEN, false));
        var id = device.KVUID;

        world.Restart();
        var again = DeviceInfo.Instance;
        Assert.NotSame(device, again);
        again.Init(null);
        // The id came from storage, so this is not a first open; no authentication has run in
        // either start, so the need for one still stands.
        Assert.False(again.ShouldTrackFirstOpen);
        Assert.True(again.ShouldReAuthen);
        Assert.Equal(id, again.KVUID);
        Assert.Equal("Android", again.Platform);
    }

    [Theory]
    [InlineData("", 1, "")]
    [InlineData("38400000-8cf0-11bd-b23e-10b96e40000d", 0, "38400000-8cf0-11bd-b23e-10b96e40000d")]
    public void The_authentication_body_carries_the_advertising_id_only_when_tracking_is_not_limited(
        string advertisingId, int limited, string sent)
    {
        // Set before Init, so that the limit flag and the request body both reflect it: a present
        // id gives flag 0 and is sent unchanged.
        DesktopBridge.Instance.advertisingId = advertisingId;
        var device = DeviceInfo.Instance;
        device.Init(null);
        Assert.Equal(limited, device.LimitedAdTrackingInteger);
        world.Run(device.RequestingKVUID(world.Info, false));

        var request = Assert.Single(backend.To("player/auth/v2"));
        Assert.Equal("POST", request.Request.Method);
        Assert.Equal(LiveBackend.Token, request.Request.Headers["Kovalto-Token"]);
        Assert.Equal("application/json", request.Request.Headers["Content-Type"]);
        var body = request.Json;
        // This compares sequences, so the order of the properties matters as well as their names.
        Assert.Equal(["advertisingId", "developerDeviceId", "bundleId", "platform", "country", "device", "osVersion", "kvUid", "facebookId"],
            body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(sent, body.GetProperty("advertisingId").GetString());
        Assert.Equal(device.KVUID, body.GetProperty("kvUid").GetString());
        Assert.Equal(device.DeveloperDeviceID, body.GetProperty("developerDeviceId").GetString());
        Assert.Matches("^[0-9a-f]{32}$", device.DeveloperDeviceID);
        Assert.Equal("", body.GetProperty("facebookId").GetString());
        Assert.False(device.isRequestingKVUID);
    }

    /// <summary>
    /// An id is adopted only in the forced rows that carry a non-empty kvuid; the key matches in
    /// either case. A null in the last column means the id from before the call must survive, both
    /// in memory and in storage.
    /// </summary>
    [Theory]
    [InlineData(true, "{\"kvuid\":\"abc\"}", "abc")]
    [InlineData(true, "{ \"KVUID\" : \"abc\" }", "abc")]
    [InlineData(true, "{\"message\":\"abc\"}", null)]
    [InlineData(true, "{\"kvuid\":\"\"}", null)]
    [InlineData(false, "{\"kvuid\":\"abc\"}", null)]
    public void A_forced_authentication_adopts_the_kvuid_of_the_answer(bool force, string answer, string? adopted)
    {
        backend.Route = _ => Reply.Json(answer);
        var device = DeviceInfo.Instance;
        device.Init(null);
        var before = device.KVUID;
        world.Run(device.RequestingKVUID(world.Info, force));
        var expected = adopted ?? before;
        Assert.Equal(expected, device.KVUID);
        Assert.Equal(expected, OfflineData.GetString(SaveString.KVUID, ""));
    }

    [Fact]
    public void The_device_keeps_its_secret_sends_it_with_backend_requests_and_never_logs_it()
    {
        const string secret = "5f150b661cac475024e08f223d39325a3a162580f196581b2ebb98cb5b9e6bfa";
        var log = world.CaptureLog();
        var device = DeviceInfo.Instance;
        device.Init(null);
        backend.Route = _ => Reply.Json("{\"kvuid\":\"" + device.KVUID + "\",\"deviceSecret\":\"" + secret + "\"}");
        world.Run(device.RequestingKVUID(world.Info, false));
        // No secret had been handed out when this first request was built, so the header must be
        // absent, not just empty.
        Assert.False(backend.To("player/auth/v2")[0].Request.Headers.ContainsKey(Utils.DEVICE_SECRET_HEADER));
        Assert.Equal(secret, OfflineData.GetString(SaveString.DEVICE_SECRET, ""));

        // The next start reads it back and shows it with every backend request, the authentication included.
        world.Restart();
        // This answer carries no secret, so the last storage check also shows that such an answer
        // leaves the saved one in place.
        backend.Route = _ => Reply.Json("{\"kvuid\":\"" + DeviceInfo.Instance.KVUID + "\"}");
        DeviceInfo.Instance.Init(null);
        world.Run(DeviceInfo.Instance.RequestingKVUID(world.Info, false));
        // The backend's record spans the restart: index 0 is the first run's request and index 1
        // this one.
        var again = backend.To("player/auth/v2")[1];
        Assert.Equal(secret, again.Request.Headers[Utils.DEVICE_SECRET_HEADER]);
        Assert.Equal(secret, OfflineData.GetString(SaveString.DEVICE_SECRET, ""));
        Assert.NotEmpty(log);
        // The log must hold something first, or this check would pass without proving anything.
        Assert.DoesNotContain(log, l => l.text.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void An_id_the_backend_refuses_is_given_up_once_for_a_new_one_that_gets_its_own_secret()
    {
        var device = DeviceInfo.Instance;
        device.Init(null);
        var refused = device.KVUID;
        // A secret saved for the refused id; it has to be replaced along with the id.
        OfflineData.SetString(SaveString.DEVICE_SECRET, "stale");
        static string KvUidOf(Kitchenette.Engine.Tests.Net.SeenRequest r) =>
            System.Text.Json.JsonDocument.Parse(r.Body).RootElement.GetProperty("kvUid").GetString()!;
        // Refuses just the first id. The coroutine then makes a new id and asks again within the
        // same run, which gives two requests in all.
        backend.Route = r => KvUidOf(r) == refused
            ? Reply.Json("{\"message\":\"This kvUid belongs to another device.\"}", 403)
            : Reply.Json("{\"kvuid\":\"" + KvUidOf(r) + "\",\"deviceSecret\":\"fresh-secret\"}");
        world.Run(device.RequestingKVUID(world.Info, false));

        Assert.NotEqual(refused, device.KVUID);
        Assert.Equal(device.KVUID, OfflineData.GetString(SaveString.KVUID, ""));
        Assert.Equal("fresh-secret", OfflineData.GetString(SaveString.DEVICE_SECRET, ""));
        Assert.Equal(2, backend.To("player/auth/v2").Count);
        Assert.False(device.isRequestingKVUID);

        // A backend that refuses every id costs one more request in the run, not an endless chain.
        backend.Route = _ => Reply.Json("{}", 403);
        // The one replacement was used up above, so this refusal adds a single request: 2 + 1 = 3.
        world.Run(device.RequestingKVUID(world.Info, false));
        Assert.Equal(3, backend.To("player/auth/v2").Count);
    }

    /// <summary>
    /// The number is the full length, and the text is cut after 24 characters with dots added. In
    /// the last row the two control characters become question marks, and the 50 characters shrink
    /// to the 24 up to the space after "the".
    /// </summary>
    [Theory]
    [InlineData("", "0 chars")]
    [InlineData("{\"kvuid\":\"x\"}", "13 chars: {\"kvuid\":\"x\"}")]
    [InlineData("<html>\u0001\u0002 Sign in to the network to continue</html>", "50 chars: <html>?? Sign in to the ...")]
    public void A_server_answer_reaches_the_log_as_its_length_and_a_short_clean_prefix(string answer, string described)
        => Assert.Equal(described, Utils.DescribeAnswer(answer));

    [Fact]
    public void A_second_authentication_while_one_runs_ends_at_once_unless_forced()
    {
        backend.Route = _ =>
        {
            // The delay keeps the first request open while the second coroutine is started.
            Thread.Sleep(100);
            return Reply.Json("{\"kvuid\":\"x\"}");
        };
        var device = DeviceInfo.Instance;
        device.Init(null);
        var first = world.Host.StartCoroutine(device.RequestingKVUID(world.Info, false));
        var second = world.Host.StartCoroutine(device.RequestingKVUID(world.Info, false));
        // Checked before the world advances: the second coroutine has to end inside StartCoroutine
        // itself.
        Assert.False(second.IsRunning);
        world.RunUntil(() => !first.IsRunning);
        Assert.Single(backend.To("player/auth/v2"));
        Assert.False(device.isRequestingKVUID);
    }

    [Fact]
    public void A_failed_authentication_changes_nothing_and_logs_the_code()
    {
        backend.Route = _ => Reply.Json("{}", 503);
        var log = world.CaptureLog();
        var device = DeviceInfo.Instance;
        device.Init(null);
        var id = device.KVUID;
        // Forced, so even a call that may replace the id must keep it when the request fails.
        world.Run(device.RequestingKVUID(world.Info, true));
        Assert.Equal(id, device.KVUID);
        Assert.Contains(log, l => l.text.Contains("503 - Authen Error with message: "));
        Assert.False(device.isRequestingKVUID);
    }

    [Theory]
    [InlineData("C", "")]
    [InlineData("fr_ca.UTF-8", "CA")]
    [InlineData("de_DE@euro", "DE")]
    public void The_country_comes_from_the_system_locale_in_upper_case(string locale, string country)
    {
        // The locale is an option of the engine context, so each row needs a context of its own.
        // It shares the world's data folder.
        var ctx = Kitchenette.Engine.EngineContext.Create(new Kitchenette.Engine.EngineOptions { DataFolder = world.Folder, Locale = locale });
        try
        {
            DeviceInfo.Instance.Init(null);
            Assert.Equal(country, DeviceInfo.Instance.Country);
        }
        finally
        {
            ctx.Dispose();
            // The world's context becomes current again, so that disposing the world after the
            // test works on its own context.
            Kitchenette.Engine.EngineContext.Current = world.Context;
        }
    }
}

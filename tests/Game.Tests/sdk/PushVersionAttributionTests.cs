/*
 * Covers three services: push registration and messages in FireBaseMgr, the store build check in
 * NewVersionChecker, and the connections of KovaltoTenjin. Registration needs both a push token
 * and the info from SetupInfo, in either order, and is then attempted once. The build check runs
 * until IsChecking falls and may be repeated only after an unusable answer. Attribution connects
 * at Init or on a return from the background, provided the game is online. Tests advance the
 * world's time or change its pause and network state, then count requests or connections.
 */
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

public sealed class PushVersionAttributionTests
{
    [Fact]
    public async Task Registration_waits_for_the_user_id_and_then_registers_once()
    {
        await using var backend = await LiveBackend.StartAsync();
        using var world = new SdkWorld(backend.BaseUrl);
        DeviceInfo.Instance.Init(null);
        var push = FireBaseMgr.Instance;
        push.OnInitializeFireBaseMessenger();
        // A repeated start must not lead to a second registration; the single request asserted
        // below covers it.
        push.OnInitializeFireBaseMessenger();
        world.Advance(3f);
        Assert.True(push.HasToken);
        // The token has arrived, but without a user id nothing may be sent.
        Assert.Empty(backend.To("player/push/registration"));

        push.SetupInfo(world.Info, DeviceInfo.Instance.kvUID);
        // The first user id wins: the kvUid checked below is the device's own, not this one.
        push.SetupInfo(world.Info, "someone-else");
        // The request is made in the frames that follow, not inside SetupInfo.
        world.Step();
        world.Step();
        var sent = Assert.Single(backend.To("player/push/registration")).Json;
        Assert.Equal(["token", "platform", "kvUid", "bundleId", "country"], sent.EnumerateObject().Select(p => p.Name));
        Assert.Equal("FCM", sent.GetProperty("platform").GetString());
        Assert.Equal(DeviceInfo.Instance.kvUID, sent.GetProperty("kvUid").GetString());
        Assert.Equal(PushMessaging.Instance.Token, sent.GetProperty("token").GetString());
        Assert.True(push.IsRegistered);
        Assert.Equal(1, (await backend.StatsAsync()).GetProperty("pushRegistrations").GetInt64());
        // Two more seconds show that a registered device does not register again.
        world.Advance(2f);
        Assert.Single(backend.To("player/push/registration"));
    }

    [Fact]
    public void Registration_waits_for_the_token_a_moment_after_the_push_sdk_starts()
    {
        using var backend = new FakeBackend(_ => Reply.WithStatus(500));
        using var world = new SdkWorld(backend.BaseUrl);
        var log = world.CaptureLog();
        DeviceInfo.Instance.Init(null);
        // The token comes 2 s after the start. At 1.9 s no request has been made, and at 2.1 s
        // there is one.
        PushMessaging.Instance.tokenDelay = 2f;
        var push = FireBaseMgr.Instance;
        push.SetupInfo(world.Info, DeviceInfo.Instance.kvUID);
        push.OnInitializeFireBaseMessenger();
        world.Advance(1.9f);
        Assert.Empty(backend.Arrivals);
        world.Advance(0.2f);
        Assert.Single(backend.To("player/push/registration"));
        // Done means that the attempt is over, whatever its outcome; only an accepted one sets
        // IsRegistered. The refused attempt is not repeated in the next 3 s.
        Assert.True(push.IsRegistrationDone);
        Assert.False(push.IsRegistered);
        world.Advance(3f);
        Assert.Single(backend.Arrivals);
        // The token must stay out of the log, even when registration fails.
        Assert.DoesNotContain(log, l => l.text.Contains(PushMessaging.Instance.Token));
    }

    [Fact]
    public void A_notification_body_is_passed_on_and_a_message_without_one_is_logged()
    {
        using var backend = new FakeBackend();
        using var world = new SdkWorld(backend.BaseUrl);
        var log = world.CaptureLog();
        var channel = new Kitchenette.StringEvent();
        var received = new List<string>();
        var listener = new Kitchenette.Engine.GameObject("Listener").AddComponent<Kitchenette.StringEventListener>();
        // The listener is switched off while its channel and response are set, so that enabling it
        // again picks up the finished wiring.
        listener.enabled = false;
        listener.Event = channel;
        listener.Response.Add(received.Add);
        listener.enabled = true;
        var push = FireBaseMgr.Instance;
        push.MessageNotifyEvent = channel;
        push.OnInitializeFireBaseMessenger();
        world.Advance(1f);
        PushMessaging.Instance.DeliverMessage(new PushMessage { from = "backend", notification = new PushNotification { title = "Hi", body = "New levels!" } });
        // A message without a notification has no body to raise on the channel, so it leaves only
        // a log entry and received keeps one item.
        PushMessaging.Instance.DeliverMessage(new PushMessage { from = "backend" });
        Assert.Equal(["New levels!"], received);
        Assert.Contains(log, l => l.text.StartsWith("[OnMessageReceived]"));
    }

    /// <summary>
    /// Builds are compared as numbers: 120 against 119 is newer, and 120 against 120 is a valid
    /// check without a newer build. A store value that is not a number gives no result and does not
    /// count as checked.
    /// </summary>
    [Theory]
    [InlineData("120", "119", true, true)]
    [InlineData("120", "120", false, true)]
    [InlineData("abc", "119", false, false)]
    [InlineData("", "119", false, false)]
    public void The_store_build_is_compared_with_the_local_one(string store, string local, bool newer, bool checkedOnce)
    {
        using var backend = new FakeBackend(_ => Reply.Json("{\"message\":\"" + store + "\"}"));
        using var world = new SdkWorld(backend.BaseUrl);
        world.Info.buildNumber = local;
        var checker = NewVersionChecker.Instance;
        checker.StartCheckingNewVersion(world.Info);
        Assert.True(checker.IsChecking);
        world.RunUntil(() => !checker.IsChecking);
        Assert.Equal(newer, checker.HasNewVersionOnStore);
        Assert.Equal(checkedOnce, checker.isNewVersionChecked);
        var body = Assert.Single(backend.To("rc/build")).Json;
        Assert.Equal("android", body.GetProperty("platform").GetString());

        // A successful check is not repeated in the run; an unusable answer allows another.
        checker.StartCheckingNewVersion(world.Info);
        world.RunUntil(() => !checker.IsChecking);
        Assert.Equal(checkedOnce ? 1 : 2, backend.To("rc/build").Count);
        // In the first row the result was true before this call, so the reset has to clear it.
        checker.ResetChecker();
        Assert.False(checker.hasNewBuildVersion);
    }

    [Fact]
    public async Task The_live_backend_names_the_published_store_build()
    {
        await using var backend = await LiveBackend.StartAsync();
        // The file is written after the server has started and is still picked up by the request
        // below, where 120 is newer than 119.
        File.WriteAllText(Path.Combine(backend.ContentFolder, "builds.json"), "{\"*\":\"120\"}");
        using var world = new SdkWorld(backend.BaseUrl);
        world.Info.buildNumber = "119";
        var checker = NewVersionChecker.Instance;
        checker.StartCheckingNewVersion(world.Info);
        world.RunUntil(() => !checker.IsChecking);
        Assert.True(checker.HasNewVersionOnStore);
    }

    [Fact]
    public void Attribution_connects_once_online_and_again_on_each_return_from_the_background()
    {
        using var backend = new FakeBackend();
        using var world = new SdkWorld(backend.BaseUrl);
        var attribution = KovaltoTenjin.Instance;
        attribution.Init();
        // A second Init adds no connection.
        attribution.Init();
        Assert.Equal(1, AttributionSDK.Instance.Connections);
        Assert.True(AttributionSDK.Instance.IsSubscribedToImpressions);
        world.Pause(true);
        world.Pause(false);
        // One connection from Init and one from the return to the foreground make two.
        Assert.Equal(2, AttributionSDK.Instance.Connections);
    }

    [Fact]
    public void Attribution_started_offline_connects_only_when_the_game_returns_with_a_connection()
    {
        using var backend = new FakeBackend();
        using var world = new SdkWorld(backend.BaseUrl);
        world.SetOnline(false);
        var attribution = KovaltoTenjin.Instance;
        attribution.Init();
        // Init counts as done even though nothing could connect, so the later connection has to
        // come from a return to the foreground.
        Assert.True(attribution.HasInitialized);
        Assert.Equal(0, AttributionSDK.Instance.Connections);
        world.Pause(true);
        world.Pause(false);
        // Returning while still offline does not connect either.
        Assert.Equal(0, AttributionSDK.Instance.Connections);
        world.SetOnline(true);
        world.Pause(true);
        world.Pause(false);
        Assert.Equal(1, AttributionSDK.Instance.Connections);
        // Here the connection came from the return to the foreground, which does not subscribe to
        // impressions as Init does when online.
        Assert.False(AttributionSDK.Instance.IsSubscribedToImpressions);
    }
}

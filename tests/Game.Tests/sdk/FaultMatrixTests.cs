/*
 * Runs the tracking, configuration, version and promotion services together against a LiveBackend
 * on loopback, with faults switched on and off while a test runs. Boot drives ServiceBoot to its
 * end, PlayLevel adds level events, and the tests then advance the world until the tracking queues
 * drain. They compare what the services still hold with what the backend stored, which shows
 * whether anything was lost on the way. The backend is started before the world because the world
 * needs its address, and it takes its time from the world's clock.
 */
using System.Diagnostics;
using System.Text.Json;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

/// <summary>The services against the real backend on loopback: working, and failing in each way it can.</summary>
public sealed class FaultMatrixTests
{
    private static readonly string[] FirstRun = ["open", "loading_start", "first_open", "loading_end", "level_attempts_1", "completed_level_1"];
    /// <summary>
    /// A later start reports no first_open, so it yields five events where the first run yields
    /// six.
    /// </summary>
    private static readonly string[] SecondRun = ["open", "loading_start", "loading_end", "level_attempts_2", "completed_level_2"];

    /// <summary>
    /// The time is measured with a real stopwatch and not the world's clock, so a caller can hold
    /// the boot to a limit in real seconds.
    /// </summary>
    private static ServiceBoot Boot(SdkWorld world, out double realSeconds)
    {
        var boot = new ServiceBoot(world.Info, world.Host);
        var clock = Stopwatch.StartNew();
        world.Run(boot.Run(), maxSeconds: 5f);
        realSeconds = clock.Elapsed.TotalSeconds;
        return boot;
    }

    /// <summary>
    /// Identifies one event by name, id and time. A resent copy gives the same key, while the
    /// "open" events of two runs give different ones.
    /// </summary>
    private static string Key(JsonElement e)
        => e.GetProperty("eventName").GetString() + "|" + e.GetProperty("id").GetString() + "|" + e.GetProperty("timeInMs").GetInt64();

    [Fact]
    public async Task A_working_backend_receives_the_player_its_events_and_hands_out_the_configuration()
    {
        await using var backend = await LiveBackend.StartAsync();
        using var world = new SdkWorld(backend.BaseUrl);
        backend.Clock = () => world.Now;

        var boot = Boot(world, out _);
        ServiceBoot.PlayLevel(1);
        // Both conditions are needed: the counts are read once nothing is queued and no send is
        // still under way.
        world.RunUntil(() => TrackingManager.Instance.QueuedEvents == 0 && !TrackingManager.Instance.isSendingEvent, 15f);

        Assert.Equal("live-default-1", Assert.Single(boot.Configs).cfgId);
        var stats = await backend.StatsAsync();
        Assert.Equal(1, stats.GetProperty("players").GetInt64());
        Assert.Equal(1, stats.GetProperty("authentications").GetInt64());
        var counts = await backend.EventCountsAsync();
        foreach (var name in FirstRun) Assert.Equal(1, counts.GetValueOrDefault(name));
        // ToDictionary throws on a repeated key, so an event name delivered twice fails here.
        var events = backend.TrackedEvents().ToDictionary(e => e.GetProperty("eventName").GetString()!);
        Assert.Equal("live-default-1", events["level_attempts_1"].GetProperty("cfgId").GetString());
        Assert.Equal("live-default-1", events["loading_end"].GetProperty("cfgId").GetString());
        // Events carry the configuration in force when they were made: "open" still has the
        // shipped one, while the end of loading and the level have the downloaded one.
        Assert.Equal("localConfig", events["open"].GetProperty("cfgId").GetString());
        Assert.StartsWith("unk,", events["first_open"].GetProperty("value").GetString());
        Assert.Equal(2, CrossPromo.Instance.CampaignCount);
        // No store build is published by default: the check gives no result and may run again.
        Assert.Single(backend.To("rc/build"));
        Assert.False(NewVersionChecker.Instance.hasNewBuildVersion);
    }

    [Theory]
    [InlineData(Fault.Down)]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.Slow)]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.Truncated)]
    public async Task Every_service_degrades_and_no_event_is_lost_across_a_restart(Fault fault)
    {
        await using var backend = await LiveBackend.StartAsync(fault);
        using var world = new SdkWorld(backend.BaseUrl);
        backend.Clock = () => world.Now;

        // A first run against the failing backend: the boot still completes within the time-outs, on the shipped
        // configuration, without a version result, showing the default campaign.
        var boot = Boot(world, out var bootSeconds);
        // Three seconds are allowed on top of one request time-out, so a boot that waited out
        // several time-outs one after another would fail.
        Assert.True(bootSeconds < Utils.DEFAULT_TIMEOUT + 3, $"boot took {bootSeconds:F1} s");
        var config = Assert.Single(boot.Configs);
        Assert.Equal("localConfig", config.cfgId);
        Assert.Equal(49, config.levelsData.Length);
        Assert.False(NewVersionChecker.Instance.isNewVersionChecked);
        var button = new GameObject("PromoButton").AddComponent<CrossPromoButton>();
        CrossPromo.Instance.UpdateButton(button);
        // Index -1 marks the default campaign, shown here because no campaign list could be
        // loaded.
        Assert.Equal(-1, button.index);
        ServiceBoot.PlayLevel(1);
        world.Advance(0.1f);
        // With the backend down there is nobody to ask, so the check is made only while it runs.
        if (backend.IsRunning) Assert.Equal(0, (await backend.StatsAsync()).GetProperty("events").GetInt64());

        // The backend comes back; the game is started again and sends what the first run saved.
        world.Restart();
        // The fault is cleared before the backend starts again, so the second boot meets a working
        // one from its first request.
        backend.fault = Fault.None;
        await backend.StartAgainAsync();
        boot = Boot(world, out _);
        Assert.Equal("live-default-1", Assert.Single(boot.Configs).cfgId);
        ServiceBoot.PlayLevel(2);
        world.RunUntil(() => TrackingManager.Instance.QueuedEvents == 0 && !TrackingManager.Instance.isSendingEvent, 20f);

        var stored = await backend.EventCountsAsync();
        // At least one copy is enough here, since an event may be sent again when its answer was
        // lost.
        foreach (var name in FirstRun.Concat(SecondRun).Distinct())
            Assert.True(stored.GetValueOrDefault(name) >= 1, name + " was lost");
        var delivered = backend.TrackedEvents().Select(Key).ToList();
        // Distinct keys remove resent copies: 6 events of the first run and 5 of the second must
        // give exactly 11.
        Assert.Equal(FirstRun.Length + SecondRun.Length, delivered.Distinct().Count());
        // Both runs used the same stored id, so the backend knows one player.
        Assert.Equal(1, (await backend.StatsAsync()).GetProperty("players").GetInt64());
        Assert.False(File.Exists(world.DataPath(TrackingManager.TRACKING_SAVE)) && TrackingManager.Instance.QueuedEvents > 0);
    }

    [Fact]
    public async Task Events_refused_with_500_arrive_once_the_backend_recovers_within_the_run()
    {
        await using var backend = await LiveBackend.StartAsync(Fault.ServerError);
        using var world = new SdkWorld(backend.BaseUrl);
        Boot(world, out _);
        ServiceBoot.PlayLevel(1);
        world.Advance(4f);
        var tracking = TrackingManager.Instance;
        // After four seconds of refusals all six events are still queued, and the sender is still
        // busy with them instead of having given up.
        Assert.Equal(FirstRun.Length, tracking.QueuedEvents);
        Assert.True(tracking.isSendingEvent);

        backend.fault = Fault.None;
        world.RunUntil(() => tracking.QueuedEvents == 0 && !tracking.isSendingEvent, 10f);
        var stored = await backend.EventCountsAsync();
        // Exactly one of each: the refused attempts stored nothing, so the later success makes no
        // duplicates.
        foreach (var name in FirstRun) Assert.Equal(1, stored.GetValueOrDefault(name));
    }

    [Fact]
    public async Task An_impression_refused_with_500_stays_queued_and_is_stored_once_the_backend_recovers()
    {
        await using var backend = await LiveBackend.StartAsync(Fault.ServerError);
        // Limits the fault to impressions, so the boot and the event tracking work as usual.
        backend.faultPathPrefix = "tracking/impression";
        using var world = new SdkWorld(backend.BaseUrl);
        Boot(world, out _);
        TrackingManager.Instance.SendImpressionData(new TrackingImpressionEvent { adUnitId = "rv-1", revenue = 0.01, impressions = 1, currency = "USD" });
        world.Advance(5f);
        // Several attempts for one impression show that it is retried, while the queue still
        // counts it once.
        Assert.True(backend.To("tracking/impression").Count >= 3);
        Assert.Equal(1, TrackingManager.Instance.QueuedImpressions);
        Assert.Equal(0, (await backend.StatsAsync()).GetProperty("impressions").GetInt64());

        // The fault stays set, but a prefix that matches no request path makes it harmless.
        backend.faultPathPrefix = "no-such-path";
        world.RunUntil(() => TrackingManager.Instance.QueuedImpressions == 0 && !TrackingManager.Instance.isSendingImpressions, 5f);
        Assert.Equal(1, (await backend.StatsAsync()).GetProperty("impressions").GetInt64());
    }
}

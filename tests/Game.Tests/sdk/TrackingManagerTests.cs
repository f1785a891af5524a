/*
 * Checks how TrackingManager queues events, groups them into batches, retries failures and keeps
 * its queue on disk across pauses, quits and crashes. Each test gets its own fake backend and
 * engine world; Ready then sets up the device information and the manager, and Send fills the
 * queue with numbered events. Moving the world's game time triggers the sending, and the tests
 * read what arrived from the backend, path by path. Arrivals are stamped with game time and
 * answers cost none, so the spacing of batches can be asserted closely. Tests that restart the
 * world keep its data folder and must call Ready again for the new run's manager.
 */
using System.Text.Json;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

public sealed class TrackingManagerTests : IDisposable
{
    private readonly FakeBackend backend;
    private readonly SdkWorld world;

    public TrackingManagerTests()
    {
        backend = new FakeBackend();
        world = new SdkWorld(backend.BaseUrl);
        // Set last because the world needs the backend's address first. The lambda reads the time
        // at each arrival, on the server's side, which Now allows from any thread.
        backend.Clock = () => world.Now;
    }

    public void Dispose()
    {
        world.Dispose();
        backend.Dispose();
    }

    /// <summary>
    /// Brings the manager to the state most tests start from. DeviceInfo must be initialised first,
    /// as the user id is taken from it. Without a user id the manager holds its events, which lets
    /// a test inspect the queue with nothing leaving it. The final Pump settles any request started
    /// by the set-up.
    /// </summary>
    private TrackingManager Ready(bool withUserId = true)
    {
        DeviceInfo.Instance.Init(null);
        var tracking = TrackingManager.Instance;
        tracking.Initialize(world.Info);
        if (withUserId) tracking.SetKVUID(DeviceInfo.Instance.kvUID);
        world.Pump();
        return tracking;
    }

    /// <summary>
    /// Names run from prefix1 to prefixN, so the order and the loss of events can be read from the
    /// names.
    /// </summary>
    private static void Send(TrackingManager t, int count, string prefix = "e")
    {
        for (int i = 1; i <= count; i++) t.SendEvent(prefix + i);
    }

    /// <summary>
    /// Takes a new snapshot at each use, so a test comparing several batches should either keep one
    /// in a local or not step in between. Cross-promotion and impression requests have other paths
    /// and are not included.
    /// </summary>
    private IReadOnlyList<Arrival> Batches => backend.To("tracking/event");

    private static string[] Names(Arrival batch)
        => batch.Json.GetProperty("subMessages").EnumerateArray().Select(e => e.GetProperty("eventName").GetString()!).ToArray();

    [Fact]
    public void Four_events_wait_ten_seconds_after_the_first_then_go_in_one_batch()
    {
        var t = Ready();
        t.SendEvent("e1");
        world.Advance(3f);
        Send(t, 3, "later");
        // The time is now about 9.9 s, just short of the limit; the next 0.2 s crosses it. Had the
        // three events added at 3 s restarted the wait, the batch would leave near 13 s instead.
        world.Advance(6.9f);
        Assert.Empty(Batches);
        world.Advance(0.2f);
        var batch = Assert.Single(Batches);
        Assert.Equal(["e1", "later1", "later2", "later3"], Names(batch));
        Assert.InRange(batch.At, 10f, 10.1f);
        Assert.Equal(0, t.QueuedEvents);
    }

    [Fact]
    public void Five_events_go_at_once()
    {
        var t = Ready();
        Send(t, 5);
        // Five events make a full batch, so one frame is enough and the ten-second wait does not
        // apply.
        world.Step();
        var batch = Assert.Single(Batches);
        Assert.Equal(5, Names(batch).Length);
        Assert.True(batch.At < 0.1f);
    }

    [Fact]
    public void Twelve_events_go_as_five_five_and_two_one_second_apart()
    {
        var t = Ready();
        Send(t, 12);
        world.Advance(3f);
        var batches = Batches;
        // The batches leave at about 0, 1 and 2 s. The last two events follow the same rhythm
        // although they do not fill a batch.
        Assert.Equal([5, 5, 2], batches.Select(b => Names(b).Length));
        Assert.Equal(Enumerable.Range(1, 12).Select(i => "e" + i), batches.SelectMany(Names));
        Assert.Equal(1f, batches[1].At - batches[0].At, 0.05f);
        Assert.Equal(1f, batches[2].At - batches[1].At, 0.05f);
        Assert.False(t.isSendingEvent);
    }

    [Fact]
    public void The_3001st_unsent_event_pushes_out_the_oldest()
    {
        // With no user id nothing can be sent, so the queue is shortened only by its limit. Of e1
        // to e3001 the first is dropped, leaving e2 to e3001, which is 3000 events.
        var t = Ready(withUserId: false);
        Send(t, 3001);
        Assert.Equal(TrackingManager.MAX_QUEUE, t.QueuedEvents);
        Assert.Equal("e2", t.PendingEvents.First().eventName);
        Assert.Equal("e3001", t.PendingEvents.Last().eventName);
    }

    [Fact]
    public void Events_before_the_user_id_are_held_and_go_at_once_when_it_arrives()
    {
        var t = Ready(withUserId: false);
        Send(t, 7);
        // Twice the ten-second wait, with more than a full batch queued: neither trigger may send
        // anything while the user id is missing.
        world.Advance(20f);
        Assert.Empty(Batches);
        Assert.Equal(7, t.QueuedEvents);

        t.SetKVUID(DeviceInfo.Instance.kvUID);
        world.Step();
        Assert.Equal(5, Names(Assert.Single(Batches)).Length);
        // The remaining two events follow one second after the first five, not ten.
        world.Advance(1.1f);
        Assert.Equal([5, 2], Batches.Select(b => Names(b).Length));
        Assert.All(Batches, b => Assert.Equal(DeviceInfo.Instance.kvUID, b.Json.GetProperty("kvUid").GetString()));
    }

    [Theory]
    [InlineData("dropped")]
    [InlineData("500")]
    [InlineData("garbage")]
    public void A_failed_batch_is_sent_again_after_the_other_queued_events(string failure)
    {
        int calls = 0;
        // Only the first request fails. The counter is raised with Interlocked because the route
        // runs on the server's side, not in the test's own flow. The garbage case answers 200, so
        // the status alone must not count as success.
        backend.Route = _ => Interlocked.Increment(ref calls) == 1
            ? failure switch
            {
                "dropped" => Reply.Dropped(),
                "500" => Reply.Json("{}", 500),
                _ => Reply.Json("<html>portal</html>"),
            }
            : Reply.Ok();
        var t = Ready();
        Send(t, 12);
        world.Advance(4f);
        var sent = Batches.Select(Names).ToList();
        // The failed five go behind the seven still queued, so twelve events remain and leave as
        // 5, 5 and 2: one failed request plus three good ones. The second of these mixes e11 and
        // e12 with e1 to e3, which is why the names are compared as one flat list.
        Assert.Equal(4, sent.Count);
        Assert.Equal(["e1", "e2", "e3", "e4", "e5"], sent[0]);
        Assert.Equal(
            new[] { "e6", "e7", "e8", "e9", "e10", "e11", "e12", "e1", "e2", "e3", "e4", "e5" },
            sent.Skip(1).SelectMany(n => n));
        Assert.Equal(0, t.QueuedEvents);
    }

    [Fact]
    public void A_success_other_than_200_drops_the_batch()
    {
        // A 204 has no acknowledgement in its body, yet the batch is not retried, unlike a 200
        // with the wrong body.
        backend.Route = _ => Reply.WithStatus(204);
        var t = Ready();
        Send(t, 5);
        // Long enough for a retry, which would follow after about a second, to show up as a second
        // batch.
        world.Advance(3f);
        Assert.Single(Batches);
        Assert.Equal(0, t.QueuedEvents);
    }

    [Fact]
    public void The_batch_carries_the_device_and_each_event_its_stamps_in_member_order()
    {
        var t = Ready();
        t.cfgId = "cfg-7";
        long before = Utils.GetTimeStamp();
        t.SendEvent("completed_level_3", "Arrange_3", "3");
        // Brings the count to five so that the batch leaves on the next frame.
        Send(t, 4);
        world.Step();
        var body = Assert.Single(Batches).Json;
        // EnumerateObject walks the members in the order they were written, so this pins the order
        // as well as the set of names.
        Assert.Equal(["bundleId", "country", "device", "platform", "kvUid", "osVersion", "kvSdkVersion", "subMessages"],
            body.EnumerateObject().Select(p => p.Name));
        Assert.Equal("com.kitchenette.game", body.GetProperty("bundleId").GetString());
        Assert.Equal("Android", body.GetProperty("platform").GetString());
        Assert.Equal("0.7.9_sub", body.GetProperty("kvSdkVersion").GetString());
        var first = body.GetProperty("subMessages")[0];
        Assert.Equal(["eventName", "value", "timeInMs", "id", "cfgId", "appVersion", "level"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Arrange_3", first.GetProperty("value").GetString());
        Assert.Equal("3", first.GetProperty("level").GetString());
        Assert.Equal("cfg-7", first.GetProperty("cfgId").GetString());
        // Made of the buildVersion and buildNumber given in SdkWorld.MakeInfo, joined by a hyphen.
        Assert.Equal("1.0.0-1", first.GetProperty("appVersion").GetString());
        Assert.Equal(t.id, first.GetProperty("id").GetString());
        // The stamp must lie between two readings of the same helper, so no exact time has to be
        // known.
        Assert.InRange(first.GetProperty("timeInMs").GetInt64(), before, Utils.GetTimeStamp());
        // An event sent without a value carries an empty string, not null.
        Assert.Equal("", body.GetProperty("subMessages")[1].GetProperty("value").GetString());
        Assert.Equal(LiveBackend.Token, Batches[0].Request.Headers["Kovalto-Token"]);
    }

    [Theory]
    [InlineData(59f, false)]
    [InlineData(61f, true)]
    public void A_minute_in_the_background_keeps_the_session_and_more_renews_it(float away, bool renewed)
    {
        var t = Ready();
        var session = t.id;
        world.Advance(2f);
        world.Pause(true);
        // The whole absence passes as a single long frame while paused. The rows, 59 s and 61 s,
        // sit on either side of the one-minute limit.
        world.Step(away);
        world.Pause(false);
        Assert.Equal(renewed, t.id != session);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", t.id);
    }

    [Fact]
    public void Coming_back_from_the_background_reports_an_activation_and_sends_what_waits()
    {
        var t = Ready();
        t.FBAppActive(null);
        // Read after the explicit activation above, so that just the one caused by coming back is
        // counted.
        int activations = SocialSDK.Instance.Activations;
        Send(t, 2);
        world.Pause(true);
        world.Pause(false);
        // Two events would normally wait ten seconds; one frame after the return is enough here.
        world.Step();
        Assert.Equal(activations + 1, SocialSDK.Instance.Activations);
        Assert.Equal(["e1", "e2"], Names(Assert.Single(Batches)));
    }

    [Fact]
    public void Offline_events_stay_queued_and_the_attempt_is_logged()
    {
        var log = world.CaptureLog();
        var t = Ready();
        world.SetOnline(false);
        Send(t, 6);
        // Six events and twelve seconds satisfy both the full-batch and the ten-second trigger, so
        // an attempt is certain to be due while offline. The events must stay queued.
        world.Advance(12f);
        Assert.Empty(Batches);
        Assert.Equal(6, t.QueuedEvents);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.EndsWith("Cannot send event when you're offline"));
        world.SetOnline(true);
        // Asks for the check directly once the network is back. The 1.1 s then leaves room for a
        // batch of five and, a second later, the sixth event.
        t.StartCheckSendEvents(true);
        world.Advance(1.1f);
        Assert.Equal(0, t.QueuedEvents);
    }

    [Fact]
    public void Cross_promotion_events_go_to_their_own_endpoint()
    {
        var t = Ready();
        t.SendCrossPromoEvent("impression_cross_promo", "camp-1");
        // A single cross-promotion event waits the same ten seconds as ordinary ones.
        world.Advance(10.1f);
        var batch = Assert.Single(backend.To("tracking/xpromo"));
        Assert.Equal(["impression_cross_promo"], Names(batch));
        Assert.Empty(Batches);
    }

    [Fact]
    public void An_impression_is_sent_at_once_and_a_failed_one_is_tried_again_until_it_is_delivered()
    {
        int calls = 0;
        // The path is tested first, so other requests do not use up the count. Impression requests
        // 1 to 4 get a 500 and the fifth succeeds.
        backend.Route = r => r.Path.Contains("impression") && Interlocked.Increment(ref calls) <= 4
            ? Reply.Json("{\"message\":\"x\"}", 500)
            : Reply.Ok();
        var t = Ready();
        t.SendImpressionData(new TrackingImpressionEvent { adUnitId = "banner-1", revenue = 0.0021, impressions = 1 });
        world.Step();
        world.Pump();
        var sent = backend.To("tracking/impression");
        // One frame after the call there is exactly one request: impressions are not held back to
        // fill a batch.
        Assert.Single(sent);
        Assert.Equal(0.0021, sent[0].Json.GetProperty("revenue").GetDouble());
        Assert.Equal("adUnitId", sent[0].Json.EnumerateObject().First().Name);

        world.Advance(6f);
        // Four failures and one delivery make five requests; a sixth would mean that a delivered
        // impression was sent again.
        Assert.Equal(5, backend.To("tracking/impression").Count);
        Assert.Equal(0, t.QueuedImpressions);
        Assert.True(t.IsIdle);
        // An empty impression queue leaves no save file behind, so the next run has nothing to
        // send twice.
        Assert.False(File.Exists(world.DataPath(TrackingManager.IMPRESSION_SAVE)));
    }

    [Fact]
    public void An_impression_that_could_not_be_sent_survives_a_crash_and_goes_out_on_the_next_start()
    {
        backend.Route = _ => Reply.Json("{}", 503);
        var t = Ready();
        t.SendImpressionData(new TrackingImpressionEvent { adUnitId = "inter-1", revenue = 0.01 });
        world.Advance(0.5f);
        Assert.Equal(1, t.QueuedImpressions);
        // The file is there with no pause or quit before it, which is what makes the crash below
        // survivable.
        Assert.True(File.Exists(world.DataPath(TrackingManager.IMPRESSION_SAVE)));

        // A crash skips the quit step, so the next run can rely only on what was already on disk.
        world.Restart(crash: true);
        backend.Route = _ => Reply.Ok();
        var next = Ready();
        Assert.Equal(1, next.QueuedImpressions);
        next.StartCheckSendEvents(true);
        world.Run(next.Flush(), maxSeconds: 3f);
        // The earlier requests to this path are the failed attempts of the first run, so the last
        // one is checked.
        Assert.Equal("inter-1", backend.To("tracking/impression")[^1].Json.GetProperty("adUnitId").GetString());
        Assert.Equal(0, next.QueuedImpressions);
    }

    [Fact]
    public void Events_reach_the_disk_within_a_few_seconds_of_being_made_so_a_crash_keeps_them()
    {
        var t = Ready(withUserId: false);
        Send(t, 3);
        world.Advance(TrackingManager.SAVE_INTERVAL + 0.1f);
        // Made a single frame before the crash, so it may or may not be on disk; the final check
        // therefore takes just the first three names.
        Send(t, 1, "late");
        world.Step();

        world.Restart(crash: true);
        var next = Ready(withUserId: false);
        // Everything made more than the save interval before the crash is kept; the last moment may be lost.
        Assert.Equal(["e1", "e2", "e3"], next.PendingEvents.Take(3).Select(e => e.eventName));
    }

    [Fact]
    public void Sent_events_leave_the_saved_queue_as_soon_as_their_answer_arrives()
    {
        var t = Ready(withUserId: false);
        Send(t, 7);
        // Puts all seven events on disk first, so the test can show that the file is updated later
        // and not merely never written.
        world.Advance(TrackingManager.SAVE_INTERVAL + 0.1f);
        Assert.True(File.Exists(world.DataPath("tracking.bin")));
        t.SetKVUID(DeviceInfo.Instance.kvUID);
        world.Advance(1.5f);
        Assert.Equal(7, Batches.Sum(b => Names(b).Length));
        // No pause or quit comes between the answers and the crash. Events left in the file would
        // be loaded by the next run and sent a second time.
        world.Restart(crash: true);
        Assert.Equal(0, Ready(withUserId: false).QueuedEvents);
    }

    /// <summary>
    /// The rows are an empty body, an array, a bare string and an object without a message member.
    /// Each comes with status 200, yet the batch must be kept and retried.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("\"ok\"")]
    [InlineData("{\"status\":1}")]
    public void A_200_that_is_not_the_backends_acknowledgement_is_a_failed_batch(string body)
    {
        int calls = 0;
        backend.Route = _ => Interlocked.Increment(ref calls) == 1 ? Reply.Json(body) : Reply.Ok();
        var t = Ready();
        Send(t, 5);
        world.Advance(2.5f);
        Assert.Equal(2, Batches.Count);
        // With nothing else queued, the failed five return as the same batch in the same order
        // about a second later.
        Assert.Equal(Names(Batches[0]), Names(Batches[1]));
        Assert.Equal(0, t.QueuedEvents);
    }

    [Fact]
    public void The_queue_is_saved_at_each_pause_and_read_back_by_the_next_run()
    {
        var t = Ready(withUserId: false);
        Send(t, 3);
        // Pausing writes the file at once, with no need to wait for the save interval.
        world.Pause(true);
        var saved = JsonDocument.Parse(File.ReadAllText(world.DataPath("tracking.bin"))).RootElement;
        Assert.Equal(["e1", "e2", "e3"], saved.EnumerateArray().Select(e => e.GetProperty("eventName").GetString()));

        world.Restart(crash: true);
        var next = Ready();
        world.Step();
        // Three restored events are fewer than a full batch, so they wait out the ten seconds in
        // the new run.
        world.Advance(10.1f);
        Assert.Equal(["e1", "e2", "e3"], Names(Assert.Single(Batches)));
        world.Pause(true);
        // Pausing with an empty queue removes the file instead of leaving the old events in it.
        Assert.False(File.Exists(world.DataPath("tracking.bin")));
        Assert.Equal(0, next.QueuedEvents);
    }

    [Fact]
    public void Quitting_saves_the_queue_with_the_batch_still_on_its_way()
    {
        // Holds the answer back for 300 ms so that the quit comes first. The test also avoids Step
        // after sending, since its Pump would wait for the answer.
        backend.Route = _ =>
        {
            Thread.Sleep(300);
            return Reply.Dropped();
        };
        var t = Ready();
        Send(t, 7);
        // The first batch is in flight now; quit before its answer.
        EngineLoop.Quit(world.Context);
        var saved = JsonDocument.Parse(File.ReadAllText(world.DataPath("tracking.bin"))).RootElement;
        // All seven are expected in their original order: the five on their way come first, then
        // the two still queued. They have no answer yet and would be lost if the file held the
        // waiting ones alone.
        Assert.Equal(Enumerable.Range(1, 7).Select(i => "e" + i), saved.EnumerateArray().Select(e => e.GetProperty("eventName").GetString()));
    }

    [Fact]
    public void An_unreadable_saved_queue_starts_empty_and_is_logged()
    {
        // Cut off in the middle of an object, as by an interrupted write. It must exist before
        // Ready, which makes the manager load its queue.
        File.WriteAllText(world.DataPath("tracking.bin"), "[{\"eventName\": \"e1\", ");
        var log = world.CaptureLog();
        var t = Ready(withUserId: false);
        Assert.Equal(0, t.QueuedEvents);
        Assert.Contains(log, l => l.level == LogLevel.Error && l.text.StartsWith("[Kovalto]"));
        // The failed load must not disable the manager: it still accepts new events.
        t.SendEvent("fresh");
        Assert.Equal(1, t.QueuedEvents);
    }

    [Fact]
    public void The_configuration_id_comes_from_the_store_when_created()
    {
        // Must come before the first use of TrackingManager.Instance, because the id is read when
        // the manager is created.
        OfflineData.SetString(SaveString.CFGID, "live-9");
        Assert.Equal("live-9", TrackingManager.Instance.cfgId);
    }

    [Fact]
    public void A_flush_sends_what_waits_without_the_delayed_check()
    {
        var t = Ready();
        Send(t, 3);
        t.SendCrossPromoEvent("impression_cross_promo", "c");
        // Three events and one promotion would normally wait ten seconds. The 2 s limit makes Run
        // throw if Flush waits for that, and the two kinds still go to separate endpoints.
        world.Run(t.Flush(), maxSeconds: 2f);
        Assert.True(t.IsIdle);
        Assert.Single(Batches);
        Assert.Single(backend.To("tracking/xpromo"));
    }
}

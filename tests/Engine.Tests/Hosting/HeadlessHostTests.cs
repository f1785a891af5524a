/*
 * Runs HeadlessHost against a local server to check how game time behaves while a web request is
 * pending. The KeepRunning callback plays the game's part: it is called once per frame, sends the
 * request in the first one and ends the run by returning false. One test has an answer that
 * arrives, the other a server that stays silent.
 */
using Kitchenette.Engine.Tests.Net;

namespace Kitchenette.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    public void An_answer_reaches_the_frame_after_its_request_however_long_it_took(int delayMs)
    {
        using var server = new LoopbackServer(async (_, s) =>
        {
            await Task.Delay(delayMs);
            await LoopbackServer.WriteResponse(s, 200, "{\"message\":\"ok\"}"u8.ToArray());
        });
        using var engine = new TestEngine();
        WebRequest? request = null;
        int sentAt = -1, doneAt = -1, frame = 0;
        var stats = new HeadlessHost().Run(engine.Context, new HostLimits
        {
            Frames = 600,
            KeepRunning = () =>
            {
                frame++;
                if (request == null)
                {
                    request = new WebRequest(server.Url("/x"), "GET", new DownloadHandlerBuffer());
                    request.SendWebRequest();
                    sentAt = frame;
                }
                else if (request.isDone && doneAt < 0) doneAt = frame;
                // The frame that returns false still counts: sent in frame 1 and seen in frame 2,
                // the run reports 2 frames.
                return doneAt < 0;
            },
        });
        Assert.Equal(WebRequestResult.Success, request!.result);
        // Game time stands still while the answer is on its way, so its frame does not depend on the machine.
        Assert.Equal(sentAt + 1, doneAt);
        Assert.Equal(doneAt, stats.Frames);
    }

    [Fact]
    public void A_silent_server_freezes_game_time_only_for_the_answer_wait_then_lets_it_run()
    {
        using var server = LoopbackServer.Silent();
        using var engine = new TestEngine();
        // The timeout has to outlast AnswerWait, or the request would end by itself and release
        // the frames too early.
        var request = new WebRequest(server.Url("/x"), "GET", new DownloadHandlerBuffer()) { timeout = 30 };
        bool sent = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var stats = new HeadlessHost().Run(engine.Context, new HostLimits
        {
            Frames = 3,
            KeepRunning = () =>
            {
                if (!sent) request.SendWebRequest();
                sent = true;
                return true;
            },
        });
        Assert.Equal(3, stats.Frames);
        // Three frames share a single wait. Waiting again in each frame would add up to a multiple
        // of AnswerWait.
        Assert.InRange(clock.Elapsed.TotalSeconds, HeadlessHost.AnswerWait.TotalSeconds * 0.9, HeadlessHost.AnswerWait.TotalSeconds + 1.5);
        request.Abort();
    }
}

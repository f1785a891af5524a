/*
 * Checks web requests end to end against a LoopbackServer, and streaming asset reads against files
 * in the engine's data folder. The usual path is to create a request, call SendWebRequest, step
 * frames with RealTime.StepUntil until isDone, and then compare the result, status, error and
 * handler contents. Frames have to be stepped because a finished transfer becomes visible only
 * when a frame starts. Real time is used because sockets and files do not follow the engine's
 * clock. The server's recorded requests show what was really sent.
 */
using System.Collections;
using System.Text;

namespace Kitchenette.Engine.Tests.Net;

public class WebRequestTests
{
    [Fact]
    public void A_request_to_a_server_that_never_answers_times_out_as_a_connection_error()
    {
        // Declared before the engine so that it is disposed after it, since using variables are
        // released in reverse order.
        using var server = LoopbackServer.Silent();
        using var e = new TestEngine();
        var request = WebRequest.Get(server.Url("/slow"));
        // The timeout is in seconds.
        request.timeout = 1;
        request.SendWebRequest();

        // The 5 s limit makes a request that ignores its timeout fail the test instead of hanging
        // it.
        double seconds = RealTime.StepUntil(e, () => request.isDone, maxSeconds: 5);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, request.responseCode);
        // The lower bound shows the request really waited out its second; the upper one leaves
        // room for a slow machine.
        Assert.InRange(seconds, 0.95, 2.0);
    }

    [Fact]
    public void Get_sends_its_headers_and_reads_status_text_and_response_headers()
    {
        using var server = LoopbackServer.Answering(200, "hello there", ("X-Reply", "yes"));
        using var e = new TestEngine();
        var request = WebRequest.Get(server.Url("/greet?x=1"));
        request.SetRequestHeader("Kovalto-Token", "abc123");
        request.timeout = 5;
        request.SendWebRequest();

        RealTime.StepUntil(e, () => request.isDone);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("hello there", request.downloadHandler.text);
        // The server sent X-Reply, so finding it in lower case shows that the lookup ignores case.
        Assert.Equal("yes", request.GetResponseHeader("x-reply"));
        var seen = Assert.Single(server.Requests);
        Assert.Equal("GET", seen.Method);
        // The query string has to travel with the path.
        Assert.Equal("/greet?x=1", seen.Path);
        Assert.Equal("abc123", seen.Headers["Kovalto-Token"]);
        // A request without a body must not announce a content type.
        Assert.False(seen.Headers.ContainsKey("Content-Type"));
    }

    [Fact]
    public void Post_sends_the_raw_body_with_its_content_type()
    {
        using var server = LoopbackServer.Answering(200, "{\"kvuid\":\"abc\"}");
        using var e = new TestEngine();
        // The two accented letters take two bytes each in UTF-8, so a length counted in characters
        // would cut the body short.
        var json = "{\"deviceId\":\"d-1\",\"name\":\"Çà\"}";
        var request = WebRequest.Post(server.Url("/player/auth/v2"), Encoding.UTF8.GetBytes(json), "application/json");
        request.SetRequestHeader("Kovalto-Token", "t");
        request.SendWebRequest();

        RealTime.StepUntil(e, () => request.isDone);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("{\"kvuid\":\"abc\"}", request.downloadHandler.text);
        var seen = Assert.Single(server.Requests);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("application/json", seen.Headers["Content-Type"]);
        Assert.Equal(json, Encoding.UTF8.GetString(seen.Body));
    }

    [Fact]
    public void A_post_without_a_body_sends_no_content_type()
    {
        using var server = LoopbackServer.Answering(200, "");
        using var e = new TestEngine();
        var request = WebRequest.Post(server.Url("/empty"), Array.Empty<byte>(), "application/json");
        // Even a content type set by hand is left out when the body is empty.
        request.SetRequestHeader("Content-Type", "application/json");
        request.SendWebRequest();

        RealTime.StepUntil(e, () => request.isDone);

        Assert.Equal(WebRequestResult.Success, request.result);
        var seen = Assert.Single(server.Requests);
        Assert.False(seen.Headers.ContainsKey("Content-Type"));
        Assert.Empty(seen.Body);
    }

    [Fact]
    public void A_500_answer_is_a_protocol_error_whose_body_can_still_be_read()
    {
        using var server = LoopbackServer.Answering(500, "{\"message\":\"boom\"}");
        using var e = new TestEngine();
        var request = WebRequest.Post(server.Url("/tracking"), "{}");
        request.SendWebRequest();

        RealTime.StepUntil(e, () => request.isDone);

        // The server did answer, so this is a protocol error, not a connection error, and the body
        // stays readable for its message.
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(500, request.responseCode);
        // The error text is the status line: version, code and the phrase sent by the server.
        Assert.Equal("HTTP/1.1 500 Internal Server Error", request.error);
        Assert.Equal("{\"message\":\"boom\"}", request.downloadHandler.text);
    }

    [Fact]
    public void A_refused_connection_is_a_connection_error()
    {
        int port;
        // The probe takes a free port and gives it up at once, which leaves an address where
        // nothing is listening.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var e = new TestEngine();
        var request = WebRequest.Get($"http://127.0.0.1:{port}/");
        request.timeout = 5;
        request.SendWebRequest();

        RealTime.StepUntil(e, () => request.isDone);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(WebRequest.UnreachableError, request.error);
    }

    [Fact]
    public void A_download_streams_into_the_file_and_only_a_complete_file_gets_the_name()
    {
        var payload = new byte[300_000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(5).NextBytes(payload);
        using var server = LoopbackServer.Answering(200, payload, ("Content-Type", "application/octet-stream"));
        using var e = new TestEngine();
        // The test does not create the CrossPromoData folder, so the download has to.
        var target = Path.Combine(e.DataFolder, "CrossPromoData", "data.bin");
        var request = WebRequest.GetFile(server.Url("/image.png"), target);
        request.SendWebRequest();

        RealTime.StepUntil(e, () => request.isDone);

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(payload, File.ReadAllBytes(target));
        Assert.Equal((ulong)payload.Length, request.downloadedBytes);
        Assert.Equal(payload.Length, ((DownloadHandlerFile)request.downloadHandler).bytesWritten);
        // Data is collected under the .part name, which must be gone once the file has its final
        // one.
        Assert.False(File.Exists(target + ".part"));
    }

    [Fact]
    public void A_download_cut_off_midway_leaves_the_older_file_in_place_and_no_partial_file()
    {
        // The answer promises 100000 bytes and closes after 1000.
        using var server = new LoopbackServer(async (_, s) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\nConnection: close\r\n\r\n"));
            await s.WriteAsync(new byte[1000]);
        });
        using var e = new TestEngine();
        var target = Path.Combine(e.DataFolder, "file.bin");
        // This earlier content must survive the failed download, which is why the final name may
        // only be taken by a complete file.
        File.WriteAllText(target, "old");
        var request = WebRequest.GetFile(server.Url("/big"), target);
        request.SendWebRequest();

        RealTime.StepUntil(e, () => request.isDone);

        // A status of 200 did arrive, but the short body makes the request count as a lost
        // connection.
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.False(File.Exists(target + ".part"));
    }

    [Fact]
    public void A_download_answered_with_an_error_status_writes_no_file()
    {
        using var server = LoopbackServer.Answering(404, "not here");
        using var e = new TestEngine();
        var target = Path.Combine(e.DataFolder, "missing.bin");
        var request = WebRequest.GetFile(server.Url("/nothing"), target);
        request.SendWebRequest();

        RealTime.StepUntil(e, () => request.isDone);

        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        // The text of the 404 answer must not end up on disk as if it were the file asked for.
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(target + ".part"));
    }

    [Fact]
    public void A_downloaded_image_becomes_a_texture_and_garbage_is_a_data_processing_error()
    {
        // Red runs 0, 0.5, 1 from left to right and green is 0 in the top row and 1 in the bottom
        // one, so a flip in either direction changes the pixels checked below.
        var png = TestImages.Png(3, 2, (x, y) => new Color(x / 2f, y, 0.25f, 1f));
        // Both paths answer 200, so the second request can fail only because its body is not an
        // image.
        using var server = new LoopbackServer((r, s) => LoopbackServer.WriteResponse(s, 200, r.Path == "/ok.png" ? png : Encoding.ASCII.GetBytes("<html>")));
        using var e = new TestEngine();
        var good = WebRequest.GetTexture(server.Url("/ok.png"));
        var bad = WebRequest.GetTexture(server.Url("/bad.png"));
        good.SendWebRequest();
        bad.SendWebRequest();

        RealTime.StepUntil(e, () => good.isDone && bad.isDone);

        Assert.Equal(WebRequestResult.Success, good.result);
        var tex = ((DownloadHandlerTexture)good.downloadHandler).texture!;
        Assert.Equal((3, 2), (tex.width, tex.height));
        // The image's top-left pixel (x 0, top row y 0) lands in the texture's top row.
        Assert.Equal(Color.FromBytes(0, 0, 64), tex.GetPixel(0, 1));
        // Texture rows count from the bottom, so this is the image's bottom right pixel (2, 1),
        // with full red and green.
        Assert.Equal(Color.FromBytes(255, 255, 64), tex.GetPixel(2, 0));
        // The transfer itself worked and the decoding failed, which has a result of its own; the
        // texture stays null.
        Assert.Equal(WebRequestResult.DataProcessingError, bad.result);
        Assert.Null(((DownloadHandlerTexture)bad.downloadHandler).texture);
    }

    [Fact]
    public void A_streaming_asset_is_read_through_a_routine_and_a_missing_one_still_completes()
    {
        using var e = new TestEngine();
        // Requests name streaming assets relative to the StreamingAssets folder, so this file is
        // "Config/data.bin".
        var file = Path.Combine(e.DataFolder, "StreamingAssets", "Config", "data.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // 250 is not valid UTF-8, so reading the file as text on the way would damage it.
        File.WriteAllBytes(file, [1, 2, 3, 250]);
        var reader = new GameObject("Reader").AddComponent<AssetReader>();

        var routine = reader.StartCoroutine(reader.Read("Config/data.bin"));
        var missing = reader.StartCoroutine(reader.Read("Config/none.bin"));
        // Waiting for the routines, not the requests, makes sure both have stored their results.
        RealTime.StepUntil(e, () => !routine.IsRunning && !missing.IsRunning);

        Assert.Equal(new byte[] { 1, 2, 3, 250 }, reader.Results["Config/data.bin"].data);
        Assert.Equal(WebRequestResult.Success, reader.Results["Config/data.bin"].result);
        // A missing file gives an empty array rather than null, and the routine still runs to its
        // end.
        Assert.Empty(reader.Results["Config/none.bin"].data);
        Assert.Equal(WebRequestResult.ConnectionError, reader.Results["Config/none.bin"].result);
    }

    [Fact]
    public void Results_arrive_only_at_the_start_of_a_frame()
    {
        using var e = new TestEngine();
        var file = Path.Combine(e.DataFolder, "StreamingAssets", "a.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "text");
        var request = StreamingAssets.Request("a.txt");
        var op = request.SendWebRequest();
        bool callbackRan = false;
        op.completed += _ => callbackRan = true;

        // The read finishes on a worker long before this; nothing shows until a frame starts.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (request.downloadedBytes < 4 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        // The byte counter moves while the worker reads, but the data stays empty until a frame
        // publishes it.
        Assert.Empty(request.downloadHandler.data);
        // The extra wait gives the worker time to finish completely, so the checks below do not
        // pass merely because the read is still going on.
        Thread.Sleep(100);
        Assert.False(request.isDone);
        Assert.False(op.isDone);
        Assert.False(callbackRan);
        Assert.Equal(WebRequestResult.InProgress, request.result);

        // This single step publishes everything together: the flags, the callback and the text.
        e.Step();

        Assert.True(request.isDone);
        Assert.True(op.isDone);
        Assert.True(callbackRan);
        Assert.Equal("text", request.downloadHandler.text);
    }

    [Fact]
    public void An_aborted_request_ends_as_a_connection_error()
    {
        using var server = LoopbackServer.Silent();
        using var e = new TestEngine();
        var request = WebRequest.Get(server.Url());
        request.SendWebRequest();
        // Two frames let the request get under way, so the abort hits one that is waiting for its
        // answer.
        e.Steps(2);

        request.Abort();
        // Frames are stepped after the abort too, since results are published at the start of a
        // frame.
        RealTime.StepUntil(e, () => request.isDone);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal(WebRequest.AbortedError, request.error);
    }

    [Fact]
    public void Offline_runs_still_reach_loopback_but_nothing_else()
    {
        using var server = LoopbackServer.Answering(200, "local");
        var dir = Path.Combine(Path.GetTempPath(), "kt-" + Guid.NewGuid().ToString("N"));
        // The context is built directly because the Offline option has to be set when it is
        // created.
        using var ctx = EngineContext.Create(new EngineOptions { DataFolder = dir, Offline = true });
        var local = WebRequest.Get(server.Url());
        // Names ending in .invalid are reserved and belong to no real host.
        var remote = WebRequest.Get("http://example.invalid/config");
        local.SendWebRequest();
        remote.SendWebRequest();

        double t = 0;
        // The loop gives up after 2000 rounds of at least 2 ms each, so a request that never
        // completes fails the checks below instead of hanging.
        for (int i = 0; i < 2000 && !(local.isDone && remote.isDone); i++)
        {
            Thread.Sleep(2);
            // Each tick reports 1/60 s and moves the running total by the same amount, so engine
            // time does not depend on how long the sleep really took.
            EngineLoop.Tick(ctx, 1f / 60f, t += 1.0 / 60);
        }

        // Reachability reports no network although the loopback request succeeds.
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
        Assert.Equal(WebRequestResult.Success, local.result);
        Assert.Equal("local", local.downloadHandler.text);
        Assert.Equal(WebRequestResult.ConnectionError, remote.result);
    }

    /// <summary>
    /// A line break would end the header early and turn the rest into a header of its own. An empty
    /// name is refused as well.
    /// </summary>
    [Theory]
    [InlineData("X-Bad\r\nInjected", "v")]
    [InlineData("X-Ok", "v\r\nInjected: yes")]
    [InlineData("", "v")]
    public void Headers_with_line_breaks_are_refused(string name, string value)
    {
        var request = WebRequest.Get("http://127.0.0.1/");
        // The header is refused when it is set, so the test needs no engine and sends nothing.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    /// <summary>
    /// Runs asset requests as routines, the way game code would, and keeps each outcome under its
    /// path.
    /// </summary>
    private sealed class AssetReader : Behaviour
    {
        public Dictionary<string, (byte[] data, WebRequestResult result)> Results { get; } = new();

        public IEnumerator Read(string path)
        {
            using var request = StreamingAssets.Request(path);
            // The routine sleeps here until the operation is done. A failed read wakes it too, so
            // the next line also runs for a missing file.
            yield return request.SendWebRequest();
            // The data is taken before the routine ends, because the using declaration disposes
            // the request at that point.
            Results[path] = (request.downloadHandler.data, request.result);
        }
    }
}

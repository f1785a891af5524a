/*
 * Runs one HTTP request or local file read and reports its end through a single path.
 * SendWebRequest registers the request with the context's WebRequestSystem, then starts SendAsync
 * or ReadFileAsync on a worker, or fails at once for an address it cannot use. Both workers feed
 * the download handler through PumpAsync and turn the end of the transfer, good or bad, into an
 * Outcome. Deliver posts that Outcome to the context, and the posted callback sets the public
 * results, finishes the handler and then the operation. While the transfer runs, the worker shares
 * just the two progress counters with readers, through Interlocked.
 */
using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Kitchenette.Engine;

/// <summary>
/// An HTTP request (or a read of a local file through a "file://" address or an absolute path), sent with
/// <see cref="SendWebRequest"/> and awaited by yielding the returned operation from a routine. The transfer
/// runs off the main thread on one shared <see cref="HttpClient"/>; its results (status, result, error,
/// response headers, the download handler's data) become visible together, on the main thread, at the start
/// of the frame after it finished. A time-out ends the request as a connection error "Request timeout".
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";
    public const string UnreachableError = "Cannot connect to destination host";

    private const int BlockSize = 65536;

    /// <summary>
    /// Created by the first HTTP request, so a run that reads local files alone never builds a
    /// client.
    /// </summary>
    private static readonly Lazy<HttpClient> sharedClient = new(CreateClient);

    private readonly List<KeyValuePair<string, string>> requestHeaders = new();
    /// <summary>
    /// Starts empty and is replaced whole on delivery, so the getters work before an answer and
    /// after a failure.
    /// </summary>
    private Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Exists from SendWebRequest until the delivery callback disposes it; null outside that span,
    /// which makes Abort do nothing.
    /// </summary>
    private CancellationTokenSource? abort;
    /// <summary>
    /// Non-null once the request was sent. It is not reset, so each instance can be sent once.
    /// </summary>
    private WebRequestAsyncOperation? operation;
    private long received;
    /// <summary>
    /// Announced body length in bytes, or -1 while unknown, which downloadProgress reports as 0.
    /// </summary>
    private long expected = -1;
    /// <summary>
    /// The worker reads this when it starts its timer, so set the time-out before sending; a later
    /// change does not move a running timer.
    /// </summary>
    private int timeoutSeconds;

    public WebRequest(string url, string method = "GET", DownloadHandler? downloadHandler = null, UploadHandler? uploadHandler = null)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        // A blank method becomes GET, and " post " becomes "POST".
        this.method = string.IsNullOrWhiteSpace(method) ? "GET" : method.Trim().ToUpperInvariant();
        this.downloadHandler = downloadHandler ?? new DownloadHandlerBuffer();
        this.uploadHandler = uploadHandler;
    }

    public static WebRequest Get(string url) => new(url);

    /// <summary>A GET whose body is decoded into a texture (<see cref="DownloadHandlerTexture"/>).</summary>
    public static WebRequest GetTexture(string url) => new(url, "GET", new DownloadHandlerTexture());

    /// <summary>A GET whose body is streamed into a file (<see cref="DownloadHandlerFile"/>).</summary>
    public static WebRequest GetFile(string url, string filePath) => new(url, "GET", new DownloadHandlerFile(filePath));

    /// <summary>
    /// A null body counts as empty text. BuildMessage attaches no content to an empty body, so the
    /// content type is not sent either.
    /// </summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json")
        => Post(url, System.Text.Encoding.UTF8.GetBytes(body ?? ""), contentType);

    public static WebRequest Post(string url, byte[]? body, string contentType = "application/json")
        => new(url, "POST", null, new UploadHandler(body, contentType));

    public static WebRequest Put(string url, string body, string contentType = "application/json")
        => Put(url, System.Text.Encoding.UTF8.GetBytes(body ?? ""), contentType);

    public static WebRequest Put(string url, byte[]? body, string contentType = "application/json")
        => new(url, "PUT", null, new UploadHandler(body, contentType));

    public string url { get; set; }
    public string method { get; set; }
    public DownloadHandler downloadHandler { get; set; }
    public UploadHandler? uploadHandler { get; set; }

    /// <summary>Whole seconds the whole request may take; 0 waits as long as it takes.</summary>
    public int timeout
    {
        get => timeoutSeconds;
        set => timeoutSeconds = Math.Max(0, value);
    }

    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer (200 for a local file read); 0 when no answer arrived.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, or null after a success.</summary>
    public string? error { get; private set; }

    /// <summary>Bytes of the body received so far (readable while the request runs).</summary>
    public ulong downloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref received));

    /// <summary>0 to 1 while the length is known; 0 until the answer announces it; 1 when done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long total = Interlocked.Read(ref expected);
            // With 65536 of 262144 bytes received this gives 0.25. The clamp holds it at 1 if more
            // arrives than was announced.
            return total > 0 ? Math.Clamp(Interlocked.Read(ref received) / (float)total, 0f, 1f) : 0f;
        }
    }

    /// <summary>Adds a header to send. Names and values may not hold line breaks.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A header needs a name.", nameof(name));
        value ??= "";
        // A line break would start another header line, and a colon would end the name early.
        if (name.AsSpan().IndexOfAny('\r', '\n') >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0 || name.Contains(':'))
            throw new ArgumentException($"Header '{name}' holds characters a header may not hold.");
        // Keeps names unique regardless of case: setting "Accept" and then "accept" leaves the
        // second value alone.
        requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        requestHeaders.Add(new(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var h in requestHeaders)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>A header of the answer (several values joined with ", "), or null.</summary>
    public string? GetResponseHeader(string name) => responseHeaders.TryGetValue(name, out var v) ? v : null;

    public IReadOnlyDictionary<string, string> GetResponseHeaders() => responseHeaders;

    /// <summary>Starts the request. Yield the returned operation, or watch <see cref="isDone"/>.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (operation != null) throw new InvalidOperationException("The request was already sent.");
        var ctx = EngineContext.Current;
        operation = new WebRequestAsyncOperation(this);
        abort = new CancellationTokenSource();
        // Registered before a branch is chosen, because every branch ends in Deliver, whose
        // callback removes the request again.
        ctx.GetSystem<WebRequestSystem>().Add(this);
        var token = abort.Token;
        // Held in a local so that the handler that receives the body is also the one finished,
        // even if the property is replaced meanwhile.
        var handler = downloadHandler;

        // Tested before the web schemes, since Uri can also parse an absolute path as a file
        // address, which the next branch would reject.
        if (TryLocalPath(url, out var localPath))
        {
            // The token is not given to Task.Run itself: a task cancelled before it started would
            // skip the method, and with it Deliver, leaving the request unfinished.
            _ = Task.Run(() => ReadFileAsync(ctx, localPath, handler, token));
        }
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Even a failure known at once goes through Deliver, so callers handle one kind of
            // completion. The handler gets Finish without Begin or Abort.
            Deliver(ctx, handler, new Outcome(WebRequestResult.ConnectionError, 0, $"Cannot resolve destination host: '{url}' is not an http, https or file address", null));
        }
        else if (ctx.Options.Offline && !IsLoopback(uri))
        {
            // Offline mode still lets through local files, handled above, and servers on this
            // machine.
            Deliver(ctx, handler, new Outcome(WebRequestResult.ConnectionError, 0, UnreachableError + " (offline)", null));
        }
        else
        {
            // Built on the calling thread, so headers set after sending do not reach the message.
            // The body array is not copied and must stay unchanged until the request is done.
            var message = BuildMessage(uri);
            _ = Task.Run(() => SendAsync(ctx, message, handler, token));
        }
        return operation;
    }

    /// <summary>Cancels a running request; it still completes (as a connection error) at the start of a later frame.</summary>
    public void Abort()
    {
        // Cancel just signals the worker, which reports AbortedError through Deliver. If the
        // transfer has already ended, its own outcome stands.
        try { abort?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Results stay readable after disposal; a request that was never sent has nothing to
        // cancel.
        if (!isDone) Abort();
    }

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        var body = uploadHandler?.data;
        if (body is { Length: > 0 })
        {
            var content = new ByteArrayContent(body);
            // A "Content-Type" set on the request wins: "text/csv" there replaces
            // "application/json" from the upload handler.
            var type = GetRequestHeader("Content-Type") ?? uploadHandler!.contentType;
            if (!string.IsNullOrEmpty(type)) content.Headers.TryAddWithoutValidation("Content-Type", type);
            message.Content = content;
        }
        foreach (var (name, value) in requestHeaders)
        {
            // Already placed on the content above, where HttpClient expects it; the request's own
            // header collection refuses it.
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
            // HttpClient keeps body headers such as "Content-Language" apart and refuses them
            // here, so they go to the content instead. Without a body they are dropped.
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        // Applies when the caller set no agent of its own.
        if (message.Headers.UserAgent.Count == 0) message.Headers.TryAddWithoutValidation("User-Agent", "Kitchenette");
        return message;
    }

    private async Task SendAsync(EngineContext ctx, HttpRequestMessage message, DownloadHandler handler, CancellationToken aborted)
    {
        // Without a time-out this source never fires, which lets the code below treat both cases
        // alike.
        using var timer = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
        // One token for both ways to stop; the catch filters look at the two sources to tell which
        // one fired.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, timer.Token);
        Outcome outcome;
        // Kept outside the try so that a handler failure can still report the status the server
        // sent.
        long status = 0;
        Dictionary<string, string>? headers = null;
        try
        {
            // Returns as soon as the headers are in, so the body streams through PumpAsync instead
            // of being buffered whole by the client first.
            using (message)
            using (var response = await sharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false))
            {
                status = (long)response.StatusCode;
                headers = CollectHeaders(response);
                var length = response.Content.Headers.ContentLength;
                Interlocked.Exchange(ref expected, length ?? -1);
                var stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    await PumpAsync(stream, handler, length, linked.Token).ConfigureAwait(false);
                }
                if (status >= 400)
                {
                    // The error body has already gone to the handler. Abort in place of Complete
                    // keeps a file handler from moving an error page to its target, while a buffer
                    // handler still offers the text through data.
                    handler.Abort();
                    // Gives "HTTP/1.1 404 Not Found"; TrimEnd removes the space left when the
                    // answer has no reason phrase.
                    outcome = new Outcome(WebRequestResult.ProtocolError, status,
                        $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd(), null);
                }
                else
                {
                    var failure = CompleteHandler(handler);
                    outcome = failure == null
                        ? new Outcome(WebRequestResult.Success, status, null, null)
                        : new Outcome(WebRequestResult.DataProcessingError, status, failure, failure);
                }
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested && !aborted.IsCancellationRequested)
        {
            // The filter requires that the caller did not abort, so when both sources fired the
            // request counts as aborted.
            handler.Abort();
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, TimeoutError, null);
        }
        catch (OperationCanceledException)
        {
            handler.Abort();
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, AbortedError, null);
        }
        catch (HttpRequestException e)
        {
            handler.Abort();
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, ConnectionMessage(e), null);
        }
        catch (HandlerFailure e)
        {
            handler.Abort();
            // Keeps the status, because the server did answer; connection errors report 0. The
            // text goes to the request and to the handler.
            outcome = new Outcome(WebRequestResult.DataProcessingError, status, e.Message, e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // The connection broke while the answer was read.
            handler.Abort();
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, e.Message, null);
        }
        // Headers received before a failure are delivered too, so a body that broke off gives
        // status 0 with headers present. They are null when no answer came.
        Deliver(ctx, handler, outcome with { Headers = headers });
    }

    private async Task ReadFileAsync(EngineContext ctx, string path, DownloadHandler handler, CancellationToken aborted)
    {
        using var timer = timeoutSeconds > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, timer.Token);
        Outcome outcome;
        try
        {
            if (!File.Exists(path))
            {
                handler.Abort();
                outcome = new Outcome(WebRequestResult.ConnectionError, 0, $"Cannot read {path}: the file does not exist", null);
            }
            else
            {
                var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BlockSize, useAsync: true);
                await using (stream.ConfigureAwait(false))
                {
                    // The file's length is known up front, so progress works from the first block.
                    Interlocked.Exchange(ref expected, stream.Length);
                    await PumpAsync(stream, handler, stream.Length, linked.Token).ConfigureAwait(false);
                }
                var failure = CompleteHandler(handler);
                // A file has no HTTP status; 200 lets callers check files and web answers the same
                // way.
                outcome = failure == null
                    ? new Outcome(WebRequestResult.Success, 200, null, null)
                    : new Outcome(WebRequestResult.DataProcessingError, 200, failure, failure);
            }
        }
        catch (OperationCanceledException)
        {
            handler.Abort();
            // Same rule as for HTTP: a time-out is reported when the caller did not abort as well.
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, timer.IsCancellationRequested && !aborted.IsCancellationRequested ? TimeoutError : AbortedError, null);
        }
        catch (HandlerFailure e)
        {
            handler.Abort();
            outcome = new Outcome(WebRequestResult.DataProcessingError, 200, e.Message, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handler.Abort();
            outcome = new Outcome(WebRequestResult.ConnectionError, 0, $"Cannot read {path}: {e.Message}", null);
        }
        Deliver(ctx, handler, outcome);
    }

    private async Task PumpAsync(Stream stream, DownloadHandler handler, long? length, CancellationToken token)
    {
        // Runs before the first read, so an empty body still gets its Begin.
        Guard(() => handler.Begin(length));
        // The pool may hand out a larger array, hence the explicit BlockSize and n limits below.
        // The same array carries every block and then goes back to the pool, so a handler must
        // copy what it keeps.
        var buffer = ArrayPool<byte>.Shared.Rent(BlockSize);
        try
        {
            while (true)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(0, BlockSize), token).ConfigureAwait(false);
                // Zero bytes marks the end of the stream.
                if (n <= 0) break;
                try
                {
                    handler.ReceiveData(buffer.AsSpan(0, n));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Wrapped so that a full disk in the handler is not mistaken for the
                    // IOException of a broken connection, which the callers report as a connection
                    // error.
                    throw new HandlerFailure(e.Message);
                }
                // Counted after the handler took the block, so progress does not include bytes it
                // refused.
                Interlocked.Add(ref received, n);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string? CompleteHandler(DownloadHandler handler)
    {
        string? failure = null;
        // Guard takes an Action, so the returned text leaves through the captured local. A text
        // means the handler rejected the body; a HandlerFailure means it threw.
        Guard(() => failure = handler.Complete());
        return failure;
    }

    /// <summary>
    /// Turns a handler's file errors into HandlerFailure; other exceptions pass unchanged.
    /// </summary>
    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HandlerFailure(e.Message);
        }
    }

    /// <summary>The download handler could not take the body (a file not writable, say).</summary>
    private sealed class HandlerFailure(string message) : Exception(message);

    /// <summary>Hands the outcome to the main thread; it lands at the start of the next frame.</summary>
    private void Deliver(EngineContext ctx, DownloadHandler handler, Outcome o)
    {
        ctx.FindSystem<WebRequestSystem>()?.Answered();
        // Assigning everything inside one posted callback keeps readers from seeing a new status
        // beside an old result.
        ctx.Post(() =>
        {
            responseCode = o.Status;
            result = o.Result;
            error = o.Error;
            if (o.Headers != null) responseHeaders = o.Headers;
            // Opens the handler's data, so it comes before isDone, which tells callers that they
            // may read it.
            handler.Finish(o.HandlerError);
            isDone = true;
            ctx.FindSystem<WebRequestSystem>()?.Remove(this);
            abort?.Dispose();
            // A later Abort finds null and does nothing.
            abort = null;
            // Comes last, so that whoever waits on the operation finds the results in place.
            operation!.Finish();
        });
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        void Add(HttpHeaders hs)
        {
            // Two values "a" and "b" under one name become "a, b".
            foreach (var h in hs) d[h.Key] = string.Join(", ", h.Value);
        }
        Add(response.Headers);
        // HttpClient keeps headers such as "Content-Length" in a separate collection, so both are
        // merged here.
        Add(response.Content.Headers);
        return d;
    }

    private static string ConnectionMessage(HttpRequestException e)
    {
        if (e.InnerException is SocketException se)
        {
            // Common socket errors get fixed texts that callers can compare; a refused connection,
            // for one, gives UnreachableError.
            return se.SocketErrorCode switch
            {
                SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
                SocketError.ConnectionRefused or SocketError.NetworkUnreachable or SocketError.HostUnreachable => UnreachableError,
                _ => e.Message,
            };
        }
        return e.Message;
    }

    private static bool TryLocalPath(string url, out string path)
    {
        path = "";
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            // A malformed file address returns false, and SendWebRequest then reports it as an
            // unusable address.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || !u.IsFile) return false;
            path = u.LocalPath;
            return true;
        }
        // A relative path such as "data/a.json" does not qualify and ends as a connection error.
        if (Path.IsPathFullyQualified(url))
        {
            path = url;
            return true;
        }
        return false;
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        // Tests literal addresses without a name lookup, so a custom host name that maps to this
        // machine can still count as remote.
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    private static HttpClient CreateClient()
    {
        // The client is shared by all requests: renewing connections every two minutes picks up
        // changed DNS entries, and disabling cookies keeps one request's cookies out of another.
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // The client's default limit would cut off requests whose timeout is 0; each request runs
        // its own timer instead.
        return new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Error goes to the request and HandlerError to the handler, which stays null when the
    /// connection or the status was at fault.
    /// </summary>
    private sealed record Outcome(WebRequestResult Result, long Status, string? Error, string? HandlerError)
    {
        public Dictionary<string, string>? Headers { get; init; }
    }
}

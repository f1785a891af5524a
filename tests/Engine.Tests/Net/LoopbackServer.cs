/*
 * Gives the network tests a local peer whose answers, silences and broken replies they control.
 * The constructor starts listening and runs AcceptLoop in the background; each client gets its own
 * Serve task, which reads one request, records it in Requests and only then awaits the reply
 * function. A test that has its answer can therefore rely on the request being recorded. Accepted
 * clients are kept in a list so that Dispose can close those still open.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kitchenette.Engine.Tests.Net;

/// <summary>A request as the loopback server saw it.</summary>
public sealed record SeenRequest(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for tests: each connection's request is read and handed to the
/// reply function, which writes the raw answer to the stream (or never answers).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back, so servers can run side by
    /// side without clashing.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<SeenRequest, Stream, Task> reply;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Used by the accept loop and by Dispose on different threads, so access is locked.
    /// </summary>
    private readonly List<TcpClient> clients = new();

    public LoopbackServer(Func<SeenRequest, Stream, Task> reply)
    {
        this.reply = reply;
        // Listening starts before the constructor returns, so Url has a real port and an early
        // connection waits in the queue until the loop accepts it.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>A server that answers every request with a status, body and extra headers.</summary>
    public static LoopbackServer Answering(int status, string body, params (string, string)[] headers)
        => Answering(status, Encoding.UTF8.GetBytes(body), headers);

    public static LoopbackServer Answering(int status, byte[] body, params (string, string)[] headers)
        => new((_, s) => WriteResponse(s, status, body, headers));

    /// <summary>A server that accepts connections and reads the request, but never answers.</summary>
    public static LoopbackServer Silent() => new((_, _) => Task.Delay(Timeout.Infinite));

    public string Url(string path = "/") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public List<SeenRequest> Requests { get; } = new();

    public static async Task WriteResponse(Stream s, int status, byte[] body, params (string, string)[] headers)
    {
        var head = new StringBuilder();
        head.Append($"HTTP/1.1 {status} {Reason(status)}\r\n");
        // The length counts bytes, not characters. The close header fits Serve, which handles one
        // request per connection.
        head.Append($"Content-Length: {body.Length}\r\nConnection: close\r\n");
        foreach (var (k, v) in headers) head.Append($"{k}: {v}\r\n");
        head.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await s.WriteAsync(body);
        await s.FlushAsync();
    }

    /// <summary>
    /// The phrase reaches the client: the test for status 500 expects it in the request's error
    /// text.
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Dispose ends this wait through the token or the stopped listener, so the
                // exceptions caught below are the normal way out.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            lock (clients) clients.Add(client);
            // Serving runs as its own task, so a client that is never answered does not hold up
            // the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            // Null means the client closed the connection before its headers were complete.
            if (request == null) return;
            // Several connections can finish reading at the same time, so the list is locked while
            // adding.
            lock (Requests) Requests.Add(request);
            await reply(request, stream);
            // Closing right after the reply is what cuts a download short when a reply writes
            // fewer bytes than it promised.
            client.Close();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
    }

    private static async Task<SeenRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        // Reading single bytes stops exactly at the blank line that ends the headers, so no part
        // of the body is swallowed.
        var one = new byte[1];
        while (true)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) return null;
            buffer.Add(one[0]);
            int c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            int i = l.IndexOf(':');
            // Lines with no colon or no name before it are skipped, and a repeated header keeps
            // its last value. Only the first colon splits, so values such as host:port stay whole.
            if (i > 0) headers[l[..i].Trim()] = l[(i + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var len) && int.Parse(len) > 0)
        {
            body = new byte[int.Parse(len)];
            int read = 0;
            // One read may return only part of the body, so reading goes on until the announced
            // length is reached or the client closes.
            while (read < body.Length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read));
                if (n == 0) break;
                read += n;
            }
        }
        return new SeenRequest(parts[0], parts[1], headers, body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            // Closing the clients breaks reads still pending in Serve, which swallows the
            // resulting errors.
            foreach (var c in clients) c.Dispose();
        }
    }
}

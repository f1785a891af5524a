using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Kitchenette.Backend.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kitchenette.Game.Tests.Sdk;

/// <summary>How the live backend misbehaves on the game's endpoints.</summary>
public enum Fault
{
    None,
    /// <summary>The server is stopped: connections are refused.</summary>
    Down,
    /// <summary>Every game endpoint answers 500.</summary>
    ServerError,
    /// <summary>Every answer takes 6 s (past the game's 5 s time-outs).</summary>
    Slow,
    /// <summary>Every answer is 200 with a body that is not JSON.</summary>
    Garbage,
    /// <summary>Every answer announces a body and breaks off after a few bytes.</summary>
    Truncated,
    /// <summary>Every connection is reset before an answer.</summary>
    Reset,
}

/// <summary>
/// The real backend, in this process, on a loopback port that stays the same across <see cref="StopAsync"/> and
/// <see cref="StartAgainAsync"/>, with its database and content in a folder of its own. A middleware in front of
/// the endpoints records each game request (path, body, game time) and applies the current <see cref="Fault"/>.
/// </summary>
public sealed class LiveBackend : IAsyncDisposable
{
    public const string Token = "sdk-test-token-5d1e";

    private readonly ConcurrentQueue<Arrival> arrivals = new();
    private BackendHost? host;

    private LiveBackend(string folder, int port)
    {
        Folder = folder;
        Port = port;
    }

    public string Folder { get; }
    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public string ContentFolder => Path.Combine(Folder, "content");
    public volatile Fault fault;

    /// <summary>Only requests whose path starts with this fail (all game requests when null).</summary>
    public volatile string? faultPathPrefix;

    public Func<float> Clock { get; set; } = () => 0f;
    public bool IsRunning => host != null;

    public IReadOnlyList<Arrival> Arrivals => arrivals.ToList();

    public IReadOnlyList<Arrival> To(string path) => Arrivals.Where(a => a.Path.TrimStart('/').StartsWith(path, StringComparison.Ordinal)).ToList();

    /// <summary>The game token the backend accepts (the shipped game's own for runs of the real executable).</summary>
    public string GameToken { get; private init; } = Token;

    public static async Task<LiveBackend> StartAsync(Fault fault = Fault.None, string gameToken = Token)
    {
        var folder = Directory.CreateTempSubdirectory("kt-sdk-backend-").FullName;
        var backend = new LiveBackend(folder, FreePort()) { fault = fault, GameToken = gameToken };
        if (fault != Fault.Down) await backend.StartAgainAsync();
        return backend;
    }

    public async Task StartAgainAsync()
    {
        if (host != null) return;
        var options = new BackendOptions
        {
            Urls = BaseUrl.TrimEnd('/'),
            DatabasePath = Path.Combine(Folder, "backend.db"),
            ContentDirectory = ContentFolder,
            Token = GameToken,
        };
        host = await BackendHost.StartAsync(options, logging => logging.ClearProviders(), app => app.Use(Intercept));
    }

    public async Task StopAsync()
    {
        if (host == null) return;
        await host.DisposeAsync();
        host = null;
    }

    public async Task<JsonElement> StatsAsync()
    {
        using var client = new HttpClient();
        var text = await client.GetStringAsync(BaseUrl + "stats");
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>How many events of each name the backend stored.</summary>
    public async Task<Dictionary<string, long>> EventCountsAsync()
    {
        var stats = await StatsAsync();
        return stats.GetProperty("eventsByName").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
    }

    /// <summary>Every event of the general tracking requests that were answered 200 by the endpoint.</summary>
    public List<JsonElement> TrackedEvents(string path = "tracking/event")
        => To(path).Where(a => a.Accepted).SelectMany(a => a.Json.GetProperty("subMessages").EnumerateArray()).ToList();

    private async Task Intercept(HttpContext context, Func<Task> next)
    {
        var path = context.Request.Path.Value ?? "";
        bool gameRequest = path != "/stats" && path != "/health" && path != "/";
        if (!gameRequest)
        {
            await next();
            return;
        }
        context.Request.EnableBuffering();
        using var buffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(buffer);
        context.Request.Body.Position = 0;
        var seen = new Engine.Tests.Net.SeenRequest(context.Request.Method, path + context.Request.QueryString,
            new Dictionary<string, string>(), buffer.ToArray());
        var arrival = new Arrival(seen, Clock());
        arrivals.Enqueue(arrival);

        var prefix = faultPathPrefix;
        var current = prefix == null || path.TrimStart('/').StartsWith(prefix, StringComparison.Ordinal) ? fault : Fault.None;
        switch (current)
        {
            case Fault.ServerError:
                context.Response.StatusCode = 500;
                await context.Response.WriteAsync("{\"message\":\"internal error\"}");
                return;
            case Fault.Garbage:
                context.Response.StatusCode = 200;
                await context.Response.WriteAsync("<html><body>Sign in to the network</body></html>\u0001\u0002");
                return;
            case Fault.Truncated:
                context.Response.StatusCode = 200;
                context.Response.ContentLength = 400;
                await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes("{\"message\":\"htt"));
                await context.Response.Body.FlushAsync();
                context.Abort();
                return;
            case Fault.Reset:
                context.Abort();
                return;
            case Fault.Slow:
                try
                {
                    await Task.Delay(TimeSpan.FromSeconds(6), context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                break;
        }
        await next();
        arrival.Accepted = context.Response.StatusCode == 200;
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

using System.Text;
using System.Text.Json;
using Kitchenette.Engine.Tests.Net;

namespace Kitchenette.Game.Tests.Sdk;

/// <summary>How the fake backend answers one request.</summary>
public sealed record Reply(int Status, byte[] Body, bool Drop = false, int TruncateTo = -1)
{
    public static Reply Json(string json, int status = 200) => new(status, Encoding.UTF8.GetBytes(json));
    public static Reply Ok() => Json("{\"message\":\"ok\"}");
    public static Reply WithStatus(int status) => new(status, []);
    /// <summary>Closes the connection without answering.</summary>
    public static Reply Dropped() => new(0, [], Drop: true);
    /// <summary>Announces the whole body, sends only part of it, then closes.</summary>
    public static Reply Truncated(string json, int bytes) => new(200, Encoding.UTF8.GetBytes(json), TruncateTo: bytes);
}

/// <summary>A request with the game time at which it arrived.</summary>
public sealed record Arrival(SeenRequest Request, float At)
{
    public string Path => Request.Path;
    public string Text => Encoding.UTF8.GetString(Request.Body);
    public JsonElement Json => JsonDocument.Parse(Request.Body).RootElement.Clone();

    /// <summary>The live backend's endpoint answered 200 (set once it has answered).</summary>
    public bool Accepted { get; set; }
}

/// <summary>
/// A raw loopback listener standing in for the backend where its answers must be exact or broken: each request
/// is recorded with the world's game time and answered by <see cref="Route"/> (200 {"message":"ok"} by default).
/// </summary>
public sealed class FakeBackend : IDisposable
{
    private readonly LoopbackServer server;
    private readonly List<Arrival> arrivals = new();

    public FakeBackend(Func<SeenRequest, Reply>? route = null)
    {
        Route = route ?? (_ => Reply.Ok());
        server = new LoopbackServer(Serve);
    }

    public Func<SeenRequest, Reply> Route { get; set; }

    /// <summary>The game time stamped on arrivals (set to the world's clock).</summary>
    public Func<float> Clock { get; set; } = () => 0f;

    public string BaseUrl => server.Url("/");

    public string Url(string path) => server.Url("/" + path.TrimStart('/'));

    public IReadOnlyList<Arrival> Arrivals
    {
        get
        {
            lock (arrivals) return arrivals.ToList();
        }
    }

    public IReadOnlyList<Arrival> To(string path) => Arrivals.Where(a => a.Path.TrimStart('/').StartsWith(path, StringComparison.Ordinal)).ToList();

    private async Task Serve(SeenRequest request, Stream stream)
    {
        lock (arrivals) arrivals.Add(new Arrival(request, Clock()));
        var reply = Route(request);
        if (reply.Drop) return;
        if (reply.TruncateTo < 0)
        {
            await LoopbackServer.WriteResponse(stream, reply.Status, reply.Body);
            return;
        }
        var head = $"HTTP/1.1 {reply.Status} OK\r\nContent-Length: {reply.Body.Length}\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(reply.Body.AsMemory(0, Math.Min(reply.TruncateTo, reply.Body.Length)));
        await stream.FlushAsync();
    }

    public void Dispose() => server.Dispose();
}

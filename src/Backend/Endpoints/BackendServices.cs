using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kitchenette.Backend.Content;
using Kitchenette.Backend.Hosting;
using Kitchenette.Backend.Storage;
using Kitchenette.Backend.Wire;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kitchenette.Backend.Endpoints;

/// <summary>What the endpoints share: settings, storage, content and the two header checks.</summary>
internal sealed class BackendServices(
    BackendOptions options,
    IBackendStore store,
    ContentStore content,
    ContentSync sync,
    IServer server,
    TimeProvider time)
{
    private static readonly byte[] OkBody = Encoding.UTF8.GetBytes("{\"message\":\"ok\"}");

    public BackendOptions Options { get; } = options;
    public IBackendStore Store { get; } = store;
    public ContentStore Content { get; } = content;
    public ContentSync Sync { get; } = sync;
    public SecretHeader GameToken { get; } = new(BackendOptions.TokenHeader, options.Token);
    public SecretHeader AdminToken { get; } = new(BackendOptions.AdminTokenHeader, options.AdminToken);
    public DeviceSecrets Devices { get; } = new(store);
    private readonly IReadOnlyList<string> allowedHosts = options.AllowedHostList;

    public long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The address the calling game reaches this server at, ending in '/': the public address when
    /// one is set; otherwise the request's Host header only when it names a host of the allowed
    /// list, and else the address the connection arrived at. A Host header is the caller's to
    /// choose, and links built from it would send other players elsewhere through a cache.
    /// </summary>
    public string BaseAddress(HttpRequest request)
    {
        if (Options.TryGetPublicUri(out Uri publicUri)) return publicUri.AbsoluteUri;
        if (request.Host.HasValue && IsAllowedHost(request.Host.Value!))
            return $"{request.Scheme}://{request.Host.Value}{request.PathBase}/";
        ConnectionInfo connection = request.HttpContext.Connection;
        if (connection.LocalIpAddress is { } local)
        {
            if (local.IsIPv4MappedToIPv6) local = local.MapToIPv4();
            string host = local.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{local}]" : local.ToString();
            return $"{request.Scheme}://{host}:{connection.LocalPort.ToString(System.Globalization.CultureInfo.InvariantCulture)}{request.PathBase}/";
        }
        // No connection address (an in-memory test server): the first listening address.
        Uri? listening = ListeningAddresses().FirstOrDefault();
        return listening is null ? "http://127.0.0.1/" : listening.GetLeftPart(UriPartial.Authority) + "/";
    }

    private bool IsAllowedHost(string hostAndPort)
    {
        if (allowedHosts.Count == 0) return false;
        string lower = hostAndPort.ToLowerInvariant();
        string hostOnly = HostString.FromUriComponent(lower).Host;
        foreach (string allowed in allowedHosts)
        {
            if (allowed == lower) return true;
            if (!allowed.Contains(':', StringComparison.Ordinal) && allowed == hostOnly) return true;
        }
        return false;
    }

    /// <summary>The listening addresses, after the server has bound them.</summary>
    public IEnumerable<Uri> ListeningAddresses()
    {
        var addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        foreach (string address in addresses)
        {
            // Wildcard hosts ("+", "*", "0.0.0.0", "[::]") stand for every local address.
            string normalized = address.Replace("://+", "://0.0.0.0", StringComparison.Ordinal)
                .Replace("://*", "://0.0.0.0", StringComparison.Ordinal);
            if (Uri.TryCreate(normalized, UriKind.Absolute, out Uri? uri)) yield return uri;
        }
    }

    /// <summary>Marks a lambda as a route handler, so that the result it returns is written.</summary>
    public static Delegate Handle(Func<HttpContext, Task<IResult>> handler) => handler;

    /// <inheritdoc cref="Handle(Func{HttpContext, Task{IResult}})"/>
    public static Delegate Handle(Func<HttpContext, string, Task<IResult>> handler) => handler;

    public static IResult Ok() => Results.Bytes(OkBody, "application/json");

    public static IResult Message(string message, int status = StatusCodes.Status200OK) =>
        Results.Json(new ResponseData(message), WireJson.Default.ResponseData, statusCode: status);

    /// <summary>
    /// The common path of every game endpoint: token (401), body size (413), JSON (400), then
    /// <paramref name="handle"/>.
    /// </summary>
    public async Task<IResult> HandleGameRequestAsync<T>(HttpContext context, JsonTypeInfo<T> type, Func<T, Task<IResult>> handle)
        where T : class
    {
        if (!GameToken.Matches(context.Request))
            return Message("Missing or wrong " + BackendOptions.TokenHeader + " header.", StatusCodes.Status401Unauthorized);

        T? value;
        using (RequestBody body = await RequestBody.ReadAsync(context.Request, Options.MaxBodyBytes, context.RequestAborted).ConfigureAwait(false))
        {
            if (body.TooLarge)
                return Message($"The body is larger than {Options.MaxBodyBytes} bytes.", StatusCodes.Status413PayloadTooLarge);
            if (!TryParse(body.Span, type, out value, out string error))
                return Message(error, StatusCodes.Status400BadRequest);
        }
        return await handle(value).ConfigureAwait(false);
    }

    public static bool TryParse<T>(ReadOnlySpan<byte> json, JsonTypeInfo<T> type, out T value, out string error) where T : class
    {
        value = null!;
        if (json.IsEmpty)
        {
            error = "The body is empty; a JSON object is expected.";
            return false;
        }
        try
        {
            T? parsed = JsonSerializer.Deserialize(json, type);
            if (parsed is null)
            {
                error = "The body is null; a JSON object is expected.";
                return false;
            }
            value = parsed;
            error = "";
            return true;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Invalid UTF-8 and out-of-range numbers surface as the latter kinds.
            error = "Malformed JSON: " + exception.Message;
            return false;
        }
    }
}

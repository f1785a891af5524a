using Kitchenette.Engine;

namespace Kovalto;

public static partial class Utils
{
    public const string TOKEN_HEADER = "Kovalto-Token";
    public const int DEFAULT_TIMEOUT = 5;

    /// <summary>
    /// A prepared request (not yet sent). The token, when given, goes in the "Kovalto-Token" header; a non-empty
    /// body is sent as "application/json"; the answer is kept in memory; <paramref name="timeout"/> is in whole seconds.
    /// </summary>
    public static WebRequest GetRequest(string URL, string method, string? token, byte[]? bodyRaw, int timeout)
    {
        var request = new WebRequest(URL, method, new DownloadHandlerBuffer());
        if (!string.IsNullOrEmpty(token))
        {
            try
            {
                request.SetRequestHeader(TOKEN_HEADER, token);
            }
            catch (ArgumentException e)
            {
                // A token with line breaks cannot travel in a header; the backend then refuses the request.
                Logger.Error("The SDK token is not a valid header value: " + e.Message, Logger.TAG);
            }
        }
        if (bodyRaw is { Length: > 0 })
        {
            request.uploadHandler = new UploadHandler(bodyRaw, "application/json");
            request.SetRequestHeader("Content-Type", "application/json");
        }
        request.timeout = timeout;
        return request;
    }

    /// <summary>A POST of <paramref name="body"/>'s JSON form to the backend endpoint <paramref name="path"/>, with the SDK token.</summary>
    public static WebRequest GetBackendRequest<T>(GameInfo gameInfo, string path, T body, int timeout = DEFAULT_TIMEOUT)
        => GetRequest(gameInfo.BaseUrl + path, "POST", gameInfo.kovaltoToken, GetBodyRawFromSerializeClass(body), timeout);

    /// <summary>The transport failed (no answer, broken transfer, time-out) or the answer was an HTTP error status.</summary>
    public static bool IsRequestFailed(WebRequest request) => request.result != WebRequestResult.Success;

    /// <summary>Only web addresses are fetched for the backend's links; anything else (a local file, say) is refused.</summary>
    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Whether an answer body is the backend's acknowledgement: a JSON object with a text "message". A page of
    /// something else in front of the backend (a portal, a broken proxy), or an empty answer, says 200 too without
    /// anything having been stored.
    /// </summary>
    public static bool IsAcknowledgement(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                   && doc.RootElement.TryGetProperty("message", out var m) && m.ValueKind == System.Text.Json.JsonValueKind.String;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }
}

using Kitchenette.Engine;

namespace Kovalto;

public static partial class Utils
{
    public const string TOKEN_HEADER = "Kovalto-Token";
    /// <summary>Carries the device's own secret (see <see cref="DeviceInfo"/>), so that only this device posts under its id.</summary>
    public const string DEVICE_SECRET_HEADER = "Kovalto-Device-Secret";
    /// <summary>How much of a server answer the log shows.</summary>
    public const int ANSWER_PREFIX_LENGTH = 24;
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

    /// <summary>
    /// A POST of <paramref name="body"/>'s JSON form to the backend endpoint <paramref name="path"/>, with the SDK token
    /// and, once the device has one, its own secret.
    /// </summary>
    public static WebRequest GetBackendRequest<T>(GameInfo gameInfo, string path, T body, int timeout = DEFAULT_TIMEOUT)
    {
        var request = GetRequest(gameInfo.BaseUrl + path, "POST", gameInfo.kovaltoToken, GetBodyRawFromSerializeClass(body), timeout);
        var secret = DeviceInfo.CurrentSecret;
        if (secret.Length > 0)
        {
            try
            {
                request.SetRequestHeader(DEVICE_SECRET_HEADER, secret);
            }
            catch (ArgumentException)
            {
                // Never the case for a secret the answer reader accepted; the backend would refuse the request.
            }
        }
        return request;
    }

    /// <summary>
    /// A server answer as the log shows it: its length and a short prefix with anything but printable ASCII
    /// replaced, so that a large, binary or hostile answer never lands in the log whole.
    /// </summary>
    public static string DescribeAnswer(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "0 chars";
        var prefix = text.Length <= ANSWER_PREFIX_LENGTH ? text : text[..ANSWER_PREFIX_LENGTH];
        var clean = new string(prefix.Select(c => c >= ' ' && c < (char)127 ? c : '?').ToArray());
        return text.Length + " chars: " + clean + (text.Length > ANSWER_PREFIX_LENGTH ? "..." : "");
    }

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

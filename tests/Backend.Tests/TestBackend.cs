/*
 * Runs a backend inside the test process and talks to it over HTTP, both as the game and as the
 * administrator. StartAsync builds the options and starts the host, and disposal stops it and
 * deletes the folder if StartAsync made it. Every POST goes through PostAsync, which for the
 * device endpoints reads the device out of the body and adds its secret, authenticating the device
 * first when none is cached. That cache and the gate guarding it are static, so all backends in
 * the process share them, keyed by folder. GameBodies builds the JSON to send, and
 * CapturingLoggerProvider can be passed to StartAsync to record what the server logs.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kitchenette.Backend.Hosting;
using Microsoft.Extensions.Logging;

namespace Kitchenette.Backend.Tests;

/// <summary>A real backend on a free loopback port with its own database and content folder.</summary>
internal sealed class TestBackend : IAsyncDisposable
{
    /// <summary>
    /// These must stay constants, because they serve as default parameter values below; StartAsync
    /// gives the same values to the server.
    /// </summary>
    public const string Token = "test-game-token-7f3a";
    public const string AdminToken = "test-admin-token-91c2";

    /// <summary>
    /// True only when StartAsync made the folder itself; a folder passed in belongs to the caller
    /// and outlives this object.
    /// </summary>
    private readonly bool ownsFolder;

    private TestBackend(BackendHost host, string folder, bool ownsFolder)
    {
        Host = host;
        Folder = folder;
        this.ownsFolder = ownsFolder;
        // The host is already running here, so its address holds the port really bound. The base
        // address lets tests pass relative paths such as "stats".
        Client = new HttpClient { BaseAddress = host.BaseAddress };
    }

    public BackendHost Host { get; }
    public string Folder { get; }
    public HttpClient Client { get; }
    public Uri BaseAddress => Host.BaseAddress;
    public string ContentFolder => Path.Combine(Folder, "content");

    /// <param name="folder">an existing folder to reuse (a restart); otherwise a fresh temporary one.</param>
    public static async Task<TestBackend> StartAsync(string? folder = null, Action<BackendOptions>? configure = null,
        ILoggerProvider? logs = null, Action<Microsoft.AspNetCore.Builder.IApplicationBuilder>? pipeline = null)
    {
        // Must be read before the next line, which fills in the folder and would make it look as
        // if the caller had given one.
        bool owns = folder is null;
        folder ??= Directory.CreateTempSubdirectory("kitchenette-backend-test-").FullName;
        // Port 0 lets the system pick a free port, so backends running side by side do not
        // collide.
        var options = new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = Path.Combine(folder, "backend.db"),
            ContentDirectory = Path.Combine(folder, "content"),
            Token = Token,
            AdminToken = AdminToken,
        };
        // Runs after the defaults are set, so a test can override any of them, and before the host
        // starts and reads them.
        configure?.Invoke(options);
        BackendHost host = await BackendHost.StartAsync(options, logging =>
        {
            // Drops the default log providers; without a provider from the test, nothing is
            // logged.
            logging.ClearProviders();
            if (logs is not null)
            {
                // Both the minimum level and the filter are opened up, so that a test sees every
                // line down to Trace.
                logging.SetMinimumLevel(LogLevel.Trace);
                logging.AddFilter((_, _) => true);
                logging.AddProvider(logs);
            }
        }, pipeline);
        return new TestBackend(host, folder, owns);
    }

    /// <summary>The endpoints that take data for one device, and the member naming it.</summary>
    private static readonly Dictionary<string, string> DeviceEndpoints = new()
    {
        ["tracking/event"] = "kvUid",
        ["tracking/xpromo"] = "kvUid",
        ["player/push/registration"] = "kvUid",
        ["tracking/impression"] = "userId",
    };

    // Secrets by database folder and kvUid, so that a restarted backend's devices keep theirs.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), string> Secrets = new();

    /// <summary>Pass as the device secret to send none.</summary>
    public const string NoSecret = "";

    /// <param name="deviceSecret">
    /// the "Kovalto-Device-Secret" header; by default, for the device endpoints, the secret of the
    /// body's device, which authenticates first when it has none yet.
    /// </param>
    public async Task<HttpResponseMessage> PostAsync(string path, string body, string? token = Token, string? deviceSecret = null)
    {
        if (deviceSecret is null && DeviceEndpoints.TryGetValue(path, out string? member) && KvUidOf(body, member) is { Length: > 0 } kvUid)
            deviceSecret = await SecretOfAsync(kvUid);
        var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (token is not null) request.Headers.Add("Kovalto-Token", token);
        if (!string.IsNullOrEmpty(deviceSecret)) request.Headers.Add("Kovalto-Device-Secret", deviceSecret);
        // The status is not checked, since some tests expect a refusal; the caller owns the
        // response.
        return await Client.SendAsync(request);
    }

    /// <summary>The device's secret, authenticating it the first time.</summary>
    public async Task<string> SecretOfAsync(string kvUid)
    {
        // Quick path without the gate. The key includes the folder because "u1" in two databases
        // is two devices with different secrets.
        if (Secrets.TryGetValue((Folder, kvUid), out string? known)) return known;
        await SecretGate.WaitAsync();
        try
        {
            // Looks again once inside the gate: of 200 parallel posts for a new device, the first
            // authenticates and the other 199 find its secret here.
            return Secrets.TryGetValue((Folder, kvUid), out known) ? known : await AuthenticateOnceAsync(kvUid);
        }
        finally
        {
            SecretGate.Release();
        }
    }

    /// <summary>
    /// Admits one authentication at a time across all backends in the process. It is not
    /// re-entrant, so nothing that runs while holding it may call SecretOfAsync.
    /// </summary>
    private static readonly SemaphoreSlim SecretGate = new(1, 1);

    /// <summary>
    /// Called with SecretGate held. Posting through PostAsync cannot deadlock, because
    /// "player/auth/v2" is not among the device endpoints and so never asks for a secret.
    /// </summary>
    private async Task<string> AuthenticateOnceAsync(string kvUid)
    {
        using HttpResponseMessage response = await PostAsync("player/auth/v2", GameBodies.Auth(kvUid));
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"authentication of {kvUid}: {(int)response.StatusCode} {text}");
        string secret = JsonDocument.Parse(text).RootElement.GetProperty("deviceSecret").GetString()!;
        // Stored before the caller releases the gate, so that the waiting callers find it.
        Secrets[(Folder, kvUid)] = secret;
        return secret;
    }

    private static string? KvUidOf(string body, string member)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            // The kind is checked first because TryGetProperty throws on anything but an object,
            // such as an array body.
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(member, out JsonElement value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Posts and expects 200 with a JSON answer.</summary>
    public async Task<JsonElement> PostOkAsync(string path, string body)
    {
        using HttpResponseMessage response = await PostAsync(path, body);
        // Read before the assertion so that a failure shows the server's own answer.
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {text}");
        // The clone stays valid independently of the document it was parsed from.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Sends the bytes unchanged, so malformed content can be tried too. A null token leaves the
    /// header out, and the status is left for the caller to check.
    /// </summary>
    public async Task<HttpResponseMessage> AdminPutAsync(string path, byte[] body, string? adminToken = AdminToken)
    {
        var request = new HttpRequestMessage(HttpMethod.Put, path) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (adminToken is not null) request.Headers.Add("X-Admin-Token", adminToken);
        return await Client.SendAsync(request);
    }

    public async Task<JsonElement> StatsAsync()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "stats");
        request.Headers.Add("X-Admin-Token", AdminToken);
        using HttpResponseMessage response = await Client.SendAsync(request);
        // Throws on a refusal, so callers can read the counts without checking.
        response.EnsureSuccessStatusCode();
        string text = await response.Content.ReadAsStringAsync();
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>The address the configuration endpoint hands out now.</summary>
    public async Task<string> ConfigAddressAsync() =>
        (await PostOkAsync("rc/config", GameBodies.ConfigRequest())).GetProperty("message").GetString()!;

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The host goes before the folder, since it may hold the database file in that folder
        // open.
        await Host.DisposeAsync();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open only leaves a temporary folder behind.
            }
        }
    }
}

/// <summary>Request bodies exactly as the game writes them (member order as declared).</summary>
internal static class GameBodies
{
    public const string Bundle = "co.kovalto.kitchenette";

    public static string Auth(string kvUid, string advertisingId = "") => Json(new
    {
        advertisingId,
        developerDeviceId = "dev-1f2e",
        bundleId = Bundle,
        platform = "Android",
        country = "DE",
        device = "Desktop",
        osVersion = "Debian 12",
        kvUid,
        facebookId = "",
    });

    /// <summary>
    /// The id is fixed, so repeated events carry the same one; the tests still expect every copy to
    /// be counted.
    /// </summary>
    public static string Event(string name, string value = "", string cfgId = "live-default-1") => Json(new
    {
        eventName = name,
        value,
        timeInMs = 1_700_000_000_000L,
        id = "5b0c7e52-9d7e-4e0e-a3a7-0c2c5e7b9f10",
        cfgId,
        appVersion = "1.0-1",
        level = "",
    });

    /// <summary>
    /// Joins ready-made JSON: the events must come from Event, and the kvUid is not escaped, so it
    /// must hold no quotes or backslashes. Without events the list is "[]".
    /// </summary>
    public static string Batch(string kvUid, params string[] events) =>
        "{\"bundleId\":\"" + Bundle + "\",\"country\":\"DE\",\"device\":\"Desktop\",\"platform\":\"Android\",\"kvUid\":\"" + kvUid +
        "\",\"osVersion\":\"Debian 12\",\"kvSdkVersion\":\"0.7.9_sub\",\"subMessages\":[" + string.Join(",", events) + "]}";

    /// <summary>
    /// The device is named by userId here, not kvUid, and is always "u1", so PostAsync sends the
    /// secret of "u1".
    /// </summary>
    public static string Impression(double revenue) => Json(new
    {
        adUnitId = "banner-1",
        adUnitName = "Banner",
        adUnit = "Banner",
        currency = "USD",
        revenue,
        adNetwork = "network",
        placement = "p1",
        adgroupPriority = -1,
        country = "de",
        precision = "estimated",
        impressions = 1,
        date = "",
        timestamp = 1_700_000_000_000.0,
        advertisingId = "",
        advertisingIdType = "",
        userId = "u1",
        mediation = "mopub",
        platform = "android",
        bundleId = Bundle,
    });

    public static string ConfigRequest(int buildNumber = 1) => Json(new { bundleId = Bundle, kvUid = "u1", platform = "Android", buildNumber });

    public static string PromoRequest(string bundleId = Bundle) => Json(new { kvUid = "u1", platform = "Android", bundleId });

    /// <summary>
    /// This token is the device's push token in the body, unrelated to the game token sent as a
    /// header.
    /// </summary>
    public static string Push(string token, string kvUid = "u1") =>
        Json(new { token, platform = "FCM", kvUid, bundleId = Bundle, country = "DE" });

    public static string Version(string bundleId = Bundle) => Json(new { bundleId, platform = "android" });

    /// <summary>
    /// Serializes by the runtime type, so the anonymous types' member names become the JSON names
    /// unchanged, in declaration order.
    /// </summary>
    private static string Json(object value) => JsonSerializer.Serialize(value);
}

/// <summary>Collects every log line the server writes.</summary>
internal sealed class CapturingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// Also serves as the lock: server threads add lines while a test reads them.
    /// </summary>
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Answers a copy, so a caller can go through it while the server keeps logging.
            lock (lines) return lines.ToList();
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Does nothing, so the lines remain readable after the server has shut down.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Logger(CapturingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            // Gives, for example, "Warning Some.Category: text " followed by the exception with
            // its stack trace, if any. Formatting happens outside the lock, which is then held
            // only for the add.
            string line = $"{logLevel} {category}: {formatter(state, exception)} {exception}";
            lock (owner.lines) owner.lines.Add(line);
        }
    }
}

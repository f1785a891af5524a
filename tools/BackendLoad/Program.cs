/*
 * Measures how fast the tracking endpoint takes batches, and checks that the events it accepted
 * were stored. The top-level code parses the settings, starts a backend in this process or takes
 * the given target, and reads the event count before and after the run. LoadRun starts one loop
 * per client; the loops share the HttpClient and three counters, and run through a warm-up and
 * then a measured window. Latencies come from the measured window, while success and failure
 * counts cover the whole run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kitchenette.Backend.Hosting;
using Microsoft.Extensions.Logging;

// Load benchmark of the tracking endpoint: N concurrent clients post batches of 5 events for a
// bounded time and count, on loopback only.
//
//   dotnet run -c Release --project tools/BackendLoad -- [--clients 64] [--seconds 10] [--warmup 2]
//       [--max-batches 5000000] [--target http://127.0.0.1:5080/ --token TOKEN] [--path tracking/event]
//
// Without --target it starts a backend in this process on a free loopback port with a fresh
// database in a temporary folder.

var settings = Settings.Parse(args);
// Parse has already printed the reason, so only the exit code is left to give.
if (settings is null) return 2;

BackendHost? host = null;
string folder = "";
Uri target;
string token;
if (settings.Target is null)
{
    folder = Directory.CreateTempSubdirectory("kitchenette-backend-load-").FullName;
    token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    // Port 0 lets the system pick a free port, so the real address is known only from BaseAddress
    // after the start. Log providers are cleared to keep logging out of the measurement.
    host = await BackendHost.StartAsync(new BackendOptions
    {
        Urls = "http://127.0.0.1:0",
        DatabasePath = Path.Combine(folder, "backend.db"),
        ContentDirectory = Path.Combine(folder, "content"),
        Token = token,
        TrackingEventPath = settings.Path,
    }, logging => logging.ClearProviders());
    target = host.BaseAddress;
}
else
{
    target = settings.Target;
    // Parse refuses a target without a token, so the empty fallback only satisfies the nullable
    // type.
    token = settings.Token ?? "";
}

Console.WriteLine($"cores: {Environment.ProcessorCount}");
Console.WriteLine($"target: {target} ({(host is null ? "external server" : "in-process server")}), path {settings.Path}");
Console.WriteLine($"clients: {settings.Clients}, warm-up: {settings.WarmupSeconds} s, measured: {settings.Seconds} s, cap: {settings.MaxBatches} batches");

// A client loop has one request in flight at a time, so one connection per client means no loop
// waits for a free connection.
using var handler = new SocketsHttpHandler
{
    MaxConnectionsPerServer = settings.Clients,
    UseProxy = false,
    PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
};
using var client = new HttpClient(handler) { BaseAddress = target, Timeout = TimeSpan.FromSeconds(30) };

long statsBefore = await CountEventsAsync(client);
// Null for an external server or another store type; the counters are then null too and the writer
// line is left out.
var store = host?.App.Services.GetService(typeof(Kitchenette.Backend.Storage.IBackendStore)) as Kitchenette.Backend.Storage.SqliteBackendStore;
var countersBefore = store?.WriterCounters;
var run = new LoadRun(settings, client, token);
LoadResult result = await run.ExecuteAsync();
var countersAfter = store?.WriterCounters;
long statsAfter = await CountEventsAsync(client);

double seconds = result.MeasuredSeconds;
double[] sorted = result.LatenciesMs;
// Percentile and the maximum both need ascending order.
Array.Sort(sorted);
Console.WriteLine();
Console.WriteLine($"batches (measured): {sorted.Length:N0} in {seconds:0.00} s");
Console.WriteLine($"batches/s: {sorted.Length / seconds:N0}   events/s: {sorted.Length * 5 / seconds:N0}");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"latency ms: p50 {Percentile(sorted, 0.50):0.00}  p90 {Percentile(sorted, 0.90):0.00}  p99 {Percentile(sorted, 0.99):0.00}  p99.9 {Percentile(sorted, 0.999):0.00}  max {(sorted.Length > 0 ? sorted[^1] : 0):0.00}"));
Console.WriteLine($"failed requests: {result.Failures:N0}");
if (countersBefore is { } b && countersAfter is { } a)
{
    long groups = a.Groups - b.Groups, operations = a.Operations - b.Operations;
    double busy = (a.Busy - b.Busy).TotalSeconds;
    // The writer counters were read before the warm-up began, so the busy share is taken over
    // warm-up plus measured time.
    double wall = settings.WarmupSeconds + seconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"writer: {groups:N0} commits, {(groups > 0 ? operations / (double)groups : 0):0.0} batches per commit, busy {100 * busy / wall:0}% of the run"));
}
if (statsBefore >= 0 && statsAfter >= 0)
{
    // The stored count also spans the warm-up, so it is compared with all successes, not just the
    // measured ones: 1,000 accepted batches of 5 should add 5,000 events.
    long expected = result.TotalSucceeded * 5;
    Console.WriteLine($"events stored: {statsAfter - statsBefore:N0} (expected {expected:N0}: {(statsAfter - statsBefore == expected ? "all there" : "MISMATCH")})");
}

if (host is not null)
{
    // The host is shut down first, as its database lies in the folder being deleted.
    await host.DisposeAsync();
    Directory.Delete(folder, recursive: true);
}
return result.Failures == 0 ? 0 : 1;

// Nearest-rank percentile on an ascending array. With 5 samples, p50 gives ceil(2.5) - 1 = index
// 2, the middle one; with 200, p99.9 gives index 199, the last. An empty array gives 0.
static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

static async Task<long> CountEventsAsync(HttpClient client)
{
    try
    {
        using JsonDocument stats = JsonDocument.Parse(await client.GetStringAsync("stats"));
        return stats.RootElement.GetProperty("events").GetInt64();
    }
    catch (Exception exception) when (exception is HttpRequestException or JsonException or KeyNotFoundException)
    {
        // -1 marks the count as unknown, and the caller then skips the stored-events check.
        return -1;
    }
}

internal sealed record Settings(int Clients, double Seconds, double WarmupSeconds, long MaxBatches, Uri? Target, string? Token, string Path)
{
    public static Settings? Parse(string[] args)
    {
        int clients = 64;
        double seconds = 10, warmup = 2;
        long maxBatches = 5_000_000;
        Uri? target = null;
        string? token = null;
        string path = "tracking/event";
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Every option takes a value, and the extra i++ at the end of the loop steps over
                // it.
                string value = i + 1 < args.Length ? args[i + 1] : throw new FormatException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--clients": clients = int.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--warmup": warmup = double.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--max-batches": maxBatches = long.Parse(value, CultureInfo.InvariantCulture); break;
                    // Relative paths replace whatever follows the last slash of a base address, so
                    // without the added slash a base ending in /api would lose that part.
                    case "--target": target = new Uri(value.EndsWith('/') ? value : value + "/"); break;
                    case "--token": token = value; break;
                    case "--path": path = value; break;
                    default: throw new FormatException($"unknown option {args[i]}");
                }
                i++;
            }
        }
        catch (FormatException exception)
        {
            // UriFormatException derives from FormatException, so a malformed target ends here
            // just like a malformed number.
            Console.Error.WriteLine(exception.Message);
            return null;
        }

        if (clients is < 1 or > 1024 || seconds is <= 0 or > 120 || warmup is < 0 or > 60 || maxBatches < 1)
        {
            Console.Error.WriteLine("clients 1-1024, seconds up to 120, warm-up up to 60, max-batches at least 1.");
            return null;
        }
        if (target is not null && !(target.IsLoopback && IPAddress.TryParse(target.Host, out _)))
        {
            Console.Error.WriteLine("The benchmark only targets loopback addresses such as http://127.0.0.1:5080/.");
            return null;
        }
        if (target is not null && string.IsNullOrEmpty(token))
        {
            Console.Error.WriteLine("--target needs --token.");
            return null;
        }
        return new Settings(clients, seconds, warmup, maxBatches, target, token, path);
    }
}

internal sealed record LoadResult(double[] LatenciesMs, double MeasuredSeconds, long Failures, long TotalSucceeded);

internal sealed class LoadRun(Settings settings, HttpClient client, string token)
{
    /// <summary>
    /// Shared by all client loops and changed through Interlocked; ExecuteAsync reads the totals
    /// after every loop has ended.
    /// </summary>
    private long issued;
    private long failures;
    private long succeeded;

    public async Task<LoadResult> ExecuteAsync()
    {
        long start = Stopwatch.GetTimestamp();
        long measureFrom = start + (long)(settings.WarmupSeconds * Stopwatch.Frequency);
        long stopAt = measureFrom + (long)(settings.Seconds * Stopwatch.Frequency);

        List<double>[] perClient = await Task.WhenAll(Enumerable.Range(0, settings.Clients)
            .Select(i => Task.Run(() => ClientLoopAsync(i, measureFrom, stopAt))));

        // Time after the window, spent waiting for the last replies, is cut off: 10.2 s elapsed in
        // a 10 s window counts as 10. If the batch cap ends the run 4 s into the window, 4 is
        // used.
        double measured = Math.Min(
            (Stopwatch.GetTimestamp() - measureFrom) / (double)Stopwatch.Frequency, settings.Seconds);
        return new LoadResult(perClient.SelectMany(l => l).ToArray(), measured, failures, succeeded);
    }

    private async Task<List<double>> ClientLoopAsync(int clientIndex, long measureFrom, long stopAt)
    {
        var latencies = new List<double>(64 * 1024);
        string kvUid = Guid.NewGuid().ToString("D");
        string session = Guid.NewGuid().ToString("D");
        // Seeding with the client index repeats each client's sequence of event names from run to
        // run; the two ids are new each time.
        var random = new Random(clientIndex);
        string[] names = ["open", "loading_start", "loading_end", "level_attempts_1", "completed_level_1", "rewarded_video_place", "impression_banner"];

        // The clock is tested first, so a loop that is out of time takes no number. Each increment
        // returns a unique value: with a cap of 100, the loops that draw 1 to 100 send and any
        // that draws more stops.
        while (Stopwatch.GetTimestamp() < stopAt && Interlocked.Increment(ref issued) <= settings.MaxBatches)
        {
            byte[] body = BuildBatch(kvUid, session, names, random);
            using var request = new HttpRequestMessage(HttpMethod.Post, settings.Path) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            request.Headers.Add("Kovalto-Token", token);

            // Taken after the body is built, so building it doesn't count as latency.
            long sent = Stopwatch.GetTimestamp();
            try
            {
                using HttpResponseMessage response = await client.SendAsync(request);
                await response.Content.LoadIntoBufferAsync();
                long done = Stopwatch.GetTimestamp();
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref failures);
                    continue;
                }
                Interlocked.Increment(ref succeeded);
                // Both ends must lie inside the window. A request sent during warm-up or answered
                // after stopAt still counts as succeeded but adds no latency.
                if (sent >= measureFrom && done <= stopAt)
                    latencies.Add((done - sent) * 1000.0 / Stopwatch.Frequency);
            }
            catch (HttpRequestException)
            {
                Interlocked.Increment(ref failures);
            }
        }
        return latencies;
    }

    /// <summary>
    /// The JSON is put together without escaping, which holds because the inserted values are
    /// GUIDs, a number and the fixed names; a new name must not need escaping. The five events
    /// share one timestamp, and the count of five is repeated in the totals printed at the end.
    /// </summary>
    private static byte[] BuildBatch(string kvUid, string session, string[] names, Random random)
    {
        var text = new StringBuilder(1024);
        text.Append("{\"bundleId\":\"co.kovalto.kitchenette\",\"country\":\"DE\",\"device\":\"Desktop\",\"platform\":\"Android\",\"kvUid\":\"")
            .Append(kvUid).Append("\",\"osVersion\":\"Debian 12\",\"kvSdkVersion\":\"0.7.9_sub\",\"subMessages\":[");
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 0; i < 5; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("{\"eventName\":\"").Append(names[random.Next(names.Length)])
                .Append("\",\"value\":\"Arrange_1\",\"timeInMs\":").Append(now.ToString(CultureInfo.InvariantCulture))
                .Append(",\"id\":\"").Append(session).Append("\",\"cfgId\":\"live-default-1\",\"appVersion\":\"1.0-1\",\"level\":\"\"}");
        }
        text.Append("]}");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}

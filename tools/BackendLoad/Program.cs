/*
 * Measures how many event batches a tracking backend takes per second and how long each takes. The
 * top-level code parses the settings, then picks a running server, an in-process host or several
 * child processes, and hands their addresses to LoadRun. There one loop per simulated device
 * authenticates and posts batches until the deadline or the shared cap is reached. The stored
 * event count is read before and after the run and compared with the batches that succeeded. What
 * was started is then disposed, backends before the database server and the folder last. The exit
 * code is 0 without failed requests, 1 with some and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kitchenette.Backend.Hosting;
using Microsoft.Extensions.Logging;

// Load benchmark of the tracking endpoint: N simulated devices, each a client that authenticates
// once and then posts batches of 5 events with its own secret, for a bounded time and count, on
// loopback only.
//
//   dotnet run -c Release --project tools/BackendLoad -- [--clients 64] [--seconds 10] [--warmup 2]
//       [--max-batches 5000000] [--target http://127.0.0.1:5080/ --token TOKEN] [--path tracking/event]
//       [--store sqlite|postgres] [--instances N] [--database postgres://…]
//
// Without --target and --instances it starts a backend in this process on a free loopback port
// with a fresh SQLite database in a temporary folder. With --instances N it starts N backend
// processes on one database of the chosen store and spreads the devices over them (device i uses
// instance i mod N); for PostgreSQL without --database it starts a throw-away server of its own.

var settings = Settings.Parse(args);
if (settings is null) return 2;

// These stay null or empty on the paths that do not start them, and the cleanup at the end goes by
// that.
BackendHost? host = null;
var processes = new List<Kitchenette.Backend.Tests.BackendProcess>();
Kitchenette.Backend.Tests.TemporaryPostgres? postgres = null;
string folder = "";
Uri[] targets;
string token;
// Made anew for the run and passed to the backends started here, so that the stats request can be
// answered. A server given by --target does not get it from here.
string adminToken = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
string storeDescription;
if (settings.Target is not null)
{
    targets = [settings.Target];
    token = settings.Token ?? "";
    storeDescription = "external server";
}
else
{
    folder = Directory.CreateTempSubdirectory("kitchenette-backend-load-").FullName;
    token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
    // This file path serves SQLite; for PostgreSQL it is replaced by a server address below.
    string database = Path.Combine(folder, "backend.db");
    if (settings.Store == "postgres")
    {
        if (settings.Database is { } given)
        {
            database = given;
        }
        else
        {
            postgres = await Kitchenette.Backend.Tests.TemporaryPostgres.StartAsync(durable: true);
            database = Kitchenette.Backend.Tests.TemporaryPostgres.ToAddress(await postgres.CreateDatabaseAsync("kitchenette_load"));
        }
    }
    if (settings.Instances is null)
    {
        // Port 0 lets the system pick a free port, so the real address is known only from the host
        // once it has started. Log providers are removed so that log output neither costs time nor
        // mixes with the report.
        host = await BackendHost.StartAsync(new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = database,
            ContentDirectory = Path.Combine(folder, "content"),
            Token = token,
            AdminToken = adminToken,
            TrackingEventPath = settings.Path,
        }, logging => logging.ClearProviders());
        targets = [host.BaseAddress];
        storeDescription = $"{settings.Store}, in-process server";
    }
    else
    {
        // Child processes get their settings through the environment. They share the database and
        // the tokens, but each has its own content folder.
        var environment = new Dictionary<string, string>
        {
            ["KITCHENETTE_BACKEND_DATABASE"] = database,
            ["KITCHENETTE_BACKEND_TOKEN"] = token,
            ["KITCHENETTE_BACKEND_ADMIN_TOKEN"] = adminToken,
            ["Backend__TrackingEventPath"] = settings.Path,
        };
        // One after the other: the first creates the schema, and the others find it there.
        for (int i = 0; i < settings.Instances; i++)
            processes.Add(await Kitchenette.Backend.Tests.BackendProcess.StartAsync(environment, Path.Combine(folder, "content-" + i)));
        targets = processes.Select(p => p.BaseAddress).ToArray();
        storeDescription = $"{settings.Store}, {processes.Count} backend process{(processes.Count == 1 ? "" : "es")}";
    }
}

Console.WriteLine($"cores: {Environment.ProcessorCount}");
Console.WriteLine($"store: {storeDescription}; targets: {string.Join(", ", targets.Select(t => t.ToString()))}; path {settings.Path}");
Console.WriteLine($"devices (clients): {settings.Clients}, warm-up: {settings.WarmupSeconds} s, measured: {settings.Seconds} s, cap: {settings.MaxBatches} batches");

// The connection limit equals the number of devices, so a device never queues for a connection and
// that wait cannot creep into the latencies. The proxy is bypassed to keep the traffic direct.
using var handler = new SocketsHttpHandler
{
    MaxConnectionsPerServer = settings.Clients,
    UseProxy = false,
    PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
};
// The base address matters only for the relative stats request, since devices build absolute
// addresses. With several instances, asking the first is enough because they share one database.
using var client = new HttpClient(handler) { BaseAddress = targets[0], Timeout = TimeSpan.FromSeconds(30) };
client.DefaultRequestHeaders.Add("X-Admin-Token", adminToken);

// Taken before the run because a given database may already hold events; only the difference is
// compared.
long statsBefore = await CountEventsAsync(client);
// Null unless the server runs in this process on SQLite, and then the writer line of the report is
// left out.
var store = host?.App.Services.GetService(typeof(Kitchenette.Backend.Storage.IBackendStore)) as Kitchenette.Backend.Storage.SqliteBackendStore;
var countersBefore = store?.WriterCounters;
var run = new LoadRun(settings, client, token, targets);
LoadResult result = await run.ExecuteAsync();
var countersAfter = store?.WriterCounters;
long statsAfter = await CountEventsAsync(client);

double seconds = result.MeasuredSeconds;
double[] sorted = result.LatenciesMs;
// Percentile and the maximum, read from the last element, both rely on ascending order.
Array.Sort(sorted);
Console.WriteLine();
Console.WriteLine($"batches (measured): {sorted.Length:N0} in {seconds:0.00} s");
// Counts only batches timed inside the measured window, at five events per batch.
Console.WriteLine($"batches/s: {sorted.Length / seconds:N0}   events/s: {sorted.Length * 5 / seconds:N0}");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"latency ms: p50 {Percentile(sorted, 0.50):0.00}  p90 {Percentile(sorted, 0.90):0.00}  p99 {Percentile(sorted, 0.99):0.00}  p99.9 {Percentile(sorted, 0.999):0.00}  max {(sorted.Length > 0 ? sorted[^1] : 0):0.00}"));
Console.WriteLine($"failed requests: {result.Failures:N0}");
if (countersBefore is { } b && countersAfter is { } a)
{
    long groups = a.Groups - b.Groups, operations = a.Operations - b.Operations;
    double busy = (a.Busy - b.Busy).TotalSeconds;
    // The counters are read around the whole run, so the warm-up has to be in the divisor too. For
    // example, 3 s busy in 2 s of warm-up plus 10 s measured is 25%.
    double wall = settings.WarmupSeconds + seconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"writer: {groups:N0} commits, {(groups > 0 ? operations / (double)groups : 0):0.0} batches per commit, busy {100 * busy / wall:0}% of the run"));
}
// A count of -1 means that the stats could not be read, so there is nothing to compare.
if (statsBefore >= 0 && statsAfter >= 0)
{
    // Includes batches from the warm-up and those answered after the deadline, because the server
    // stored them as well. A mismatch is printed but does not change the exit code.
    long expected = result.TotalSucceeded * 5;
    Console.WriteLine($"events stored: {statsAfter - statsBefore:N0} (expected {expected:N0}: {(statsAfter - statsBefore == expected ? "all there" : "MISMATCH")})");
}

// Backends stop before the database server they use, and the folder goes last, once nothing
// started here still has files open in it.
if (host is not null) await host.DisposeAsync();
foreach (var process in processes) await process.DisposeAsync();
if (postgres is not null) await postgres.DisposeAsync();
if (folder.Length > 0) Directory.Delete(folder, recursive: true);
return result.Failures == 0 ? 0 : 1;

// Nearest-rank percentile: the smallest sample with at least the share p at or below it. With 5
// samples, p50 gives ceil(2.5) - 1 = index 2 and p99 gives ceil(4.95) - 1 = index 4. The array
// must be sorted and p above 0; no samples give 0.
static double Percentile(double[] sorted, double p) =>
    sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

// Answers -1 instead of failing when the server refuses the request or its answer lacks the count,
// so the benchmark still reports its timings.
static async Task<long> CountEventsAsync(HttpClient client)
{
    try
    {
        using JsonDocument stats = JsonDocument.Parse(await client.GetStringAsync("stats"));
        return stats.RootElement.GetProperty("events").GetInt64();
    }
    catch (Exception exception) when (exception is HttpRequestException or JsonException or KeyNotFoundException)
    {
        return -1;
    }
}

/// <summary>
/// A null Instances means an in-process server, and a null Database one made for the run. When
/// Target is set, both are null.
/// </summary>
internal sealed record Settings(int Clients, double Seconds, double WarmupSeconds, long MaxBatches, Uri? Target, string? Token, string Path,
    string Store, int? Instances, string? Database)
{
    /// <summary>
    /// Returns null after writing the reason to the error stream, and the caller then exits with 2.
    /// Relations between options are checked after the loop, so their order on the command line is
    /// free.
    /// </summary>
    public static Settings? Parse(string[] args)
    {
        int clients = 64;
        double seconds = 10, warmup = 2;
        long maxBatches = 5_000_000;
        Uri? target = null;
        string? token = null;
        string path = "tracking/event";
        string store = "sqlite";
        int? instances = null;
        string? database = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Every option takes exactly one value, fetched before the name is looked at; the
                // extra increment at the end of the loop skips it. A repeated option keeps its
                // last value.
                string value = i + 1 < args.Length ? args[i + 1] : throw new FormatException($"{args[i]} needs a value");
                switch (args[i])
                {
                    case "--clients": clients = int.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = double.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--warmup": warmup = double.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--max-batches": maxBatches = long.Parse(value, CultureInfo.InvariantCulture); break;
                    // The slash matters when paths are resolved against the address: without it
                    // the last segment would be replaced, so /base and tracking/event would give
                    // /tracking/event.
                    case "--target": target = new Uri(value.EndsWith('/') ? value : value + "/"); break;
                    case "--token": token = value; break;
                    case "--path": path = value; break;
                    case "--store": store = value; break;
                    case "--instances": instances = int.Parse(value, CultureInfo.InvariantCulture); break;
                    case "--database": database = value; break;
                    default: throw new FormatException($"unknown option {args[i]}");
                }
                i++;
            }
        }
        catch (FormatException exception)
        {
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
        // A null instance count matches neither bound, so leaving the option out passes.
        if (store is not ("sqlite" or "postgres") || instances is < 1 or > 16)
        {
            Console.Error.WriteLine("--store is sqlite or postgres; --instances 1 to 16.");
            return null;
        }
        if (store == "sqlite" && instances > 1)
        {
            Console.Error.WriteLine("A SQLite file serves one instance; use --store postgres for several.");
            return null;
        }
        // The store is compared with its default, so naming sqlite explicitly next to --target is
        // accepted.
        if (target is not null && (instances is not null || database is not null || store != "sqlite"))
        {
            Console.Error.WriteLine("--target measures a server started elsewhere; --store, --instances and --database start their own.");
            return null;
        }
        if (database is not null && (store != "postgres" || !Kitchenette.Backend.Storage.PostgresAddress.IsAddress(database)))
        {
            Console.Error.WriteLine("--database takes a postgres:// address, with --store postgres.");
            return null;
        }
        if (database is not null && Uri.TryCreate(database, UriKind.Absolute, out Uri? dbUri)
            && !(dbUri.IsLoopback && IPAddress.TryParse(dbUri.Host, out _)))
        {
            Console.Error.WriteLine("The benchmark only uses databases on loopback addresses such as postgres://user@127.0.0.1:5432/db.");
            return null;
        }
        return new Settings(clients, seconds, warmup, maxBatches, target, token, path, store, instances, database);
    }
}

/// <summary>
/// The latencies cover the measured window only, while failures and successes cover the whole run,
/// warm-up included.
/// </summary>
internal sealed record LoadResult(double[] LatenciesMs, double MeasuredSeconds, long Failures, long TotalSucceeded);

internal sealed class LoadRun(Settings settings, HttpClient client, string token, Uri[] targets)
{
    /// <summary>
    /// Shared by the device loops and therefore changed only through Interlocked. It can end above
    /// the cap, because a loop that is turned away has already raised it; it numbers attempts and
    /// is not a result.
    /// </summary>
    private long issued;
    private long failures;
    private long succeeded;

    public async Task<LoadResult> ExecuteAsync()
    {
        long start = Stopwatch.GetTimestamp();
        // All times are Stopwatch ticks. With the defaults, measuring starts 2 s after the start
        // and sending stops at 12 s.
        long measureFrom = start + (long)(settings.WarmupSeconds * Stopwatch.Frequency);
        long stopAt = measureFrom + (long)(settings.Seconds * Stopwatch.Frequency);

        // Each loop fills a list of its own, so latencies need no lock and are merged only after
        // the last loop has ended. The counters can be read plainly then for the same reason.
        List<double>[] perClient = await Task.WhenAll(Enumerable.Range(0, settings.Clients)
            .Select(i => Task.Run(() => ClientLoopAsync(i, measureFrom, stopAt))));

        // Shorter than the setting when the batch cap ends the run early. It is limited to the
        // setting otherwise, since answers that arrive after the deadline are not among the
        // latencies.
        double measured = Math.Min(
            (Stopwatch.GetTimestamp() - measureFrom) / (double)Stopwatch.Frequency, settings.Seconds);
        return new LoadResult(perClient.SelectMany(l => l).ToArray(), measured, failures, succeeded);
    }

    private async Task<List<double>> ClientLoopAsync(int clientIndex, long measureFrom, long stopAt)
    {
        // Sized for 65,536 entries up front, so the list seldom has to grow and copy while times
        // are being taken.
        var latencies = new List<double>(64 * 1024);
        string kvUid = Guid.NewGuid().ToString("D");
        // Spreads the devices evenly: with 3 targets, device 4 goes to target 1.
        Uri target = targets[clientIndex % targets.Length];
        // Runs after the clock has started, so it uses up warm-up time, or measured time if the
        // warm-up is 0. A refusal here throws and ends the benchmark instead of counting as a
        // failed request.
        string secret = await AuthenticateAsync(target, kvUid);
        string session = Guid.NewGuid().ToString("D");
        // Seeding with the index makes a device draw the same sequence of event names in every
        // run.
        var random = new Random(clientIndex);
        string[] names = ["open", "loading_start", "loading_end", "level_attempts_1", "completed_level_1", "rewarded_video_place", "impression_banner"];

        // The deadline is tested first, so a late loop takes no number. Comparing the value
        // returned by the increment keeps the cap exact even with many loops: no more than
        // MaxBatches batches are sent, warm-up included.
        while (Stopwatch.GetTimestamp() < stopAt && Interlocked.Increment(ref issued) <= settings.MaxBatches)
        {
            // Body and request are built before the first timestamp, so their cost stays out of
            // the latency. A request message cannot be sent twice, hence a new one per turn.
            byte[] body = BuildBatch(kvUid, session, names, random);
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(target, settings.Path)) { Content = new ByteArrayContent(body) };
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            request.Headers.Add("Kovalto-Token", token);
            request.Headers.Add("Kovalto-Device-Secret", secret);

            long sent = Stopwatch.GetTimestamp();
            try
            {
                using HttpResponseMessage response = await client.SendAsync(request);
                await response.Content.LoadIntoBufferAsync();
                // The body has been read in full by now, so the latency covers the whole answer
                // and not just its headers.
                long done = Stopwatch.GetTimestamp();
                // Only 200 counts as success; another 2xx status is a failure too.
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref failures);
                    continue;
                }
                Interlocked.Increment(ref succeeded);
                // Both ends must lie in the window. With the defaults, a batch sent at 1.99 s and
                // answered at 2.01 s counts as a success but is not timed, and so does one
                // answered after 12 s.
                if (sent >= measureFrom && done <= stopAt)
                    latencies.Add((done - sent) * 1000.0 / Stopwatch.Frequency);
            }
            catch (HttpRequestException)
            {
                // The batch is not retried, and the loop goes on with a new one.
                Interlocked.Increment(ref failures);
            }
        }
        return latencies;
    }

    /// <summary>The device's first request, as the game makes it: answers the secret its events then carry.</summary>
    private async Task<string> AuthenticateAsync(Uri target, string kvUid)
    {
        // The only inserted value is a GUID, which needs no JSON escaping.
        string body = "{\"advertisingId\":\"\",\"developerDeviceId\":\"load\",\"bundleId\":\"co.kovalto.kitchenette\",\"platform\":\"Android\"," +
            "\"country\":\"DE\",\"device\":\"Desktop\",\"osVersion\":\"Debian 12\",\"kvUid\":\"" + kvUid + "\",\"facebookId\":\"\"}";
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(target, "player/auth/v2"))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("Kovalto-Token", token);
        using HttpResponseMessage response = await client.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // An answer without a secret, or with a null one, gives an empty string, and the batches
        // are then sent with that.
        return answer.RootElement.TryGetProperty("deviceSecret", out JsonElement secret) ? secret.GetString() ?? "" : "";
    }

    /// <summary>
    /// The batch size of five is also written into the events per second and the expected count
    /// above, so the three must change together. The text is joined by hand without escaping, which
    /// holds as long as the inserted ids and names contain no quotes or backslashes.
    /// </summary>
    private static byte[] BuildBatch(string kvUid, string session, string[] names, Random random)
    {
        var text = new StringBuilder(1024);
        text.Append("{\"bundleId\":\"co.kovalto.kitchenette\",\"country\":\"DE\",\"device\":\"Desktop\",\"platform\":\"Android\",\"kvUid\":\"")
            .Append(kvUid).Append("\",\"osVersion\":\"Debian 12\",\"kvSdkVersion\":\"0.7.9_sub\",\"subMessages\":[");
        // Read once, so the five events of a batch carry the same time.
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 0; i < 5; i++)
        {
            // The comma goes before every event but the first, as JSON allows none after the last.
            if (i > 0) text.Append(',');
            text.Append("{\"eventName\":\"").Append(names[random.Next(names.Length)])
                .Append("\",\"value\":\"Arrange_1\",\"timeInMs\":").Append(now.ToString(CultureInfo.InvariantCulture))
                .Append(",\"id\":\"").Append(session).Append("\",\"cfgId\":\"live-default-1\",\"appVersion\":\"1.0-1\",\"level\":\"\"}");
        }
        text.Append("]}");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}

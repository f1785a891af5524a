/*
 * Puts two backend instances on one new PostgreSQL database and checks that what is written
 * through one can be read through the other. Two tests get a pair of TestBackend objects from
 * TwoInstancesAsync and talk to them over HTTP. The kill test starts BackendProcess objects
 * instead, because it has to end one of them under load. The helpers at the end either post to a
 * chosen instance or read the database directly through Npgsql, so a test can compare what the
 * servers claim with what is stored.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json;
using Npgsql;

namespace Kitchenette.Backend.Tests;

/// <summary>Several backend instances on one PostgreSQL database behave as one.</summary>
[Collection(PostgresCollection.Name)]
public sealed class MultiInstanceTests
{
    /// <summary>
    /// Hands back two running backends, which the caller must dispose, and the connection string of
    /// their database, so a test can also query it without going through either backend.
    /// </summary>
    private static async Task<(TestBackend A, TestBackend B, string Database)> TwoInstancesAsync()
    {
        TemporaryPostgres server = await SharedPostgres.GetAsync();
        string database = await server.CreateDatabaseAsync();
        // NpgsqlConnection takes the database string as it is, while the DatabasePath option is
        // given the form that ToAddress makes from it.
        string address = TemporaryPostgres.ToAddress(database);
        // Started together: both find an empty database, and the schema is still made once.
        TestBackend[] both = await Task.WhenAll(
            TestBackend.StartAsync(configure: o => o.DatabasePath = address),
            TestBackend.StartAsync(configure: o => o.DatabasePath = address));
        return (both[0], both[1], database);
    }

    [SkippableFact]
    public async Task Authentication_push_registrations_and_counters_agree_across_instances()
    {
        var (a, b, database) = await TwoInstancesAsync();
        // With one underscore declared as a variable here, this is a real local and not a discard,
        // so both backends are disposed when the test ends, B before A.
        await using var _ = a;
        await using var __ = b;
        const string device = "2f0c6a1e-7a4b-4d8e-9b1c-3e5f7a9b0c2d";

        // The device's first request reaches both instances at once.
        JsonElement[] answers = await Task.WhenAll(
            a.PostOkAsync("player/auth/v2", GameBodies.Auth(device)),
            b.PostOkAsync("player/auth/v2", GameBodies.Auth(device)));
        Assert.All(answers, x => Assert.Equal(device, x.GetProperty("kvuid").GetString()));
        Assert.Equal(1, (await a.StatsAsync()).GetProperty("players").GetInt64());

        // Only the secret stored last is the device's; the other one is refused everywhere.
        string[] secrets = answers.Select(x => x.GetProperty("deviceSecret").GetString()!).ToArray();
        // Kept in the same order as secrets, so the position of the one OK answer below is also
        // the position of the valid secret.
        var results = new List<HttpStatusCode>();
        foreach (string secret in secrets)
        {
            using HttpResponseMessage response = await a.PostAsync("tracking/event", GameBodies.Batch(device, GameBodies.Event("open")), deviceSecret: secret);
            results.Add(response.StatusCode);
        }
        // Exactly one success also guarantees that IndexOf finds an entry. That accepted batch
        // leaves one event behind, which counts in the total further down.
        Assert.Equal(1, results.Count(r => r == HttpStatusCode.OK));
        string owned = secrets[results.IndexOf(HttpStatusCode.OK)];

        using (HttpResponseMessage first = await a.PostAsync("player/push/registration", GameBodies.Push("token-older", device), deviceSecret: owned))
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // Registrations are ranked by time in milliseconds, so the pause gives the second one a
        // later time than the first.
        await Task.Delay(5);
        using (HttpResponseMessage second = await b.PostAsync("player/push/registration", GameBodies.Push("token-newer", device), deviceSecret: owned))
            Assert.Equal(HttpStatusCode.OK, second.StatusCode);

        // Forty batches of two events run at once, the even ones through A and the odd ones
        // through B, so both instances raise the same counters concurrently.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(async i =>
        {
            TestBackend target = i % 2 == 0 ? a : b;
            using HttpResponseMessage response = await target.PostAsync("tracking/event",
                GameBodies.Batch(device, GameBodies.Event("level_attempts_1"), GameBodies.Event("completed_level_1")), deviceSecret: owned);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }));

        JsonElement statsA = await a.StatsAsync(), statsB = await b.StatsAsync();
        // All writes have been awaited by now, so the whole JSON text must match, not just the
        // fields checked below.
        Assert.Equal(statsA.ToString(), statsB.ToString());
        // One "open" event from the accepted secret check plus 40 batches of 2 events makes 81;
        // the refused batch adds nothing.
        Assert.Equal(81, statsA.GetProperty("events").GetInt64());
        Assert.Equal(40, statsA.GetProperty("eventsByName").GetProperty("completed_level_1").GetInt64());
        Assert.Equal(1, statsA.GetProperty("pushRegistrations").GetInt64());
        // The count of 1 asserted above means this query has a single row to return, and it must
        // hold the token sent through B.
        Assert.Equal("token-newer", await ScalarAsync(database, "SELECT token FROM push_registrations"));
    }

    [SkippableFact]
    public async Task A_configuration_published_through_one_instance_is_served_by_the_other_within_seconds()
    {
        var (a, b, _) = await TwoInstancesAsync();
        await using var _a = a;
        await using var _b = b;
        // Read before publishing, so that the polling loop can tell when B starts to hand out a
        // different address.
        string before = await b.ConfigAddressAsync();

        using (HttpResponseMessage published = await a.AdminPutAsync("admin/config",
            Encoding.UTF8.GetBytes("{\"cfgId\":\"shared-2\",\"levelsData\":[\"Arrange_3\",\"Arrange_1\"]}")))
            Assert.Equal(HttpStatusCode.OK, published.StatusCode);
        string addressOnA = await a.ConfigAddressAsync();
        // The slice keeps the slash: an address ending in "/config/x.json" gives "/x.json", which
        // is appended to "content/config" below.
        string fileName = addressOnA[addressOnA.LastIndexOf('/')..];

        // A game told by A where the file is may fetch it from B at once.
        string fromB = await b.Client.GetStringAsync("content/config" + fileName);
        // This is checked before the polling starts, so B must serve the new file whether or not
        // it already announces it.
        Assert.Contains("shared-2", fromB);

        // The loop waits up to 10 seconds although 5 is the limit asserted. A change that arrives
        // in between then fails with the time it took, and one that never arrives fails on the
        // address.
        var waited = Stopwatch.StartNew();
        string now = before;
        while (waited.Elapsed < TimeSpan.FromSeconds(10) && now == before)
        {
            await Task.Delay(100);
            now = await b.ConfigAddressAsync();
        }
        Assert.EndsWith(fileName, now);
        Assert.True(waited.Elapsed < TimeSpan.FromSeconds(5), $"took {waited.Elapsed}");
        // B must also have written the new configuration into its own content folder, not merely
        // changed the address it gives out.
        Assert.Contains("shared-2", await File.ReadAllTextAsync(Path.Combine(b.ContentFolder, "config.json")));
    }

    [SkippableFact]
    public async Task Killing_one_of_two_instances_mid_load_loses_no_acknowledged_event_and_clients_go_on_at_the_other()
    {
        TemporaryPostgres server = await SharedPostgres.GetAsync();
        string database = await server.CreateDatabaseAsync();
        // Holds a separate working folder for each process, "a" and "b"; the database is what they
        // share.
        string root = Directory.CreateTempSubdirectory("kitchenette-kill-").FullName;
        var environment = new Dictionary<string, string>
        {
            ["KITCHENETTE_BACKEND_DATABASE"] = TemporaryPostgres.ToAddress(database),
            ["KITCHENETTE_BACKEND_TOKEN"] = TestBackend.Token,
            ["KITCHENETTE_BACKEND_ADMIN_TOKEN"] = TestBackend.AdminToken,
        };
        BackendProcess[] instances = await Task.WhenAll(
            BackendProcess.StartAsync(environment, Path.Combine(root, "a")),
            BackendProcess.StartAsync(environment, Path.Combine(root, "b")));
        try
        {
            // A request that hangs for 5 seconds ends in TaskCanceledException, which PostAsync
            // turns into false, so the device moves on to the other instance.
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var acknowledged = new ConcurrentBag<string>();
            // Maps a device's index to its successes after the kill, so Count is the number of
            // devices that got through afterwards.
            var afterKill = new ConcurrentDictionary<int, int>();
            // Starts at the largest value so that no timestamp counts as after the kill until the
            // real time is stored. The device loops read it concurrently, hence Interlocked.
            long killedAt = long.MaxValue;
            // The 4 seconds run from here. The kill comes about 1.5 seconds into the load, which
            // leaves roughly 2.5 seconds for the devices to carry on.
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(4));

            // Plays one device that sends numbered batches one after another until time runs out.
            // Eight of these run at once and share the collections above.
            async Task DeviceAsync(int index)
            {
                string kvUid = $"kill-device-{index}";
                // Even devices begin on instance 0, the one that gets killed, and odd ones on
                // instance 1.
                int current = index % 2;
                string secret = await AuthenticateAsync(client, instances, kvUid);
                for (int sequence = 0; !stop.IsCancellationRequested && sequence < 2_000; sequence++)
                {
                    // Unique per device and batch, such as "kill-device-3/17", and reused by
                    // retries. If a batch was stored but its answer was lost, the retry repeats
                    // the same value, and the set of stored values absorbs that.
                    string value = $"{kvUid}/{sequence}";
                    string body = GameBodies.Batch(kvUid, GameBodies.Event("open", value));
                    // A client whose request fails retries the same batch on the other instance.
                    for (int attempt = 0; attempt < 6; attempt++)
                    {
                        if (await PostAsync(client, instances[current].BaseAddress, body, secret))
                        {
                            acknowledged.Add(value);
                            if (Stopwatch.GetTimestamp() > Interlocked.Read(ref killedAt)) afterKill.AddOrUpdate(index, 1, (_, n) => n + 1);
                            break;
                        }
                        // Flips between 0 and 1. The choice outlives the batch, so a device that
                        // had to move stays with the instance that answered.
                        current = 1 - current;
                    }
                }
            }

            Task load = Task.WhenAll(Enumerable.Range(0, 8).Select(DeviceAsync));
            await Task.Delay(1500);
            // Stored before the kill, so that no success that follows the kill can be missed.
            Interlocked.Exchange(ref killedAt, Stopwatch.GetTimestamp());
            instances[0].Kill();
            // Awaiting the load also brings out any failure inside a device loop, such as a
            // refused authentication.
            await load;

            Assert.True(instances[0].HasExited);
            // Without a minimum, the check for lost events would pass even if hardly anything had
            // been sent.
            Assert.True(acknowledged.Count > 50, $"only {acknowledged.Count} batches acknowledged");
            Assert.Equal(8, afterKill.Count);
            HashSet<string> stored = await ValuesAsync(database);
            // The check runs one way: whatever was acknowledged must be stored, while stored
            // values that nobody saw acknowledged are allowed.
            string[] lost = acknowledged.Where(v => !stored.Contains(v)).ToArray();
            Assert.True(lost.Length == 0, $"{lost.Length} acknowledged events are missing, e.g. {lost.FirstOrDefault()}");
        }
        finally
        {
            // The processes go first, since they work in the folders that are deleted next.
            foreach (BackendProcess instance in instances) await instance.DisposeAsync();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Goes to instance 0 without a retry, so it has to finish before that instance is killed. The
    /// secret works on both instances because they share the database.
    /// </summary>
    private static async Task<string> AuthenticateAsync(HttpClient client, BackendProcess[] instances, string kvUid)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(instances[0].BaseAddress, "player/auth/v2"))
        {
            Content = new StringContent(GameBodies.Auth(kvUid), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("Kovalto-Token", TestBackend.Token);
        using HttpResponseMessage response = await client.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonDocument.Parse(text).RootElement.GetProperty("deviceSecret").GetString()!;
    }

    /// <summary>
    /// Returns true for a 200 answer and false for any other status, a broken connection or a
    /// timeout. The request is built anew on each call because HttpClient refuses to send the same
    /// message twice.
    /// </summary>
    private static async Task<bool> PostAsync(HttpClient client, Uri instance, string body, string secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(instance, "tracking/event"))
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("Kovalto-Token", TestBackend.Token);
        request.Headers.Add("Kovalto-Device-Secret", secret);
        try
        {
            using HttpResponseMessage response = await client.SendAsync(request);
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Duplicates collapse in the set, and the ordinal comparison makes values match character by
    /// character.
    /// </summary>
    private static async Task<HashSet<string>> ValuesAsync(string database)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT value FROM events", connection);
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync();
        var values = new HashSet<string>(StringComparer.Ordinal);
        while (await reader.ReadAsync()) values.Add(reader.GetString(0));
        return values;
    }

    /// <summary>
    /// Returns the first column of the first row, which must be text, or null when the query yields
    /// no row.
    /// </summary>
    private static async Task<string?> ScalarAsync(string database, string sql)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return (string?)await command.ExecuteScalarAsync();
    }
}

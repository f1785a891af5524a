/*
 * Defines one set of tests that the SQLite and the PostgreSQL store must both pass. The abstract
 * class holds the tests, and xUnit runs them again in each derived class, which supplies
 * CreateAsync and Reopen. A test receives a StoreUnderTest whose store is not yet initialised, so
 * it calls InitializeAsync before using it, and disposing the wrapper disposes the store. The
 * wrapper also runs SQL directly, which lets tests check rows behind the store's back. The
 * PostgreSQL tests share one server, started on first demand by SharedPostgres and stopped by the
 * collection's fixture.
 */
using Kitchenette.Backend.Storage;
using Kitchenette.Backend.Wire;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace Kitchenette.Backend.Tests;

/// <summary>What every store must do; run once per store by the classes below.</summary>
public abstract class StoreContractTests
{
    /// <summary>
    /// The tests hand the store hashes rather than the secrets themselves.
    /// </summary>
    private static readonly byte[] SecretA = Hash("secret-a");
    private static readonly byte[] SecretB = Hash("secret-b");

    /// <summary>A store on a new, empty database, not yet initialised.</summary>
    protected abstract Task<StoreUnderTest> CreateAsync();

    /// <summary>A second store on the same database as <paramref name="first"/>.</summary>
    protected abstract IBackendStore Reopen(StoreUnderTest first);

    [SkippableFact]
    public async Task A_device_keeps_its_id_and_only_the_holder_of_its_secret_may_use_it()
    {
        await using StoreUnderTest s = await CreateAsync();
        await s.Store.InitializeAsync(default);

        Assert.Equal(AuthenticationOutcome.Created, await s.Store.RecordAuthenticationAsync(Auth("d1", null, SecretA)));
        // The answer was lost: the device comes back without a secret and gets a new one.
        Assert.Equal(AuthenticationOutcome.SecretIssued, await s.Store.RecordAuthenticationAsync(Auth("d1", null, SecretB)));
        // The presented secret matches, so the newly issued hash is dropped and SecretB stays, as
        // the check of the stored hash below shows.
        Assert.Equal(AuthenticationOutcome.Confirmed, await s.Store.RecordAuthenticationAsync(Auth("d1", SecretB, Hash("unused"))));
        // In use now: nobody without it gets the id, and the stored secret stays.
        Assert.Equal(AuthenticationOutcome.Refused, await s.Store.RecordAuthenticationAsync(Auth("d1", null, SecretA)));
        // SecretA was replaced when SecretB was issued, so presenting it no longer helps.
        Assert.Equal(AuthenticationOutcome.Refused, await s.Store.RecordAuthenticationAsync(Auth("d1", SecretA, SecretA)));

        DeviceSecret? stored = await s.Store.GetDeviceSecretAsync("d1", default);
        Assert.NotNull(stored);
        Assert.Equal(SecretB, stored.Hash);
        Assert.True(stored.Confirmed);
        Assert.Null(await s.Store.GetDeviceSecretAsync("d2", default));

        BackendStats stats = await s.Store.GetStatsAsync(default);
        Assert.Equal(1, stats.Players);
        // Created, SecretIssued and Confirmed count; the two refused attempts do not.
        Assert.Equal(3, stats.Authentications);
    }

    [SkippableFact]
    public async Task Using_a_secret_once_makes_it_the_only_one()
    {
        await using StoreUnderTest s = await CreateAsync();
        await s.Store.InitializeAsync(default);
        await s.Store.RecordAuthenticationAsync(Auth("d1", null, SecretA));

        await s.Store.ConfirmDeviceSecretAsync("d1", SecretB); // not its secret: nothing changes
        Assert.False((await s.Store.GetDeviceSecretAsync("d1", default))!.Confirmed);
        await s.Store.ConfirmDeviceSecretAsync("d1", SecretA);
        Assert.True((await s.Store.GetDeviceSecretAsync("d1", default))!.Confirmed);
        // The same call would have issued a new secret while SecretA was unconfirmed. Confirming
        // it through ConfirmDeviceSecretAsync closes that way, just as authenticating with it
        // does.
        Assert.Equal(AuthenticationOutcome.Refused, await s.Store.RecordAuthenticationAsync(Auth("d1", null, SecretB)));
    }

    [SkippableFact]
    public async Task Events_are_kept_with_their_counts_also_from_many_writers_at_once()
    {
        await using StoreUnderTest s = await CreateAsync();
        await s.Store.InitializeAsync(default);
        // A fixed base time keeps the time windows below independent of the clock.
        long now = 1_700_000_000_000;

        // Sends 200 batches of three events at once, spread over seven devices, with receive times
        // one second apart.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => s.Store.RecordEventsAsync(Batch(
            "d" + (i % 7), now + i * 1000, ("open", "cfg-a"), ("level_attempts_1", i % 2 == 0 ? "cfg-a" : "cfg-b"), ("open", "cfg-b")))));
        // Text PostgreSQL cannot hold (NUL, half a surrogate pair) is still kept rather than failing the batch.
        await s.Store.RecordEventsAsync(Batch("d1", now, ("odd\0name", "cfg-a"), ("half\uD800pair", "cfg-a")));

        BackendStats stats = await s.Store.GetStatsAsync(default);
        // 200 batches of 3 events plus the 2 oddly named ones make 602. The counters and the rows
        // in the table, counted separately below, must agree.
        Assert.Equal(602, stats.Events);
        Assert.Equal(400, stats.EventsByName["open"]);
        Assert.Equal(200, stats.EventsByName["level_attempts_1"]);
        Assert.Equal(602, await s.CountAsync("SELECT COUNT(*) FROM events"));
        Assert.Equal(201, await s.CountAsync("SELECT COUNT(*) FROM batches"));

        // The last batch arrives at now + 199,000, so the window covers all of them.
        DashboardData dashboard = await s.Store.GetDashboardAsync(now - 60_000, now + 200_000, default);
        Assert.Equal(602, dashboard.EventsOverTime.Sum(b => b.Count));
        // Each of the 200 batches has its third event under cfg-b, and the 100 batches with an odd
        // index have their second one there too, which makes 300.
        Assert.Equal(300, dashboard.EventsByConfiguration.Single(p => p.Key == "cfg-b").Value);
    }

    [SkippableFact]
    public async Task The_newest_push_registration_wins_whatever_order_they_are_written_in()
    {
        await using StoreUnderTest s = await CreateAsync();
        await s.Store.InitializeAsync(default);

        // The last argument is the registration's time. The token from 1,000 is written after the
        // one from 2,000 and must not replace it.
        await s.Store.RecordPushRegistrationAsync(new PushRegistration("d1", "game", "FCM", "token-new", "DE", 2_000));
        await s.Store.RecordPushRegistrationAsync(new PushRegistration("d1", "game", "FCM", "token-old", "DE", 1_000));
        await s.Store.RecordPushRegistrationAsync(new PushRegistration("d1", "other-game", "FCM", "token-x", "DE", 1_000));

        // Registrations are kept per device and game, so "other-game" has a row of its own even
        // though its time is older.
        Assert.Equal(2, (await s.Store.GetStatsAsync(default)).PushRegistrations);
        Assert.Equal(1, await s.CountAsync("SELECT COUNT(*) FROM push_registrations WHERE kv_uid = 'd1' AND bundle_id = 'game' AND token = 'token-new'"));
    }

    [SkippableFact]
    public async Task Impressions_and_pings_add_up()
    {
        await using StoreUnderTest s = await CreateAsync();
        await s.Store.InitializeAsync(default);
        // 86,400,000 ms is the length of a day, so both impressions fall on the second day after
        // the epoch, one at its first millisecond and one right after.
        await s.Store.RecordImpressionAsync(new ImpressionRecord(new TrackingImpressionEvent { Revenue = 0.25, UserId = "d1" }, 86_400_000));
        await s.Store.RecordImpressionAsync(new ImpressionRecord(new TrackingImpressionEvent { Revenue = 0.5, UserId = "d1" }, 86_400_001));
        await s.Store.RecordPromoPingAsync("c1", PromoPingKind.Impression, 1);
        await s.Store.RecordPromoPingAsync("c1", PromoPingKind.Impression, 2);
        await s.Store.RecordPromoPingAsync("c1", PromoPingKind.Click, 3);

        BackendStats stats = await s.Store.GetStatsAsync(default);
        Assert.Equal(2, stats.Impressions);
        Assert.Equal(0.75, stats.Revenue, 9);
        Assert.Equal(2, stats.PromoImpressions);
        Assert.Equal(1, stats.PromoClicks);
        DashboardData dashboard = await s.Store.GetDashboardAsync(0, 2 * 86_400_000, default);
        // Both amounts land in one bucket that starts at the beginning of the day: 2 impressions
        // and 0.25 + 0.5 = 0.75 revenue.
        Assert.Equal(new TimeBucket(86_400_000, 2, 0.75), Assert.Single(dashboard.RevenueByDay));
    }

    [SkippableFact]
    public async Task Published_content_is_read_back_newest_version_per_name_in_publishing_order()
    {
        await using StoreUnderTest s = await CreateAsync();
        await s.Store.InitializeAsync(default);
        long v1 = await s.Store.PublishContentAsync("config.json", "one"u8.ToArray(), 10);
        long v2 = await s.Store.PublishContentAsync("images/a.png", [1, 2, 3], 11);
        long v3 = await s.Store.PublishContentAsync("config.json", "two"u8.ToArray(), 12);
        // Versions must rise across all names, not per name, since readers use them as their
        // position in the sequence.
        Assert.True(v1 < v2 && v2 < v3);

        IReadOnlyList<PublishedContent> all = await s.Store.GetContentSinceAsync(0, default);
        // The first config.json is superseded by v3, so the image with v2 comes before it although
        // that name was published first.
        Assert.Equal(["images/a.png", "config.json"], all.Select(c => c.Name));
        Assert.Equal("two"u8.ToArray(), all[1].Body);
        Assert.Equal([1, 2, 3], all[0].Body);
        // The given version is excluded: asking from v2 leaves out the image that has v2 itself,
        // and asking from v3 yields nothing.
        Assert.Equal(["config.json"], (await s.Store.GetContentSinceAsync(v2, default)).Select(c => c.Name));
        Assert.Empty(await s.Store.GetContentSinceAsync(v3, default));
    }

    [SkippableFact]
    public async Task Reopening_keeps_the_data_and_a_first_version_database_is_upgraded_in_place()
    {
        await using StoreUnderTest s = await CreateAsync();
        // Builds the first version of the schema by hand and records it as version 1, so that
        // InitializeAsync finds an old database and has to apply the later steps. This must happen
        // before the store is initialised.
        await s.ExecuteAsync(s.Dialect(SchemaMigrations.Steps[0]));
        await s.MarkVersionAsync(1);
        await s.ExecuteAsync("""
            INSERT INTO players (kv_uid, bundle_id, platform, country, device, os_version, advertising_id,
                                 developer_device_id, first_seen_ms, last_seen_ms, auth_count)
            VALUES ('old-device', 'game', 'Android', 'DE', 'Desktop', 'Debian', '', 'dev', 1, 1, 4);
            """);

        await s.Store.InitializeAsync(default);
        // A device known from before secrets existed gets one at its next authentication.
        Assert.Equal(AuthenticationOutcome.SecretIssued, await s.Store.RecordAuthenticationAsync(Auth("old-device", null, SecretA)));
        await s.Store.RecordEventsAsync(Batch("old-device", 5, ("open", "cfg")));
        // Closes the first store before a second one opens the database. The wrapper disposes it
        // again at the end of the test, so a store must accept being disposed twice.
        await s.Store.DisposeAsync();

        await using IBackendStore again = Reopen(s);
        // Initialising a database that is already up to date must leave its data alone.
        await again.InitializeAsync(default);
        BackendStats stats = await again.GetStatsAsync(default);
        Assert.Equal(1, stats.Players);
        // The inserted row started with an auth_count of 4, and the authentication after the
        // upgrade adds one.
        Assert.Equal(5, stats.Authentications);
        Assert.Equal(1, stats.Events);
        Assert.Equal(SecretA, (await again.GetDeviceSecretAsync("old-device", default))!.Hash);
    }

    [SkippableFact]
    public async Task A_write_that_cannot_be_stored_fails_its_caller_and_the_writer_goes_on()
    {
        await using StoreUnderTest s = await CreateAsync();
        await s.Store.InitializeAsync(default);
        // Removing the table makes the next event batch fail inside the database while the tables
        // for other writes remain.
        await s.ExecuteAsync("DROP TABLE events;");

        Task failing = s.Store.RecordEventsAsync(Batch("d1", 1, ("open", "cfg")));
        // WhenAny completes without throwing when the write fails, and the 20-second limit turns a
        // write that never finishes into a failed test instead of a hang.
        Assert.Same(failing, await Task.WhenAny(failing, Task.Delay(TimeSpan.FromSeconds(20))));
        Assert.True(failing.IsFaulted);

        // Goes through the same store after the failure, which shows that one failed write does
        // not block those that follow.
        Task fine = s.Store.RecordPushRegistrationAsync(new PushRegistration("d1", "game", "FCM", "token", "DE", 1));
        Assert.Same(fine, await Task.WhenAny(fine, Task.Delay(TimeSpan.FromSeconds(20))));
        await fine;
        Assert.Equal(1, (await s.Store.GetStatsAsync(default)).PushRegistrations);
    }

    protected static byte[] Hash(string text) => System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// A null presented hash means the device came without a secret; issued is the hash the store
    /// may keep for it. The other details are fixed because the tests do not vary them.
    /// </summary>
    protected static PlayerAuthentication Auth(string kvUid, byte[]? presented, byte[] issued) =>
        new(kvUid, "", "dev", "game", "Android", "DE", "Desktop", "Debian", 1_000, presented, issued);

    /// <summary>
    /// Events differ by name and configuration alone; their other members are the same throughout,
    /// and receivedMs applies to the whole batch.
    /// </summary>
    protected static EventBatch Batch(string kvUid, long receivedMs, params (string Name, string CfgId)[] events) =>
        new(EventChannel.General, kvUid, "game", "DE", "Desktop", "Android", "Debian", "0.7.9_sub", receivedMs,
            events.Select(e => new TrackingEvent { EventName = e.Name, CfgId = e.CfgId, Value = "v", Id = "s", AppVersion = "1.0-1" }).ToList());

    /// <summary>A store with a way to look at its database directly.</summary>
    public abstract class StoreUnderTest(IBackendStore store) : IAsyncDisposable
    {
        public IBackendStore Store { get; } = store;
        public abstract Task<long> CountAsync(string sql);
        public abstract Task ExecuteAsync(string sql);
        /// <summary>
        /// Gives the SQL of a migration step in the form this database understands.
        /// </summary>
        public abstract string Dialect(SchemaMigrations.Step step);
        /// <summary>
        /// Records a schema version where the store looks for it, without running any migration.
        /// </summary>
        public abstract Task MarkVersionAsync(int version);
        public abstract ValueTask DisposeAsync();
    }
}

public sealed class SqliteStoreContractTests : StoreContractTests
{
    /// <summary>
    /// A new folder for each call means a new, empty database file. Nothing has to be awaited, so
    /// the result is wrapped in a finished task.
    /// </summary>
    protected override Task<StoreUnderTest> CreateAsync()
    {
        string folder = Directory.CreateTempSubdirectory("kitchenette-store-").FullName;
        return Task.FromResult<StoreUnderTest>(new SqliteUnderTest(folder));
    }

    /// <summary>
    /// The cast holds because the wrapper comes from this class's own CreateAsync.
    /// </summary>
    protected override IBackendStore Reopen(StoreUnderTest first) => ((SqliteUnderTest)first).Open();

    private sealed class SqliteUnderTest : StoreUnderTest
    {
        private readonly string folder;

        /// <summary>
        /// The base constructor needs the store before the field is set, so the static Open is
        /// called with the parameter.
        /// </summary>
        public SqliteUnderTest(string folder) : base(Open(folder)) => this.folder = folder;

        /// <summary>
        /// This property hides the Path class inside this type, which is why System.IO.Path is
        /// written out.
        /// </summary>
        private string Path => System.IO.Path.Combine(folder, "backend.db");

        public IBackendStore Open() => Open(folder);

        private static SqliteBackendStore Open(string folder) =>
            new(System.IO.Path.Combine(folder, "backend.db"), NullLogger<SqliteBackendStore>.Instance);

        public override async Task<long> CountAsync(string sql)
        {
            // Without pooling, the file is released when the connection is disposed; a pooled
            // connection could keep it open and get in the way of deleting the folder.
            await using var connection = new SqliteConnection($"Data Source={Path};Pooling=false");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        }

        public override async Task ExecuteAsync(string sql)
        {
            await using var connection = new SqliteConnection($"Data Source={Path};Pooling=false");
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            await command.ExecuteNonQueryAsync();
        }

        public override string Dialect(SchemaMigrations.Step step) => SchemaMigrations.ForSqlite(step);

        public override Task MarkVersionAsync(int version) => ExecuteAsync($"PRAGMA user_version = {version};");

        public override async ValueTask DisposeAsync()
        {
            // The store is closed first so that it no longer holds the file when the folder is
            // deleted.
            await Store.DisposeAsync();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}

/// <summary>The tests that use the shared server; it is removed once they have all run.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCollection.Cleanup>
{
    /// <summary>
    /// Ties the test classes to this collection through their Collection attribute. xUnit does not
    /// run classes of one collection in parallel with each other.
    /// </summary>
    public const string Name = "PostgreSQL";

    public sealed class Cleanup : IAsyncLifetime
    {
        /// <summary>
        /// Nothing starts here: the server comes up when a test first asks for it, so a run in
        /// which none does pays nothing.
        /// </summary>
        public Task InitializeAsync() => Task.CompletedTask;
        public Task DisposeAsync() => SharedPostgres.StopAsync();
    }
}

[Collection(PostgresCollection.Name)]
public sealed class PostgresStoreContractTests : StoreContractTests
{
    /// <summary>
    /// The server is shared but the database is new, so tests do not see each other's rows.
    /// GetAsync skips the test when PostgreSQL is unavailable.
    /// </summary>
    protected override async Task<StoreUnderTest> CreateAsync()
    {
        TemporaryPostgres server = await SharedPostgres.GetAsync();
        return new PostgresUnderTest(await server.CreateDatabaseAsync());
    }

    protected override IBackendStore Reopen(StoreUnderTest first) => ((PostgresUnderTest)first).Open();

    [SkippableFact]
    public async Task Adding_up_the_counts_of_all_writers_changes_no_total()
    {
        await using StoreUnderTest s = await CreateAsync();
        await s.Store.InitializeAsync(default);
        // Fifty batches of two events fall on the times 0, 60,000 and 120,000, which gives the
        // three time buckets expected at the end.
        await Task.WhenAll(Enumerable.Range(0, 50).Select(i => s.Store.RecordEventsAsync(Batch("d", 60_000L * (i % 3), ("open", "c1"), ("close", "c2")))));
        BackendStats before = await s.Store.GetStatsAsync(default);
        DashboardData dashboardBefore = await s.Store.GetDashboardAsync(0, 300_000, default);

        // Folding needs the concrete PostgreSQL type. It must empty the table of deltas without
        // changing what the statistics report.
        await ((PostgresBackendStore)s.Store).FoldCountsAsync(default);
        Assert.Equal(0, await s.CountAsync("SELECT COUNT(*) FROM event_count_deltas"));
        // Written after the fold, so the totals below must combine the folded counts with a new
        // delta.
        await s.Store.RecordEventsAsync(Batch("d", 0, ("open", "c1")));

        BackendStats after = await s.Store.GetStatsAsync(default);
        Assert.Equal(before.Events + 1, after.Events);
        Assert.Equal(before.EventsByName["close"], after.EventsByName["close"]);
        // The 50 from the first round plus the one written after folding.
        Assert.Equal(51, after.EventsByName["open"]);
        DashboardData dashboardAfter = await s.Store.GetDashboardAsync(0, 300_000, default);
        Assert.Equal(dashboardBefore.EventsOverTime.Select(b => b.Count).Sum() + 1, dashboardAfter.EventsOverTime.Select(b => b.Count).Sum());
        // The extra event has time 0 and joins an existing bucket, so there are still three.
        Assert.Equal(3, dashboardAfter.EventsOverTime.Count);
    }

    private sealed class PostgresUnderTest(string connectionString) : StoreUnderTest(Open(connectionString))
    {
        public IBackendStore Open() => Open(connectionString);

        private static PostgresBackendStore Open(string connectionString) =>
            new(connectionString, NullLogger<PostgresBackendStore>.Instance);

        public override async Task<long> CountAsync(string sql)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            // COUNT(*) comes back as a boxed number, which Convert turns into a long whatever its
            // integer type.
            return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
        }

        public override async Task ExecuteAsync(string sql)
        {
            await using var connection = new NpgsqlConnection(connectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            await command.ExecuteNonQueryAsync();
        }

        public override string Dialect(SchemaMigrations.Step step) => SchemaMigrations.ForPostgres(step);

        /// <summary>
        /// Creates the version table when it is missing and adds a row for the given version, so
        /// the store takes the steps up to it as applied.
        /// </summary>
        public override Task MarkVersionAsync(int version) => ExecuteAsync($"""
            CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, description TEXT NOT NULL, applied_ms BIGINT NOT NULL);
            INSERT INTO schema_migrations VALUES ({version}, 'test', 0);
            """);

        /// <summary>
        /// Closes the store but leaves the database in place; it goes when the shared server is
        /// removed.
        /// </summary>
        public override async ValueTask DisposeAsync() => await Store.DisposeAsync();
    }
}

/// <summary>One throw-away PostgreSQL server for the whole test run; each test makes its own database.</summary>
public static class SharedPostgres
{
    /// <summary>
    /// Lazy runs the start once even when several tests ask together, and they all await the same
    /// task. A failed start stays in that task, so later callers see the same error.
    /// </summary>
    private static readonly Lazy<Task<TemporaryPostgres>> Server = new(() => TemporaryPostgres.StartAsync());

    /// <summary>Stops and removes the server, when one was started.</summary>
    public static async Task StopAsync()
    {
        // Reading Value would start a server just to stop it again, so a run that never needed one
        // ends here.
        if (!Server.IsValueCreated) return;
        try
        {
            await (await Server.Value).DisposeAsync();
        }
        catch (InvalidOperationException)
        {
            // It never started.
        }
    }

    /// <summary>The server; skips the calling test when PostgreSQL is not installed here.</summary>
    public static Task<TemporaryPostgres> GetAsync()
    {
        // Checked before Value is touched, so an unavailable server is never started. Skip.If
        // throws to skip the test, which takes effect under SkippableFact.
        string? reason = TemporaryPostgres.UnavailableReason;
        Skip.If(reason is not null, reason);
        return Server.Value;
    }
}

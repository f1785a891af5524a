using System.Threading.Channels;
using Kitchenette.Backend.Wire;
using Npgsql;
using NpgsqlTypes;

namespace Kitchenette.Backend.Storage;

/// <summary>
/// The store for several backend instances on one PostgreSQL database. Like the SQLite store,
/// writes queue up and a writer commits whatever is waiting in one transaction before it answers
/// the callers: the events of a whole group go in with one multi-row insert of arrays, and the
/// counts the summaries read are added in the same transaction. Every instance runs its own
/// writers; rows that several writers touch (players, counts) are always taken in the same
/// order, so that concurrent groups wait for each other instead of deadlocking, and a group that
/// still meets a deadlock or a dropped connection is written again.
/// </summary>
public sealed class PostgresBackendStore : IBackendStore
{
    private const int MaxGroup = 512;
    private const int QueueCapacity = 50_000;
    private const int MaxAttempts = 5;
    // Any fixed number: instances starting together upgrade the schema one after the other.
    private const long MigrationLockKey = 0x4B69_7463_6865_6E01;
    private const long FoldLockKey = 0x4B69_7463_6865_6E02;
    private static readonly TimeSpan FoldInterval = TimeSpan.FromSeconds(1);

    private readonly NpgsqlDataSource dataSource;
    private readonly ILogger logger;
    private readonly Channel<Operation> queue;
    private readonly int writerCount;
    private Task[] writerLoops = [];
    private Task? foldLoop;
    private readonly CancellationTokenSource stopping = new();

    public PostgresBackendStore(string connectionString, ILogger<PostgresBackendStore> logger, int writerCount = 4)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        this.logger = logger;
        this.writerCount = Math.Max(1, writerCount);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        if (string.IsNullOrEmpty(builder.ApplicationName)) builder.ApplicationName = "kitchenette-backend";
        Description = PostgresAddress.Describe(builder.ConnectionString);
        dataSource = NpgsqlDataSource.Create(builder.ConnectionString);
        queue = Channel.CreateBounded<Operation>(new BoundedChannelOptions(QueueCapacity)
        {
            SingleReader = false,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    /// <summary>Host, port, database and user, without the password.</summary>
    public string Description { get; }

    public bool IsShared => true;

    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        await using (NpgsqlConnection connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false))
        {
            await MigrateAsync(connection, cancellationToken).ConfigureAwait(false);
        }
        writerLoops = Enumerable.Range(0, writerCount).Select(_ => Task.Run(RunWriterAsync, CancellationToken.None)).ToArray();
        foldLoop = Task.Run(RunFoldsAsync, CancellationToken.None);
    }

    /// <summary>
    /// Writers only append count rows (event_count_deltas), which never makes two of them wait for
    /// the same row; once a second one instance at a time adds them into the totals, in one
    /// transaction, so that a reader always sees every event counted exactly once.
    /// </summary>
    private async Task RunFoldsAsync()
    {
        using var timer = new PeriodicTimer(FoldInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                try
                {
                    await FoldCountsAsync(stopping.Token).ConfigureAwait(false);
                }
                catch (Exception exception) when (exception is NpgsqlException or InvalidOperationException or TimeoutException)
                {
                    logger.LogWarning("Adding up the event counts failed: {Error}", exception.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    internal async Task FoldCountsAsync(CancellationToken ct)
    {
        await using NpgsqlConnection connection = await dataSource.OpenConnectionAsync(ct).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_try_advisory_xact_lock(@key);", connection, transaction))
        {
            lockCommand.Parameters.AddWithValue("key", FoldLockKey);
            if (await lockCommand.ExecuteScalarAsync(ct).ConfigureAwait(false) is not true) return;
        }
        await ExecuteAsync(connection, transaction, """
            WITH moved AS (
                DELETE FROM event_count_deltas RETURNING name, cfg_id, minute, count
            ), by_name AS (
                INSERT INTO event_counts (name, cfg_id, count)
                SELECT name, cfg_id, SUM(count) FROM moved GROUP BY name, cfg_id ORDER BY name, cfg_id
                ON CONFLICT (name, cfg_id) DO UPDATE SET count = event_counts.count + excluded.count
            )
            INSERT INTO event_minutes (minute, count)
            SELECT minute, SUM(count) FROM moved GROUP BY minute ORDER BY minute
            ON CONFLICT (minute) DO UPDATE SET count = event_minutes.count + excluded.count;
            """, ct).ConfigureAwait(false);
        await transaction.CommitAsync(ct).ConfigureAwait(false);
    }

    private async Task MigrateAsync(NpgsqlConnection connection, CancellationToken ct)
    {
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@key);", ct, ("key", MigrationLockKey)).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, """
            CREATE TABLE IF NOT EXISTS schema_migrations (
                version INTEGER PRIMARY KEY,
                description TEXT NOT NULL,
                applied_ms BIGINT NOT NULL
            );
            """, ct).ConfigureAwait(false);
        long current;
        await using (var command = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_migrations;", connection, transaction))
            current = Convert.ToInt64(await command.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        if (current > SchemaMigrations.LatestVersion)
            throw new InvalidOperationException(
                $"The database has schema version {current}, newer than this backend's {SchemaMigrations.LatestVersion}.");
        foreach (SchemaMigrations.Step step in SchemaMigrations.Steps)
        {
            if (step.Version <= current) continue;
            await ExecuteAsync(connection, transaction, SchemaMigrations.ForPostgres(step), ct).ConfigureAwait(false);
            await ExecuteAsync(connection, transaction,
                "INSERT INTO schema_migrations (version, description, applied_ms) VALUES (@v, @d, @t);", ct,
                ("v", step.Version), ("d", step.Description), ("t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())).ConfigureAwait(false);
            logger.LogInformation("Database schema upgraded to version {Version}: {Description}.", step.Version, step.Description);
        }
        await transaction.CommitAsync(ct).ConfigureAwait(false);
    }

    public Task<AuthenticationOutcome> RecordAuthenticationAsync(PlayerAuthentication authentication) =>
        Enqueue(new AuthenticateOperation(authentication));

    public async Task<DeviceSecret?> GetDeviceSecretAsync(string kvUid, CancellationToken cancellationToken)
    {
        await using NpgsqlCommand command = dataSource.CreateCommand(
            "SELECT secret_hash, secret_confirmed FROM players WHERE kv_uid = @kv_uid;");
        command.Parameters.AddWithValue("kv_uid", Text(kvUid));
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) return null;
        return new DeviceSecret(reader.IsDBNull(0) ? null : (byte[])reader.GetValue(0), reader.GetInt64(1) != 0);
    }

    public Task ConfirmDeviceSecretAsync(string kvUid, byte[] secretHash) =>
        Enqueue(new ConfirmSecretOperation(kvUid, secretHash));

    public Task RecordEventsAsync(EventBatch batch) => Enqueue(new EventsOperation(batch));

    public Task RecordImpressionAsync(ImpressionRecord impression) => Enqueue(new ImpressionOperation(impression));

    public Task RecordPushRegistrationAsync(PushRegistration registration) => Enqueue(new PushOperation(registration));

    public Task RecordPromoPingAsync(string campaignId, PromoPingKind kind, long receivedMs) =>
        Enqueue(new PingOperation(campaignId, kind, receivedMs));

    public Task<long> PublishContentAsync(string name, byte[] body, long publishedMs) =>
        Enqueue(new ContentOperation(name, body, publishedMs));

    public async Task<IReadOnlyList<PublishedContent>> GetContentSinceAsync(long afterVersion, CancellationToken cancellationToken)
    {
        await using NpgsqlCommand command = dataSource.CreateCommand("""
            SELECT version, name, body, published_ms FROM published_content p
            WHERE version > @after AND version = (SELECT MAX(version) FROM published_content q WHERE q.name = p.name)
            ORDER BY version;
            """);
        command.Parameters.AddWithValue("after", afterVersion);
        var list = new List<PublishedContent>();
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            list.Add(new PublishedContent(reader.GetInt64(0), reader.GetString(1), (byte[])reader.GetValue(2), reader.GetInt64(3)));
        return list;
    }

    public async Task<BackendStats> GetStatsAsync(CancellationToken cancellationToken)
    {
        await using NpgsqlConnection connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await ReadStatsAsync(connection, cancellationToken).ConfigureAwait(false);
    }

    public async Task<DashboardData> GetDashboardAsync(long sinceMs, long nowMs, CancellationToken cancellationToken)
    {
        await using NpgsqlConnection connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        BackendStats stats = await ReadStatsAsync(connection, cancellationToken).ConfigureAwait(false);

        long first = await ScalarAsync(connection,
            "SELECT COALESCE(MIN(minute) * 60000, @now) FROM " +
            "(SELECT minute FROM event_minutes UNION ALL SELECT minute FROM event_count_deltas) m WHERE minute >= @since / 60000;",
            cancellationToken, ("since", sinceMs), ("now", nowMs)).ConfigureAwait(false);
        long span = Math.Max(1, nowMs - first);
        long bucket = StatsBuckets.For(span);

        var overTime = new List<TimeBucket>();
        await using (var command = new NpgsqlCommand(
            "SELECT minute * 60000 / @bucket * @bucket AS start, SUM(count)::bigint FROM " +
            "(SELECT minute, count FROM event_minutes UNION ALL SELECT minute, count FROM event_count_deltas) m " +
            "WHERE minute >= @since / 60000 GROUP BY start ORDER BY start;", connection))
        {
            command.Parameters.AddWithValue("bucket", bucket);
            command.Parameters.AddWithValue("since", sinceMs);
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                overTime.Add(new TimeBucket(reader.GetInt64(0), reader.GetInt64(1), 0));
        }

        var revenue = new List<TimeBucket>();
        await using (var command = new NpgsqlCommand(
            "SELECT received_ms / 86400000 * 86400000 AS day, COUNT(*), COALESCE(SUM(revenue), 0) " +
            "FROM impressions GROUP BY day ORDER BY day DESC LIMIT 30;", connection))
        {
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                revenue.Add(new TimeBucket(reader.GetInt64(0), reader.GetInt64(1), reader.GetDouble(2)));
        }
        revenue.Reverse();

        var byConfiguration = new List<KeyValuePair<string, long>>();
        await using (var command = new NpgsqlCommand(
            "SELECT cfg_id, SUM(count)::bigint AS n FROM " + AllCounts + " GROUP BY cfg_id ORDER BY n DESC LIMIT 10;", connection))
        {
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                byConfiguration.Add(new(reader.GetString(0), reader.GetInt64(1)));
        }
        return new DashboardData(stats, bucket, overTime, revenue, byConfiguration);
    }

    private int disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        queue.Writer.TryComplete();
        await Task.WhenAll(writerLoops).ConfigureAwait(false);
        await stopping.CancelAsync().ConfigureAwait(false);
        if (foldLoop is not null) await foldLoop.ConfigureAwait(false);
        stopping.Dispose();
        await dataSource.DisposeAsync().ConfigureAwait(false);
    }

    private async Task<T> Enqueue<T>(Operation<T> operation)
    {
        await queue.Writer.WriteAsync(operation).ConfigureAwait(false);
        return await operation.Task.ConfigureAwait(false);
    }

    private async Task RunWriterAsync()
    {
        var group = new List<Operation>(MaxGroup);
        var connection = new WriterConnection(dataSource);
        ChannelReader<Operation> reader = queue.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                while (group.Count < MaxGroup && reader.TryRead(out Operation? operation)) group.Add(operation);
                if (group.Count == 0) continue;
                try
                {
                    await WriteGroupAsync(connection, group).ConfigureAwait(false);
                }
                catch (Exception exception)
                {
                    // Whatever went wrong, the writer lives on and nobody is left waiting.
                    logger.LogError("A write group failed: {Error}", exception.Message);
                    foreach (Operation operation in group) operation.Fail(exception);
                }
                group.Clear();
            }
        }
        finally
        {
            await connection.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task WriteGroupAsync(WriterConnection connection, List<Operation> group)
    {
        Exception? failure = await TryWriteAsync(connection, group).ConfigureAwait(false);
        if (failure is null)
        {
            foreach (Operation operation in group) operation.Complete();
            return;
        }
        if (group.Count == 1)
        {
            logger.LogError("A write failed: {Error}", failure.Message);
            group[0].Fail(failure);
            return;
        }

        // One operation could not be stored: keep the others.
        logger.LogWarning("A write group of {Count} failed ({Error}); writing one by one.", group.Count, failure.Message);
        foreach (Operation operation in group)
        {
            Exception? single = await TryWriteAsync(connection, [operation]).ConfigureAwait(false);
            if (single is null)
            {
                operation.Complete();
            }
            else
            {
                logger.LogError("A write failed: {Error}", single.Message);
                operation.Fail(single);
            }
        }
    }

    /// <returns>null once the group is committed; otherwise what stopped it after the last attempt.</returns>
    private static async Task<Exception?> TryWriteAsync(WriterConnection writer, List<Operation> group)
    {
        bool eventsOnly = group.TrueForAll(o => o is EventsOperation);
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                NpgsqlConnection connection = await writer.GetAsync().ConfigureAwait(false);
                if (eventsOnly)
                {
                    // The common case under load: one round trip, which PostgreSQL runs as one implicit transaction.
                    var context = new WriteContext(connection, null);
                    foreach (Operation operation in group) await operation.ExecuteAsync(context).ConfigureAwait(false);
                    await context.FlushEventsAsync().ConfigureAwait(false);
                    return null;
                }
                await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
                var transacted = new WriteContext(connection, transaction);
                // The same lock order in every group: players, push registrations, pings, then the counts.
                foreach (Operation operation in group.OrderBy(o => o.LockOrder).ThenBy(o => o.LockKey, StringComparer.Ordinal))
                    await operation.ExecuteAsync(transacted).ConfigureAwait(false);
                await transacted.FlushEventsAsync().ConfigureAwait(false);
                await transaction.CommitAsync().ConfigureAwait(false);
                return null;
            }
            catch (Exception exception)
            {
                bool retry = exception is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure }
                    || exception is NpgsqlException { IsTransient: true } || exception is TimeoutException;
                // A broken connection is replaced before the next attempt.
                if (exception is not PostgresException) await writer.ResetAsync().ConfigureAwait(false);
                if (!retry || attempt == MaxAttempts) return exception;
                await Task.Delay(TimeSpan.FromMilliseconds(20 * attempt * Random.Shared.Next(1, 4))).ConfigureAwait(false);
            }
        }
    }

    /// <summary>A writer's own connection, kept open between groups and opened again after a failure.</summary>
    private sealed class WriterConnection(NpgsqlDataSource dataSource) : IAsyncDisposable
    {
        private NpgsqlConnection? connection;

        public async Task<NpgsqlConnection> GetAsync()
        {
            if (connection is { State: System.Data.ConnectionState.Open }) return connection;
            await ResetAsync().ConfigureAwait(false);
            connection = await dataSource.OpenConnectionAsync().ConfigureAwait(false);
            return connection;
        }

        public async Task ResetAsync()
        {
            if (connection is null) return;
            await connection.DisposeAsync().ConfigureAwait(false);
            connection = null;
        }

        public ValueTask DisposeAsync() => new(ResetAsync());
    }

    /// <summary>The counts by name and configuration, added up and not yet added up.</summary>
    private const string AllCounts =
        "(SELECT name, cfg_id, count FROM event_counts UNION ALL SELECT name, cfg_id, count FROM event_count_deltas) AS c";

    private static async Task<BackendStats> ReadStatsAsync(NpgsqlConnection connection, CancellationToken ct)
    {
        var stats = new BackendStats();
        await using (var command = new NpgsqlCommand($"""
            SELECT (SELECT COUNT(*) FROM players),
                   (SELECT COALESCE(SUM(auth_count), 0)::bigint FROM players),
                   (SELECT COALESCE(SUM(count), 0)::bigint FROM {AllCounts}),
                   (SELECT COUNT(*) FROM impressions),
                   (SELECT COALESCE(SUM(revenue), 0)::double precision FROM impressions),
                   (SELECT COUNT(*) FROM push_registrations),
                   (SELECT COALESCE(SUM(count), 0)::bigint FROM promo_pings WHERE kind = 'impression'),
                   (SELECT COALESCE(SUM(count), 0)::bigint FROM promo_pings WHERE kind = 'click');
            """, connection))
        {
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            await reader.ReadAsync(ct).ConfigureAwait(false);
            stats.Players = reader.GetInt64(0);
            stats.Authentications = reader.GetInt64(1);
            stats.Events = reader.GetInt64(2);
            stats.Impressions = reader.GetInt64(3);
            stats.Revenue = reader.GetDouble(4);
            stats.PushRegistrations = reader.GetInt64(5);
            stats.PromoImpressions = reader.GetInt64(6);
            stats.PromoClicks = reader.GetInt64(7);
        }
        await using (var command = new NpgsqlCommand(
            "SELECT name, SUM(count)::bigint FROM " + AllCounts + " GROUP BY name ORDER BY name;", connection))
        {
            await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
                stats.EventsByName[reader.GetString(0)] = reader.GetInt64(1);
        }
        return stats;
    }

    private static async Task<long> ScalarAsync(NpgsqlConnection connection, string sql, CancellationToken ct,
        params (string Name, long Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        object? result = await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return Convert.ToInt64(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql,
        CancellationToken ct, params (string Name, object Value)[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        await command.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// PostgreSQL text cannot hold the NUL character, nor half of a surrogate pair, both of which
    /// JSON strings may carry; they become the replacement character instead of failing the write.
    /// </summary>
    internal static string Text(string? value)
    {
        if (value is null) return "";
        if (value.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') >= 0)
            value = System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(value));
        return value.Contains('\0', StringComparison.Ordinal) ? value.Replace('\0', '\uFFFD') : value;
    }

    /// <summary>One group's connection and transaction, and the events gathered for one insert.</summary>
    private sealed class WriteContext(NpgsqlConnection connection, NpgsqlTransaction? transaction)
    {
        private readonly List<EventBatch> batches = [];

        public NpgsqlCommand Command(string sql) => new(sql, connection, transaction);

        public void AddEvents(EventBatch batch) => batches.Add(batch);

        /// <summary>Writes every gathered batch with its events and adds the counts, in one round trip.</summary>
        public async Task FlushEventsAsync()
        {
            if (batches.Count == 0) return;
            int eventCount = batches.Sum(b => b.Events.Count);
            var e = new EventColumns(eventCount);
            var deltas = new Dictionary<(string Name, string CfgId, long Minute), long>();
            for (int i = 0; i < batches.Count; i++)
            {
                EventBatch b = batches[i];
                long minute = b.ReceivedMs / 60_000;
                foreach (TrackingEvent ev in b.Events)
                {
                    e.Add(i + 1, b.ReceivedMs, ev);
                    var key = (Text(ev.EventName), Text(ev.CfgId), minute);
                    deltas[key] = deltas.GetValueOrDefault(key) + 1;
                }
            }

            await using var batch = new NpgsqlBatch(connection, transaction);
            // Batch ids come from the sequence inside the statement; each event names its batch by position.
            var insert = new NpgsqlBatchCommand("""
                WITH ids AS (
                    SELECT nextval('batches_id_seq') AS id, ord FROM generate_series(1::bigint, @n) AS ord
                ), new_batches AS (
                    INSERT INTO batches (id, channel, kv_uid, bundle_id, country, device, platform, os_version, sdk_version, received_ms)
                    SELECT ids.id, t.channel, t.kv_uid, t.bundle_id, t.country, t.device, t.platform, t.os_version, t.sdk_version, t.received_ms
                    FROM unnest(@channel, @kv_uid, @bundle_id, @country, @device, @platform, @os_version, @sdk_version, @received_ms)
                        WITH ORDINALITY AS t(channel, kv_uid, bundle_id, country, device, platform, os_version, sdk_version, received_ms, ord)
                    JOIN ids USING (ord)
                )
                INSERT INTO events (batch_id, received_ms, name, value, time_ms, session_id, cfg_id, app_version, level)
                SELECT ids.id, v.received_ms, v.name, v.value, v.time_ms, v.session_id, v.cfg_id, v.app_version, v.level
                FROM unnest(@e_ord, @e_received_ms, @name, @value, @time_ms, @session_id, @cfg_id, @app_version, @level)
                    AS v(ord, received_ms, name, value, time_ms, session_id, cfg_id, app_version, level)
                JOIN ids USING (ord);
                """);
            insert.Parameters.Add(new NpgsqlParameter("n", NpgsqlDbType.Bigint) { Value = (long)batches.Count });
            insert.Parameters.Add(Array("channel", batches.Select(b => b.Channel == EventChannel.General ? "general" : "xpromo").ToArray()));
            insert.Parameters.Add(Array("kv_uid", batches.Select(b => Text(b.KvUid)).ToArray()));
            insert.Parameters.Add(Array("bundle_id", batches.Select(b => Text(b.BundleId)).ToArray()));
            insert.Parameters.Add(Array("country", batches.Select(b => Text(b.Country)).ToArray()));
            insert.Parameters.Add(Array("device", batches.Select(b => Text(b.Device)).ToArray()));
            insert.Parameters.Add(Array("platform", batches.Select(b => Text(b.Platform)).ToArray()));
            insert.Parameters.Add(Array("os_version", batches.Select(b => Text(b.OsVersion)).ToArray()));
            insert.Parameters.Add(Array("sdk_version", batches.Select(b => Text(b.SdkVersion)).ToArray()));
            insert.Parameters.Add(Array("received_ms", batches.Select(b => b.ReceivedMs).ToArray()));
            insert.Parameters.Add(Array("e_ord", e.BatchId));
            insert.Parameters.Add(Array("e_received_ms", e.ReceivedMs));
            insert.Parameters.Add(Array("name", e.Name));
            insert.Parameters.Add(Array("value", e.Value));
            insert.Parameters.Add(Array("time_ms", e.TimeMs));
            insert.Parameters.Add(Array("session_id", e.Session));
            insert.Parameters.Add(Array("cfg_id", e.CfgId));
            insert.Parameters.Add(Array("app_version", e.AppVersion));
            insert.Parameters.Add(Array("level", e.Level));
            batch.BatchCommands.Add(insert);

            var counts = new NpgsqlBatchCommand("""
                INSERT INTO event_count_deltas (name, cfg_id, minute, count)
                SELECT * FROM unnest(@name, @cfg_id, @minute, @count);
                """);
            counts.Parameters.Add(Array("name", deltas.Keys.Select(k => k.Name).ToArray()));
            counts.Parameters.Add(Array("cfg_id", deltas.Keys.Select(k => k.CfgId).ToArray()));
            counts.Parameters.Add(Array("minute", deltas.Keys.Select(k => k.Minute).ToArray()));
            counts.Parameters.Add(Array("count", deltas.Values.ToArray()));
            batch.BatchCommands.Add(counts);

            await batch.ExecuteNonQueryAsync().ConfigureAwait(false);
            batches.Clear();
        }

        private static NpgsqlParameter Array(string name, long[] values) =>
            new(name, NpgsqlDbType.Array | NpgsqlDbType.Bigint) { Value = values };

        private static NpgsqlParameter Array(string name, string[] values) =>
            new(name, NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = values };
    }

    /// <summary>The columns of the events of one group, as arrays for one insert.</summary>
    private sealed class EventColumns(int capacity)
    {
        private int count;
        public long[] BatchId { get; } = new long[capacity];
        public long[] ReceivedMs { get; } = new long[capacity];
        public long[] TimeMs { get; } = new long[capacity];
        public string[] Name { get; } = new string[capacity];
        public string[] Value { get; } = new string[capacity];
        public string[] Session { get; } = new string[capacity];
        public string[] CfgId { get; } = new string[capacity];
        public string[] AppVersion { get; } = new string[capacity];
        public string[] Level { get; } = new string[capacity];

        public void Add(long batchId, long receivedMs, TrackingEvent e)
        {
            BatchId[count] = batchId;
            ReceivedMs[count] = receivedMs;
            TimeMs[count] = e.TimeInMs;
            Name[count] = Text(e.EventName);
            Value[count] = Text(e.Value);
            Session[count] = Text(e.Id);
            CfgId[count] = Text(e.CfgId);
            AppVersion[count] = Text(e.AppVersion);
            Level[count] = Text(e.Level);
            count++;
        }
    }

    private abstract class Operation
    {
        /// <summary>Which kind of row the operation locks first; groups run their operations in this order.</summary>
        public abstract int LockOrder { get; }
        public virtual string LockKey => "";
        public abstract Task ExecuteAsync(WriteContext context);
        public abstract void Complete();
        public abstract void Fail(Exception exception);
    }

    private abstract class Operation<T> : Operation
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        protected T? Result { get; set; }

        public Task<T> Task => completion.Task;
        public override void Complete() => completion.TrySetResult(Result!);
        public override void Fail(Exception exception) => completion.TrySetException(exception);
    }

    private sealed class AuthenticateOperation(PlayerAuthentication a) : Operation<AuthenticationOutcome>
    {
        public override int LockOrder => 0;
        public override string LockKey => a.KvUid;

        public override async Task ExecuteAsync(WriteContext context)
        {
            await using (NpgsqlCommand insert = context.Command("""
                INSERT INTO players (kv_uid, bundle_id, platform, country, device, os_version, advertising_id,
                                     developer_device_id, first_seen_ms, last_seen_ms, auth_count, secret_hash, secret_confirmed)
                VALUES (@kv_uid, @bundle_id, @platform, @country, @device, @os_version, @advertising_id,
                        @developer_device_id, @now, @now, 1, @secret_hash, 0)
                ON CONFLICT (kv_uid) DO NOTHING
                RETURNING 1;
                """))
            {
                BindPlayer(insert);
                insert.Parameters.AddWithValue("secret_hash", a.IssuedSecretHash);
                if (await insert.ExecuteScalarAsync().ConfigureAwait(false) is not null)
                {
                    Result = AuthenticationOutcome.Created;
                    return;
                }
            }

            DeviceSecret stored;
            await using (NpgsqlCommand select = context.Command(
                "SELECT secret_hash, secret_confirmed FROM players WHERE kv_uid = @kv_uid FOR UPDATE;"))
            {
                select.Parameters.AddWithValue("kv_uid", Text(a.KvUid));
                await using NpgsqlDataReader reader = await select.ExecuteReaderAsync().ConfigureAwait(false);
                await reader.ReadAsync().ConfigureAwait(false);
                stored = new DeviceSecret(reader.IsDBNull(0) ? null : (byte[])reader.GetValue(0), reader.GetInt64(1) != 0);
            }
            Result = DeviceSecretRules.Decide(stored, a.PresentedSecretHash);
            if (Result == AuthenticationOutcome.Refused) return;

            await using NpgsqlCommand update = context.Command("""
                UPDATE players SET
                    bundle_id = @bundle_id, platform = @platform, country = @country, device = @device,
                    os_version = @os_version, advertising_id = @advertising_id, developer_device_id = @developer_device_id,
                    last_seen_ms = GREATEST(last_seen_ms, @now), auth_count = auth_count + 1,
                    secret_hash = COALESCE(@secret_hash, secret_hash),
                    secret_confirmed = CASE WHEN @secret_hash IS NULL THEN 1 ELSE 0 END
                WHERE kv_uid = @kv_uid;
                """);
            BindPlayer(update);
            update.Parameters.Add(new NpgsqlParameter("secret_hash", NpgsqlDbType.Bytea)
            {
                Value = Result == AuthenticationOutcome.Confirmed ? DBNull.Value : a.IssuedSecretHash,
            });
            await update.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        private void BindPlayer(NpgsqlCommand command)
        {
            command.Parameters.AddWithValue("kv_uid", Text(a.KvUid));
            command.Parameters.AddWithValue("bundle_id", Text(a.BundleId));
            command.Parameters.AddWithValue("platform", Text(a.Platform));
            command.Parameters.AddWithValue("country", Text(a.Country));
            command.Parameters.AddWithValue("device", Text(a.Device));
            command.Parameters.AddWithValue("os_version", Text(a.OsVersion));
            command.Parameters.AddWithValue("advertising_id", Text(a.AdvertisingId));
            command.Parameters.AddWithValue("developer_device_id", Text(a.DeveloperDeviceId));
            command.Parameters.AddWithValue("now", a.ReceivedMs);
        }
    }

    private sealed class ConfirmSecretOperation(string kvUid, byte[] hash) : Operation<bool>
    {
        public override int LockOrder => 0;
        public override string LockKey => kvUid;

        public override async Task ExecuteAsync(WriteContext context)
        {
            await using NpgsqlCommand command = context.Command(
                "UPDATE players SET secret_confirmed = 1 WHERE kv_uid = @kv_uid AND secret_hash = @secret_hash AND secret_confirmed = 0;");
            command.Parameters.AddWithValue("kv_uid", Text(kvUid));
            command.Parameters.AddWithValue("secret_hash", hash);
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            Result = true;
        }
    }

    private sealed class PushOperation(PushRegistration p) : Operation<bool>
    {
        public override int LockOrder => 1;
        public override string LockKey => p.KvUid + "\n" + p.BundleId;

        public override async Task ExecuteAsync(WriteContext context)
        {
            // The newest registration wins, also when an older one commits later on another instance.
            await using NpgsqlCommand command = context.Command("""
                INSERT INTO push_registrations (kv_uid, bundle_id, platform, token, country, registered_ms)
                VALUES (@kv_uid, @bundle_id, @platform, @token, @country, @now)
                ON CONFLICT (kv_uid, bundle_id) DO UPDATE SET
                    platform = excluded.platform, token = excluded.token, country = excluded.country,
                    registered_ms = excluded.registered_ms
                WHERE excluded.registered_ms >= push_registrations.registered_ms;
                """);
            command.Parameters.AddWithValue("kv_uid", Text(p.KvUid));
            command.Parameters.AddWithValue("bundle_id", Text(p.BundleId));
            command.Parameters.AddWithValue("platform", Text(p.Platform));
            command.Parameters.AddWithValue("token", Text(p.Token));
            command.Parameters.AddWithValue("country", Text(p.Country));
            command.Parameters.AddWithValue("now", p.ReceivedMs);
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            Result = true;
        }
    }

    private sealed class PingOperation(string campaignId, PromoPingKind kind, long now) : Operation<bool>
    {
        public override int LockOrder => 2;
        public override string LockKey => campaignId;

        public override async Task ExecuteAsync(WriteContext context)
        {
            await using NpgsqlCommand command = context.Command("""
                INSERT INTO promo_pings (campaign_id, kind, count, last_ms) VALUES (@campaign_id, @kind, 1, @now)
                ON CONFLICT (campaign_id, kind) DO UPDATE SET
                    count = promo_pings.count + 1, last_ms = GREATEST(promo_pings.last_ms, excluded.last_ms);
                """);
            command.Parameters.AddWithValue("campaign_id", Text(campaignId));
            command.Parameters.AddWithValue("kind", kind == PromoPingKind.Click ? "click" : "impression");
            command.Parameters.AddWithValue("now", now);
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            Result = true;
        }
    }

    private sealed class ImpressionOperation(ImpressionRecord r) : Operation<bool>
    {
        public override int LockOrder => 3;

        public override async Task ExecuteAsync(WriteContext context)
        {
            TrackingImpressionEvent i = r.Impression;
            await using NpgsqlCommand command = context.Command("""
                INSERT INTO impressions (received_ms, ad_unit_id, ad_unit_name, ad_unit, currency, revenue, ad_network,
                    placement, adgroup_priority, country, precision, impressions, date, timestamp, advertising_id,
                    advertising_id_type, user_id, mediation, platform, bundle_id)
                VALUES (@received_ms, @ad_unit_id, @ad_unit_name, @ad_unit, @currency, @revenue, @ad_network,
                    @placement, @adgroup_priority, @country, @precision, @impressions, @date, @timestamp, @advertising_id,
                    @advertising_id_type, @user_id, @mediation, @platform, @bundle_id);
                """);
            NpgsqlParameterCollection p = command.Parameters;
            p.AddWithValue("received_ms", r.ReceivedMs);
            p.AddWithValue("ad_unit_id", Text(i.AdUnitId));
            p.AddWithValue("ad_unit_name", Text(i.AdUnitName));
            p.AddWithValue("ad_unit", Text(i.AdUnit));
            p.AddWithValue("currency", Text(i.Currency));
            p.AddWithValue("revenue", i.Revenue);
            p.AddWithValue("ad_network", Text(i.AdNetwork));
            p.AddWithValue("placement", Text(i.Placement));
            p.AddWithValue("adgroup_priority", (long)i.AdgroupPriority);
            p.AddWithValue("country", Text(i.Country));
            p.AddWithValue("precision", Text(i.Precision));
            p.AddWithValue("impressions", (long)i.Impressions);
            p.AddWithValue("date", Text(i.Date));
            p.AddWithValue("timestamp", i.Timestamp);
            p.AddWithValue("advertising_id", Text(i.AdvertisingId));
            p.AddWithValue("advertising_id_type", Text(i.AdvertisingIdType));
            p.AddWithValue("user_id", Text(i.UserId));
            p.AddWithValue("mediation", Text(i.Mediation));
            p.AddWithValue("platform", Text(i.Platform));
            p.AddWithValue("bundle_id", Text(i.BundleId));
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
            Result = true;
        }
    }

    private sealed class ContentOperation(string name, byte[] body, long now) : Operation<long>
    {
        public override int LockOrder => 3;

        public override async Task ExecuteAsync(WriteContext context)
        {
            await using NpgsqlCommand command = context.Command(
                "INSERT INTO published_content (name, body, published_ms) VALUES (@name, @body, @now) RETURNING version;");
            command.Parameters.AddWithValue("name", Text(name));
            command.Parameters.AddWithValue("body", body);
            command.Parameters.AddWithValue("now", now);
            Result = (long)(await command.ExecuteScalarAsync().ConfigureAwait(false))!;
        }
    }

    private sealed class EventsOperation(EventBatch batch) : Operation<bool>
    {
        public override int LockOrder => 4;

        public override Task ExecuteAsync(WriteContext context)
        {
            context.AddEvents(batch);
            Result = true;
            return System.Threading.Tasks.Task.CompletedTask;
        }
    }
}

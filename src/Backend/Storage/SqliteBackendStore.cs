/*
 * Stores the backend's players, events, impressions, push registrations, promo pings and published
 * content in SQLite, and reads them back as statistics. InitializeAsync has to run first: it
 * migrates the file, prepares the commands and starts the writer and checkpoint loops. A Record,
 * Confirm or Publish call wraps its work in a WriteOperation and queues it; RunWriterAsync
 * collects a group, WriteGroup runs it against WriterCommands, and the caller's task ends after
 * the commit. The write connection, its commands and the pending counts have no locks, because
 * just the writer loop touches them until DisposeAsync has awaited its end. The Get methods bypass
 * the queue and see committed data only.
 */
using System.Threading.Channels;
using Kitchenette.Backend.Wire;
using Microsoft.Data.Sqlite;

namespace Kitchenette.Backend.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. All writes go through one queue to a single
/// writer, which takes whatever is waiting (up to <see cref="MaxGroup"/> operations), runs it in
/// one transaction with prepared statements and only then completes the callers' tasks. Under
/// load many requests share one commit; alone, a request is written at once. Reads use their
/// own pooled connections and never wait for the writer.
/// </summary>
public sealed class SqliteBackendStore : IBackendStore
{
    /// <summary>
    /// Bounds how long one transaction can grow, and also how many operations must be repeated
    /// singly when a group fails.
    /// </summary>
    private const int MaxGroup = 512;
    /// <summary>
    /// With this many operations waiting, further callers wait in Enqueue for room; nothing is
    /// dropped.
    /// </summary>
    private const int QueueCapacity = 50_000;

    private readonly string writeConnectionString;
    private readonly string readConnectionString;
    private readonly ILogger logger;
    private readonly Channel<WriteOperation> queue;
    /// <summary>
    /// This and the next three fields stay null until InitializeAsync has filled them, which is why
    /// DisposeAsync checks them for null.
    /// </summary>
    private SqliteConnection? writer;
    private WriterCommands? commands;
    private Task? writerLoop;
    private Task? checkpointLoop;
    /// <summary>
    /// Ends the checkpoint loop only. The writer loop ends when the queue is completed and empty,
    /// so that accepted writes are not cut off.
    /// </summary>
    private readonly CancellationTokenSource stopping = new();

    /// <summary>
    /// Prepares paths, connection strings and the queue but does not open the database;
    /// InitializeAsync does that. A blank path throws here.
    /// </summary>
    public SqliteBackendStore(string databasePath, ILogger<SqliteBackendStore> logger)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        this.logger = logger;
        string fullPath = Path.GetFullPath(databasePath);
        string? folder = Path.GetDirectoryName(fullPath);
        // SQLite creates a missing file but not a missing folder, so the folder has to exist
        // before the first open.
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        DatabasePath = fullPath;

        // Used by the writer and the checkpoint loop, one long-lived connection each. Without
        // pooling, disposing such a connection really closes it. This mode creates the file if it
        // is missing.
        writeConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        // Readers open and close a connection for every call, so pooling saves the cost of
        // reopening the file. This mode does not create a file: a read before InitializeAsync on a
        // missing database fails instead of leaving an empty one behind.
        readConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        // SingleReader is a promise to the channel that only one loop reads from it. A second
        // consumer would break that promise, and also the rule that one thread uses the write
        // connection.
        queue = Channel.CreateBounded<WriteOperation>(new BoundedChannelOptions(QueueCapacity)
        {
            SingleReader = true,
            SingleWriter = false,
            FullMode = BoundedChannelFullMode.Wait,
        });
    }

    public string DatabasePath { get; }

    public bool IsShared => false;

    /// <summary>Write groups committed, operations written, and time spent writing (for benchmarks).</summary>
    internal (long Groups, long Operations, TimeSpan Busy) WriterCounters =>
        (Interlocked.Read(ref groupsWritten), Interlocked.Read(ref operationsWritten),
         System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref busyTicks)));

    /// <summary>
    /// The writer loop updates these three while other threads may read them, hence Interlocked on
    /// both sides. The last one holds raw Stopwatch ticks; WriterCounters turns them into a time by
    /// measuring from 0.
    /// </summary>
    private long groupsWritten;
    private long operationsWritten;
    private long busyTicks;

    /// <summary>
    /// The order matters: the journal mode and the migration come before any write, and writer and
    /// commands are set before the loops start, since WriteGroup uses both without checking for
    /// null. Call it once, before relying on any write to finish.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(writeConnectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        // In WAL mode commits are appended to a log beside the database, which lets readers
        // continue while the writer works. The mode is remembered in the file; the synchronous and
        // checkpoint settings below hold for this connection only.
        Execute(connection, "PRAGMA journal_mode = WAL;");
        // A success answer promises the data is kept, also through a power cut or an operating-system
        // crash: every commit reaches the disk. The writer commits in groups, so one flush serves
        // every request of a group.
        Execute(connection, "PRAGMA synchronous = FULL;");
        Execute(connection, "PRAGMA temp_store = MEMORY;");
        // Checkpoints run beside the writer (below), so that a commit never waits for one.
        Execute(connection, "PRAGMA wal_autocheckpoint = 0;");
        // 67108864 bytes are 64 MiB (64 × 1024 × 1024). A log that grew beyond this in a burst is
        // cut back to it when SQLite starts the log over, instead of keeping its largest size on
        // disk.
        Execute(connection, "PRAGMA journal_size_limit = 67108864;");
        Migrate(connection);
        writer = connection;
        commands = new WriterCommands(connection);
        writerLoop = Task.Run(RunWriterAsync, CancellationToken.None);
        checkpointLoop = Task.Run(RunCheckpointsAsync, CancellationToken.None);
    }

    /// <summary>Applies the schema steps the file has not had yet, each in its own transaction.</summary>
    private void Migrate(SqliteConnection connection)
    {
        // The number comes from the user_version field in the file's header, which SQLite sets to
        // 0 in a new file, so a new database runs every step.
        long current;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "PRAGMA user_version;";
            current = (long)command.ExecuteScalar()!;
        }
        // Stops before any step is applied: with LatestVersion 3, a file at version 4 throws,
        // because these statements may not fit its tables.
        if (current > SchemaMigrations.LatestVersion)
            throw new InvalidOperationException(
                $"The database {DatabasePath} has schema version {current}, newer than this backend's {SchemaMigrations.LatestVersion}.");
        foreach (SchemaMigrations.Step step in SchemaMigrations.Steps)
        {
            // A file at version 1 skips step 1 and runs 2 and 3.
            if (step.Version <= current) continue;
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = SchemaMigrations.ForSqlite(step) +
                    $"\nPRAGMA user_version = {step.Version.ToString(System.Globalization.CultureInfo.InvariantCulture)};";
                command.ExecuteNonQuery();
            }
            transaction.Commit();
            logger.LogInformation("Database schema upgraded to version {Version}: {Description}.", step.Version, step.Description);
        }
    }

    /// <summary>
    /// The comparison of secrets and the update it leads to run inside one queued operation, so no
    /// other write of this store can come between them.
    /// </summary>
    public Task<AuthenticationOutcome> RecordAuthenticationAsync(PlayerAuthentication authentication) =>
        Enqueue(c => c.Authenticate(authentication));

    /// <summary>
    /// Returns null when the player is unknown, but a DeviceSecret with a null hash when the player
    /// exists and has no secret yet. It reads committed data, so an authentication still in the
    /// queue does not show.
    /// </summary>
    public async Task<DeviceSecret?> GetDeviceSecretAsync(string kvUid, CancellationToken cancellationToken)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT secret_hash, secret_confirmed FROM players WHERE kv_uid = $kv_uid;";
        command.Parameters.AddWithValue("$kv_uid", kvUid);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) return null;
        return new DeviceSecret(reader.IsDBNull(0) ? null : (byte[])reader.GetValue(0), reader.GetInt64(1) != 0);
    }

    /// <summary>
    /// The task also completes normally when no row matched the uid and hash. The returned true is
    /// only there because Enqueue needs a result type.
    /// </summary>
    public Task ConfirmDeviceSecretAsync(string kvUid, byte[] secretHash) => Enqueue(c =>
    {
        c.ConfirmSecret(kvUid, secretHash);
        return true;
    });

    /// <summary>
    /// The result is the version the database assigned to the new row, known to the caller once it
    /// is committed.
    /// </summary>
    public Task<long> PublishContentAsync(string name, byte[] body, long publishedMs) =>
        Enqueue(c => c.InsertContent(name, body, publishedMs));

    /// <summary>
    /// Returns only the newest version of each name, and only if it is above afterVersion. With
    /// name a at versions 1 and 4 and name b at 2, asking after 0 gives b 2 and a 4, and asking
    /// after 2 gives a 4. Rows come in ascending order, so the last version in the list can serve
    /// as the next afterVersion.
    /// </summary>
    public async Task<IReadOnlyList<PublishedContent>> GetContentSinceAsync(long afterVersion, CancellationToken cancellationToken)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT version, name, body, published_ms FROM published_content p
            WHERE version > $after AND version = (SELECT MAX(version) FROM published_content q WHERE q.name = p.name)
            ORDER BY version;
            """;
        command.Parameters.AddWithValue("$after", afterVersion);
        var list = new List<PublishedContent>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            list.Add(new PublishedContent(reader.GetInt64(0), reader.GetString(1), (byte[])reader.GetValue(2), reader.GetInt64(3)));
        return list;
    }

    /// <summary>
    /// The lambda runs later on the writer loop, and a second time if its group fails, so the batch
    /// must not be changed before the returned task ends.
    /// </summary>
    public Task RecordEventsAsync(EventBatch batch) => Enqueue(c =>
    {
        c.InsertBatch(batch);
        return true;
    });

    public Task RecordImpressionAsync(ImpressionRecord impression) => Enqueue(c =>
    {
        c.InsertImpression(impression);
        return true;
    });

    public Task RecordPushRegistrationAsync(PushRegistration registration) => Enqueue(c =>
    {
        c.UpsertPush(registration);
        return true;
    });

    public Task RecordPromoPingAsync(string campaignId, PromoPingKind kind, long receivedMs) => Enqueue(c =>
    {
        c.UpsertPing(campaignId, kind, receivedMs);
        return true;
    });

    public async Task<BackendStats> GetStatsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        return await ReadStatsAsync(connection, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// sinceMs limits the event timeline only; the totals, the revenue days and the list of
    /// configurations cover stored data whatever its age.
    /// </summary>
    public async Task<DashboardData> GetDashboardAsync(long sinceMs, long nowMs, CancellationToken cancellationToken)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        BackendStats stats = await ReadStatsAsync(connection, cancellationToken).ConfigureAwait(false);

        // Finds the start of the earliest counted minute in the range, so that the bucket size
        // suits the data present and not the whole range asked for. Integer division includes the
        // minute sinceMs falls in: 150,000 / 60,000 is 2, so counting starts at 120,000. Without
        // any rows the result is nowMs.
        long first = await ScalarAsync(connection,
            "SELECT COALESCE(MIN(minute) * 60000, @now) FROM event_minutes WHERE minute >= @since / 60000;",
            cancellationToken, ("@since", sinceMs), ("@now", nowMs)).ConfigureAwait(false);
        // With no events the difference is 0, and it would be negative if the first minute lay
        // after nowMs; the span is at least 1 in both cases.
        long span = Math.Max(1, nowMs - first);
        long bucket = StatsBuckets.For(span);

        var overTime = new List<TimeBucket>();
        await using (var command = connection.CreateCommand())
        {
            // Dividing and multiplying by the bucket rounds each minute down to the start of its
            // bucket. With a bucket of 300,000, minute 7 is 420,000, divided gives 1, and so
            // counts towards 300,000. Buckets without events produce no row.
            command.CommandText =
                "SELECT minute * 60000 / @bucket * @bucket AS start, SUM(count) FROM event_minutes " +
                "WHERE minute >= @since / 60000 GROUP BY start ORDER BY start;";
            command.Parameters.AddWithValue("@bucket", bucket);
            command.Parameters.AddWithValue("@since", sinceMs);
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                overTime.Add(new TimeBucket(reader.GetInt64(0), reader.GetInt64(1), 0));
        }

        var revenue = new List<TimeBucket>();
        await using (var command = connection.CreateCommand())
        {
            // The same rounding with 86,400,000 ms, one day: 90,000,000 falls on 86,400,000.
            // Descending order with the limit picks the latest 30 days that have impressions, not
            // the last 30 calendar days.
            command.CommandText =
                "SELECT received_ms / 86400000 * 86400000 AS day, COUNT(*), COALESCE(SUM(revenue), 0) " +
                "FROM impressions GROUP BY day ORDER BY day DESC LIMIT 30;";
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                revenue.Add(new TimeBucket(reader.GetInt64(0), reader.GetInt64(1), reader.GetDouble(2)));
        }
        // The query had to run newest first for its limit to keep the latest days; this puts them
        // oldest first, like the event timeline.
        revenue.Reverse();

        var byConfiguration = new List<KeyValuePair<string, long>>();
        await using (var command = connection.CreateCommand())
        {
            // The rows of event_counts are kept per name and configuration, so they are added up
            // per configuration before the ten largest are taken.
            command.CommandText =
                "SELECT cfg_id, SUM(count) AS n FROM event_counts GROUP BY cfg_id ORDER BY n DESC LIMIT 10;";
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                byConfiguration.Add(new(reader.GetString(0), reader.GetInt64(1)));
        }

        return new DashboardData(stats, bucket, overTime, revenue, byConfiguration);
    }

    /// <summary>
    /// Becomes 1 at the first DisposeAsync; the atomic exchange lets one caller through even if
    /// several arrive together.
    /// </summary>
    private int disposed;

    /// <summary>
    /// Shuts down in order of dependence: refuse new writes, let the writer loop drain what was
    /// accepted, stop the checkpoints, then close the commands and the connection. Releasing the
    /// connection earlier would fail writes whose callers are still waiting.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 1) return;
        queue.Writer.TryComplete();
        if (writerLoop is not null) await writerLoop.ConfigureAwait(false);
        await stopping.CancelAsync().ConfigureAwait(false);
        if (checkpointLoop is not null) await checkpointLoop.ConfigureAwait(false);
        stopping.Dispose();
        commands?.Dispose();
        if (writer is not null)
        {
            // With both loops ended, this copies what is left in the log into the database and, if
            // no reader still needs the log, cuts it to zero length.
            Execute(writer, "PRAGMA wal_checkpoint(TRUNCATE);");
            Execute(writer, "PRAGMA optimize;");
            await writer.DisposeAsync().ConfigureAwait(false);
        }
        // Pools belong to a connection string, so an unopened connection with the same string is
        // enough to name the pool. Clearing it closes idle readers, which would otherwise keep the
        // file open.
        using (var pooled = new SqliteConnection(readConnectionString)) SqliteConnection.ClearPool(pooled);
    }

    /// <summary>
    /// Waits twice: first for room in the queue, then for the commit or failure of the operation.
    /// Once DisposeAsync has completed the queue, the first wait throws ChannelClosedException.
    /// </summary>
    private async Task<T> Enqueue<T>(Func<WriterCommands, T> body)
    {
        var operation = new WriteOperation<T>(body);
        await queue.Writer.WriteAsync(operation).ConfigureAwait(false);
        return await operation.Task.ConfigureAwait(false);
    }

    private async Task RunWriterAsync()
    {
        var group = new List<WriteOperation>(MaxGroup);
        ChannelReader<WriteOperation> reader = queue.Reader;
        // Returns false only when the queue is both completed and empty, so the loop writes
        // everything accepted before it ends.
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            // Takes what is waiting now and never waits for a fuller group. With 600 operations
            // queued the first pass takes 512 and the next takes the other 88, along with any that
            // arrived meanwhile.
            while (group.Count < MaxGroup && reader.TryRead(out WriteOperation? operation))
                group.Add(operation);
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            WriteGroup(group);
            Interlocked.Add(ref busyTicks, System.Diagnostics.Stopwatch.GetTimestamp() - started);
            Interlocked.Increment(ref groupsWritten);
            Interlocked.Add(ref operationsWritten, group.Count);
            group.Clear();
        }
    }

    /// <summary>
    /// Copies the write-ahead log into the database a few times a second on a connection of its
    /// own. A passive checkpoint never blocks the writer, which keeps appending meanwhile.
    /// </summary>
    private async Task RunCheckpointsAsync()
    {
        // PeriodicTimer merges ticks missed during a slow checkpoint into one, so checkpoints do
        // not pile up.
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
        await using var connection = new SqliteConnection(writeConnectionString);
        try
        {
            await connection.OpenAsync(stopping.Token).ConfigureAwait(false);
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                // The inner catch keeps the loop alive: after an SQLite error the log just grows
                // until a later tick succeeds. Cancellation passes through to the outer catch and
                // ends the loop.
                try
                {
                    Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);");
                }
                catch (SqliteException exception)
                {
                    logger.LogWarning("Checkpoint failed: {Error}", exception.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    /// <summary>
    /// Tries the whole group in one transaction, and only on failure repeats it with a transaction
    /// per operation. It leaves each operation either completed or failed, so no caller waits
    /// forever, and the exceptions it catches do not reach the loop.
    /// </summary>
    private void WriteGroup(List<WriteOperation> group)
    {
        SqliteConnection connection = writer!;
        WriterCommands c = commands!;
        try
        {
            using (var transaction = connection.BeginTransaction())
            {
                // Must come before the first operation, because a command only runs with the
                // transaction that is active on its connection.
                c.Use(transaction);
                foreach (WriteOperation operation in group) operation.Execute(c);
                // Inside the transaction, so that events and their counts are committed together
                // or not at all.
                c.FlushCounts();
                transaction.Commit();
            }
            // Only after the commit, since a completed task tells the caller that the data is
            // stored.
            foreach (WriteOperation operation in group) operation.Complete();
            return;
        }
        catch (Exception exception) when (group.Count > 1)
        {
            // Leaving the using block has already rolled the transaction back, so the single
            // attempts below start from a state without any of this group's changes.
            logger.LogWarning("A write group of {Count} failed ({Error}); writing one by one.", group.Count, exception.Message);
        }
        catch (Exception exception)
        {
            // A group of one has nothing to separate, so its error goes straight to the caller
            // without a second attempt.
            logger.LogError("A write failed: {Error}", exception.Message);
            group[0].Fail(exception);
            return;
        }

        // One operation could not be stored: keep the others.
        foreach (WriteOperation operation in group)
        {
            // If the second of three operations fails, the first and third are stored and only the
            // second caller gets the exception. Operations that ran in the failed group run again
            // here, so an operation may have no effect outside the transaction.
            try
            {
                using var transaction = connection.BeginTransaction();
                c.Use(transaction);
                operation.Execute(c);
                c.FlushCounts();
                transaction.Commit();
                operation.Complete();
            }
            catch (Exception exception)
            {
                logger.LogError("A write failed: {Error}", exception.Message);
                operation.Fail(exception);
            }
        }
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private async Task<SqliteConnection> OpenReaderAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(readConnectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    /// <summary>
    /// Event totals come from event_counts, whose rows are far fewer than the events themselves;
    /// the other totals are computed from their own tables. The kinds 'impression' and 'click' must
    /// be spelled as UpsertPing writes them.
    /// </summary>
    private static async Task<BackendStats> ReadStatsAsync(SqliteConnection connection, CancellationToken ct)
    {
        var stats = new BackendStats
        {
            Players = await ScalarAsync(connection, "SELECT COUNT(*) FROM players;", ct).ConfigureAwait(false),
            Authentications = await ScalarAsync(connection, "SELECT COALESCE(SUM(auth_count), 0) FROM players;", ct).ConfigureAwait(false),
            Events = await ScalarAsync(connection, "SELECT COALESCE(SUM(count), 0) FROM event_counts;", ct).ConfigureAwait(false),
            Impressions = await ScalarAsync(connection, "SELECT COUNT(*) FROM impressions;", ct).ConfigureAwait(false),
            PushRegistrations = await ScalarAsync(connection, "SELECT COUNT(*) FROM push_registrations;", ct).ConfigureAwait(false),
            PromoImpressions = await ScalarAsync(connection, "SELECT COALESCE(SUM(count), 0) FROM promo_pings WHERE kind = 'impression';", ct).ConfigureAwait(false),
            PromoClicks = await ScalarAsync(connection, "SELECT COALESCE(SUM(count), 0) FROM promo_pings WHERE kind = 'click';", ct).ConfigureAwait(false),
        };

        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT COALESCE(SUM(revenue), 0) FROM impressions;";
            // The sum arrives as a floating-point number, but as the integer 0 when there are no
            // impressions, so a plain cast to double would fail on an empty table.
            stats.Revenue = Convert.ToDouble(await command.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        }

        await using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, SUM(count) FROM event_counts GROUP BY name ORDER BY name;";
            await using var reader = await command.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await reader.ReadAsync(ct).ConfigureAwait(false))
                stats.EventsByName[reader.GetString(0)] = reader.GetInt64(1);
        }
        return stats;
    }

    /// <summary>
    /// Expects a query that gives one number. A missing row is converted to 0, but an SQL NULL
    /// arrives as DBNull and makes the conversion throw, which is why the sums passed in are
    /// wrapped in COALESCE.
    /// </summary>
    private static async Task<long> ScalarAsync(SqliteConnection connection, string sql, CancellationToken ct,
        params (string Name, long Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        object? result = await command.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return result is long l ? l : Convert.ToInt64(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }



    /// <summary>
    /// The base has no type parameter, so one queue can carry operations with different results.
    /// The writer calls Execute, perhaps twice, and then Complete or Fail.
    /// </summary>
    private abstract class WriteOperation
    {
        public abstract void Execute(WriterCommands commands);
        public abstract void Complete();
        public abstract void Fail(Exception exception);
    }

    private sealed class WriteOperation<T>(Func<WriterCommands, T> body) : WriteOperation
    {
        /// <summary>
        /// Without this option, a caller's code after its await could run directly on the writer
        /// loop and hold up the next group.
        /// </summary>
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Holds the result between Execute and Complete, so that the caller cannot see it before
        /// the commit. A second Execute overwrites the value from the rolled-back attempt.
        /// </summary>
        private T? result;

        public Task<T> Task => completion.Task;

        public override void Execute(WriterCommands commands) => result = body(commands);
        public override void Complete() => completion.TrySetResult(result!);
        public override void Fail(Exception exception) => completion.TrySetException(exception);
    }

    /// <summary>The writer's prepared statements, bound to its one connection.</summary>
    private sealed class WriterCommands : IDisposable
    {
        private readonly Statement insertPlayer;
        private readonly Statement selectSecret;
        private readonly Statement updatePlayer;
        private readonly Statement confirmSecret;
        private readonly Statement insertContent;
        private readonly Statement insertBatch;
        // insertEvents[k - 1] inserts k events at once: a batch of five is one statement.
        private const int EventsPerStatement = 5;
        private readonly Statement[] insertEvents;
        private readonly Statement insertImpression;
        private readonly Statement upsertPush;
        private readonly Statement upsertPing;
        private readonly Statement upsertCount;
        private readonly Statement upsertMinute;
        /// <summary>
        /// Use and Dispose work through this list. A statement left out of it would not receive the
        /// current transaction and would fail when executed.
        /// </summary>
        private readonly Statement[] all;
        /// <summary>
        /// Events are counted in memory while a transaction runs and written by FlushCounts at its
        /// end: 200 events with the same name and configuration cost one upsert instead of 200.
        /// </summary>
        private readonly Dictionary<(string Name, string CfgId), long> pendingCounts = [];
        private readonly Dictionary<long, long> pendingMinutes = [];

        public WriterCommands(SqliteConnection connection)
        {
            // RETURNING gives a row only if the insert happened, so Authenticate can tell a new
            // player from a known one without a query beforehand.
            insertPlayer = new Statement(connection, """
                INSERT INTO players (kv_uid, bundle_id, platform, country, device, os_version, advertising_id,
                                     developer_device_id, first_seen_ms, last_seen_ms, auth_count, secret_hash, secret_confirmed)
                VALUES ($kv_uid, $bundle_id, $platform, $country, $device, $os_version, $advertising_id,
                        $developer_device_id, $now, $now, 1, $secret_hash, 0)
                ON CONFLICT (kv_uid) DO NOTHING
                RETURNING 1;
                """);
            selectSecret = new Statement(connection,
                "SELECT secret_hash, secret_confirmed FROM players WHERE kv_uid = $kv_uid;");
            // MAX keeps last_seen_ms from moving back when requests are written out of order. The
            // $secret_hash parameter drives two columns: NULL keeps the stored hash and marks it
            // confirmed, while a value replaces the hash and marks it unconfirmed.
            updatePlayer = new Statement(connection, """
                UPDATE players SET
                    bundle_id = $bundle_id, platform = $platform, country = $country, device = $device,
                    os_version = $os_version, advertising_id = $advertising_id, developer_device_id = $developer_device_id,
                    last_seen_ms = MAX(last_seen_ms, $now), auth_count = auth_count + 1,
                    secret_hash = COALESCE($secret_hash, secret_hash),
                    secret_confirmed = CASE WHEN $secret_hash IS NULL THEN 1 ELSE 0 END
                WHERE kv_uid = $kv_uid;
                """);
            // The hash in the condition means that confirming a secret which has since been
            // replaced changes nothing.
            confirmSecret = new Statement(connection,
                "UPDATE players SET secret_confirmed = 1 WHERE kv_uid = $kv_uid AND secret_hash = $secret_hash;");
            insertContent = new Statement(connection, """
                INSERT INTO published_content (name, body, published_ms) VALUES ($name, $body, $now) RETURNING version;
                """);
            insertBatch = new Statement(connection, """
                INSERT INTO batches (channel, kv_uid, bundle_id, country, device, platform, os_version, sdk_version, received_ms)
                VALUES ($channel, $kv_uid, $bundle_id, $country, $device, $platform, $os_version, $sdk_version, $received_ms)
                RETURNING id;
                """);
            // Builds the texts for one to five rows. For k = 2 the rows use $name0 and $name1 and
            // so on, while $batch_id and $received_ms are shared by both and bound once.
            insertEvents = Enumerable.Range(1, EventsPerStatement).Select(k => new Statement(connection,
                "INSERT INTO events (batch_id, received_ms, name, value, time_ms, session_id, cfg_id, app_version, level) VALUES " +
                string.Join(", ", Enumerable.Range(0, k).Select(i =>
                    $"($batch_id, $received_ms, $name{i}, $value{i}, $time_ms{i}, $session_id{i}, $cfg_id{i}, $app_version{i}, $level{i})")) +
                ";")).ToArray();
            insertImpression = new Statement(connection, """
                INSERT INTO impressions (received_ms, ad_unit_id, ad_unit_name, ad_unit, currency, revenue, ad_network,
                    placement, adgroup_priority, country, precision, impressions, date, timestamp, advertising_id,
                    advertising_id_type, user_id, mediation, platform, bundle_id)
                VALUES ($received_ms, $ad_unit_id, $ad_unit_name, $ad_unit, $currency, $revenue, $ad_network,
                    $placement, $adgroup_priority, $country, $precision, $impressions, $date, $timestamp, $advertising_id,
                    $advertising_id_type, $user_id, $mediation, $platform, $bundle_id);
                """);
            // The final WHERE ignores a registration older than the stored one, so a late write
            // cannot bring back an old token; at equal times the later write wins.
            upsertPush = new Statement(connection, """
                INSERT INTO push_registrations (kv_uid, bundle_id, platform, token, country, registered_ms)
                VALUES ($kv_uid, $bundle_id, $platform, $token, $country, $now)
                ON CONFLICT (kv_uid, bundle_id) DO UPDATE SET
                    platform = excluded.platform, token = excluded.token, country = excluded.country,
                    registered_ms = excluded.registered_ms
                WHERE excluded.registered_ms >= push_registrations.registered_ms;
                """);
            upsertPing = new Statement(connection, """
                INSERT INTO promo_pings (campaign_id, kind, count, last_ms) VALUES ($campaign_id, $kind, 1, $now)
                ON CONFLICT (campaign_id, kind) DO UPDATE SET count = promo_pings.count + 1, last_ms = excluded.last_ms;
                """);
            upsertCount = new Statement(connection, """
                INSERT INTO event_counts (name, cfg_id, count) VALUES ($name, $cfg_id, $count)
                ON CONFLICT (name, cfg_id) DO UPDATE SET count = event_counts.count + excluded.count;
                """);
            upsertMinute = new Statement(connection, """
                INSERT INTO event_minutes (minute, count) VALUES ($minute, $count)
                ON CONFLICT (minute) DO UPDATE SET count = event_minutes.count + excluded.count;
                """);
            all = [insertPlayer, selectSecret, updatePlayer, confirmSecret, insertContent, insertBatch, .. insertEvents, insertImpression, upsertPush, upsertPing, upsertCount, upsertMinute];
        }

        /// <summary>Binds the statements to a new transaction and forgets counts of a rolled-back one.</summary>
        public void Use(SqliteTransaction transaction)
        {
            // Commands keep the transaction they last had, so each one must be moved to the new
            // one.
            foreach (Statement statement in all) statement.Command.Transaction = transaction;
            pendingCounts.Clear();
            pendingMinutes.Clear();
        }

        /// <summary>Adds the counts of the events written in this transaction, one row per name and minute.</summary>
        public void FlushCounts()
        {
            foreach (var ((name, cfgId), count) in pendingCounts)
            {
                upsertCount.Set("$name", name).Set("$cfg_id", cfgId).Set("$count", count);
                upsertCount.Command.ExecuteNonQuery();
            }
            foreach (var (minute, count) in pendingMinutes)
            {
                upsertMinute.Set("$minute", minute).Set("$count", count);
                upsertMinute.Command.ExecuteNonQuery();
            }
            pendingCounts.Clear();
            pendingMinutes.Clear();
        }

        /// <summary>
        /// Tries the insert first, and only when the player already exists compares secrets and
        /// updates. A refused attempt changes nothing, so last_seen_ms and auth_count count
        /// accepted authentications only.
        /// </summary>
        public AuthenticationOutcome Authenticate(PlayerAuthentication a)
        {
            BindPlayer(insertPlayer, a).Set("$secret_hash", a.IssuedSecretHash);
            if (insertPlayer.Command.ExecuteScalar() is not null) return AuthenticationOutcome.Created;

            selectSecret.Set("$kv_uid", a.KvUid);
            DeviceSecret stored;
            using (var reader = selectSecret.Command.ExecuteReader())
            {
                // The row must exist, because the insert above has just met it as a conflict in
                // this same transaction.
                reader.Read();
                stored = new DeviceSecret(reader.IsDBNull(0) ? null : (byte[])reader.GetValue(0), reader.GetInt64(1) != 0);
            }
            AuthenticationOutcome outcome = DeviceSecretRules.Decide(stored, a.PresentedSecretHash);
            if (outcome == AuthenticationOutcome.Refused) return outcome;
            // Confirmed passes null, which keeps the stored hash and sets secret_confirmed to 1.
            // The other accepted outcomes store the newly issued hash, unconfirmed until the
            // device presents it or ConfirmSecret runs.
            BindPlayer(updatePlayer, a).SetNull("$secret_hash", outcome == AuthenticationOutcome.Confirmed ? null : a.IssuedSecretHash);
            updatePlayer.Command.ExecuteNonQuery();
            return outcome;
        }

        /// <summary>
        /// Binds the parameters the insert and the update have in common. $secret_hash is left to
        /// the caller, because the two statements need different values for it.
        /// </summary>
        private static Statement BindPlayer(Statement statement, PlayerAuthentication a) =>
            statement.Set("$kv_uid", a.KvUid).Set("$bundle_id", a.BundleId).Set("$platform", a.Platform)
                .Set("$country", a.Country).Set("$device", a.Device).Set("$os_version", a.OsVersion)
                .Set("$advertising_id", a.AdvertisingId).Set("$developer_device_id", a.DeveloperDeviceId)
                .Set("$now", a.ReceivedMs);

        public void ConfirmSecret(string kvUid, byte[] hash)
        {
            confirmSecret.Set("$kv_uid", kvUid).Set("$secret_hash", hash);
            confirmSecret.Command.ExecuteNonQuery();
        }

        /// <summary>
        /// Each publication adds a row and leaves older versions of the same name in place;
        /// GetContentSinceAsync picks the newest.
        /// </summary>
        public long InsertContent(string name, byte[] body, long now)
        {
            insertContent.Set("$name", name).Set("$body", body).Set("$now", now);
            return (long)insertContent.Command.ExecuteScalar()!;
        }

        /// <summary>
        /// Writes the batch row first, because each event row carries its id.
        /// </summary>
        public void InsertBatch(EventBatch b)
        {
            insertBatch.Set("$channel", b.Channel == EventChannel.General ? "general" : "xpromo")
                .Set("$kv_uid", b.KvUid).Set("$bundle_id", b.BundleId).Set("$country", b.Country)
                .Set("$device", b.Device).Set("$platform", b.Platform).Set("$os_version", b.OsVersion)
                .Set("$sdk_version", b.SdkVersion).Set("$received_ms", b.ReceivedMs);
            long batchId = (long)insertBatch.Command.ExecuteScalar()!;
            // Uses the time of receipt, not the events' own times: 125,000 ms belongs to minute 2.
            // A batch without events still stores its batch row and adds 0 to its minute.
            long minute = b.ReceivedMs / 60_000;
            pendingMinutes[minute] = pendingMinutes.GetValueOrDefault(minute) + b.Events.Count;

            // Splits the events into statements of at most five rows: 12 events run as 5, 5 and 2,
            // using insertEvents[4] twice and insertEvents[1] once.
            for (int first = 0; first < b.Events.Count; first += EventsPerStatement)
            {
                int count = Math.Min(EventsPerStatement, b.Events.Count - first);
                Statement insert = insertEvents[count - 1];
                insert.Set("$batch_id", batchId).Set("$received_ms", b.ReceivedMs);
                for (int i = 0; i < count; i++)
                {
                    TrackingEvent e = b.Events[first + i];
                    // A missing name or configuration counts as an empty string, the same value
                    // the event row gets, so the counts agree with the events; the columns do not
                    // accept NULL.
                    var key = (e.EventName ?? "", e.CfgId ?? "");
                    pendingCounts[key] = pendingCounts.GetValueOrDefault(key) + 1;
                    insert.Set(EventParameter.Name[i], e.EventName ?? "").Set(EventParameter.Value[i], e.Value ?? "")
                        .Set(EventParameter.Time[i], e.TimeInMs).Set(EventParameter.Session[i], e.Id ?? "")
                        .Set(EventParameter.Config[i], e.CfgId ?? "").Set(EventParameter.AppVersion[i], e.AppVersion ?? "")
                        .Set(EventParameter.Level[i], e.Level ?? "");
                }
                insert.Command.ExecuteNonQuery();
            }
        }

        public void InsertImpression(ImpressionRecord r)
        {
            // Missing texts become empty strings, because the text columns of impressions are NOT
            // NULL.
            var i = r.Impression;
            insertImpression.Set("$received_ms", r.ReceivedMs).Set("$ad_unit_id", i.AdUnitId ?? "")
                .Set("$ad_unit_name", i.AdUnitName ?? "").Set("$ad_unit", i.AdUnit ?? "")
                .Set("$currency", i.Currency ?? "").Set("$revenue", i.Revenue).Set("$ad_network", i.AdNetwork ?? "")
                .Set("$placement", i.Placement ?? "").Set("$adgroup_priority", i.AdgroupPriority)
                .Set("$country", i.Country ?? "").Set("$precision", i.Precision ?? "")
                .Set("$impressions", i.Impressions).Set("$date", i.Date ?? "").Set("$timestamp", i.Timestamp)
                .Set("$advertising_id", i.AdvertisingId ?? "").Set("$advertising_id_type", i.AdvertisingIdType ?? "")
                .Set("$user_id", i.UserId ?? "").Set("$mediation", i.Mediation ?? "")
                .Set("$platform", i.Platform ?? "").Set("$bundle_id", i.BundleId ?? "");
            insertImpression.Command.ExecuteNonQuery();
        }

        public void UpsertPush(PushRegistration p)
        {
            upsertPush.Set("$kv_uid", p.KvUid).Set("$bundle_id", p.BundleId).Set("$platform", p.Platform)
                .Set("$token", p.Token).Set("$country", p.Country).Set("$now", p.ReceivedMs);
            upsertPush.Command.ExecuteNonQuery();
        }

        /// <summary>
        /// Each call adds one to the campaign's count for that kind. Any kind other than Click is
        /// stored as 'impression'.
        /// </summary>
        public void UpsertPing(string campaignId, PromoPingKind kind, long now)
        {
            upsertPing.Set("$campaign_id", campaignId)
                .Set("$kind", kind == PromoPingKind.Click ? "click" : "impression").Set("$now", now);
            upsertPing.Command.ExecuteNonQuery();
        }

        /// <summary>
        /// Releases the commands only; the connection belongs to the store, which disposes it
        /// afterwards.
        /// </summary>
        public void Dispose()
        {
            foreach (Statement statement in all) statement.Command.Dispose();
        }
    }

    /// <summary>The parameter names of the i-th row of a multi-row event insert.</summary>
    private static class EventParameter
    {
        /// <summary>
        /// Built once, so that binding an event does not create seven strings each time. The stems
        /// must match the parameter names in the SQL of insertEvents.
        /// </summary>
        public static readonly string[] Name = Names("$name");
        public static readonly string[] Value = Names("$value");
        public static readonly string[] Time = Names("$time_ms");
        public static readonly string[] Session = Names("$session_id");
        public static readonly string[] Config = Names("$cfg_id");
        public static readonly string[] AppVersion = Names("$app_version");
        public static readonly string[] Level = Names("$level");

        /// <summary>
        /// Gives stem0 to stem4. The 5 has to be at least EventsPerStatement, or InsertBatch would
        /// index past the end of these arrays.
        /// </summary>
        private static string[] Names(string stem) =>
            Enumerable.Range(0, 5).Select(i => stem + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>A command whose parameters are created once and rebound for every execution.</summary>
    private sealed class Statement
    {
        /// <summary>
        /// Keys include the leading $, exactly as the name stands in the SQL.
        /// </summary>
        private readonly Dictionary<string, SqliteParameter> parameters = new(StringComparer.Ordinal);

        /// <summary>
        /// Finds the parameters by scanning the SQL for $ followed by letters, digits or
        /// underscores, so they need no separate list. A name used several times, such as $now in
        /// the player insert, becomes one parameter. The scan knows nothing of quotes, so a $
        /// inside a string literal would also be taken for one.
        /// </summary>
        public Statement(SqliteConnection connection, string sql)
        {
            Command = connection.CreateCommand();
            Command.CommandText = sql;
            int start = 0;
            while ((start = sql.IndexOf('$', start)) >= 0)
            {
                int end = start + 1;
                while (end < sql.Length && (char.IsAsciiLetterOrDigit(sql[end]) || sql[end] == '_')) end++;
                string name = sql[start..end];
                if (!parameters.ContainsKey(name))
                    parameters[name] = Command.Parameters.Add(new SqliteParameter(name, null));
                start = end;
            }
        }

        public SqliteCommand Command { get; }

        /// <summary>
        /// A name that is not in the SQL throws KeyNotFoundException. Values stay from one
        /// execution to the next, so a caller must set each parameter every time or the previous
        /// row's value is written again.
        /// </summary>
        public Statement Set(string name, string value)
        {
            parameters[name].Value = value;
            return this;
        }

        public Statement Set(string name, long value)
        {
            parameters[name].Value = value;
            return this;
        }

        public Statement Set(string name, double value)
        {
            parameters[name].Value = value;
            return this;
        }

        public Statement Set(string name, byte[] value)
        {
            parameters[name].Value = value;
            return this;
        }

        /// <summary>
        /// SQL NULL has to be given as DBNull, because a SqliteParameter whose Value is a plain
        /// null counts as not set and makes the execution fail.
        /// </summary>
        public Statement SetNull(string name, byte[]? value)
        {
            parameters[name].Value = value is null ? DBNull.Value : value;
            return this;
        }
    }
}

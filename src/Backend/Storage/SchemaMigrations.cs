/*
 * Defines the database schema as versioned SQL text and renders it for two dialects, without
 * executing anything itself. A store reads the schema version its database has reached, compares
 * it with LatestVersion, and runs each step with a higher number through ForSqlite or ForPostgres.
 * SqliteBackendStore keeps that number in the file's user_version and raises it in the same
 * transaction as the step. The tables and columns named here are the ones the stores' statements
 * rely on, so a change of schema and a change of those statements belong together.
 */
namespace Kitchenette.Backend.Storage;

/// <summary>
/// The schema, as numbered steps applied in order by whichever store opens the database. Both
/// stores run the same text; the few words the two dialects spell differently are written as
/// {tokens} and filled in by <see cref="ForSqlite"/> and <see cref="ForPostgres"/>. A step, once
/// released, is never edited: a change is a new step.
/// </summary>
public static class SchemaMigrations
{
    /// <summary>
    /// Version is the number a database records once the step is in; Description only goes to the
    /// log. Sql still contains the {tokens}, which neither database can parse, so it has to pass
    /// through one of the two For methods before it is executed.
    /// </summary>
    public sealed record Step(int Version, string Description, string Sql);

    /// <summary>
    /// The list must stay in ascending order, because stores walk it from the front and
    /// LatestVersion reads its end. Step 1 tolerates tables that already exist, so it can run on a
    /// database that has them but still reports version 0; its two INSERT ... SELECT statements
    /// fill a count table only while that table is empty. Steps 2 and 3 use plain CREATE and ALTER
    /// and would fail if run twice. In step 2, secret_hash may be NULL because players stored
    /// earlier have none, and secret_confirmed needs its default for those same rows.
    /// </summary>
    public static readonly IReadOnlyList<Step> Steps =
    [
        new(1, "players, batches, events with their counts, impressions, push registrations, promo pings", """
            CREATE TABLE IF NOT EXISTS players (
                kv_uid TEXT PRIMARY KEY,
                bundle_id TEXT NOT NULL,
                platform TEXT NOT NULL,
                country TEXT NOT NULL,
                device TEXT NOT NULL,
                os_version TEXT NOT NULL,
                advertising_id TEXT NOT NULL,
                developer_device_id TEXT NOT NULL,
                first_seen_ms {bigint} NOT NULL,
                last_seen_ms {bigint} NOT NULL,
                auth_count {bigint} NOT NULL
            );
            CREATE TABLE IF NOT EXISTS batches (
                id {serial},
                channel TEXT NOT NULL,
                kv_uid TEXT NOT NULL,
                bundle_id TEXT NOT NULL,
                country TEXT NOT NULL,
                device TEXT NOT NULL,
                platform TEXT NOT NULL,
                os_version TEXT NOT NULL,
                sdk_version TEXT NOT NULL,
                received_ms {bigint} NOT NULL
            );
            CREATE TABLE IF NOT EXISTS events (
                id {serial},
                batch_id {bigint} NOT NULL,
                received_ms {bigint} NOT NULL,
                name TEXT NOT NULL,
                value TEXT NOT NULL,
                time_ms {bigint} NOT NULL,
                session_id TEXT NOT NULL,
                cfg_id TEXT NOT NULL,
                app_version TEXT NOT NULL,
                level TEXT NOT NULL
            );
            -- Counts kept with every write, so that summaries never scan the events.
            CREATE TABLE IF NOT EXISTS event_counts (
                name TEXT NOT NULL,
                cfg_id TEXT NOT NULL,
                count {bigint} NOT NULL,
                PRIMARY KEY (name, cfg_id)
            ) {without_rowid};
            CREATE TABLE IF NOT EXISTS event_minutes (
                minute {bigint} PRIMARY KEY,
                count {bigint} NOT NULL
            );
            -- Rebuilds the counts of a database that has events but lost them.
            INSERT INTO event_counts (name, cfg_id, count)
                SELECT name, cfg_id, COUNT(*) FROM events WHERE NOT EXISTS (SELECT 1 FROM event_counts) GROUP BY name, cfg_id;
            INSERT INTO event_minutes (minute, count)
                SELECT received_ms / 60000, COUNT(*) FROM events WHERE NOT EXISTS (SELECT 1 FROM event_minutes) GROUP BY 1;
            CREATE TABLE IF NOT EXISTS impressions (
                id {serial},
                received_ms {bigint} NOT NULL,
                ad_unit_id TEXT NOT NULL,
                ad_unit_name TEXT NOT NULL,
                ad_unit TEXT NOT NULL,
                currency TEXT NOT NULL,
                revenue {real} NOT NULL,
                ad_network TEXT NOT NULL,
                placement TEXT NOT NULL,
                adgroup_priority {bigint} NOT NULL,
                country TEXT NOT NULL,
                precision TEXT NOT NULL,
                impressions {bigint} NOT NULL,
                date TEXT NOT NULL,
                timestamp {real} NOT NULL,
                advertising_id TEXT NOT NULL,
                advertising_id_type TEXT NOT NULL,
                user_id TEXT NOT NULL,
                mediation TEXT NOT NULL,
                platform TEXT NOT NULL,
                bundle_id TEXT NOT NULL
            );
            CREATE TABLE IF NOT EXISTS push_registrations (
                kv_uid TEXT NOT NULL,
                bundle_id TEXT NOT NULL,
                platform TEXT NOT NULL,
                token TEXT NOT NULL,
                country TEXT NOT NULL,
                registered_ms {bigint} NOT NULL,
                PRIMARY KEY (kv_uid, bundle_id)
            );
            CREATE TABLE IF NOT EXISTS promo_pings (
                campaign_id TEXT NOT NULL,
                kind TEXT NOT NULL,
                count {bigint} NOT NULL,
                last_ms {bigint} NOT NULL,
                PRIMARY KEY (campaign_id, kind)
            );
            """),
        new(2, "a secret per device; published content shared by every instance", """
            ALTER TABLE players ADD COLUMN secret_hash {blob};
            ALTER TABLE players ADD COLUMN secret_confirmed {bigint} NOT NULL DEFAULT 0;
            CREATE TABLE published_content (
                version {serial},
                name TEXT NOT NULL,
                body {blob} NOT NULL,
                published_ms {bigint} NOT NULL
            );
            CREATE INDEX published_content_name ON published_content (name, version);
            """),
        new(3, "event counts also as rows to add up later, so that writers of several instances never wait for one another", """
            CREATE TABLE event_count_deltas (
                id {serial},
                name TEXT NOT NULL,
                cfg_id TEXT NOT NULL,
                minute {bigint} NOT NULL,
                count {bigint} NOT NULL
            );
            """),
    ];

    /// <summary>
    /// Takes the version of the last element, currently 3, instead of searching for the highest. A
    /// step added anywhere but at the end would make this number wrong.
    /// </summary>
    public static int LatestVersion => Steps[^1].Version;

    /// <summary>
    /// The {serial} token brings its own PRIMARY KEY, so a column that uses it must not declare one
    /// again. In SQLite, INTEGER PRIMARY KEY makes the column the row's own id, which is generated
    /// when an insert leaves it out. A token added to a step needs a Replace in both methods,
    /// otherwise the braces reach the database.
    /// </summary>
    public static string ForSqlite(Step step) => step.Sql
        .Replace("{serial}", "INTEGER PRIMARY KEY", StringComparison.Ordinal)
        .Replace("{bigint}", "INTEGER", StringComparison.Ordinal)
        .Replace("{real}", "REAL", StringComparison.Ordinal)
        .Replace("{blob}", "BLOB", StringComparison.Ordinal)
        .Replace("{without_rowid}", "WITHOUT ROWID", StringComparison.Ordinal);

    /// <summary>
    /// BIGINT matches the 64 bits an SQLite INTEGER can hold, which millisecond times need. The
    /// {without_rowid} token stands after the closing parenthesis of a table, so replacing it with
    /// nothing leaves a valid statement.
    /// </summary>
    public static string ForPostgres(Step step) => step.Sql
        .Replace("{serial}", "BIGSERIAL PRIMARY KEY", StringComparison.Ordinal)
        .Replace("{bigint}", "BIGINT", StringComparison.Ordinal)
        .Replace("{real}", "DOUBLE PRECISION", StringComparison.Ordinal)
        .Replace("{blob}", "BYTEA", StringComparison.Ordinal)
        .Replace("{without_rowid}", "", StringComparison.Ordinal);
}

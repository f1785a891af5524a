/*
 * Checks that what the game reports (events, ad impressions and push registrations) is stored and
 * summed up correctly. Each test starts its own backend on a fresh folder, so counts begin at zero
 * and tests do not disturb one another. The usual path is to post bodies from GameBodies, then
 * read the totals through the stats endpoint; one test also reads the database file directly. The
 * device secret that the endpoints take is fetched by TestBackend on a device's first post, so an
 * authentication request goes out even where a test shows none.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;

namespace Kitchenette.Backend.Tests;

public sealed class TrackingTests
{
    private static long Count(JsonElement stats, string member) => stats.GetProperty(member).GetInt64();

    /// <summary>
    /// The server may leave out names it has not seen, which counts as 0; Count above throws
    /// instead when its member is missing.
    /// </summary>
    private static long ByName(JsonElement stats, string name) =>
        stats.GetProperty("eventsByName").TryGetProperty(name, out JsonElement n) ? n.GetInt64() : 0;

    [Fact]
    public async Task A_batch_of_five_is_stored_and_counted_by_name()
    {
        await using var backend = await TestBackend.StartAsync();
        JsonElement answer = await backend.PostOkAsync("tracking/event", GameBodies.Batch("u1",
            GameBodies.Event("open"),
            GameBodies.Event("loading_start"),
            GameBodies.Event("loading_end", "3.2"),
            GameBodies.Event("level_attempts_1", "Arrange_1"),
            GameBodies.Event("level_attempts_1", "Arrange_1")));
        // PostOkAsync has already required success and valid JSON; this adds that the answer is an
        // object.
        Assert.Equal(JsonValueKind.Object, answer.ValueKind);

        // Cross-promotion events have their own endpoint and are counted alongside.
        await backend.PostOkAsync("tracking/xpromo", GameBodies.Batch("u1", GameBodies.Event("impression_cross_promo", "donut_drop_launch")));

        JsonElement stats = await backend.StatsAsync();
        // Five from the batch and one from cross-promotion. The stats are read straight after the
        // answers, so an event must be counted by the time its post is answered.
        Assert.Equal(6, Count(stats, "events"));
        Assert.Equal(2, ByName(stats, "level_attempts_1"));
        Assert.Equal(1, ByName(stats, "loading_end"));
        Assert.Equal(1, ByName(stats, "impression_cross_promo"));
    }

    [Fact]
    public async Task Concurrent_batches_are_all_stored()
    {
        await using var backend = await TestBackend.StartAsync();
        // All requests send this same text, so identical batches must be stored separately and not
        // merged as duplicates.
        string body = GameBodies.Batch("u1", Enumerable.Repeat(GameBodies.Event("video_reward_received"), 5).ToArray());
        HttpResponseMessage[] responses = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => backend.PostAsync("tracking/event", body)));

        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // 200 batches of 5 events each.
        Assert.Equal(1000, ByName(await backend.StatsAsync(), "video_reward_received"));

        // The summary counts agree with the stored rows.
        await using var database = new SqliteConnection($"Data Source={Path.Combine(backend.Folder, "backend.db")};Mode=ReadOnly;Pooling=False");
        // A second, read-only connection beside the running server. Being unpooled, it lets go of
        // the file when disposed, which happens before the backend, declared first, deletes the
        // folder.
        await database.OpenAsync();
        await using var command = database.CreateCommand();
        command.CommandText = "SELECT COUNT(*), COUNT(DISTINCT batch_id) FROM events;";
        await using var reader = await command.ExecuteReaderAsync();
        Assert.True(await reader.ReadAsync());
        // 1000 rows in 200 distinct batches: no event was lost and no two requests shared a batch
        // id.
        Assert.Equal((1000L, 200L), (reader.GetInt64(0), reader.GetInt64(1)));
    }

    [Fact]
    public async Task A_fault_put_in_front_of_the_endpoints_answers_instead_and_stores_nothing()
    {
        // Game-side fault tests use this to turn the real server into a failing one.
        bool failing = true;
        await using var backend = await TestBackend.StartAsync(pipeline: app => app.Use(async (context, next) =>
        {
            // Authentication is let through because PostAsync authenticates "u1" before its first
            // event; a 500 there would fail the test inside the helper. Only POST is blocked, so
            // the stats stay readable.
            if (failing && context.Request.Method == "POST" && context.Request.Path != "/player/auth/v2") context.Response.StatusCode = 500;
            else await next(context);
        }));
        string batch = GameBodies.Batch("u1", GameBodies.Event("open"));
        using (HttpResponseMessage failed = await backend.PostAsync("tracking/event", batch))
            Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        Assert.Equal(0, Count(await backend.StatsAsync(), "events"));

        // The middleware reads this variable on each request, so the running server recovers
        // without a restart.
        failing = false;
        await backend.PostOkAsync("tracking/event", batch);
        Assert.Equal(1, Count(await backend.StatsAsync(), "events"));
    }

    [Fact]
    public async Task Impressions_add_up_to_the_revenue()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.PostOkAsync("tracking/impression", GameBodies.Impression(0.25));
        await backend.PostOkAsync("tracking/impression", GameBodies.Impression(0.000125));

        JsonElement stats = await backend.StatsAsync();
        Assert.Equal(2, Count(stats, "impressions"));
        // 0.25 + 0.000125, compared to 9 decimals because floating-point sums may be slightly off.
        Assert.Equal(0.250125, stats.GetProperty("revenue").GetDouble(), 9);
    }

    [Fact]
    public async Task A_push_registration_is_kept_once_per_device()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.PostOkAsync("player/push/registration", GameBodies.Push("fcm-token-1", kvUid: "u1"));
        await backend.PostOkAsync("player/push/registration", GameBodies.Push("fcm-token-2", kvUid: "u1"));
        await backend.PostOkAsync("player/push/registration", GameBodies.Push("fcm-token-3", kvUid: "u2"));

        JsonElement stats = await backend.StatsAsync();
        // The second token for "u1" adds no registration, so three posts leave two.
        Assert.Equal(2, Count(stats, "pushRegistrations"));
        // The shared prefix covers all three tokens: the stats may give the number of
        // registrations but not the tokens.
        Assert.DoesNotContain("fcm-token", stats.GetRawText());
    }

    [Fact]
    public async Task Stored_data_survives_a_restart()
    {
        // Made here and passed in, so disposing the first backend leaves it in place for the
        // second; the finally block removes it.
        string folder = Directory.CreateTempSubdirectory("kitchenette-backend-restart-").FullName;
        try
        {
            await using (var backend = await TestBackend.StartAsync(folder))
            {
                await backend.PostOkAsync("player/auth/v2", GameBodies.Auth("u1"));
                // The direct authentication above does not fill the helper's cache, so this post
                // authenticates "u1" again. The single player expected below shows that repeating
                // it adds none.
                await backend.PostOkAsync("tracking/event", GameBodies.Batch("u1", GameBodies.Event("open"), GameBodies.Event("first_open")));
                await backend.PostOkAsync("tracking/impression", GameBodies.Impression(0.5));
            }
            await using (var backend = await TestBackend.StartAsync(folder))
            {
                JsonElement stats = await backend.StatsAsync();
                Assert.Equal(1, Count(stats, "players"));
                Assert.Equal(2, Count(stats, "events"));
                Assert.Equal(1, ByName(stats, "first_open"));
                // Compared exactly, since 0.5 has an exact binary form and nothing is added to it.
                Assert.Equal(0.5, stats.GetProperty("revenue").GetDouble());
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/*
 * Checks the authentication endpoint, each test against a backend it starts itself. The answers
 * show which id the player was given, and the statistics show how many players and sign-ins were
 * recorded. One test sends known ids, the other an empty one.
 */
using System.Text.Json;

namespace Kitchenette.Backend.Tests;

public sealed class AuthenticationTests
{
    [Fact]
    public async Task First_and_second_run_make_one_player_and_answer_its_id()
    {
        await using var backend = await TestBackend.StartAsync();
        const string id = "0d9a3c1e-5f7b-4a2d-9c8e-1b2a3c4d5e6f";

        JsonElement first = await backend.PostOkAsync("player/auth/v2", GameBodies.Auth(id));
        // Comparing the whole list of names also fails on any extra member.
        Assert.Equal(["kvuid"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(id, first.GetProperty("kvuid").GetString());
        JsonElement stats = await backend.StatsAsync();
        Assert.Equal(1, stats.GetProperty("players").GetInt64());
        Assert.Equal(1, stats.GetProperty("authentications").GetInt64());

        // The second start reports the same id again (re-authentication).
        JsonElement second = await backend.PostOkAsync("player/auth/v2", GameBodies.Auth(id, advertisingId: "ad-42"));
        Assert.Equal(id, second.GetProperty("kvuid").GetString());
        stats = await backend.StatsAsync();
        // Players are counted by id and sign-ins by call, so the repeat gives 1 and 2 although the
        // advertising id is new.
        Assert.Equal(1, stats.GetProperty("players").GetInt64());
        Assert.Equal(2, stats.GetProperty("authentications").GetInt64());

        await backend.PostOkAsync("player/auth/v2", GameBodies.Auth("another-device"));
        Assert.Equal(2, (await backend.StatsAsync()).GetProperty("players").GetInt64());
    }

    [Fact]
    public async Task A_device_without_id_gets_one_that_the_game_can_read()
    {
        await using var backend = await TestBackend.StartAsync();
        using HttpResponseMessage response = await backend.PostAsync("player/auth/v2", GameBodies.Auth(kvUid: ""));
        string text = await response.Content.ReadAsStringAsync();

        // The game reads the id by deleting '{', '}' and '"', then splitting at ':'.
        string[] pieces = new string(text.Where(c => c is not ('{' or '}' or '"')).ToArray()).Split(':');
        // An answer such as {"kvuid":"12ab"} becomes kvuid:12ab and splits into two pieces. A
        // second member would run into pieces[1] and fail the Guid check below.
        Assert.Equal("kvuid", pieces[0].ToLowerInvariant());
        Assert.True(Guid.TryParse(pieces[1], out _), text);
        Assert.Equal(1, (await backend.StatsAsync()).GetProperty("players").GetInt64());
    }
}

using System.Net;
using System.Text.Json;

namespace Kitchenette.Backend.Tests;

public sealed class AuthenticationTests
{
    private const string Victim = "0d9a3c1e-5f7b-4a2d-9c8e-1b2a3c4d5e6f";

    [Fact]
    public async Task First_and_second_run_make_one_player_and_the_secret_is_issued_once()
    {
        await using var backend = await TestBackend.StartAsync();

        JsonElement first = await backend.PostOkAsync("player/auth/v2", GameBodies.Auth(Victim));
        Assert.Equal(["kvuid", "deviceSecret"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Victim, first.GetProperty("kvuid").GetString());
        string secret = first.GetProperty("deviceSecret").GetString()!;
        Assert.Matches("^[0-9a-f]{64}$", secret);

        // The second start reports the same id again with its secret: nothing new is issued.
        using HttpResponseMessage second = await backend.PostAsync("player/auth/v2", GameBodies.Auth(Victim, advertisingId: "ad-42"),
            deviceSecret: secret);
        JsonElement answer = JsonDocument.Parse(await second.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.Equal(["kvuid"], answer.EnumerateObject().Select(p => p.Name));

        await backend.PostOkAsync("player/auth/v2", GameBodies.Auth("another-device"));
        JsonElement stats = await backend.StatsAsync();
        Assert.Equal(2, stats.GetProperty("players").GetInt64());
        Assert.Equal(3, stats.GetProperty("authentications").GetInt64());
    }

    [Fact]
    public async Task A_device_without_id_gets_one_and_a_secret_as_json_members()
    {
        await using var backend = await TestBackend.StartAsync();
        JsonElement answer = await backend.PostOkAsync("player/auth/v2", GameBodies.Auth(kvUid: ""));
        Assert.True(Guid.TryParse(answer.GetProperty("kvuid").GetString(), out _));
        Assert.Equal(64, answer.GetProperty("deviceSecret").GetString()!.Length);
        Assert.Equal(1, (await backend.StatsAsync()).GetProperty("players").GetInt64());
    }

    public static TheoryData<string, string> ForgeableEndpoints => new()
    {
        { "tracking/event", GameBodies.Batch(Victim, GameBodies.Event("open")) },
        { "tracking/xpromo", GameBodies.Batch(Victim, GameBodies.Event("impression_cross_promo")) },
        { "player/push/registration", GameBodies.Push("attacker-push-token", kvUid: Victim) },
        { "tracking/impression", GameBodies.Impression(5).Replace("\"userId\":\"u1\"", "\"userId\":\"" + Victim + "\"", StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(ForgeableEndpoints))]
    public async Task Data_for_another_device_is_refused_without_its_secret(string path, string body)
    {
        await using var backend = await TestBackend.StartAsync();
        string victimSecret = await backend.SecretOfAsync(Victim);
        string attackerSecret = await backend.SecretOfAsync("attacker-device");

        // The game token alone, the attacker's own secret, and a wrong secret are all refused,
        // also for the id written with spaces around it.
        string padded = body.Replace("\"" + Victim + "\"", "\" " + Victim + " \"", StringComparison.Ordinal);
        foreach (string forged in new[] { TestBackend.NoSecret, attackerSecret, victimSecret[..^1] + "0" })
        {
            if (forged == victimSecret) continue;
            foreach (string attempt in new[] { body, padded })
            {
                using HttpResponseMessage refused = await backend.PostAsync(path, attempt, deviceSecret: forged);
                Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
            }
        }
        JsonElement stats = await backend.StatsAsync();
        Assert.Equal(0, stats.GetProperty("events").GetInt64());
        Assert.Equal(0, stats.GetProperty("pushRegistrations").GetInt64());
        Assert.Equal(0, stats.GetProperty("impressions").GetInt64());

        using HttpResponseMessage accepted = await backend.PostAsync(path, body, deviceSecret: victimSecret);
        Assert.Equal(HttpStatusCode.OK, accepted.StatusCode);

        // An id the backend has never given a secret (the device could not authenticate yet) has nobody to protect.
        string unknown = body.Replace(Victim, "never-authenticated-device", StringComparison.Ordinal);
        using HttpResponseMessage offlineFirst = await backend.PostAsync(path, unknown, deviceSecret: TestBackend.NoSecret);
        Assert.Equal(HttpStatusCode.OK, offlineFirst.StatusCode);
    }

    [Fact]
    public async Task Once_a_secret_is_used_nobody_else_can_take_over_the_id()
    {
        await using var backend = await TestBackend.StartAsync();
        string secret = await backend.SecretOfAsync(Victim);
        await backend.PostOkAsync("tracking/event", GameBodies.Batch(Victim, GameBodies.Event("open")));

        // Authenticating as the victim without its secret neither succeeds nor hands out a new secret.
        using HttpResponseMessage takeover = await backend.PostAsync("player/auth/v2", GameBodies.Auth(Victim), deviceSecret: TestBackend.NoSecret);
        Assert.Equal(HttpStatusCode.Forbidden, takeover.StatusCode);
        Assert.DoesNotContain("deviceSecret", await takeover.Content.ReadAsStringAsync());

        using HttpResponseMessage owner = await backend.PostAsync("tracking/event", GameBodies.Batch(Victim, GameBodies.Event("open")),
            deviceSecret: secret);
        Assert.Equal(HttpStatusCode.OK, owner.StatusCode);
    }

    [Fact]
    public async Task Only_a_hash_of_the_secret_is_stored()
    {
        string folder = Directory.CreateTempSubdirectory("kitchenette-backend-test-").FullName;
        string secret;
        await using (var backend = await TestBackend.StartAsync(folder))
            secret = await backend.SecretOfAsync(Victim);

        byte[] database = await File.ReadAllBytesAsync(Path.Combine(folder, "backend.db"));
        Directory.Delete(folder, recursive: true);
        string asText = System.Text.Encoding.Latin1.GetString(database);
        Assert.DoesNotContain(secret, asText, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Convert.ToHexString(Convert.FromHexString(secret)), Convert.ToHexString(database));
    }
}

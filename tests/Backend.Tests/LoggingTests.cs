namespace Kitchenette.Backend.Tests;

public sealed class LoggingTests
{
    [Fact]
    public async Task No_token_reaches_the_log_even_at_the_finest_level()
    {
        var logs = new CapturingLoggerProvider();
        const string pushToken = "fcm-secret-registration-token-55";
        string deviceSecret;
        await using (var backend = await TestBackend.StartAsync(logs: logs))
        {
            await backend.PostOkAsync("player/auth/v2", GameBodies.Auth("u1"));
            await backend.PostOkAsync("tracking/event", GameBodies.Batch("u1", GameBodies.Event("open")));
            await backend.PostOkAsync("player/push/registration", GameBodies.Push(pushToken));
            await backend.PostAsync("player/push/registration", "{broken", token: "a-wrong-token-" + TestBackend.Token);
            deviceSecret = await backend.SecretOfAsync("u1");
            await backend.PostAsync("tracking/event", GameBodies.Batch("u1", GameBodies.Event("open")), deviceSecret: deviceSecret + "x");
            await backend.AdminPutAsync("admin/config", "{\"cfgId\":\"x\",\"levelsData\":[\"A\"]}"u8.ToArray());
        }

        IReadOnlyList<string> lines = logs.Lines;
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains(TestBackend.Token, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(TestBackend.AdminToken, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(pushToken, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(deviceSecret, StringComparison.Ordinal));
    }
}

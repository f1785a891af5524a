using System.Text.RegularExpressions;

namespace Kitchenette.Backend.Tests;

public sealed class DashboardTests
{
    [Fact]
    public async Task The_dashboard_shows_the_level_funnel_and_stands_alone()
    {
        await using var backend = await TestBackend.StartAsync();
        await backend.PostOkAsync("tracking/event", GameBodies.Batch("u1",
            GameBodies.Event("level_attempts_1", "Arrange_1"),
            GameBodies.Event("level_attempts_1", "Arrange_1"),
            GameBodies.Event("level_attempts_1", "Arrange_1"),
            GameBodies.Event("completed_level_1", "Arrange_1"),
            GameBodies.Event("completed_level_1", "Arrange_1")));
        await backend.PostOkAsync("tracking/event", GameBodies.Batch("u1",
            GameBodies.Event("level_attempts_2", "Arrange_2"),
            GameBodies.Event("completed_level_2", "Arrange_2"),
            GameBodies.Event("level_attempts_x", "not a level"),
            GameBodies.Event("<script>alert(1)</script>")));
        await backend.PostOkAsync("tracking/impression", GameBodies.Impression(0.75));

        using var page = new HttpRequestMessage(HttpMethod.Get, "");
        page.Headers.Add("X-Admin-Token", TestBackend.AdminToken);
        using HttpResponseMessage response = await backend.Client.SendAsync(page);
        string html = await response.Content.ReadAsStringAsync();

        string Row(int level, int attempts, int completions) =>
            $"<tr><td>{level}</td><td class=\"n\">{attempts}</td><td class=\"n\">{completions}</td>";
        Assert.Contains(Row(1, 3, 2), html);
        Assert.Contains(Row(2, 1, 1), html);
        Assert.Contains("66.7 %", html);
        Assert.Contains("<b>0.75</b><span>ad revenue</span>", html);
        Assert.Contains("live-default-1", html);

        // What a game sent is shown as text, and the page loads nothing from elsewhere.
        Assert.DoesNotContain("<script>", html);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", html);
        Assert.DoesNotMatch(new Regex(@"(src|href)\s*=\s*""?(https?:)?//", RegexOptions.IgnoreCase), html);
        Assert.DoesNotContain("<link", html);
        Assert.Contains("<svg", html);
    }
}

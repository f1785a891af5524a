/*
 * Checks who may open the operator views and which address the backend puts into the links it
 * hands out. Each test starts its own TestBackend, because the options under test are set at
 * start. The link test sends a chosen Host header through PostWithHostAsync and compares the start
 * of each returned link with the expected root.
 */
using System.Net;
using System.Text.Json;

namespace Kitchenette.Backend.Tests;

public sealed class OperatorAndLinkTests
{
    [Theory]
    [InlineData("stats")]
    [InlineData("")]
    public async Task With_an_operator_token_set_even_a_caller_on_this_machine_needs_it(string path)
    {
        // Started without overrides, so the backend expects TestBackend.AdminToken.
        await using var backend = await TestBackend.StartAsync();
        using HttpResponseMessage without = await backend.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.Unauthorized, without.StatusCode);

        // The right token with one character added, so comparing just the beginning would not be
        // enough to refuse it.
        using var wrong = new HttpRequestMessage(HttpMethod.Get, path);
        wrong.Headers.Add("X-Admin-Token", TestBackend.AdminToken + "x");
        using HttpResponseMessage wrongAnswer = await backend.Client.SendAsync(wrong);
        Assert.Equal(HttpStatusCode.Unauthorized, wrongAnswer.StatusCode);

        using var right = new HttpRequestMessage(HttpMethod.Get, path);
        right.Headers.Add("X-Admin-Token", TestBackend.AdminToken);
        using HttpResponseMessage rightAnswer = await backend.Client.SendAsync(right);
        Assert.Equal(HttpStatusCode.OK, rightAnswer.StatusCode);
    }

    [Fact]
    public async Task Without_an_operator_token_the_views_stay_open_on_this_machine()
    {
        // An empty AdminToken stands for none being set, and a request without the header is then
        // answered.
        await using var backend = await TestBackend.StartAsync(configure: o => o.AdminToken = "");
        using HttpResponseMessage stats = await backend.Client.GetAsync("stats");
        Assert.Equal(HttpStatusCode.OK, stats.StatusCode);
    }

    /// <summary>
    /// A null root means the listening address is expected. A listed host without a port matches
    /// any port and any case, so "GAMES.example.com:81" is accepted and keeps its port. One listed
    /// with 8443 does not match 9999. A public address takes precedence over the Host header.
    /// </summary>
    [Theory]
    [InlineData("", "", "evil.example", null)]
    [InlineData("", "", "evil.example:8080", null)]
    [InlineData("", "games.example.com;cdn.example.com:8443", "evil.example", null)]
    [InlineData("", "games.example.com;cdn.example.com:8443", "cdn.example.com:9999", null)]
    [InlineData("", "games.example.com;cdn.example.com:8443", "GAMES.example.com:81", "http://games.example.com:81/")]
    [InlineData("", "games.example.com;cdn.example.com:8443", "cdn.example.com:8443", "http://cdn.example.com:8443/")]
    [InlineData("https://live.example.com/kt/", "", "evil.example", "https://live.example.com/kt/")]
    public async Task Links_are_built_from_the_public_address_a_listed_host_or_the_listening_address(
        string publicUrl, string allowedHosts, string hostHeader, string? expectedRoot)
    {
        await using var backend = await TestBackend.StartAsync(configure: o =>
        {
            o.PublicUrl = publicUrl;
            o.AllowedHosts = allowedHosts;
        });
        // The address is known once the backend runs, so it cannot be written in the data rows.
        expectedRoot ??= backend.BaseAddress.AbsoluteUri;

        string config = await MessageAsync(backend, "rc/config", GameBodies.ConfigRequest(), hostHeader);
        // Both sides are lowered because the case of a host name carries no meaning.
        Assert.StartsWith(expectedRoot.ToLowerInvariant(), config.ToLowerInvariant());

        JsonElement campaigns = await PostWithHostAsync(backend, "player/promo/fetch/v2", GameBodies.PromoRequest("another.game"), hostHeader);
        foreach (JsonElement campaign in campaigns.EnumerateArray())
        {
            foreach (string member in new[] { "imageLink", "clickedLink", "impressionLink" })
                Assert.StartsWith(expectedRoot.ToLowerInvariant(), campaign.GetProperty(member).GetString()!.ToLowerInvariant());
        }
        // Guards the loop above, which would pass without checking anything if no campaign came
        // back.
        Assert.True(campaigns.GetArrayLength() > 0);
    }

    private static async Task<string> MessageAsync(TestBackend backend, string path, string body, string host) =>
        (await PostWithHostAsync(backend, path, body, host)).GetProperty("message").GetString()!;

    /// <summary>
    /// Setting Host changes the header alone; the connection still goes to the address of the test
    /// backend. A failed request stops the test and shows the answer's text.
    /// </summary>
    private static async Task<JsonElement> PostWithHostAsync(TestBackend backend, string path, string body, string host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("Kovalto-Token", TestBackend.Token);
        request.Headers.Host = host;
        using HttpResponseMessage response = await backend.Client.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        // Clone detaches the element from its JsonDocument, so the result does not depend on that
        // document's lifetime.
        return JsonDocument.Parse(text).RootElement.Clone();
    }
}

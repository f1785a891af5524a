using System.Net;
using System.Text;
using System.Text.Json;

namespace Kitchenette.Backend.Tests;

public sealed class ConfigurationTests
{
    /// <summary>
    /// Names in the order the game expects. They are compared as a sequence, so a missing, extra or
    /// moved member fails.
    /// </summary>
    private static readonly string[] ConfigMembers =
        ["cfgId", "pushNotificationMinLevel", "debugCode", "reviewLevel", "showCrossPromote", "levelsData", "adsFrequencyDef", "gameParams"];

    private static string[] Levels(JsonElement config) =>
        config.GetProperty("levelsData").EnumerateArray().Select(e => e.GetString()!).ToArray();

    /// <summary>
    /// Gives only three of the eight members, which lets the publication test see the server fill
    /// in the rest.
    /// </summary>
    private static string NewConfig(string cfgId, params string[] levels) => JsonSerializer.Serialize(new
    {
        cfgId,
        levelsData = levels,
        gameParams = new { levelCash = 120, shopVideoCash = 200, multiplier = 3, giftProgressLevelInc = 0 },
    });

    [Fact]
    public async Task The_endpoint_names_a_file_of_this_server_holding_the_default_configuration()
    {
        await using var backend = await TestBackend.StartAsync();
        using HttpResponseMessage response = await backend.PostAsync("rc/config", GameBodies.ConfigRequest());
        JsonElement answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(["message"], answer.EnumerateObject().Select(p => p.Name));
        string address = answer.GetProperty("message").GetString()!;
        Assert.StartsWith(backend.BaseAddress.AbsoluteUri, address);

        // The game fetches the file without its token.
        JsonElement config = JsonDocument.Parse(await backend.Client.GetStringAsync(address)).RootElement;
        Assert.Equal(ConfigMembers, config.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["Arrange_1", "TheCook_1", "BakeIt_1", "BlendIt_1", "SliceBox_1"], Levels(config).Take(5));
        Assert.Equal(49, Levels(config).Length);
        Assert.Equal(["DelayLoadBanner", "DelayLoadRV", "DelayLoadInt", "Interstitial", "RetryTime", "WaitingTime", "NumOfRetry"],
            config.GetProperty("adsFrequencyDef").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["levelCash", "shopVideoCash", "multiplier", "giftProgressLevelInc"],
            config.GetProperty("gameParams").EnumerateObject().Select(p => p.Name));
        Assert.Equal(address, await backend.ConfigAddressAsync());
    }

    [Fact]
    public async Task The_proxy_serves_this_servers_files_as_the_game_appends_them()
    {
        await using var backend = await TestBackend.StartAsync();
        string address = await backend.ConfigAddressAsync();
        // The directly downloaded bytes are the reference for the three proxied forms below: the
        // link appended raw, escaped, and with the host written as localhost.
        byte[] direct = await backend.Client.GetByteArrayAsync(address);

        Assert.Equal(direct, await backend.Client.GetByteArrayAsync("game/proxy?link=" + address));
        Assert.Equal(direct, await backend.Client.GetByteArrayAsync("game/proxy?link=" + Uri.EscapeDataString(address)));
        string localhost = address.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        Assert.Equal(direct, await backend.Client.GetByteArrayAsync("game/proxy?link=" + localhost));
    }

    /// <summary>
    /// A well-formed link is refused with 403 when its host, port or user part differs from this
    /// server's, or its path leaves the content files. A link that is empty or not http gets 400.
    /// An acceptable link to a file that does not exist gets 404, which shows that it passed the
    /// checks. The ".." case reaches the server as written because it travels in the query, where
    /// the client does not collapse dot segments.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/content/config/0123456789abcdef.json", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.2:{port}/content/images/donut_drop.png", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1:1/content/images/donut_drop.png", HttpStatusCode.Forbidden)]
    [InlineData("http://user@127.0.0.1:{port}/content/images/donut_drop.png", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1:{port}/stats", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1:{port}/admin/config", HttpStatusCode.Forbidden)]
    [InlineData("http://127.0.0.1:{port}/content/images/../config.json", HttpStatusCode.Forbidden)]
    [InlineData("file:///etc/passwd", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("http://127.0.0.1:{port}/content/config/0123456789abcdef.json", HttpStatusCode.NotFound)]
    public async Task The_proxy_fetches_nothing_but_this_servers_files(string link, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.StartAsync();
        // The port is known only once the backend runs, so the attributes hold a placeholder;
        // links without one pass through unchanged.
        link = link.Replace("{port}", backend.BaseAddress.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using HttpResponseMessage response = await backend.Client.GetAsync("game/proxy?link=" + link);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task Publishing_a_new_level_order_changes_what_the_game_downloads()
    {
        await using var backend = await TestBackend.StartAsync();
        // Taken before publishing, both to see the address change and to fetch the old file at the
        // end.
        string before = await backend.ConfigAddressAsync();

        using HttpResponseMessage published = await backend.AdminPutAsync("admin/config",
            Encoding.UTF8.GetBytes(NewConfig("live-2", "Arrange_3", "Arrange_1", "Arrange_2")));
        Assert.Equal(HttpStatusCode.OK, published.StatusCode);

        string after = await backend.ConfigAddressAsync();
        // The game finds the new file through a new address, which is what lets the old file stay
        // available beside it.
        Assert.NotEqual(before, after);
        JsonElement config = JsonDocument.Parse(await backend.Client.GetStringAsync(after)).RootElement;
        Assert.Equal("live-2", config.GetProperty("cfgId").GetString());
        Assert.Equal(["Arrange_3", "Arrange_1", "Arrange_2"], Levels(config));
        // Members left out are written with their defaults, in the game's order.
        Assert.Equal(ConfigMembers, config.EnumerateObject().Select(p => p.Name));
        // NewConfig does not send this member, so 15 is the server's default.
        Assert.Equal(15, config.GetProperty("pushNotificationMinLevel").GetInt32());

        // A game that got the old address just before still gets the old file.
        JsonElement old = JsonDocument.Parse(await backend.Client.GetStringAsync(before)).RootElement;
        // The default order starts with Arrange_1 and the published one with Arrange_3, so the
        // first entry tells the two files apart.
        Assert.Equal("Arrange_1", Levels(old)[0]);
    }

    /// <summary>
    /// The first two cases send an acceptable body, so only the token can cause the 401. The other
    /// four send the right token with one defect each: no levels, an empty cfgId, a string in place
    /// of the array, and a number written as a string.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"cfgId\":\"x\",\"levelsData\":[\"A\"]}", HttpStatusCode.Unauthorized)]
    [InlineData("wrong", "{\"cfgId\":\"x\",\"levelsData\":[\"A\"]}", HttpStatusCode.Unauthorized)]
    [InlineData(TestBackend.AdminToken, "{\"cfgId\":\"x\",\"levelsData\":[]}", HttpStatusCode.BadRequest)]
    [InlineData(TestBackend.AdminToken, "{\"cfgId\":\"\",\"levelsData\":[\"A\"]}", HttpStatusCode.BadRequest)]
    [InlineData(TestBackend.AdminToken, "{\"cfgId\":\"x\",\"levelsData\":\"A\"}", HttpStatusCode.BadRequest)]
    [InlineData(TestBackend.AdminToken, "{\"cfgId\":\"x\",\"levelsData\":[\"A\"],\"reviewLevel\":\"5\"}", HttpStatusCode.BadRequest)]
    public async Task A_refused_publication_leaves_the_configuration_as_it_was(string? adminToken, string body, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.StartAsync();
        string before = await backend.ConfigAddressAsync();
        using HttpResponseMessage response = await backend.AdminPutAsync("admin/config", Encoding.UTF8.GetBytes(body), adminToken);
        Assert.Equal(expected, response.StatusCode);
        // The status alone would not show a partial write; the unchanged address does.
        Assert.Equal(before, await backend.ConfigAddressAsync());
    }

    [Fact]
    public async Task Without_an_operator_token_the_admin_endpoints_are_off()
    {
        // Configured and sent token are both empty here, and their being equal must not open the
        // endpoint. The answer is 403, not the 401 that a wrong token gets when one is configured.
        await using var backend = await TestBackend.StartAsync(configure: o => o.AdminToken = "");
        using HttpResponseMessage response = await backend.AdminPutAsync("admin/config",
            Encoding.UTF8.GetBytes(NewConfig("x", "A")), adminToken: "");
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
    }

    [Fact]
    public async Task A_configuration_file_edited_by_hand_is_served_and_a_broken_one_ignored()
    {
        await using var backend = await TestBackend.StartAsync();
        string file = Path.Combine(backend.ContentFolder, "config.json");

        // Written straight to disk past the admin endpoint, so the running server has to notice
        // the change by itself.
        await File.WriteAllTextAsync(file, NewConfig("hand-edited", "Arrange_5", "Arrange_4"));
        string address = await backend.ConfigAddressAsync();
        JsonElement config = JsonDocument.Parse(await backend.Client.GetStringAsync(address)).RootElement;
        Assert.Equal(["Arrange_5", "Arrange_4"], Levels(config));

        await File.WriteAllTextAsync(file, "{ \"cfgId\": \"half-writ");
        // The text breaks off inside a string and cannot be parsed. The same address as before
        // means the last readable configuration is still the one offered.
        Assert.Equal(address, await backend.ConfigAddressAsync());
    }

    [Fact]
    public async Task The_store_build_is_what_the_operator_published()
    {
        await using var backend = await TestBackend.StartAsync();
        // Before anything is published the answer has the same shape, with an empty message.
        Assert.Equal("", (await backend.PostOkAsync("rc/build", GameBodies.Version())).GetProperty("message").GetString());

        // Maps bundle ids to build numbers written as strings; "*" answers for bundles that are
        // not listed.
        string builds = "{\"" + GameBodies.Bundle + "\":\"120\",\"*\":\"7\"}";
        using (HttpResponseMessage ok = await backend.AdminPutAsync("admin/builds", Encoding.UTF8.GetBytes(builds)))
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        // Sent after the good table, so the 120 and 7 read below also prove that the refused one
        // replaced nothing.
        using (HttpResponseMessage bad = await backend.AdminPutAsync("admin/builds", Encoding.UTF8.GetBytes("{\"*\":\"abc\"}")))
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);

        JsonElement answer = await backend.PostOkAsync("rc/build", GameBodies.Version());
        Assert.Equal(["message"], answer.EnumerateObject().Select(p => p.Name));
        Assert.Equal("120", answer.GetProperty("message").GetString());
        // This bundle is not in the table and therefore gets the "*" build.
        Assert.Equal("7", (await backend.PostOkAsync("rc/build", GameBodies.Version("co.kovalto.other"))).GetProperty("message").GetString());
    }
}

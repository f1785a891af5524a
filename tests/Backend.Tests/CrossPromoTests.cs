/*
 * Checks the cross-promotion side of the backend: the campaign list a game receives, the images it
 * points to, the counting of its links and the upload of new images. Each test starts its own
 * backend and follows the links from the answer as a game would. The sprite sheets are decoded by
 * a small PNG reader at the end of the class, so the tests can look at single pixels without an
 * image library.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Kitchenette.Backend.Tests;

public sealed class CrossPromoTests
{
    /// <summary>
    /// Compared as a sequence, so the order of the members counts as well as their names.
    /// </summary>
    private static readonly string[] CampaignMembers =
        ["imageLink", "clickedLink", "name", "impressionLink", "campaignId", "bundleId", "appId", "resolution"];

    [Fact]
    public async Task Campaigns_come_in_the_games_shape_with_sprite_sheets_served_here()
    {
        await using var backend = await TestBackend.StartAsync();
        JsonElement campaigns = await backend.PostOkAsync("player/promo/fetch/v2", GameBodies.PromoRequest());

        Assert.Equal(JsonValueKind.Array, campaigns.ValueKind);
        // Without this an empty list would skip the loop and pass unchecked.
        Assert.NotEmpty(campaigns.EnumerateArray());
        foreach (JsonElement campaign in campaigns.EnumerateArray())
        {
            Assert.Equal(CampaignMembers, campaign.EnumerateObject().Select(p => p.Name));
            Assert.Equal("128x128", campaign.GetProperty("resolution").GetString());

            using HttpResponseMessage image = await backend.Client.GetAsync(campaign.GetProperty("imageLink").GetString());
            Assert.Equal("image/png", image.Content.Headers.ContentType?.MediaType);
            var (width, height, pixels) = DecodePng(await image.Content.ReadAsByteArrayAsync());
            // Four columns and two rows of 128 pixels give 512 by 256.
            Assert.Equal((512, 256), (width, height));
            // 4 × 2 cells of 128: the corner of a cell is transparent, its middle is painted.
            Assert.Equal(0, Alpha(pixels, width, 0, 0));
            Assert.Equal(255, Alpha(pixels, width, 64, 64));
            // Point (448, 192) is the middle of the last cell, column 3 of row 1, so the sheet is
            // painted to its end.
            Assert.Equal(255, Alpha(pixels, width, 128 * 3 + 64, 128 + 64));
        }
    }

    [Fact]
    public async Task A_game_is_not_promoted_to_itself()
    {
        await using var backend = await TestBackend.StartAsync();
        // One campaign carries the bundle id of the asking game and must be left out; the other
        // has no image, which covers the empty link.
        string own = JsonSerializer.Serialize(new[]
        {
            new { campaignId = "self", name = "Kitchenette", bundleId = GameBodies.Bundle, appId = "", image = "donut_drop.png", resolution = "128x128" },
            new { campaignId = "other", name = "Donut Drop", bundleId = "co.kovalto.donutdrop", appId = "", image = "", resolution = "" },
        });
        using (HttpResponseMessage put = await backend.AdminPutAsync("admin/campaigns", Encoding.UTF8.GetBytes(own)))
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);

        JsonElement campaigns = await backend.PostOkAsync("player/promo/fetch/v2", GameBodies.PromoRequest());
        JsonElement only = Assert.Single(campaigns.EnumerateArray());
        Assert.Equal("other", only.GetProperty("campaignId").GetString());
        Assert.Equal("", only.GetProperty("imageLink").GetString());
        // Another game sees both campaigns, so the filter depends on who asks and removes nothing
        // from the stored list.
        Assert.Equal(2, (await backend.PostOkAsync("player/promo/fetch/v2", GameBodies.PromoRequest("co.kovalto.another"))).GetArrayLength());
    }

    [Fact]
    public async Task Impression_and_click_links_are_counted()
    {
        await using var backend = await TestBackend.StartAsync();
        JsonElement campaign = (await backend.PostOkAsync("player/promo/fetch/v2", GameBodies.PromoRequest()))[0];

        await backend.Client.GetAsync(campaign.GetProperty("impressionLink").GetString());
        await backend.Client.GetAsync(campaign.GetProperty("impressionLink").GetString());
        await backend.Client.GetAsync(campaign.GetProperty("clickedLink").GetString());
        using HttpResponseMessage unknown = await backend.Client.GetAsync("promo/click/no_such_campaign");

        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        JsonElement stats = await backend.StatsAsync();
        // Two impressions and one click: the request for the unknown campaign got 404 and is not
        // counted.
        Assert.Equal(2, stats.GetProperty("promoImpressions").GetInt64());
        Assert.Equal(1, stats.GetProperty("promoClicks").GetInt64());
    }

    /// <summary>
    /// The second case sends JSON under a good name, so the content is checked and not just the
    /// extension. The last three send real PNG bytes, so only the name can be the cause: leading
    /// dots, a foreign extension, and an escaped "../" that would lead out of the image folder.
    /// </summary>
    [Theory]
    [InlineData("fresh.png", true, HttpStatusCode.OK)]
    [InlineData("fresh.png", false, HttpStatusCode.BadRequest)]
    [InlineData("..config.png", true, HttpStatusCode.BadRequest)]
    [InlineData("fresh.exe", true, HttpStatusCode.BadRequest)]
    [InlineData("%2E%2E%2Fconfig.json", true, HttpStatusCode.BadRequest)]
    public async Task Uploaded_images_must_be_images_with_plain_names(string name, bool isPng, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.StartAsync();
        byte[] body = isPng
            ? await File.ReadAllBytesAsync(Path.Combine(backend.ContentFolder, "images", "donut_drop.png"))
            : Encoding.UTF8.GetBytes("{\"not\":\"an image\"}");
        using HttpResponseMessage response = await backend.AdminPutAsync("admin/images/" + name, body);
        Assert.Equal(expected, response.StatusCode);
        // An accepted image must be served under its name at once and byte for byte.
        if (expected == HttpStatusCode.OK)
            Assert.Equal(body, await backend.Client.GetByteArrayAsync("content/images/" + name));
    }

    /// <summary>
    /// Four bytes per pixel, row after row, with alpha as the fourth. For width 512, point (64, 64)
    /// is pixel 32832, and its alpha is at 131331.
    /// </summary>
    private static int Alpha(byte[] rgba, int width, int x, int y) => rgba[(y * width + x) * 4 + 3];

    /// <summary>Reads an 8-bit RGBA PNG whose rows all use filter 0, as the server writes them.</summary>
    private static (int Width, int Height, byte[] Rgba) DecodePng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        // Chunks follow the 8-byte signature, each made of a 4-byte length, a 4-byte type, the
        // data and a 4-byte checksum.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6 (RGBA) are what the four-bytes-per-pixel
                // arithmetic below depends on.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT")
            {
                // The compressed stream may be split over several IDAT chunks, so they are joined
                // before inflating.
                idat.Write(data);
            }
            // The 12 covers length, type and checksum, which is not verified. The 13 data bytes of
            // IHDR move the position from 8 to 33.
            at += 12 + length;
        }
        idat.Position = 0;
        using var raw = new MemoryStream();
        using (var zlib = new ZLibStream(idat, CompressionMode.Decompress)) zlib.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each row is preceded by one filter byte: a 512 by 256 sheet inflates to 2049 * 256 =
        // 524544 bytes.
        Assert.Equal((1 + width * 4) * height, rows.Length);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Filter 0 means the row is stored as it is, so copying it without its first byte is
            // enough.
            Assert.Equal(0, rows[y * (1 + width * 4)]);
            Array.Copy(rows, y * (1 + width * 4) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }
}

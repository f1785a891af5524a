/*
 * Checks how the game endpoints treat requests with a missing or wrong token, an oversized body or
 * unreadable content. xUnit starts one SharedBackend for the class and passes it to the
 * constructor of each test, so all cases talk to the same server and must not count on an empty
 * database.
 */
using System.Net;
using System.Text;

namespace Kitchenette.Backend.Tests;

/// <summary>One server for the checks that every game endpoint makes before it reads a body.</summary>
public sealed class SharedBackend : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished, which xUnit awaits before it runs the tests of the
    /// class.
    /// </summary>
    internal TestBackend Backend { get; private set; } = null!;

    public async Task InitializeAsync() => Backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await Backend.DisposeAsync();
}

public sealed class RequestGuardTests(SharedBackend shared) : IClassFixture<SharedBackend>
{
    private const int Cap = 256 * 1024;
    private TestBackend Backend => shared.Backend;

    /// <summary>
    /// Pairs each path with a body it accepts, so that in the token test the token alone decides
    /// between 401 and 200.
    /// </summary>
    public static TheoryData<string, string> GameEndpoints => new()
    {
        { "player/auth/v2", GameBodies.Auth("guard-device") },
        { "tracking/event", GameBodies.Batch("guard-device", GameBodies.Event("open")) },
        { "tracking/xpromo", GameBodies.Batch("guard-device", GameBodies.Event("impression_cross_promo")) },
        { "tracking/impression", GameBodies.Impression(0.5) },
        { "rc/config", GameBodies.ConfigRequest() },
        { "player/promo/fetch/v2", GameBodies.PromoRequest() },
        { "player/push/registration", GameBodies.Push("push-guard") },
        { "rc/build", GameBodies.Version() },
    };

    [Theory]
    [MemberData(nameof(GameEndpoints))]
    public async Task Every_game_endpoint_needs_the_token(string path, string body)
    {
        using HttpResponseMessage missing = await Backend.PostAsync(path, body, token: null);
        using HttpResponseMessage wrong = await Backend.PostAsync(path, body, token: "kitchenette-dev-token");
        using HttpResponseMessage right = await Backend.PostAsync(path, body);

        Assert.Equal(HttpStatusCode.Unauthorized, missing.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        Assert.Equal(HttpStatusCode.OK, right.StatusCode);
        // The refusal must not reveal the token that was expected.
        Assert.DoesNotContain(TestBackend.Token, await wrong.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Cap is 262,144 bytes: exactly that many pass and one more is refused. The rows with false
    /// announce no length, so the server can find out the size only while reading.
    /// </summary>
    [Theory]
    [InlineData(Cap, true, HttpStatusCode.OK)]
    [InlineData(Cap + 1, true, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(Cap + 1, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(4 * Cap, false, HttpStatusCode.RequestEntityTooLarge)]
    public async Task Bodies_above_256_KiB_are_refused(int size, bool withLength, HttpStatusCode expected)
    {
        // A valid batch padded with spaces to the wanted size.
        string batch = GameBodies.Batch("size-device", GameBodies.Event("open"));
        // Whitespace after the JSON value is allowed, so the padding keeps the batch valid. The
        // size comes out exactly as long as each character of the batch takes one byte in UTF-8.
        byte[] body = Encoding.UTF8.GetBytes(batch + new string(' ', size - batch.Length));
        var request = new HttpRequestMessage(HttpMethod.Post, "tracking/event");
        request.Headers.Add("Kovalto-Token", TestBackend.Token);
        // A valid secret leaves the size as the one reason for a refusal.
        request.Headers.Add("Kovalto-Device-Secret", await Backend.SecretOfAsync("size-device"));
        request.Content = withLength ? new ByteArrayContent(body) : new StreamContent(new UnsizedStream(body));
        if (!withLength) request.Headers.TransferEncodingChunked = true;

        using HttpResponseMessage response = await Backend.Client.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
    }

    /// <summary>
    /// The rows cover broken JSON, a wrong top-level type, wrong member types and text after the
    /// value. The number 99999999999 is beyond the 32-bit limit of 2,147,483,647. The last two rows
    /// are well-formed JSON whose values are not acceptable: a negative revenue and an empty token.
    /// </summary>
    [Theory]
    [InlineData("tracking/event", "")]
    [InlineData("tracking/event", "{")]
    [InlineData("tracking/event", "null")]
    [InlineData("tracking/event", "[1,2]")]
    [InlineData("tracking/event", "{\"subMessages\":5}")]
    [InlineData("tracking/event", "{\"subMessages\":[{\"eventName\":\"open\",\"timeInMs\":\"soon\"}]}")]
    [InlineData("tracking/event", "{\"kvUid\":\"u\"} trailing")]
    [InlineData("player/auth/v2", "<html>")]
    [InlineData("rc/config", "{\"buildNumber\":\"12\"}")]
    [InlineData("rc/config", "{\"buildNumber\":99999999999}")]
    [InlineData("tracking/impression", "{\"revenue\":-1}")]
    [InlineData("player/push/registration", "{\"token\":\"\",\"kvUid\":\"u\"}")]
    public async Task Malformed_bodies_are_answered_with_400(string path, string body)
    {
        using HttpResponseMessage response = await Backend.PostAsync(path, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Bytes_that_are_not_UTF8_are_answered_with_400()
    {
        // Sent as raw bytes because StringContent would encode its text and so could not produce
        // an invalid sequence.
        var request = new HttpRequestMessage(HttpMethod.Post, "player/auth/v2")
        {
            Content = new ByteArrayContent([0x7B, 0x22, 0x6B, 0x76, 0x55, 0x69, 0x64, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0xFF, 0x22, 0x7D]),
        };
        request.Headers.Add("Kovalto-Token", TestBackend.Token);
        using HttpResponseMessage response = await Backend.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>A stream without a length, so the client sends the body chunked.</summary>
    private sealed class UnsizedStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent takes the length from a seekable stream; with false here it has none to
        /// announce.
        /// </summary>
        public override bool CanSeek => false;
    }
}

/*
 * Serves published content to games over GET without a token, and builds the links that lead to
 * it. ConfigAddress and CampaignsFor are called by the token-checked endpoints to hand out links,
 * and the routes mapped here answer them, so both sides share the same folder constants.
 * ProxyAsync ends in the same ServeConfigAsync and ServeImage as the direct routes, once it has
 * checked that the address is this server's own. PingAsync writes to the store, and only for a
 * campaign that is currently published.
 */
using System.Net;
using Kitchenette.Backend.Content;
using Kitchenette.Backend.Storage;
using Kitchenette.Backend.Wire;

namespace Kitchenette.Backend.Endpoints;

/// <summary>
/// What the game fetches without its token: configuration files, campaign images, the proxy
/// that serves the same files, and the campaigns' impression and click links.
/// </summary>
internal static class ContentEndpoints
{
    /// <summary>
    /// These paths have no leading slash because they are appended to BaseAddress, which ends in
    /// one, and are compared with a trimmed path in ProxyAsync; Map adds the slash for its routes.
    /// </summary>
    public const string ConfigFolder = "content/config/";
    public const string ImageFolder = "content/images/";
    public const string ProxyPath = "game/proxy";
    public const string ImpressionPingFolder = "promo/impression/";
    public const string ClickPingFolder = "promo/click/";

    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapGet("/" + ConfigFolder + "{file}", (string file, HttpContext c) => ServeConfigAsync(s, file, c.RequestAborted));
        app.MapGet("/" + ImageFolder + "{name}", (string name) => ServeImage(s, name));
        app.MapGet("/" + ProxyPath, BackendServices.Handle(c => ProxyAsync(s, c)));
        app.MapGet("/" + ImpressionPingFolder + "{campaignId}", (string campaignId) =>
            PingAsync(s, campaignId, PromoPingKind.Impression));
        app.MapGet("/" + ClickPingFolder + "{campaignId}", (string campaignId) =>
            PingAsync(s, campaignId, PromoPingKind.Click));
    }

    /// <summary>The absolute address of the configuration in force; it changes with every new version.</summary>
    public static string ConfigAddress(BackendServices s, HttpRequest request) =>
        s.BaseAddress(request) + ConfigFolder + s.Content.CurrentConfig.Hash + ".json";

    /// <summary>The campaigns for a game, leaving out the game itself.</summary>
    public static List<CrossPromoResponse> CampaignsFor(BackendServices s, HttpRequest request, string bundleId)
    {
        string root = s.BaseAddress(request);
        var list = new List<CrossPromoResponse>();
        foreach (CampaignDefinition campaign in s.Content.Campaigns)
        {
            // An empty bundleId filters nothing, so a game that does not name itself gets the
            // whole list. The comparison is case-sensitive.
            if (bundleId.Length > 0 && string.Equals(campaign.BundleId, bundleId, StringComparison.Ordinal)) continue;
            string id = campaign.CampaignId!;
            list.Add(new CrossPromoResponse
            {
                ImageLink = string.IsNullOrEmpty(campaign.Image) ? "" : root + ImageFolder + campaign.Image,
                ClickedLink = root + ClickPingFolder + id,
                Name = campaign.Name ?? "",
                ImpressionLink = root + ImpressionPingFolder + id,
                CampaignId = id,
                BundleId = campaign.BundleId ?? "",
                AppId = campaign.AppId ?? "",
                Resolution = campaign.Resolution ?? "",
            });
        }
        return list;
    }

    private static async Task<IResult> ServeConfigAsync(BackendServices s, string file, CancellationToken cancellationToken)
    {
        if (!file.EndsWith(".json", StringComparison.Ordinal)) return Results.NotFound();
        string hash = file[..^".json".Length];
        // A miss costs a look at the database only on a shared store and only when IsHash accepts
        // the name; other unknown names go straight to 404.
        byte[]? bytes = s.Content.FindConfigFile(hash);
        if (bytes is null && s.Sync.IsShared && ContentStore.IsHash(hash))
        {
            // Another instance may have handed out the address of a version published a moment ago.
            await s.Sync.RefreshSoonAsync(cancellationToken).ConfigureAwait(false);
            // RefreshSoonAsync returns nothing itself: it applies new content to this instance's
            // store, so the file has to be looked up again. If it is still missing, the answer is
            // 404.
            bytes = s.Content.FindConfigFile(hash);
        }
        if (bytes is null) return Results.NotFound();
        // The address names one version for good, so it may be cached for good.
        return new CachedBytes(bytes, "application/json", "public, max-age=31536000, immutable");
    }

    private static IResult ServeImage(BackendServices s, string name)
    {
        string? path = s.Content.FindImage(name);
        if (path is null) return Results.NotFound();
        return Results.File(path, ContentStore.ContentTypeOf(name));
    }

    /// <summary>
    /// The game's retry path for the configuration download: "game/proxy?link=ADDRESS", with
    /// the address appended as it is. Only addresses of this server's own files are answered,
    /// and they are answered from the files directly: nothing is ever fetched from elsewhere.
    /// </summary>
    private static async Task<IResult> ProxyAsync(BackendServices s, HttpContext context)
    {
        string? link = ExtractLink(context.Request);
        if (string.IsNullOrEmpty(link))
            return BackendServices.Message("The query needs link=ADDRESS.", StatusCodes.Status400BadRequest);
        if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? target) || target.Scheme is not ("http" or "https"))
            return BackendServices.Message("link is not an absolute http or https address.", StatusCodes.Status400BadRequest);
        if (!IsOwnAddress(s, context, target))
            return BackendServices.Message("Only addresses of this server are served through the proxy.", StatusCodes.Status403Forbidden);

        string path = target.AbsolutePath.TrimStart('/');
        string? prefix = s.Options.TryGetPublicUri(out Uri publicUri) ? publicUri.AbsolutePath.TrimStart('/') : null;
        if (!string.IsNullOrEmpty(prefix) && path.StartsWith(prefix, StringComparison.Ordinal)) path = path[prefix.Length..];

        // The rest must be a single segment, as in the direct route: "content/config/a.json" is
        // served, while "content/config/x/a.json" falls through to the 403 below.
        if (path.StartsWith(ConfigFolder, StringComparison.Ordinal) && !path[ConfigFolder.Length..].Contains('/'))
            return await ServeConfigAsync(s, path[ConfigFolder.Length..], context.RequestAborted).ConfigureAwait(false);
        if (path.StartsWith(ImageFolder, StringComparison.Ordinal) && !path[ImageFolder.Length..].Contains('/'))
            return ServeImage(s, path[ImageFolder.Length..]);
        return BackendServices.Message("Only configuration files and campaign images are served through the proxy.", StatusCodes.Status403Forbidden);
    }

    /// <summary>
    /// The game appends the address unencoded ("?link=http://…"); an encoded one is accepted too.
    /// </summary>
    private static string? ExtractLink(HttpRequest request)
    {
        const string key = "?link=";
        string raw = request.QueryString.Value ?? "";
        if (raw.StartsWith(key, StringComparison.Ordinal))
        {
            string value = raw[key.Length..];
            bool plain = value.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
                || value.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
            return plain ? value : Uri.UnescapeDataString(value);
        }
        // Reached when link is not the first parameter; the framework has already decoded this
        // value. Without any link it is null, which ProxyAsync answers with 400.
        return request.Query["link"].FirstOrDefault();
    }

    private static bool IsOwnAddress(BackendServices s, HttpContext context, Uri target)
    {
        if (target.UserInfo.Length > 0) return false;
        if (s.Options.TryGetPublicUri(out Uri publicUri)
            && string.Equals(publicUri.Authority, target.Authority, StringComparison.OrdinalIgnoreCase))
            return true;
        // With a public address set, BaseAddress returns that same address again, so this test
        // matters when none is set: it then accepts an allowed Host header or the address the
        // connection arrived at.
        if (Uri.TryCreate(s.BaseAddress(context.Request), UriKind.Absolute, out Uri? own)
            && string.Equals(own.Authority, target.Authority, StringComparison.OrdinalIgnoreCase))
            return true;

        bool targetIsLocalhost = string.Equals(target.Host, "localhost", StringComparison.OrdinalIgnoreCase);
        foreach (Uri listening in s.ListeningAddresses())
        {
            if (listening.Port != target.Port) continue;
            if (string.Equals(listening.Host, target.Host, StringComparison.OrdinalIgnoreCase)) return true;
            bool wildcard = IPAddress.TryParse(listening.Host.Trim('[', ']'), out IPAddress? ip)
                && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any));
            // "localhost" names the loopback address this server listens on, and a server
            // listening everywhere is reached on loopback too.
            if (wildcard && (target.IsLoopback || targetIsLocalhost)) return true;
            if (listening.IsLoopback && targetIsLocalhost) return true;
        }
        return false;
    }

    private static async Task<IResult> PingAsync(BackendServices s, string campaignId, PromoPingKind kind)
    {
        // Only ids of current campaigns are recorded, so made-up ids in a link get 404 and leave
        // no rows in the store.
        if (!ContentStore.IsCampaignId(campaignId)
            || !s.Content.Campaigns.Any(c => string.Equals(c.CampaignId, campaignId, StringComparison.Ordinal)))
            return Results.NotFound();
        await s.Store.RecordPromoPingAsync(campaignId, kind, s.NowMs).ConfigureAwait(false);
        return Results.NoContent();
    }

    private sealed class CachedBytes(byte[] bytes, string contentType, string cacheControl) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            // Headers go out with the first bytes of the body, so all of them must be set before
            // the write.
            httpContext.Response.ContentType = contentType;
            httpContext.Response.Headers.CacheControl = cacheControl;
            httpContext.Response.ContentLength = bytes.Length;
            return httpContext.Response.Body.WriteAsync(bytes).AsTask();
        }
    }
}

/*
 * Serves a health check, the statistics as JSON and an HTML dashboard. The last two first ask
 * MayRead, which accepts a loopback connection or the operator token, and answer 401 otherwise.
 * The dashboard reads a seven-day window from the store and combines it with the current
 * configuration and campaigns.
 */
using Kitchenette.Backend.Dashboard;
using Kitchenette.Backend.Storage;
using Kitchenette.Backend.Wire;

namespace Kitchenette.Backend.Endpoints;

/// <summary>
/// The operator's read-only views: GET /stats and the dashboard at /. They are open to
/// clients on this machine; from elsewhere they need the operator token.
/// </summary>
internal static class OperatorEndpoints
{
    /// <summary>
    /// 7 × 86,400,000 ms = 604,800,000 ms, in the same unit as NowMs.
    /// </summary>
    private const long DashboardWindowMs = 7L * 86_400_000;

    public static void Map(WebApplication app, BackendServices s)
    {
        // Needs no token and does not touch the store, so it shows only that the server answers
        // requests.
        app.MapGet("/health", () => BackendServices.Ok());

        app.MapGet("/stats", async (HttpContext c) =>
        {
            if (!MayRead(s, c)) return Refused();
            BackendStats stats = await s.Store.GetStatsAsync(c.RequestAborted).ConfigureAwait(false);
            return Results.Json(stats, WireJson.Default.BackendStats);
        });

        app.MapGet("/", async (HttpContext c) =>
        {
            if (!MayRead(s, c)) return Refused();
            // Read once, so that the end of the window and the time given to the page agree.
            long now = s.NowMs;
            DashboardData data = await s.Store.GetDashboardAsync(now - DashboardWindowMs, now, c.RequestAborted).ConfigureAwait(false);
            string html = DashboardPage.Render(data, s.Content.CurrentConfig.Config, s.Content.Campaigns,
                ContentEndpoints.ConfigAddress(s, c.Request), now);
            c.Response.Headers.CacheControl = "no-store";
            // Permits inline styles and images from this server only; a script or an outside
            // stylesheet added to the page would be blocked by the browser.
            c.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self'";
            return Results.Content(html, "text/html; charset=utf-8");
        });
    }

    /// <summary>
    /// An empty operator token matches nothing, which leaves loopback as the only way in.
    /// </summary>
    private static bool MayRead(BackendServices s, HttpContext context) =>
        RequestChecks.IsFromLoopback(context) || s.AdminToken.Matches(context.Request);

    private static IResult Refused() =>
        BackendServices.Message("From another machine the operator views need the " +
            Hosting.BackendOptions.AdminTokenHeader + " header.", StatusCodes.Status401Unauthorized);
}

using Kitchenette.Backend.Dashboard;
using Kitchenette.Backend.Storage;
using Kitchenette.Backend.Wire;

namespace Kitchenette.Backend.Endpoints;

/// <summary>
/// The operator's read-only views: GET /stats and the dashboard at /. With an operator token set,
/// every caller needs it, also one on this machine (a reverse proxy on the same machine makes
/// every outside caller look local). Without one they are open to clients on this machine only.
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

    private static bool MayRead(BackendServices s, HttpContext context) =>
        s.AdminToken.IsEnabled ? s.AdminToken.Matches(context.Request) : RequestChecks.IsFromLoopback(context);

    private static IResult Refused() =>
        BackendServices.Message("The operator views need the " +
            Hosting.BackendOptions.AdminTokenHeader + " header.", StatusCodes.Status401Unauthorized);
}

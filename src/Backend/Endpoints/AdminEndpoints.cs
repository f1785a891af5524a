/*
 * Maps the operator's routes under /admin, which read and replace the configuration, campaigns,
 * images and store builds while the server runs. Reads pass through Guarded, which checks the
 * operator token before it runs the handler; writes pass through WithBody, which adds the body
 * limit and turns rejected content into a 400. Writes go to s.Sync, so that on a shared store they
 * also reach the database, while reads answer from this instance's s.Content.
 */
using System.Text.Json;
using Kitchenette.Backend.Content;
using Kitchenette.Backend.Hosting;
using Kitchenette.Backend.Wire;

using static Kitchenette.Backend.Endpoints.BackendServices;

namespace Kitchenette.Backend.Endpoints;

/// <summary>
/// Publishing content without a rebuild: the configuration (level order, tuning), the
/// campaigns with their images and the store builds. Every call needs the operator token in
/// "X-Admin-Token"; without a configured operator token the endpoints are off.
/// </summary>
internal static class AdminEndpoints
{
    public static void Map(WebApplication app, BackendServices s)
    {
        RouteGroupBuilder admin = app.MapGroup("/admin");

        admin.MapGet("/config", Handle(c => Guarded(s, c, () =>
            Task.FromResult(Results.Bytes(s.Content.CurrentConfig.Bytes, "application/json")))));

        admin.MapPut("/config", Handle(c => WithBody(s, c, s.Options.MaxBodyBytes, async body =>
        {
            await s.Sync.PublishConfigAsync(body).ConfigureAwait(false);
            // The address contains the hash of CurrentConfig, so it is built only after the
            // publish has finished.
            return Message(ContentEndpoints.ConfigAddress(s, c.Request));
        })));

        admin.MapGet("/campaigns", Handle(c => Guarded(s, c, () =>
            Task.FromResult(Results.Json(s.Content.Campaigns.ToList()!, WireJson.Indented.ListCampaignDefinition)))));

        admin.MapPut("/campaigns", Handle(c => WithBody(s, c, s.Options.MaxBodyBytes, async body =>
            Results.Json((await s.Sync.PublishCampaignsAsync(body).ConfigureAwait(false)).ToList()!,
                WireJson.Indented.ListCampaignDefinition))));

        // Images have their own size limit, ContentStore.MaxImageBytes, where the JSON routes use
        // the configured MaxBodyBytes.
        admin.MapPut("/images/{name}", Handle((c, name) => WithBody(s, c, ContentStore.MaxImageBytes, async body =>
        {
            await s.Sync.PublishImageAsync(name, body).ConfigureAwait(false);
            return Message(s.BaseAddress(c.Request) + ContentEndpoints.ImageFolder + name);
        })));

        admin.MapGet("/builds", Handle(c => Guarded(s, c, () =>
            Task.FromResult(Results.Json(new Dictionary<string, string>(s.Content.GetAllBuilds()),
                WireJson.Indented.DictionaryStringString)))));

        admin.MapPut("/builds", Handle(c => WithBody(s, c, s.Options.MaxBodyBytes, async body =>
            Results.Json(new Dictionary<string, string>(await s.Sync.PublishBuildsAsync(body).ConfigureAwait(false)),
                WireJson.Indented.DictionaryStringString))));
    }

    private static async Task<IResult> Guarded(BackendServices s, HttpContext context, Func<Task<IResult>> handle)
    {
        // This test comes first so that a server without an operator token answers 403 to every
        // caller, whatever header it sends; 401 is left for a header that does not match.
        if (!s.AdminToken.IsEnabled)
            return BackendServices.Message("The admin endpoints are off: no operator token is set.", StatusCodes.Status403Forbidden);
        if (!s.AdminToken.Matches(context.Request))
            return BackendServices.Message("Missing or wrong " + BackendOptions.AdminTokenHeader + " header.", StatusCodes.Status401Unauthorized);
        return await handle().ConfigureAwait(false);
    }

    /// <summary>
    /// The body is read inside the delegate given to Guarded, so a request that fails the token
    /// check is answered before this method buffers anything.
    /// </summary>
    private static Task<IResult> WithBody(BackendServices s, HttpContext context, int limit, Func<byte[], Task<IResult>> publish) =>
        Guarded(s, context, async () =>
        {
            byte[] bytes;
            using (RequestBody body = await RequestBody.ReadAsync(context.Request, limit, context.RequestAborted).ConfigureAwait(false))
            {
                if (body.TooLarge)
                    return BackendServices.Message($"The body is larger than {limit} bytes.", StatusCodes.Status413PayloadTooLarge);
                // The bytes are copied because the RequestBody that owns the span is disposed at
                // the end of this block, while publish runs after it.
                bytes = body.Span.ToArray();
            }
            try
            {
                return await publish(bytes).ConfigureAwait(false);
            }
            catch (ContentException exception)
            {
                // Only a ContentException is answered as 400 with its own text; other failures
                // pass on to the caller.
                return BackendServices.Message(exception.Message, StatusCodes.Status400BadRequest);
            }
        });
}

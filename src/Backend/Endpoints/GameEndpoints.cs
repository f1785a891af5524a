/*
 * Maps the POST routes the game calls. Each one runs through HandleGameRequestAsync, which checks
 * the game token, limits and parses the body, and only then calls the lambda given here.
 * AuthenticateAsync hands out device secrets; TrackAsync, ImpressionAsync and RegisterPushAsync
 * then ask s.Devices.IsOwnerAsync whether the request may write for its id before they store
 * anything. The configuration, promotion and store build routes store nothing and answer from the
 * published content.
 */
using Kitchenette.Backend.Storage;
using Kitchenette.Backend.Wire;

using static Kitchenette.Backend.Endpoints.BackendServices;

namespace Kitchenette.Backend.Endpoints;

/// <summary>The endpoints the game's service layer posts to; all need the game token.</summary>
internal static class GameEndpoints
{
    public const string AuthPath = "player/auth/v2";
    public const string CrossPromoTrackingPath = "tracking/xpromo";
    public const string ImpressionPath = "tracking/impression";
    public const string PromoFetchPath = "player/promo/fetch/v2";
    public const string PushRegistrationPath = "player/push/registration";
    public const string StoreBuildPath = "rc/build";
    /// <summary>
    /// Counted in characters after trimming.
    /// </summary>
    public const int MaxIdLength = 128;

    public static void Map(WebApplication app, BackendServices s)
    {
        app.MapPost("/" + AuthPath, Handle((HttpContext c) =>
            s.HandleGameRequestAsync(c, WireJson.Default.AuthenInfo, body => AuthenticateAsync(s, c, body))));

        app.MapPost("/" + s.Options.TrackingEventPath, Handle((HttpContext c) =>
            s.HandleGameRequestAsync(c, WireJson.Default.TrackingMessage, body => TrackAsync(s, c, body, EventChannel.General))));

        // Shares TrackAsync with the route above; only the channel stored with the batch tells the
        // two apart.
        app.MapPost("/" + CrossPromoTrackingPath, Handle((HttpContext c) =>
            s.HandleGameRequestAsync(c, WireJson.Default.TrackingMessage, body => TrackAsync(s, c, body, EventChannel.CrossPromo))));

        app.MapPost("/" + ImpressionPath, Handle((HttpContext c) =>
            s.HandleGameRequestAsync(c, WireJson.Default.TrackingImpressionEvent, body => ImpressionAsync(s, c, body))));

        // The parsed body is not used, but it must still be a readable JSON object, or the game
        // gets 400. The answer is only an address; the game fetches the configuration itself from
        // there.
        app.MapPost("/" + s.Options.RemoteConfigPath, Handle((HttpContext c) =>
            s.HandleGameRequestAsync(c, WireJson.Default.RemoteConfigRequestInfo, _ =>
                Task.FromResult(BackendServices.Message(ContentEndpoints.ConfigAddress(s, c.Request))))));

        app.MapPost("/" + PromoFetchPath, Handle((HttpContext c) =>
            s.HandleGameRequestAsync(c, WireJson.Default.CrossPromoRequest, body =>
                Task.FromResult(Results.Json(ContentEndpoints.CampaignsFor(s, c.Request, body.BundleId ?? ""),
                    WireJson.Default.ListCrossPromoResponse)))));

        app.MapPost("/" + PushRegistrationPath, Handle((HttpContext c) =>
            s.HandleGameRequestAsync(c, WireJson.Default.PushRegisterParams, body => RegisterPushAsync(s, c, body))));

        app.MapPost("/" + StoreBuildPath, Handle((HttpContext c) =>
            s.HandleGameRequestAsync(c, WireJson.Default.VersionData, body =>
                Task.FromResult(BackendServices.Message(s.Content.GetStoreBuild(body.BundleId ?? ""))))));
    }

    /// <summary>
    /// Records the device and answers its id as the member "kvuid". A device that sends no id gets
    /// a new one, which a forced authentication on the game side then adopts. A device that does
    /// not show a secret in use gets a new one in the member "deviceSecret"; an id whose secret is
    /// in use is refused to anyone who does not show it.
    /// </summary>
    private static async Task<IResult> AuthenticateAsync(BackendServices s, HttpContext context, AuthenInfo body)
    {
        string kvUid = (body.KvUid ?? "").Trim();
        if (kvUid.Length > MaxIdLength)
            return BackendServices.Message($"kvUid is longer than {MaxIdLength} characters.", StatusCodes.Status400BadRequest);
        // An id of nothing but spaces is empty after the trim and is replaced as well. The new id
        // has 36 characters, well within MaxIdLength.
        if (kvUid.Length == 0) kvUid = Guid.NewGuid().ToString("D");

        // Null when the header is missing, repeated, empty or longer than 256 characters; such a
        // request counts as showing no secret.
        byte[]? presented = DeviceSecrets.PresentedHash(context.Request);
        (string secret, byte[] issuedHash) = DeviceSecrets.Issue();
        // The store decides on the presented and the newly issued hash together, so a secret is
        // generated before it is known whether it will be needed. The store gets only its hash;
        // the secret itself leaves only in the response of the default case below.
        AuthenticationOutcome outcome = await s.Store.RecordAuthenticationAsync(new PlayerAuthentication(
            kvUid,
            body.AdvertisingId ?? "",
            body.DeveloperDeviceId ?? "",
            body.BundleId ?? "",
            body.Platform ?? "",
            body.Country ?? "",
            body.Device ?? "",
            body.OsVersion ?? "",
            s.NowMs,
            presented,
            issuedHash)).ConfigureAwait(false);
        switch (outcome)
        {
            case AuthenticationOutcome.Refused:
                return BackendServices.Message("This kvUid belongs to another device.", StatusCodes.Status403Forbidden);
            case AuthenticationOutcome.Confirmed:
                // Puts the hash in the cache, so the device's next posts are checked without
                // reading the store. This relies on the store answering Confirmed only to a
                // request that carried a secret.
                s.Devices.Remember(kvUid, presented!);
                return Results.Json(new AuthResponse { Kvuid = kvUid }, WireJson.Default.AuthResponse);
            // The new secret is not passed to Remember: it counts as in use only once the device
            // shows it, when IsOwnerAsync confirms it in the store and caches it.
            default:
                return Results.Json(new AuthResponse { Kvuid = kvUid, DeviceSecret = secret }, WireJson.Default.AuthResponse);
        }
    }

    private static IResult NotOwner() =>
        BackendServices.Message("Missing or wrong " + DeviceSecrets.Header + " header for this kvUid.", StatusCodes.Status403Forbidden);

    /// <summary>
    /// Stores a batch. A readable batch from its device is always accepted (null entries are
    /// skipped): the game sends a refused batch again and again, so refusing what can be stored
    /// would only loop.
    /// </summary>
    private static async Task<IResult> TrackAsync(BackendServices s, HttpContext context, TrackingMessage body, EventChannel channel)
    {
        // Ids are compared as the authentication stores them, so that " id" is not another device.
        string kvUid = (body.KvUid ?? "").Trim();
        // Ownership is settled before anything is stored. An id without a stored secret passes,
        // and so does an empty one.
        if (!await s.Devices.IsOwnerAsync(context.Request, kvUid, context.RequestAborted).ConfigureAwait(false))
            return NotOwner();
        var events = new List<TrackingEvent>(body.SubMessages?.Count ?? 0);
        if (body.SubMessages is not null)
        {
            foreach (TrackingEvent? e in body.SubMessages)
                if (e is not null) events.Add(e);
        }
        // With nothing left to store the answer is still ok, so that the game does not send the
        // batch again. [null, e] stores one event and [null] stores none, and both succeed.
        if (events.Count > 0)
        {
            await s.Store.RecordEventsAsync(new EventBatch(
                channel,
                kvUid,
                body.BundleId ?? "",
                body.Country ?? "",
                body.Device ?? "",
                body.Platform ?? "",
                body.OsVersion ?? "",
                body.KvSdkVersion ?? "",
                s.NowMs,
                events)).ConfigureAwait(false);
        }
        return BackendServices.Ok();
    }

    private static async Task<IResult> ImpressionAsync(BackendServices s, HttpContext context, TrackingImpressionEvent body)
    {
        // Both tests are needed: NaN is not less than 0, so only IsFinite catches it, along with
        // positive infinity. A revenue of 0 is accepted.
        if (body.Revenue < 0 || !double.IsFinite(body.Revenue))
            return BackendServices.Message("revenue must be a finite amount of at least 0.", StatusCodes.Status400BadRequest);
        // The impression's userId is the device's kvUid.
        body.UserId = (body.UserId ?? "").Trim();
        // The trimmed id was written back into the body because the body itself goes into the
        // record, so the id checked here is the id that is stored.
        if (!await s.Devices.IsOwnerAsync(context.Request, body.UserId, context.RequestAborted).ConfigureAwait(false))
            return NotOwner();
        await s.Store.RecordImpressionAsync(new ImpressionRecord(body, s.NowMs)).ConfigureAwait(false);
        return BackendServices.Ok();
    }

    private static async Task<IResult> RegisterPushAsync(BackendServices s, HttpContext context, PushRegisterParams body)
    {
        string token = body.Token ?? "";
        string kvUid = (body.KvUid ?? "").Trim();
        // Unlike a tracking batch, a registration needs an id: an empty one would pass
        // IsOwnerAsync, so it has to be turned away here.
        if (token.Length == 0 || kvUid.Length == 0)
            return BackendServices.Message("token and kvUid are required.", StatusCodes.Status400BadRequest);
        // The length checks come before the ownership check, which may read the store.
        if (kvUid.Length > MaxIdLength || token.Length > 4096)
            return BackendServices.Message("token or kvUid is too long.", StatusCodes.Status400BadRequest);
        if (!await s.Devices.IsOwnerAsync(context.Request, kvUid, context.RequestAborted).ConfigureAwait(false))
            return NotOwner();

        await s.Store.RecordPushRegistrationAsync(new PushRegistration(
            kvUid, body.BundleId ?? "", body.Platform ?? "", token, body.Country ?? "", s.NowMs)).ConfigureAwait(false);
        return BackendServices.Ok();
    }
}

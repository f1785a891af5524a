using System.Collections;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>What the backend and the trackers know about the device, and its backend user id.</summary>
public sealed class DeviceInfo : Singleton<DeviceInfo>
{
    public const string TAG = "[DeviceInfo]";
    public const string AUTHEN_API = "player/auth/v2";

    private string country = "";

    public string platform { get; private set; } = "";
    public string advertisingID { get; private set; } = "";
    public string developerDeviceID { get; private set; } = "";
    public int limitedAdTrackingInteger { get; private set; }
    public string deviceModel { get; private set; } = "";
    public string osVersion { get; private set; } = "";
    public bool isInitialized { get; private set; }
    /// <summary>The device should report itself to the backend.</summary>
    public bool shouldAuthen { get; private set; }
    /// <summary>This run made the user id: the first start on this device.</summary>
    public bool shouldTrackFirstOpen { get; private set; }
    /// <summary>An authentication request is running.</summary>
    public bool isRequestingKVUID { get; private set; }
    /// <summary>This run already gave up an id the backend refused; it is not done twice.</summary>
    private bool hasRenewedRefusedId;

    /// <summary>The backend user id; empty until <see cref="Init"/> has run.</summary>
    public string kvUID { get; internal set; } = "";

    /// <summary>
    /// The secret the backend gave this device with its id, sent with every backend request so that
    /// nobody else can post under the id; empty until the first authentication answered one.
    /// </summary>
    internal string deviceSecret { get; private set; } = "";

    public string Platform => platform;
    public string AdvertisingID => advertisingID;
    public string DeveloperDeviceID => developerDeviceID;
    public int LimitedAdTrackingInteger => limitedAdTrackingInteger;
    public string DeviceModel => deviceModel;
    public string OsVersion => osVersion;
    public string KVUID => kvUID;
    public bool ShouldReAuthen => shouldAuthen;
    public bool ShouldTrackFirstOpen => shouldTrackFirstOpen;
    public bool IsInitialized => isInitialized;

    /// <summary>The upper-case country code; asks the device again while it is unknown.</summary>
    public string Country
    {
        get
        {
            if (country.Length == 0)
            {
                try
                {
                    country = KovaltoSDK.GetCountryCode().ToUpperInvariant();
                }
                catch (Exception e)
                {
                    Logger.Error(e.Message, "[DeviceInfo-country]");
                    country = "";
                }
            }
            return country;
        }
    }

    /// <summary>The user id if the device identity exists yet, without creating it.</summary>
    internal static string CurrentUserId => Existing?.kvUID ?? "";

    /// <summary>The device secret if the device identity exists yet, without creating it.</summary>
    internal static string CurrentSecret => Existing?.deviceSecret ?? "";

    /// <summary>Fills the device fields and the user id (stored, or made on the first run), then calls back. Runs once.</summary>
    public void Init(Action? callback)
    {
        if (isInitialized) return;
        isInitialized = true;
        deviceModel = KovaltoSDK.DeviceModel;
        developerDeviceID = KovaltoSDK.GetDeveloperDeviceId();

        Logger.Important("Start Getting Country", TAG);
        try
        {
            country = KovaltoSDK.GetCountryCode().ToUpperInvariant();
        }
        catch (Exception e)
        {
            Logger.Error(e.Message, TAG);
            country = "";
        }
        Logger.Important("Getting Country: " + country, TAG);

        Logger.Important("Getting Advertising ID", TAG);
        try
        {
            advertisingID = KovaltoSDK.GetAdvertisingIdentifier() ?? "";
        }
        catch (Exception e)
        {
            Logger.Error(e.Message, TAG);
            advertisingID = "";
        }
        Logger.Important("Got Advertising ID:" + advertisingID, TAG);

        Logger.Important("Get limitedAdTrackingInteger", TAG);
        limitedAdTrackingInteger = string.IsNullOrEmpty(advertisingID) ? 1 : 0;
        Logger.Important("Getting limitedAdTrackingInteger:" + limitedAdTrackingInteger, TAG);

        kvUID = OfflineData.GetString(SaveString.KVUID, "");
        deviceSecret = OfflineData.GetString(SaveString.DEVICE_SECRET, "");
        if (string.IsNullOrEmpty(kvUID)) MakeKVUID();
        else shouldAuthen = OfflineData.GetBool(SaveString.NEED_ATHEN, false);

        osVersion = KovaltoSDK.OsVersion;
        platform = "Android";
        Logger.Important("Init Device Done", TAG);
        callback?.Invoke();
    }

    private void MakeKVUID()
    {
        kvUID = Guid.NewGuid().ToString("D");
        OfflineData.SetString(SaveString.KVUID, kvUID);
        // A secret belongs to the id it came with.
        deviceSecret = "";
        OfflineData.ClearKey(SaveString.DEVICE_SECRET);
        OfflineData.SetBool(SaveString.NEED_ATHEN, true);
        shouldAuthen = true;
        shouldTrackFirstOpen = true;
    }

    /// <summary>The authentication request body.</summary>
    public AuthenInfo BuildAuthenInfo() => new()
    {
        advertisingId = limitedAdTrackingInteger == 1 ? "" : advertisingID,
        developerDeviceId = developerDeviceID,
        bundleId = Application.identifier,
        platform = platform,
        country = Country,
        device = deviceModel,
        osVersion = osVersion,
        kvUid = kvUID,
        facebookId = "",
    };

    /// <summary>
    /// Reports the device to "player/auth/v2". Without <paramref name="force"/> a second call while one runs ends at
    /// once; with it, the answer's "kvuid" member becomes the user id. A "deviceSecret" member is kept as the
    /// device's secret.
    /// </summary>
    public IEnumerator RequestingKVUID(GameInfo gameInfo, bool force)
    {
        if (isRequestingKVUID && !force) yield break;
        isRequestingKVUID = true;
        bool renewRefused = false;
        if (limitedAdTrackingInteger == 1) advertisingID = "";

        using (var request = Utils.GetBackendRequest(gameInfo, AUTHEN_API, BuildAuthenInfo()))
        {
            yield return request.SendWebRequest();
            if (Utils.IsRequestFailed(request))
            {
                Logger.Error(request.responseCode + " - Authen Error with message: " + request.error, Logger.TAG);
                if (request.responseCode == 403 && !hasRenewedRefusedId) renewRefused = true;
            }
            else if (request.responseCode == 200)
            {
                var text = request.downloadHandler.text;
                var answer = ReadAnswer(text);
                var shown = answer.secret.Length > 0 ? text.Replace(answer.secret, "***", StringComparison.Ordinal) : text;
                Logger.Error(request.responseCode + "Authen response - Message: " + Utils.DescribeAnswer(shown), Logger.TAG);
                if (force) AdoptUserId(answer.kvuid);
                if (answer.secret.Length > 0 && (answer.kvuid.Length == 0 || answer.kvuid == kvUID))
                {
                    deviceSecret = answer.secret;
                    OfflineData.SetString(SaveString.DEVICE_SECRET, deviceSecret);
                }
            }
        }
        isRequestingKVUID = false;

        // The id belongs to a device that shows its secret, and this one has none that matches (a copied or
        // damaged preferences file): every event under it would be refused for good. A new id keeps the analytics
        // of this device flowing; it is reported once, right away.
        if (renewRefused)
        {
            hasRenewedRefusedId = true;
            Logger.Error("The backend refused this device's id; continuing under a new one", Logger.TAG);
            kvUID = Guid.NewGuid().ToString("D");
            OfflineData.SetString(SaveString.KVUID, kvUID);
            deviceSecret = "";
            OfflineData.ClearKey(SaveString.DEVICE_SECRET);
            if (TrackingManager.HasInstance) TrackingManager.Instance.SetKVUID(kvUID);
            yield return RequestingKVUID(gameInfo, false);
        }
    }

    /// <summary>
    /// The "kvuid" and "deviceSecret" members of the answer (member names in any case; other members ignored). An
    /// answer that is not JSON is read the old way: '{', '}' and '"' deleted, split at ':', "kvuid" first.
    /// </summary>
    private static (string kvuid, string secret) ReadAnswer(string? text)
    {
        string kvuid = "", secret = "";
        if (string.IsNullOrEmpty(text)) return (kvuid, secret);
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return (kvuid, secret);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != System.Text.Json.JsonValueKind.String) continue;
                var name = member.Name.Trim().ToLowerInvariant();
                if (name == "kvuid") kvuid = member.Value.GetString()!.Trim();
                else if (name == "devicesecret") secret = IsPlainSecret(member.Value.GetString()) ? member.Value.GetString()! : "";
            }
            return (kvuid, secret);
        }
        catch (System.Text.Json.JsonException)
        {
            var pieces = text.Replace("{", "").Replace("}", "").Replace("\"", "").Split(':');
            if (pieces.Length >= 2 && pieces[0].Trim().ToLowerInvariant() == "kvuid") kvuid = pieces[1].Trim();
            return (kvuid, secret);
        }
    }

    /// <summary>A secret travels in a header: only printable characters without spaces, and not too long.</summary>
    private static bool IsPlainSecret(string? value) =>
        value is { Length: > 0 and <= 256 } && value.All(c => c > ' ' && c < (char)127);

    /// <summary>Takes the id of the answer; an empty id would leave the device without identity, so it is ignored.</summary>
    private void AdoptUserId(string id)
    {
        if (id.Length == 0 || id == kvUID) return;
        kvUID = id;
        OfflineData.SetString(SaveString.KVUID, kvUID);
        // The secret in force belonged to the id given up.
        deviceSecret = "";
        OfflineData.ClearKey(SaveString.DEVICE_SECRET);
    }
}

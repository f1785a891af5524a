using System.Collections;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>What the backend and the trackers know about the device, and its backend user id.</summary>
public sealed partial class DeviceInfo : Singleton<DeviceInfo>
{
    public const string TAG = "[DeviceInfo]";

    private string platform = "";
    private string advertisingID = "";
    private string developerDeviceID = "";
    private int limitedAdTrackingInteger;
    private string country = "";
    private string deviceModel = "";
    private string osVersion = "";
    private bool isInitialized;
    private bool shouldAuthen;
    private bool shouldTrackFirstOpen;
    internal bool isRequestingKVUID;

    /// <summary>The backend user id; empty until the device has one.</summary>
    public string kvUID { get; set; } = "";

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
}

/// <summary>Body of "player/auth/v2".</summary>
public sealed class AuthenInfo
{
    public string advertisingId = "";
    public string developerDeviceId = "";
    public string bundleId = "";
    public string platform = "";
    public string country = "";
    public string device = "";
    public string osVersion = "";
    public string kvUid = "";
    public string facebookId = "";
}

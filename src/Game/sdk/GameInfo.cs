using Kitchenette.Engine;

namespace Kovalto;

/// <summary>
/// The build's service settings: the backend base address (Base64), endpoint paths, the token and the build data.
/// Shipped as "Settings/GameInfo.json" in the resources; the token is a setting, never a constant in code.
/// </summary>
public sealed class GameInfo
{
    public string apiURL = "";
    public string remoteConfigAPI = "";
    public string trackingConnectAPI = "";
    public string trackingEventAPI = "";
    public string playerAuthAPI = "";
    public string adMobIOSID = "";
    public string ggpPublicKey = "";
    public string iOSAppID = "";
    public string FBAppID = "";
    public string kovaltoToken = "";
    public string buildNumber = "1";
    public string buildVersion = "1.0.0";
    /// <summary>Path of the backend's proxy endpoint, appended to the base address; the fetched address follows it.</summary>
    public string proxyAPI = "game/proxy?link=";
    /// <summary>Invitation link of the players' chat server, opened in the browser by the settings' chat button.</summary>
    public string chatInviteLink = "";

    public const string ResourcePath = "Settings/GameInfo";

    /// <summary>The decoded base address.</summary>
    public string BaseUrl
    {
        get
        {
            try
            {
                return Utils.DecodeBase64(apiURL);
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                Logger.Error("GameInfo apiURL is not Base64", Logger.TAG);
                return "";
            }
        }
    }

    public string PROXY_URL => BaseUrl + proxyAPI;

    /// <summary>Reads the shipped settings; a missing or damaged file gives the defaults and is logged.</summary>
    public static GameInfo Load(string? backendOverride = null)
    {
        GameInfo info;
        var asset = Resources.Load<TextAsset>(ResourcePath);
        try
        {
            info = asset != null ? JsonRecord.FromJson<GameInfo>(asset.text) : new GameInfo();
        }
        catch (System.Text.Json.JsonException e)
        {
            Logger.Error("GameInfo could not be read: " + e.Message, Logger.TAG);
            info = new GameInfo();
        }
        if (!string.IsNullOrEmpty(backendOverride))
        {
            var url = backendOverride.EndsWith('/') ? backendOverride : backendOverride + "/";
            info.apiURL = Utils.EncodeBase64(url);
        }
        return info;
    }
}

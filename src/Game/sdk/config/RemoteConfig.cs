using System.Collections;
using System.Globalization;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>
/// Obtains the game configuration: asks the backend where the current file lives, downloads it when the address
/// changed (through the backend's proxy when the direct download fails), and otherwise uses the cached copy
/// "save.bin" or, on a first run or after an update, the shipped default "Config/data.bin". Every path that
/// completes hands exactly one configuration to the callback.
/// </summary>
public sealed class RemoteConfig : Singleton<RemoteConfig>
{
    public const string CONFIG_FILE = "save.bin";
    /// <summary>The shipped default, relative to the streaming-assets folder; the same encoding as the cache.</summary>
    public const string DEFAULT_CONFIG_PATH = "Config/data.bin";
    public const string PROXY_TAG = "[ProxyRetry-RemoteConfig]";

    private GameInfo? gameInfo;

    /// <summary>A configuration from the backend was applied in this run.</summary>
    public bool isOnlineConfigLoaded { get; private set; }

    /// <summary>A loading routine runs.</summary>
    public bool isRequestingConfig { get; private set; }

    /// <summary>The full loading routine; a second one while it runs ends at once without calling back.</summary>
    public IEnumerator StartLoadingConfig(GameInfo info, Action<GameConfig> callbackRes)
    {
        if (isRequestingConfig) yield break;
        isRequestingConfig = true;
        gameInfo = info;
        bool forceLoadDefault = OfflineData.GetString(SaveString.BUILD_NUMBER, "") != info.buildNumber;

        var body = new RemoteConfigRequestInfo
        {
            bundleId = Application.identifier,
            kvUid = DeviceInfo.Instance.KVUID,
            platform = DeviceInfo.Instance.Platform,
            buildNumber = int.TryParse(info.buildNumber, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) ? b : 0,
        };
        IEnumerator next;
        using (var request = Utils.GetBackendRequest(info, info.remoteConfigAPI, body))
        {
            yield return request.SendWebRequest();
            if (Utils.IsRequestFailed(request))
            {
                Logger.Error("Error: " + request.error, Logger.TAG);
                next = LoadOfflineConfig(callbackRes, forceLoadDefault);
            }
            else if (request.responseCode == 200)
            {
                next = OnConfigAddress(request.downloadHandler.text, callbackRes, forceLoadDefault);
            }
            else
            {
                next = LoadOfflineConfig(callbackRes, forceLoadDefault);
            }
        }
        yield return next;
        yield return null;
        isRequestingConfig = false;
    }

    /// <summary>Runs the full load only while no backend configuration has been applied in this run.</summary>
    public IEnumerator StartCheckingNewConfig(GameInfo info, Action<GameConfig> callbackRes)
    {
        if (isOnlineConfigLoaded) yield break;
        yield return StartLoadingConfig(info, callbackRes);
    }

    private IEnumerator OnConfigAddress(string text, Action<GameConfig> callbackRes, bool forceLoadDefault)
    {
        ResponseData? response = null;
        try
        {
            response = JsonRecord.FromJson<ResponseData>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            // An unreadable answer is a failed request: the boot still needs a configuration.
            Logger.Error("Error: the configuration answer cannot be read: " + e.Message, Logger.TAG);
        }
        if (response == null) return LoadOfflineConfig(callbackRes, forceLoadDefault);

        var message = response.message ?? "";
        bool isAddress = message.Contains("http", StringComparison.Ordinal);
        if (isAddress && message != OfflineData.GetString(SaveString.CONFIG_URL, ""))
            return LoadOnlineConfig(message, callbackRes, forceLoadDefault);
        isOnlineConfigLoaded = true;
        // The same address: the cached copy is current. No address: the backend names no configuration.
        return LoadOfflineConfig(callbackRes, !isAddress);
    }

    /// <summary>Downloads a configuration file, retrying once through the backend's proxy.</summary>
    public IEnumerator LoadOnlineConfig(string url, Action<GameConfig> callbackRes, bool forceLoadDefault)
    {
        string text = "";
        if (!Utils.IsWebAddress(url))
        {
            // Only web addresses are fetched: an answer naming a local file must not make the game read it.
            Logger.Error("Error: the configuration address is not a web address - url: " + url, Logger.TAG);
            yield return LoadOfflineConfig(callbackRes, forceLoadDefault);
            yield break;
        }
        using (var request = Utils.GetRequest(url, "GET", null, null, Utils.DEFAULT_TIMEOUT))
        {
            yield return request.SendWebRequest();
            if (!Utils.IsRequestFailed(request)) text = request.downloadHandler.text;
            else Logger.Error("Error: " + request.error + " - url: " + url, Logger.TAG);
            if (Utils.IsRequestFailed(request) && gameInfo != null)
            {
                using var proxy = Utils.GetRequest(gameInfo.PROXY_URL + url, "GET", null, null, Utils.DEFAULT_TIMEOUT);
                yield return proxy.SendWebRequest();
                if (Utils.IsRequestFailed(proxy)) Logger.Error(proxy.error, PROXY_TAG);
                else text = proxy.downloadHandler.text;
            }
        }

        GameConfig? config = null;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                config = JsonRecord.FromJson<GameConfig>(text).Sanitized();
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
            {
                Logger.Error("Error: the configuration file cannot be read: " + e.Message + " - url: " + url, Logger.TAG);
            }
        }
        if (config == null)
        {
            yield return LoadOfflineConfig(callbackRes, forceLoadDefault);
            yield break;
        }
        if (Utils.SaveFile(config, CONFIG_FILE)) OfflineData.SetString(SaveString.CONFIG_URL, url);
        else Utils.DeleteSaveFile(CONFIG_FILE);
        Deliver(callbackRes, config);
        isOnlineConfigLoaded = true;
    }

    /// <summary>
    /// The offline fallback: the cached "save.bin" unless <paramref name="forceLoadDefault"/>, else (or when the cache
    /// cannot be read) the shipped default, which then becomes the cache.
    /// </summary>
    public IEnumerator LoadOfflineConfig(Action<GameConfig> callbackRes, bool forceLoadDefault)
    {
        if (!forceLoadDefault && Utils.IsSaveFileExist(CONFIG_FILE))
        {
            GameConfig? cached = null;
            try
            {
                cached = Utils.LoadFile<GameConfig>(CONFIG_FILE)?.Sanitized();
                if (cached == null) Logger.Error("The cached configuration is empty", Logger.TAG);
            }
            catch (Exception e)
            {
                Logger.Error("The cached configuration cannot be read: " + e.Message, Logger.TAG);
            }
            if (cached != null)
            {
                Deliver(callbackRes, cached);
                yield break;
            }
        }

        GameConfig? shipped = null;
        yield return Utils.GetStreamingAssetData<GameConfig>(StreamingAssets.GetPath(DEFAULT_CONFIG_PATH), c => shipped = c);
        if (shipped == null)
        {
            // Nothing usable shipped either: the built-in defaults keep the game running, and nothing is cached.
            Logger.Error("The default configuration is missing; using built-in values", Logger.TAG);
            OfflineData.SetString(SaveString.CONFIG_URL, "");
            Deliver(callbackRes, new GameConfig());
            yield break;
        }
        shipped.Sanitized();
        Deliver(callbackRes, shipped);
        if (!Utils.SaveFile(shipped, CONFIG_FILE)) Utils.DeleteSaveFile(CONFIG_FILE);
        OfflineData.SetString(SaveString.CONFIG_URL, "");
    }

    private static void Deliver(Action<GameConfig> callbackRes, GameConfig config)
    {
        try
        {
            callbackRes?.Invoke(config);
        }
        catch (Exception e)
        {
            Logger.Error("The configuration handler failed: " + e.Message, Logger.TAG);
        }
    }
}

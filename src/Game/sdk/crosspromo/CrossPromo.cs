using System.Collections;
using System.Numerics;
using System.Text.Json;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>
/// Promotes the maker's other games. The campaign list comes from the backend (the last good one is kept in the
/// key-value store), is filtered against the installed games, and its sprite sheets are downloaded into
/// "CrossPromoData". Buttons show one campaign at a time, the next one at every refresh; the shipped default
/// campaign stands in when there is none. At most the shown and the next sheet stay decoded.
/// </summary>
public sealed class CrossPromo : SingletonPersistentAutoCreate<CrossPromo>
{
    public const string PROMO_API = "player/promo/fetch/v2";
    public const string PROMO_DIR = "CrossPromoData";
    public const string PROMO_DATA_NAME = "data";
    public const string PROMO_DATA_EXT = ".bin";
    public const string PROMO_SAVE = "promo_save_v2";
    public const string DEFAULT_DATA_PATH = "cp_def.bin";
    public const string DEFAULT_IMAGE_PATH = "cp_def_img.bin";
    public const string TAG = "[CrossPromo]";
    public const string LOAD_TAG = "[CROSSPROMOTE]";
    public const string STORE_LINK = "market://details?id={0}";
    public const string STORE_LINK_CAMPAIGN = "market://details?id={0}&referrer=campaign_id%253D{1}";

    private CrossPromoResponse[]? cpResponses;
    private readonly List<CrossPromoData> cpData = new();
    private readonly CrossPromoData defaultData = new();
    private Coroutine? checkRoutine;
    private int crossPromoIndex;
    private int lastPromoIndex = -1;

    /// <summary>Set from the configuration's "showCrossPromote".</summary>
    public bool IsEnableCP { get; set; }

    /// <summary>The campaign check runs.</summary>
    public bool IsChecking => checkRoutine is { IsRunning: true };

    /// <summary>Campaigns kept after filtering, in the backend's order.</summary>
    public int CampaignCount => cpData.Count;

    /// <summary>The default campaign (empty until <see cref="LoadDefaultData"/> has run).</summary>
    public CrossPromoData DefaultData => defaultData;

    public int NextIndex => crossPromoIndex;
    public int LastShownIndex => lastPromoIndex;

    /// <summary>Loads the shipped default campaign: "cp_def.bin" (its JSON) and "cp_def_img.bin" (its sheet, PNG or JPEG).</summary>
    public IEnumerator LoadDefaultData()
    {
        string text = "";
        yield return Utils.GetStreamingAssetText(DEFAULT_DATA_PATH, t => text = t ?? "");
        if (text.Length > 0)
        {
            try
            {
                defaultData.response = JsonRecord.FromJson<CrossPromoResponse>(text);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                Logger.Important("Cannot read the default campaign: " + e.Message, LOAD_TAG);
            }
        }
        byte[] bytes = [];
        yield return Utils.GetStreamingAssetData(DEFAULT_IMAGE_PATH, b => bytes = b ?? []);
        if (bytes.Length > 0)
        {
            var texture = ImageConversion.Decode(bytes, "CrossPromoDefault");
            if (texture == null) Logger.Important("Cannot decode the default campaign image", LOAD_TAG);
            texture?.Seal();
            defaultData.texture = texture;
        }
        defaultData.UpdateImageInfo();
    }

    /// <summary>Fetches the campaigns and their sheets, unless a check runs.</summary>
    public void CheckCrossPromoLink(GameInfo gameInfo)
    {
        if (IsChecking || gameInfo == null) return;
        checkRoutine = StartCoroutine(CheckRoutine(gameInfo));
    }

    /// <summary>Fills the button with the next campaign that has a sheet, the default campaign, or hides it.</summary>
    public void UpdateButton(CrossPromoButton button, bool allowNativeAds = false)
    {
        if (button == null) return;
        if (IsEnableCP && cpData.Count > 0)
        {
            int n = cpData.Count;
            crossPromoIndex %= n;
            int start = crossPromoIndex;
            while (!EnsureTexture(crossPromoIndex))
            {
                crossPromoIndex = (crossPromoIndex + 1) % n;
                if (crossPromoIndex == start) break;
            }
            if (cpData[crossPromoIndex].texture != null)
            {
                int shown = crossPromoIndex;
                TrackCampaign(shown, click: false);
                button.SetContent(shown);
                if (lastPromoIndex >= 0 && lastPromoIndex < n && lastPromoIndex != shown && cpData[lastPromoIndex].texture != null)
                    cpData[lastPromoIndex].texture = null;
                lastPromoIndex = shown;
                crossPromoIndex = (shown + 1) % n;
                if (crossPromoIndex != shown && cpData[crossPromoIndex].texture == null) Preload(crossPromoIndex);
                return;
            }
        }
        if (IsEnableCP && HasDefaultCrossPromo())
        {
            button.SetContent(-1);
            return;
        }
        button.Hide();
    }

    /// <summary>Counts the click and opens the promoted game's store page.</summary>
    public void OnCrossPromoTap(int index)
    {
        TrackCampaign(index, click: true);
        var response = Get(index)?.response;
        if (response == null || string.IsNullOrEmpty(response.bundleId))
        {
            Logger.Important("Nothing to open for campaign " + index, TAG);
            return;
        }
        var url = StoreLink(response);
        Logger.Important("Open store: " + url, TAG);
        Application.OpenURL(url);
    }

    /// <summary>The store address of a campaign; the campaign id travels in the referrer, escaped twice.</summary>
    public static string StoreLink(CrossPromoResponse response)
    {
        var bundle = Uri.EscapeDataString(response.bundleId ?? "");
        if (string.IsNullOrEmpty(response.campaignId)) return string.Format(System.Globalization.CultureInfo.InvariantCulture, STORE_LINK, bundle);
        var campaign = Uri.EscapeDataString(Uri.EscapeDataString(response.campaignId));
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, STORE_LINK_CAMPAIGN, bundle, campaign);
    }

    public bool HasCrossPromo() => cpData.Count > 0;

    public bool HasDefaultCrossPromo() => defaultData.texture != null && defaultData.response != null;

    public bool HasTexture(int index) => Get(index)?.texture != null;

    public Texture2D? GetTexture(int index) => Get(index)?.texture;

    public Vector2 GetGridSize(int index) => Get(index)?.gridSize ?? Vector2.Zero;

    public string GetGameName(int index) => Get(index)?.response?.name ?? "";

    /// <summary>The campaign at a position (clamped to the list), or the default one for -1.</summary>
    public CrossPromoData? Get(int index)
    {
        if (index == -1) return defaultData;
        if (cpData.Count == 0) return null;
        return cpData[Math.Clamp(index, 0, cpData.Count - 1)];
    }

    /// <summary>The file of a campaign's sheet: "data.bin" for position 0, "data{i}.bin" after it.</summary>
    public static string GetImagePath(int index)
        => Path.Combine(Application.persistentDataPath, PROMO_DIR,
            PROMO_DATA_NAME + (index == 0 ? "" : index.ToString(System.Globalization.CultureInfo.InvariantCulture)) + PROMO_DATA_EXT);

    private IEnumerator CheckRoutine(GameInfo gameInfo)
    {
        CrossPromoResponse[]? list = null;
        bool fromStore = false;
        var body = new CrossPromoRequest
        {
            kvUid = DeviceInfo.Instance.KVUID,
            platform = DeviceInfo.Instance.Platform,
            bundleId = Application.identifier,
        };
        using (var request = Utils.GetBackendRequest(gameInfo, PROMO_API, body))
        {
            yield return request.SendWebRequest();
            if (Utils.IsRequestFailed(request))
            {
                Logger.Error("Error: " + request.error, TAG);
            }
            else if (request.responseCode == 200)
            {
                var text = request.downloadHandler.text;
                list = ReadList(text);
                if (list != null) OfflineData.SetString(PROMO_SAVE, text);
                else OfflineData.ClearKey(PROMO_SAVE);
            }
        }
        if (list == null && OfflineData.ContainsKey(PROMO_SAVE))
        {
            list = ReadList(OfflineData.GetString(PROMO_SAVE, ""));
            if (list == null) OfflineData.ClearKey(PROMO_SAVE);
            fromStore = list != null;
        }

        foreach (var d in cpData) d.texture = null;
        cpData.Clear();
        lastPromoIndex = -1;
        cpResponses = list?.Where(c => c != null && !KovaltoSDK.IsAppInstalled(c.bundleId)).ToArray();
        if (cpResponses != null)
        {
            for (int i = 0; i < cpResponses.Length; i++)
            {
                var response = cpResponses[i];
                cpData.Add(new CrossPromoData { response = response });
                if (!string.IsNullOrEmpty(response.imageLink))
                {
                    yield return DownloadImage(i, response.imageLink, keepOnFailure: fromStore);
                }
                else
                {
                    // A sheet left from an earlier list must not stand for a campaign that has none.
                    DeleteImage(i);
                    yield return null;
                }
            }
        }
        if (cpData.Count > 0) Preload(0);
    }

    internal static CrossPromoResponse[]? ReadList(string text)
    {
        try
        {
            var list = JsonHelper.getJsonArray<CrossPromoResponse>(text);
            return list ?? throw new JsonException("the campaign list is empty");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Logger.Important("Cannot read the campaign list: " + e.Message, LOAD_TAG);
            return null;
        }
    }

    /// <summary>
    /// Streams a sheet into its position's file. The file is replaced only by a complete download; a failed one
    /// removes the old file, unless the list is the stored copy whose sheets are already on disk.
    /// </summary>
    private IEnumerator DownloadImage(int index, string link, bool keepOnFailure)
    {
        var path = GetImagePath(index);
        if (!Utils.IsWebAddress(link))
        {
            Logger.Error("Not a web address: " + link, TAG);
            if (!keepOnFailure) DeleteImage(index);
            yield return null;
            yield break;
        }
        if (!EnsureImageFolder())
        {
            yield return null;
            yield break;
        }
        if (File.Exists(path)) Logger.Warning("Replace old file : " + path, Logger.TAG);
        else Logger.Warning("Create new file : " + path, Logger.TAG);
        using var request = new WebRequest(link, "GET", new DownloadHandlerFile(path))
        {
            timeout = Utils.DEFAULT_TIMEOUT,
        };
        yield return request.SendWebRequest();
        if (Utils.IsRequestFailed(request))
        {
            Logger.Error(request.error, TAG);
            Logger.Warning("File cancel : " + path, Logger.TAG);
            if (!keepOnFailure) DeleteImage(index);
        }
        else
        {
            Logger.Warning("File completed : " + path, Logger.TAG);
        }
    }

    private static bool EnsureImageFolder()
    {
        try
        {
            Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, PROMO_DIR));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error(e.Message, TAG);
            return false;
        }
    }

    private static void DeleteImage(int index)
    {
        var path = GetImagePath(index);
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error(e.Message, TAG);
        }
    }

    /// <summary>The campaign has a sheet in memory, decoding it from its file when needed.</summary>
    private bool EnsureTexture(int index)
    {
        if (cpData[index].texture == null) Preload(index);
        return cpData[index].texture != null;
    }

    private void Preload(int index)
    {
        var data = cpData[index];
        var path = GetImagePath(index);
        if (!File.Exists(path)) return;
        try
        {
            var texture = ImageConversion.Decode(File.ReadAllBytes(path), "CrossPromo" + index);
            if (texture == null)
            {
                Logger.Important("Cannot decode " + path, LOAD_TAG);
                return;
            }
            data.texture = texture;
            data.UpdateImageInfo();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Important(e.Message, LOAD_TAG);
        }
    }

    private void TrackCampaign(int index, bool click)
    {
        if (index < 0 || cpData.Count == 0) return;
        var response = cpData[Math.Clamp(index, 0, cpData.Count - 1)].response;
        if (response == null) return;
        TrackingManager.Instance.SendCrossPromoEvent(click ? EventsDef.CLICKED_CROSS_PROMO : EventsDef.IMPRESSION_CROSS_PROMO, response.campaignId);
        if (cpResponses == null) return;
        var link = click ? response.clickedLink : response.impressionLink;
        if (Utils.IsWebAddress(link)) StartCoroutine(Ping(link));
    }

    private static IEnumerator Ping(string link)
    {
        using var request = Utils.GetRequest(link, "GET", null, null, Utils.DEFAULT_TIMEOUT);
        yield return request.SendWebRequest();
    }
}

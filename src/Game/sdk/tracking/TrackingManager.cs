using System.Collections;
using System.Globalization;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>
/// The analytics sender. Events are stamped and queued; the general queue survives restarts in "tracking.bin" and
/// goes out in batches of at most five, one batch a second, once five are waiting or ten seconds after the first
/// one. Cross-promotion events have their own in-memory queue and endpoint; ad-revenue impressions are posted one
/// by one with retries. Nothing is sent before the user id is known.
/// </summary>
public sealed class TrackingManager : SingletonPersistentAutoCreate<TrackingManager>
{
    public const int MAX_EVENTS = 5;
    public const int MAX_QUEUE = 3000;
    public const float WAITING_TIME = 10f;
    public const float MAX_SESSION_INTERRUPTED_TIME = 60f;
    public const string TRACKING_SAVE = "tracking.bin";
    public const string impressionURL = "tracking/impression";
    public const string xPromoEndpoint = "tracking/xpromo";
    public const int IMPRESSION_ATTEMPTS = 3;
    public const int IMPRESSION_TIMEOUT = 30;
    public const float BATCH_INTERVAL = 1f;

    private readonly Channel general = new(persisted: true);
    private readonly Channel xPromo = new(persisted: false);
    private string kvUID = "";
    private GameInfo? gameInfo;
    private double startPauseTime;

    /// <summary>The session id: renewed at creation and after more than a minute in the background.</summary>
    public string id = "";

    /// <summary>The configuration in force, stamped on every event.</summary>
    public string cfgId = "localConfig";

    public bool isSendingEvent => general.sending;
    public bool isSendingXpromoEvent => xPromo.sending;

    /// <summary>General events waiting to be sent (read from "tracking.bin" on first use).</summary>
    public int QueuedEvents => Queue.Count;

    public int QueuedXPromoEvents => xPromo.items.Count;

    public string KVUID => kvUID;

    internal IReadOnlyCollection<TrackingEvent> PendingEvents => Queue;

    private Queue<TrackingEvent> Queue
    {
        get
        {
            if (!general.loaded)
            {
                general.loaded = true;
                LoadSavedEvents(general.items);
            }
            return general.items;
        }
    }

    private static double Now => Time.realtimeSinceStartupAsDouble;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        cfgId = OfflineData.GetString(SaveString.CFGID, "localConfig");
        NewSession();
    }

    /// <summary>Stores the build's settings; needed before events can go out.</summary>
    public void Initialize(GameInfo info) => gameInfo = info;

    /// <summary>Stores the user id and sends whatever is waiting.</summary>
    public void SetKVUID(string uid)
    {
        kvUID = uid ?? "";
        StartCheckSendEvents(true);
        StartCheckSendXPromoEvents(true);
    }

    public void SetCFGID(string value) => cfgId = value ?? "";

    /// <summary>Queues a general event.</summary>
    public void SendEvent(string eventName, string? eventValue = null, string? level = null)
    {
        var q = Queue;
        q.Enqueue(Stamp(eventName, eventValue, level));
        while (q.Count > MAX_QUEUE) q.Dequeue();
        StartCheckSendEvents(false);
    }

    /// <summary>Queues a cross-promotion event.</summary>
    public void SendCrossPromoEvent(string eventName, string? eventValue = null, string? level = null)
    {
        xPromo.items.Enqueue(Stamp(eventName, eventValue, level));
        StartCheckSendXPromoEvents(false);
    }

    public void StartCheckSendEvents(bool forceSendAll)
    {
        _ = Queue;
        StartCheck(general, forceSendAll);
    }

    public void StartCheckSendXPromoEvents(bool forceSendAll) => StartCheck(xPromo, forceSendAll);

    /// <summary>Posts one ad-revenue impression, with up to three attempts.</summary>
    public void SendImpressionData(TrackingImpressionEvent eventData)
    {
        if (eventData == null) return;
        StartCoroutine(SendImpression(eventData));
    }

    /// <summary>Starts the social SDK when needed, reports an app activation, then calls back.</summary>
    public void FBAppActive(Action? callback)
    {
        var social = SocialSDK.Instance;
        if (!social.IsInitialized)
        {
            social.Init(() =>
            {
                social.ActivateApp();
                callback?.Invoke();
            });
        }
        else
        {
            social.ActivateApp();
            callback?.Invoke();
        }
    }

    /// <summary>Nothing is queued or on its way on either queue.</summary>
    public bool IsIdle => Queue.Count == 0 && xPromo.items.Count == 0 && !general.sending && !xPromo.sending;

    /// <summary>
    /// Sends everything waiting now and waits until it is out, for at most <paramref name="maxRealSeconds"/> of real
    /// time (for a run that is about to end; whatever is left is saved at exit).
    /// </summary>
    public IEnumerator Flush(float maxRealSeconds = 5f)
    {
        StartCheckSendEvents(true);
        StartCheckSendXPromoEvents(true);
        double start = Time.realtimeNow;
        while (!IsIdle && Time.realtimeNow - start < maxRealSeconds && !string.IsNullOrEmpty(kvUID) && KovaltoSDK.IsInternetConnected())
            yield return null;
    }

    /// <summary>Writes the general queue (with a batch still on its way) to "tracking.bin", or deletes it when empty.</summary>
    public void SaveQueue()
    {
        var events = new List<TrackingEvent>(general.inFlight.Count + Queue.Count);
        events.AddRange(general.inFlight);
        events.AddRange(Queue);
        if (events.Count == 0)
        {
            Utils.DeleteSaveFile(TRACKING_SAVE);
            return;
        }
        if (!Utils.TrySaveFile(events, TRACKING_SAVE, null, out var error))
            Logger.Error("[TrackingEvents]: " + error, Logger.TAG);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (IsDuplicate) return;
        if (paused)
        {
            startPauseTime = Now;
            SaveQueue();
            return;
        }
        if (Now - startPauseTime > MAX_SESSION_INTERRUPTED_TIME) NewSession();
        FBAppActive(null);
        StartCheckSendEvents(true);
        StartCheckSendXPromoEvents(true);
    }

    protected override void OnApplicationQuit()
    {
        if (IsDuplicate) return;
        SaveQueue();
    }

    private void NewSession()
    {
        id = Guid.NewGuid().ToString("D");
        startPauseTime = Now;
    }

    private TrackingEvent Stamp(string eventName, string? eventValue, string? level)
    {
        var social = SocialSDK.Instance;
        if (social.IsInitialized)
        {
            float? valueToSum = !string.IsNullOrEmpty(eventValue)
                && float.TryParse(eventValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
            social.LogAppEvent(eventName, valueToSum);
        }
        return new TrackingEvent
        {
            eventName = eventName ?? "",
            value = eventValue ?? "",
            timeInMs = Utils.GetTimeStamp(),
            id = id,
            cfgId = cfgId,
            appVersion = gameInfo == null ? "" : gameInfo.buildVersion + "-" + gameInfo.buildNumber,
            level = level ?? "",
        };
    }

    private void StartCheck(Channel c, bool forceSendAll)
    {
        if (c.items.Count > MAX_EVENTS - 1 || forceSendAll)
        {
            if (c.sending) return;
            if (c.waiting != null)
            {
                StopCoroutine(c.waiting);
                c.waiting = null;
            }
            StartCoroutine(SendEvents(c));
        }
        else if (c.waiting == null && c.items.Count > 0)
        {
            c.waiting = StartCoroutine(DelayedCheck(c));
        }
    }

    private IEnumerator DelayedCheck(Channel c)
    {
        yield return new WaitForSecondsRealtime(WAITING_TIME);
        c.waiting = null;
        StartCheck(c, true);
    }

    private IEnumerator SendEvents(Channel c)
    {
        // Held until the user id (and the settings) are known; SetKVUID sends them.
        if (string.IsNullOrEmpty(kvUID) || gameInfo == null) yield break;
        c.sending = true;
        bool online = KovaltoSDK.IsInternetConnected();
        if (!online) Logger.Error("Cannot send event when you're offline", Logger.TAG);
        while (online && c.items.Count > 0)
        {
            int n = Math.Min(MAX_EVENTS, c.items.Count);
            var batch = new List<TrackingEvent>(n);
            for (int i = 0; i < n; i++) batch.Add(c.items.Dequeue());
            yield return SendBatch(c, batch);
            if (c.items.Count > 0) yield return new WaitForSecondsRealtime(BATCH_INTERVAL);
        }
        c.sending = false;
    }

    private IEnumerator SendBatch(Channel c, List<TrackingEvent> batch)
    {
        var path = c.persisted ? gameInfo!.trackingEventAPI : xPromoEndpoint;
        c.inFlight = batch;
        var request = Utils.GetBackendRequest(gameInfo!, path, BuildMessage(batch));
        yield return request.SendWebRequest();
        c.inFlight = [];
        if (IsFailed(request, out var error))
        {
            Logger.Error(request.responseCode + " - Send event Error: " + error, Logger.TAG);
            foreach (var e in batch) c.items.Enqueue(e);
            if (c.persisted)
                while (c.items.Count > MAX_QUEUE) c.items.Dequeue();
        }
        else if (request.responseCode != 200)
        {
            Logger.Important("Batch of " + batch.Count + " events dropped: status " + request.responseCode, Logger.TAG);
        }
        request.Dispose();
    }

    /// <summary>A transport or HTTP error, or a 200 whose body is not the backend's (the events were not stored).</summary>
    private static bool IsFailed(WebRequest request, out string error)
    {
        error = request.error ?? "";
        if (Utils.IsRequestFailed(request)) return true;
        if (request.responseCode == 200 && !Utils.IsReadableAnswer(request.downloadHandler.text))
        {
            error = "the answer is not the backend's";
            return true;
        }
        return false;
    }

    private TrackingMessage BuildMessage(List<TrackingEvent> batch)
    {
        var device = DeviceInfo.Instance;
        return new TrackingMessage
        {
            bundleId = Application.identifier,
            country = device.Country,
            device = device.DeviceModel,
            platform = device.Platform,
            kvUid = device.KVUID.Length > 0 ? device.KVUID : kvUID,
            osVersion = device.OsVersion,
            kvSdkVersion = KovaltoSDK.GetVersion(),
            subMessages = batch,
        };
    }

    private IEnumerator SendImpression(TrackingImpressionEvent data)
    {
        if (gameInfo == null)
        {
            Logger.Error("Impression not sent: the tracking is not initialised", Logger.TAG);
            yield break;
        }
        for (int attempt = 1; attempt <= IMPRESSION_ATTEMPTS; attempt++)
        {
            var request = Utils.GetBackendRequest(gameInfo, impressionURL, data, IMPRESSION_TIMEOUT);
            yield return request.SendWebRequest();
            bool failed = IsFailed(request, out var error);
            long code = request.responseCode;
            request.Dispose();
            if (!failed && code == 200) yield break;
            if (failed) Logger.Error(code + " - Send event Error: " + error, Logger.TAG);
        }
        Logger.Important("Impression dropped after " + IMPRESSION_ATTEMPTS + " attempts", Logger.TAG);
    }

    private static void LoadSavedEvents(Queue<TrackingEvent> into)
    {
        if (!Utils.IsSaveFileExist(TRACKING_SAVE)) return;
        try
        {
            var saved = Utils.LoadFile<List<TrackingEvent>>(TRACKING_SAVE);
            if (saved == null) return;
            foreach (var e in saved)
                if (e != null) into.Enqueue(e);
            while (into.Count > MAX_QUEUE) into.Dequeue();
        }
        catch (Exception e)
        {
            into.Clear();
            Logger.Error(e.Message, Logger.TAG);
        }
    }

    /// <summary>One queue with its sending state.</summary>
    private sealed class Channel(bool persisted)
    {
        public readonly bool persisted = persisted;
        public readonly Queue<TrackingEvent> items = new();
        public List<TrackingEvent> inFlight = [];
        public bool loaded;
        public bool sending;
        public Coroutine? waiting;
    }
}

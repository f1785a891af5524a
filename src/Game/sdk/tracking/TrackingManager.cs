using System.Collections;
using System.Globalization;
using Kitchenette.Engine;
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>
/// The analytics sender. Events are stamped and queued; the general queue survives restarts in "tracking.bin" and
/// goes out in batches of at most five, one batch a second, once five are waiting or ten seconds after the first
/// one. Cross-promotion events have their own in-memory queue and endpoint; ad-revenue impressions are posted
/// one by one, queued the same way in "impressions.bin". Nothing is sent before the user id is known.
/// The saved queues follow the live ones closely: they are rewritten after every send result and, while events
/// are being made, at most every <see cref="SAVE_INTERVAL"/> seconds, so a crash or a kill loses only the last
/// few seconds of events (and may resend a batch whose answer it never saw).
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
    public const int IMPRESSION_TIMEOUT = 30;
    public const float BATCH_INTERVAL = 1f;
    public const string IMPRESSION_SAVE = "impressions.bin";
    /// <summary>Longest time a changed queue waits before it is written out.</summary>
    public const float SAVE_INTERVAL = 2f;

    private readonly Channel general = new(persisted: true);
    private readonly Channel xPromo = new(persisted: false);
    private readonly Queue<TrackingImpressionEvent> impressions = new();
    private TrackingImpressionEvent? impressionInFlight;
    private bool impressionsLoaded;
    private bool sendingImpressions;
    private bool eventsDirty;
    private bool impressionsDirty;
    private double lastSave;
    private int failedSends;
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

    /// <summary>Impressions waiting to be sent (read from "impressions.bin" on first use).</summary>
    public int QueuedImpressions => Impressions.Count;

    public bool isSendingImpressions => sendingImpressions;

    private Queue<TrackingImpressionEvent> Impressions
    {
        get
        {
            if (!impressionsLoaded)
            {
                impressionsLoaded = true;
                LoadSaved(IMPRESSION_SAVE, impressions);
            }
            return impressions;
        }
    }

    internal IReadOnlyCollection<TrackingEvent> PendingEvents => Queue;

    private Queue<TrackingEvent> Queue
    {
        get
        {
            if (!general.loaded)
            {
                general.loaded = true;
                LoadSaved(TRACKING_SAVE, general.items);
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
        eventsDirty = true;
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

    /// <summary>
    /// Queues one ad-revenue impression and starts sending at once. Like the events, a failed impression goes back
    /// to the tail of its queue and is tried again, one a second, and the queue survives restarts.
    /// </summary>
    public void SendImpressionData(TrackingImpressionEvent eventData)
    {
        if (eventData == null) return;
        var q = Impressions;
        q.Enqueue(eventData);
        while (q.Count > MAX_QUEUE) q.Dequeue();
        impressionsDirty = true;
        StartSendImpressions();
    }

    private void StartSendImpressions()
    {
        if (sendingImpressions || Impressions.Count == 0) return;
        StartCoroutine(SendImpressions());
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
    public bool IsIdle => Queue.Count == 0 && xPromo.items.Count == 0 && Impressions.Count == 0
                          && !general.sending && !xPromo.sending && !sendingImpressions;

    /// <summary>
    /// Sends everything waiting now and waits until it is out, for at most <paramref name="maxRealSeconds"/> of real
    /// time (for a run that is about to end; whatever is left is saved at exit).
    /// </summary>
    public IEnumerator Flush(float maxRealSeconds = 5f)
    {
        StartCheckSendEvents(true);
        StartCheckSendXPromoEvents(true);
        StartSendImpressions();
        double clock = Time.realtimeNow;
        double started = Now;
        int failuresBefore = failedSends;
        // Bounded in real time and in game time (a headless run's clock may be nearly out), and over at the first
        // failed send: a backend that refuses now will not take the rest within the bound either.
        while (!IsIdle && Time.realtimeNow - clock < maxRealSeconds && Now - started < maxRealSeconds
               && failedSends == failuresBefore && !string.IsNullOrEmpty(kvUID) && KovaltoSDK.IsInternetConnected())
            yield return null;
        SaveQueue();
    }

    /// <summary>
    /// Writes the general queue (with a batch still on its way) to "tracking.bin" and the impressions to
    /// "impressions.bin", deleting a file whose queue is empty.
    /// </summary>
    public void SaveQueue()
    {
        var events = new List<TrackingEvent>(general.inFlight.Count + Queue.Count);
        events.AddRange(general.inFlight);
        events.AddRange(Queue);
        eventsDirty = !Save(events, TRACKING_SAVE);
        var pending = new List<TrackingImpressionEvent>(Impressions.Count + 1);
        if (impressionInFlight != null) pending.Add(impressionInFlight);
        pending.AddRange(Impressions);
        impressionsDirty = !Save(pending, IMPRESSION_SAVE);
        lastSave = Now;
    }

    private static bool Save<T>(List<T> items, string file)
    {
        if (items.Count == 0)
        {
            if (Utils.IsSaveFileExist(file)) return Utils.DeleteSaveFile(file);
            return true;
        }
        if (Utils.TrySaveFile(items, file, null, out var error)) return true;
        Logger.Error("[TrackingEvents]: " + error, Logger.TAG);
        return false;
    }

    protected override void Update()
    {
        if (IsDuplicate) return;
        if ((eventsDirty || impressionsDirty) && Now - lastSave >= SAVE_INTERVAL) SaveQueue();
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
            failedSends++;
            foreach (var e in batch) c.items.Enqueue(e);
            if (c.persisted)
                while (c.items.Count > MAX_QUEUE) c.items.Dequeue();
        }
        else if (request.responseCode != 200)
        {
            Logger.Important("Batch of " + batch.Count + " events dropped: status " + request.responseCode, Logger.TAG);
        }
        request.Dispose();
        // Every result changes what is still to send: the saved queue follows at once.
        if (c.persisted) SaveQueue();
    }

    /// <summary>
    /// A transport or HTTP error, or a 200 whose body is not the backend's acknowledgement (an empty answer, a page
    /// of a portal or a broken proxy): the events were not stored.
    /// </summary>
    private static bool IsFailed(WebRequest request, out string error)
    {
        error = request.error ?? "";
        if (Utils.IsRequestFailed(request)) return true;
        if (request.responseCode == 200 && !Utils.IsAcknowledgement(request.downloadHandler.text))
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

    private IEnumerator SendImpressions()
    {
        if (gameInfo == null)
        {
            Logger.Error("Impressions not sent yet: the tracking is not initialised", Logger.TAG);
            yield break;
        }
        sendingImpressions = true;
        bool online = KovaltoSDK.IsInternetConnected();
        if (!online) Logger.Error("Cannot send event when you're offline", Logger.TAG);
        while (online && Impressions.Count > 0)
        {
            var data = impressions.Dequeue();
            impressionInFlight = data;
            var request = Utils.GetBackendRequest(gameInfo, impressionURL, data, IMPRESSION_TIMEOUT);
            yield return request.SendWebRequest();
            impressionInFlight = null;
            bool failed = IsFailed(request, out var error);
            long code = request.responseCode;
            request.Dispose();
            if (failed)
            {
                Logger.Error(code + " - Send event Error: " + error, Logger.TAG);
                failedSends++;
                impressions.Enqueue(data);
                while (impressions.Count > MAX_QUEUE) impressions.Dequeue();
            }
            else if (code != 200)
            {
                Logger.Important("Impression dropped: status " + code, Logger.TAG);
            }
            SaveQueue();
            if (impressions.Count > 0) yield return new WaitForSecondsRealtime(BATCH_INTERVAL);
        }
        sendingImpressions = false;
    }

    private static void LoadSaved<T>(string file, Queue<T> into) where T : class
    {
        if (!Utils.IsSaveFileExist(file)) return;
        try
        {
            var saved = Utils.LoadFile<List<T>>(file);
            if (saved == null) return;
            foreach (var e in saved)
                if (e != null) into.Enqueue(e);
            while (into.Count > MAX_QUEUE) into.Dequeue();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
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

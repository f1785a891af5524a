using System.Globalization;
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A simulated ad network standing in for an ad-mediation SDK: it loads banners, interstitials and
/// rewarded videos after a latency with a fill rate and error rates, shows them over the game, expires
/// unshown ads, refreshes banners and reports impressions with a publisher revenue.
/// <para>
/// Like a real SDK it answers every call through notifications delivered on the main thread at the start
/// of a later frame (through <see cref="EngineContext.Post"/>), never inside the call that caused them.
/// Time is unscaled game time, so a headless run repeats exactly for a seed.
/// </para>
/// <para>
/// A full-screen ad takes the touches: finger 0 tapping the close button closes it, tapping elsewhere is a
/// click. The game checks <see cref="BlocksTouch"/> (or <see cref="IsShowingFullscreen"/>) so that nothing
/// underneath reacts to them. Players, tests and the autoplayer may also act through <see cref="TryClose"/>,
/// <see cref="Click"/> and <see cref="TapAt"/>.
/// </para>
/// </summary>
public sealed class AdNetworkSystem : IFrameStartSystem, IRenderSystem
{
    /// <summary>Path of the settings file inside the streaming-assets folder.</summary>
    public const string SettingsFile = "Ads/network.json";

    private const string LogTag = "[AdNetwork] ";
    private const float ReferenceWidth = 360f;

    private readonly EngineContext ctx;
    private readonly Dictionary<(AdFormat, string), AdUnitSlot> slots = new();
    private readonly List<AdUnitSlot> slotList = new();
    private readonly List<(string unit, float due)> pendingRewards = new();
    private readonly Dictionary<int, int> capturedFingers = new();
    private AdNetworkSettings? settings;
    private AdScreen? screen;
    private AdPainter? painter;
    private bool initializing;
    private float initTimer;
    private bool verbose;
    private int closedFrame = -1;
    private long impressionSerial;

    public AdNetworkSystem() => ctx = EngineContext.Current;

    public int Order => 200;

    /// <summary>The network's behaviour; loaded from the settings file on first use.</summary>
    public AdNetworkSettings Settings
    {
        get
        {
            if (settings == null)
            {
                settings = new AdNetworkSettings();
                foreach (var e in LoadSettingsFile(settings)) Debug.LogError(LogTag + e);
            }
            return settings;
        }
        set => settings = value;
    }

    public AdNetworkStats Stats { get; } = new();

    /// <summary>The network has reported that it is ready.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The interstitial or video on screen, or null.</summary>
    public AdScreen? Fullscreen => screen;

    public bool IsShowingFullscreen => screen != null;

    /// <summary>A full-screen ad is up, or one closed in this frame (its closing tap must not reach the game).</summary>
    public bool IsBlockingInput => screen != null || closedFrame == ctx.Time.frameCount;

    /// <summary>Whether the game must ignore this touch because the ad layer owns it.</summary>
    public bool BlocksTouch(Touch touch)
    {
        if (IsBlockingInput || capturedFingers.ContainsKey(touch.fingerId)) return true;
        return touch.phase == TouchPhase.Began && BannerAt(touch.position) != null;
    }

    /// <summary>Whether a point of the screen is covered by an ad (a full-screen ad, or a visible banner).</summary>
    public bool CapturesPoint(Vector2 screenPosition) => screen != null || BannerAt(screenPosition) != null;

    /// <summary>Whether a banner is on screen.</summary>
    public bool IsBannerVisible => slotList.Exists(s => s.BannerVisible);

    /// <summary>The rectangle of the visible banner (bottom-left origin), or an empty one.</summary>
    public Rect BannerRect => slotList.Find(s => s.BannerVisible)?.Rect ?? default;

    /// <summary>Name of the product the visible banner advertises, or null.</summary>
    public string? BannerTitle => slotList.Find(s => s.BannerVisible)?.Displayed?.Title;

    // ---- notifications -------------------------------------------------------------------------

    public event Action? SdkInitialized;

    /// <summary>A banner loaded: ad unit, banner height in pixels.</summary>
    public event Action<string, float>? BannerLoaded;
    /// <summary>A banner load failed: ad unit, error text.</summary>
    public event Action<string, string>? BannerFailed;
    public event Action<string>? BannerClicked;

    public event Action<string>? InterstitialLoaded;
    /// <summary>An interstitial failed to load or to show: ad unit, error text.</summary>
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialDismissed;
    public event Action<string>? InterstitialExpired;
    public event Action<string>? InterstitialShown;
    public event Action<string>? InterstitialClicked;

    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoLoadFailed;
    public event Action<string, string>? RewardedVideoPlayFailed;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string>? RewardedVideoExpired;
    /// <summary>The video was watched to its end: ad unit, reward name, reward amount.</summary>
    public event Action<string, string, float>? RewardedVideoReceivedReward;
    public event Action<string>? RewardedVideoClicked;

    /// <summary>An impression was counted (main thread): ad unit, impression data.</summary>
    public event Action<string, AdImpressionData?>? ImpressionTracked;
    /// <summary>The same report raised on a worker thread (when the settings ask for it); handlers must hand it to the main thread.</summary>
    public event Action<string, AdImpressionData?>? ImpressionTrackedBackground;

    // ---- settings ------------------------------------------------------------------------------

    /// <summary>
    /// Resets the settings to the defaults, applies the settings file, then <paramref name="overrides"/>
    /// ("key=value,..."). Returns the problems found (each is also logged); good values are applied.
    /// </summary>
    public IReadOnlyList<string> Configure(string? overrides)
    {
        var s = new AdNetworkSettings();
        var errors = LoadSettingsFile(s);
        errors.AddRange(s.ApplyOverrides(overrides).Select(e => "--ads " + e));
        foreach (var e in errors) Debug.LogError(LogTag + e);
        settings = s;
        return errors;
    }

    private List<string> LoadSettingsFile(AdNetworkSettings s)
    {
        var path = Path.Combine(ctx.Platform.StreamingAssetsFolder, SettingsFile);
        if (!File.Exists(path)) return new List<string>();
        try
        {
            return s.ApplyJson(File.ReadAllText(path)).Select(e => SettingsFile + ": " + e).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new List<string> { SettingsFile + ": " + e.Message };
        }
    }

    // ---- SDK calls -----------------------------------------------------------------------------

    /// <summary>Starts the network; <see cref="SdkInitialized"/> follows once it is ready.</summary>
    public void InitializeSdk(AdSdkConfiguration configuration)
    {
        verbose = configuration.Verbose;
        Trace($"initialise for {configuration.AdUnitId}");
        if (IsInitialized)
        {
            Post(() => SdkInitialized?.Invoke());
            return;
        }
        if (initializing) return;
        initializing = true;
        initTimer = Settings.InitDelay;
    }

    public void LoadBannerPluginsForAdUnits(string[] adUnitIds) => Register(AdFormat.Banner, adUnitIds);
    public void LoadInterstitialPluginsForAdUnits(string[] adUnitIds) => Register(AdFormat.Interstitial, adUnitIds);
    public void LoadRewardedVideoPluginsForAdUnits(string[] adUnitIds) => Register(AdFormat.RewardedVideo, adUnitIds);

    private void Register(AdFormat format, string[]? ids)
    {
        if (ids == null) return;
        foreach (var id in ids)
        {
            if (string.IsNullOrEmpty(id) || slots.ContainsKey((format, id))) continue;
            var slot = new AdUnitSlot(format, id);
            slots[(format, id)] = slot;
            slotList.Add(slot);
        }
    }

    /// <summary>Requests a banner; once loaded it shows at <paramref name="position"/> unless hidden with <see cref="ShowBanner"/>.</summary>
    public void RequestBanner(string adUnitId, AdPosition position, AdMaxSize maxSize, string? keywords = "", string? userDataKeywords = "")
    {
        var slot = SlotForRequest(AdFormat.Banner, adUnitId);
        if (slot == null) return;
        slot.Position = position;
        slot.MaxSize = maxSize;
        StartLoad(slot, refreshing: false);
    }

    /// <summary>Shows or hides the unit's banner (a banner that has not loaded yet stays hidden until it does).</summary>
    public void ShowBanner(string adUnitId, bool shouldShow)
    {
        if (!slots.TryGetValue((AdFormat.Banner, adUnitId), out var slot))
        {
            Debug.LogWarning($"{LogTag}ShowBanner: no banner for ad unit '{adUnitId}'");
            return;
        }
        slot.Shown = shouldShow;
    }

    public void SetAutorefresh(string adUnitId, bool enabled)
    {
        if (slots.TryGetValue((AdFormat.Banner, adUnitId), out var slot)) slot.AutoRefresh = enabled;
    }

    public void RequestInterstitialAd(string adUnitId, string? keywords = "", string? userDataKeywords = "")
    {
        var slot = SlotForRequest(AdFormat.Interstitial, adUnitId);
        if (slot != null) StartLoad(slot, refreshing: false);
    }

    /// <summary>Whether the unit has an interstitial that can be shown now.</summary>
    public bool IsInterstitialReady(string adUnitId)
        => slots.TryGetValue((AdFormat.Interstitial, adUnitId), out var s) && s.State == AdSlotState.Ready;

    public void ShowInterstitialAd(string adUnitId)
    {
        var slot = TakeReady(AdFormat.Interstitial, adUnitId, out var error);
        if (slot == null)
        {
            Stats.PlayFailures++;
            Trace($"interstitial {adUnitId} cannot show: {error}");
            Post(() => InterstitialFailed?.Invoke(adUnitId, error!));
            return;
        }
        var creative = slot.Ready!;
        slot.Ready = null;
        screen = new AdScreen(AdFormat.Interstitial, adUnitId, creative, Settings.CloseDelay, 0f);
        Layout();
        Stats.InterstitialsShown++;
        Trace($"interstitial {adUnitId} shown: {creative.Title}");
        Post(() => InterstitialShown?.Invoke(adUnitId));
        ReportImpression(AdFormat.Interstitial, adUnitId, creative);
    }

    public void RequestRewardedVideo(string adUnitId, string[]? networkConfigurations = null, string? keywords = null,
        string? userDataKeywords = null, double latitude = 99999, double longitude = 99999, string? customerId = null)
    {
        var slot = SlotForRequest(AdFormat.RewardedVideo, adUnitId);
        if (slot != null) StartLoad(slot, refreshing: false);
    }

    /// <summary>Whether the unit has a rewarded video that can be shown now.</summary>
    public bool HasRewardedVideo(string adUnitId)
        => slots.TryGetValue((AdFormat.RewardedVideo, adUnitId), out var s) && s.State == AdSlotState.Ready;

    public void ShowRewardedVideo(string adUnitId, string? customData = null)
    {
        var slot = TakeReady(AdFormat.RewardedVideo, adUnitId, out var error);
        if (slot == null)
        {
            Stats.PlayFailures++;
            Trace($"rewarded video {adUnitId} cannot play: {error}");
            Post(() => RewardedVideoPlayFailed?.Invoke(adUnitId, error!));
            return;
        }
        var creative = slot.Ready!;
        slot.Ready = null;
        screen = new AdScreen(AdFormat.RewardedVideo, adUnitId, creative, Settings.CloseDelay, Settings.VideoLength);
        Layout();
        Stats.RewardedShown++;
        Trace($"rewarded video {adUnitId} playing: {creative.Title}");
        ReportImpression(AdFormat.RewardedVideo, adUnitId, creative);
    }

    private AdUnitSlot? SlotForRequest(AdFormat format, string adUnitId)
    {
        string? error = null;
        if (!IsInitialized) error = "the ad network has not been initialised";
        else if (!slots.TryGetValue((format, adUnitId), out var slot)) error = $"ad unit '{adUnitId}' has no {Name(format)} plug-in loaded";
        else return slot;
        Stats.LoadFailures++;
        Trace($"{Name(format)} request for {adUnitId} refused: {error}");
        PostLoadFailure(format, adUnitId, error);
        return null;
    }

    /// <summary>Takes the loaded ad of a unit for showing; null with a reason when it cannot show.</summary>
    private AdUnitSlot? TakeReady(AdFormat format, string adUnitId, out string? error)
    {
        error = null;
        if (!slots.TryGetValue((format, adUnitId), out var slot) || slot.State != AdSlotState.Ready)
            error = format == AdFormat.Interstitial ? "no interstitial is loaded for this ad unit" : "no rewarded video is loaded for this ad unit";
        else if (screen != null) error = "another full-screen ad is on screen";
        else
        {
            slot.State = AdSlotState.Idle;
            if (Rng.Value >= Settings.PlayErrorRate) return slot;
            slot.Ready = null;
            error = format == AdFormat.Interstitial ? "the ad could not be displayed (renderer error)" : "the video could not be played (media error)";
        }
        return null;
    }

    private void StartLoad(AdUnitSlot slot, bool refreshing)
    {
        switch (slot.State)
        {
            case AdSlotState.Loading or AdSlotState.Delivering:
                Trace($"{Name(slot.Format)} {slot.Id}: a request is already pending");
                return;
            case AdSlotState.Ready:
                // The ad at hand answers the request again.
                Trace($"{Name(slot.Format)} {slot.Id}: already loaded");
                Post(() => RaiseLoaded(slot));
                return;
        }
        var s = Settings;
        float jitter = s.LatencyJitter > 0 ? 1f + s.LatencyJitter * Rng.Range(-1f, 1f) : 1f;
        slot.State = AdSlotState.Loading;
        slot.Refreshing = refreshing;
        slot.LoadTimer = MathF.Max(0f, s.Latency(slot.Format) * jitter);
        Trace($"{Name(slot.Format)} {slot.Id}: loading ({slot.LoadTimer:0.00} s)");
    }

    private void Answer(AdUnitSlot slot)
    {
        var s = Settings;
        string? error = null;
        if (s.LoadErrorRate > 0 && Rng.Value < s.LoadErrorRate) error = "network error: the request timed out";
        else if (Rng.Value >= s.FillRate(slot.Format)) error = "no fill: no ad is available for this request";
        if (error != null)
        {
            slot.State = AdSlotState.Idle;
            Stats.LoadFailures++;
            Trace($"{Name(slot.Format)} {slot.Id}: {error}");
            PostLoadFailure(slot.Format, slot.Id, error);
            return;
        }
        var creative = PickCreative(slot);
        Trace($"{Name(slot.Format)} {slot.Id}: filled with {creative.Title}");
        if (slot.Format == AdFormat.Banner)
        {
            slot.State = AdSlotState.Delivering;
            bool refresh = slot.Refreshing;
            Post(() =>
            {
                slot.State = AdSlotState.Idle;
                slot.Displayed = creative;
                slot.Impressed = false;
                slot.ShownFor = 0;
                // A new banner appears by itself; the app hides it in the loaded notification if unwanted.
                if (!refresh) slot.Shown = true;
                Stats.BannersLoaded++;
                BannerLoaded?.Invoke(slot.Id, BannerSize(slot.MaxSize).Y * Scale);
            });
            return;
        }
        slot.State = AdSlotState.Delivering;
        Post(() =>
        {
            slot.State = AdSlotState.Ready;
            slot.Ready = creative;
            slot.ReadyFor = 0;
            RaiseLoaded(slot);
        });
    }

    private void RaiseLoaded(AdUnitSlot slot)
    {
        if (slot.Format == AdFormat.Interstitial) InterstitialLoaded?.Invoke(slot.Id);
        else if (slot.Format == AdFormat.RewardedVideo) RewardedVideoLoaded?.Invoke(slot.Id);
    }

    private AdCreative PickCreative(AdUnitSlot slot)
    {
        var all = AdCreative.All;
        var pick = all[Rng.Range(0, all.Length)];
        // A banner's refresh brings another product.
        if (slot.Displayed == pick) pick = all[(Array.IndexOf(all, pick) + 1) % all.Length];
        return pick;
    }

    private void PostLoadFailure(AdFormat format, string unit, string error)
    {
        switch (format)
        {
            case AdFormat.Banner: Post(() => BannerFailed?.Invoke(unit, error)); break;
            case AdFormat.Interstitial: Post(() => InterstitialFailed?.Invoke(unit, error)); break;
            default: Post(() => RewardedVideoLoadFailed?.Invoke(unit, error)); break;
        }
    }

    private void ReportImpression(AdFormat format, string unit, AdCreative creative)
    {
        double revenue = Settings.Revenue(format);
        impressionSerial++;
        var data = new AdImpressionData
        {
            AdUnitId = unit,
            AdUnitName = format switch
            {
                AdFormat.Banner => "Kitchenette Banner",
                AdFormat.Interstitial => "Kitchenette Interstitial",
                _ => "Kitchenette Rewarded",
            },
            AdUnitFormat = format switch
            {
                AdFormat.Banner => "Banner",
                AdFormat.Interstitial => "Fullscreen",
                _ => "Rewarded Video",
            },
            ImpressionId = string.Create(CultureInfo.InvariantCulture, $"{creative.Id}-{ctx.Time.frameCount:x}-{impressionSerial}"),
            Currency = "USD",
            PublisherRevenue = revenue,
            AdGroupId = creative.Id + "-group",
            AdGroupName = creative.Network + " " + Name(format),
            AdGroupType = "network",
            AdGroupPriority = creative.Priority,
            Country = Country(),
            Precision = "estimated",
            NetworkName = creative.Network,
            NetworkPlacementId = creative.Id,
        };
        Stats.Impressions++;
        Stats.Revenue += revenue;
        if (!Settings.BackgroundImpressions)
        {
            Post(() => ImpressionTracked?.Invoke(unit, data));
            return;
        }
        var handlers = ImpressionTrackedBackground;
        if (handlers == null) return;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                handlers(unit, data);
            }
            catch (Exception e)
            {
                ctx.Post(() => Debug.LogException(e));
            }
        });
    }

    private string Country()
    {
        var locale = ctx.Platform.Locale;
        int us = locale.IndexOf('_');
        if (us < 0 || locale.Length < us + 3) return "US";
        var cc = locale.Substring(us + 1, 2);
        return cc.All(char.IsAsciiLetter) ? cc.ToUpperInvariant() : "US";
    }

    // ---- acting on the shown ad ----------------------------------------------------------------

    /// <summary>Closes the full-screen ad when its close button is showing. Returns whether it closed.</summary>
    public bool TryClose()
    {
        if (screen == null || !screen.CloseButtonVisible) return false;
        Close();
        return true;
    }

    /// <summary>Clicks the full-screen ad, or else the visible banner. Returns whether there was an ad to click.</summary>
    public bool Click()
    {
        if (screen != null)
        {
            ClickFullscreen();
            return true;
        }
        var banner = slotList.Find(s => s.BannerVisible);
        if (banner == null) return false;
        ClickBanner(banner);
        return true;
    }

    /// <summary>
    /// A tap at a screen position (bottom-left origin): on a full-screen ad the close button closes it once
    /// it shows (its spot does nothing before), anywhere else clicks; without one, a tap on the banner clicks it.
    /// </summary>
    public AdTapResult TapAt(Vector2 screenPosition)
    {
        if (screen != null)
        {
            if (screen.CloseButtonRect.Contains(screenPosition))
                return TryClose() ? AdTapResult.Closed : AdTapResult.None;
            ClickFullscreen();
            return AdTapResult.Clicked;
        }
        var banner = BannerAt(screenPosition);
        if (banner == null) return AdTapResult.None;
        ClickBanner(banner);
        return AdTapResult.Clicked;
    }

    private void Close()
    {
        var closing = screen!;
        screen = null;
        closedFrame = ctx.Time.frameCount;
        var unit = closing.AdUnitId;
        Trace($"{Name(closing.Format)} {unit} closed after {closing.Elapsed:0.0} s");
        if (closing.Format == AdFormat.Interstitial) Post(() => InterstitialDismissed?.Invoke(unit));
        else Post(() => RewardedVideoClosed?.Invoke(unit));
    }

    private void ClickFullscreen()
    {
        var s = screen!;
        s.Clicks++;
        s.ClickFlash = 1.5f;
        Stats.Clicks++;
        var unit = s.AdUnitId;
        Trace($"{Name(s.Format)} {unit} clicked");
        if (s.Format == AdFormat.Interstitial) Post(() => InterstitialClicked?.Invoke(unit));
        else Post(() => RewardedVideoClicked?.Invoke(unit));
    }

    private void ClickBanner(AdUnitSlot banner)
    {
        Stats.Clicks++;
        var unit = banner.Id;
        Trace($"banner {unit} clicked");
        Post(() => BannerClicked?.Invoke(unit));
    }

    private AdUnitSlot? BannerAt(Vector2 p)
    {
        foreach (var s in slotList)
            if (s.BannerVisible && s.Rect.Contains(p)) return s;
        return null;
    }

    // ---- frame ---------------------------------------------------------------------------------

    public void FrameStart()
    {
        float dt = ctx.Time.unscaledDeltaTime;
        Layout();
        HandleInput();

        if (initializing)
        {
            initTimer -= dt;
            if (initTimer <= 0f)
            {
                initializing = false;
                Trace("ready");
                Post(() =>
                {
                    IsInitialized = true;
                    SdkInitialized?.Invoke();
                });
            }
        }

        var s = Settings;
        foreach (var slot in slotList)
        {
            switch (slot.State)
            {
                case AdSlotState.Loading:
                    slot.LoadTimer -= dt;
                    if (slot.LoadTimer <= 0f) Answer(slot);
                    break;
                case AdSlotState.Ready:
                    slot.ReadyFor += dt;
                    if (s.Expiry > 0 && slot.ReadyFor >= s.Expiry) Expire(slot);
                    break;
            }
            if (!slot.BannerVisible) continue;
            if (!slot.Impressed)
            {
                slot.Impressed = true;
                ReportImpression(AdFormat.Banner, slot.Id, slot.Displayed!);
            }
            if (slot.AutoRefresh && s.BannerRefresh > 0 && slot.State == AdSlotState.Idle)
            {
                slot.ShownFor += dt;
                if (slot.ShownFor >= s.BannerRefresh)
                {
                    slot.ShownFor = 0;
                    StartLoad(slot, refreshing: true);
                }
            }
        }

        if (screen != null) AdvanceScreen(screen, dt, s);

        for (int i = 0; i < pendingRewards.Count; i++)
        {
            var (unit, due) = pendingRewards[i];
            due -= dt;
            if (due > 0f)
            {
                pendingRewards[i] = (unit, due);
                continue;
            }
            pendingRewards.RemoveAt(i--);
            Stats.RewardsGranted++;
            Trace($"rewarded video {unit}: reward granted");
            Post(() => RewardedVideoReceivedReward?.Invoke(unit, "Reward", 1f));
        }
    }

    private void AdvanceScreen(AdScreen s, float dt, AdNetworkSettings settings)
    {
        s.Elapsed += dt;
        if (s.ClickFlash > 0) s.ClickFlash -= dt;
        if (s.Format == AdFormat.RewardedVideo && !s.Completed && s.Elapsed >= s.Duration)
        {
            s.Completed = true;
            pendingRewards.Add((s.AdUnitId, settings.RewardLag));
        }
        bool closable = s.Format == AdFormat.Interstitial ? s.CloseButtonVisible : s.Completed && s.CloseButtonVisible;
        if (!closable || settings.AutoClose <= 0) return;
        s.ClosableFor += dt;
        if (s.ClosableFor >= settings.AutoClose) Close();
    }

    private void Expire(AdUnitSlot slot)
    {
        slot.State = AdSlotState.Idle;
        slot.Ready = null;
        Stats.Expired++;
        var unit = slot.Id;
        Trace($"{Name(slot.Format)} {unit} expired unshown");
        if (slot.Format == AdFormat.Interstitial) Post(() => InterstitialExpired?.Invoke(unit));
        else Post(() => RewardedVideoExpired?.Invoke(unit));
    }

    private void HandleInput()
    {
        int frame = ctx.Time.frameCount;
        if (capturedFingers.Count > 0)
        {
            foreach (var (id, ended) in capturedFingers.ToArray())
                if (ended >= 0 && ended < frame) capturedFingers.Remove(id);
        }
        var touches = ctx.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.phase == TouchPhase.Began)
            {
                if (CapturesPoint(t.position)) capturedFingers[t.fingerId] = -1;
            }
            else if (t.phase is TouchPhase.Ended or TouchPhase.Canceled
                     && capturedFingers.TryGetValue(t.fingerId, out var ended) && ended < 0)
            {
                capturedFingers[t.fingerId] = frame;
                if (t.fingerId == 0 && t.phase == TouchPhase.Ended) TapAt(t.position);
            }
        }
    }

    // ---- layout --------------------------------------------------------------------------------

    /// <summary>Pixels per point: the banner sizes are points of a 360-point-wide screen.</summary>
    private static float Scale => Screen.width / ReferenceWidth;

    private static Vector2 BannerSize(AdMaxSize size) => size switch
    {
        AdMaxSize.Width300Height250 => new Vector2(300, 250),
        AdMaxSize.Width728Height90 => new Vector2(728, 90),
        _ => new Vector2(320, 50),
    };

    private void Layout()
    {
        float w = Screen.width, h = Screen.height, k = Scale;
        foreach (var slot in slotList)
        {
            if (slot.Format != AdFormat.Banner) continue;
            var size = BannerSize(slot.MaxSize) * k;
            if (size.X > w) size *= w / size.X;
            float x = (w - size.X) / 2f;
            float y = slot.Position switch
            {
                AdPosition.TopCenter => h - size.Y,
                AdPosition.Centered => (h - size.Y) / 2f,
                _ => 0f,
            };
            slot.Rect = new Rect(x, y, size.X, size.Y);
        }
        if (screen != null)
        {
            float b = 44f * k, m = 14f * k;
            screen.BodyRect = new Rect(0, 0, w, h);
            screen.CloseButtonRect = new Rect(w - m - b, h - m - b, b, b);
        }
    }

    // ---- drawing -------------------------------------------------------------------------------

    public void Render()
    {
        if (!ctx.HasWindow) return;
        painter ??= new AdPainter();
        float t = ctx.Time.unscaledTime;
        foreach (var slot in slotList)
            if (slot.BannerVisible && screen == null) painter.DrawBanner(slot.Rect, slot.Displayed!, t);
        if (screen != null) painter.DrawFullscreen(screen, t);
    }

    // ---- helpers -------------------------------------------------------------------------------

    private void Post(Action action) => ctx.Post(action);

    private void Trace(string message)
    {
        if (verbose) Debug.Log(LogTag + message);
    }

    private static string Name(AdFormat f) => f switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded video",
    };
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>
/// The shop screen. After a completed level (<see cref="Location.RESULT"/>) it awards the level's cash, with an
/// offer to multiply it by watching a rewarded video, then reports that the player may go on. As the home or
/// shop screen it lets the player browse the catalogue by category, buy, equip, and watch a video for extra
/// cash. The 3D showcase ("home") is loaded behind it and kept in step with every purchase and choice.
/// </summary>
public class ShopView : UIView
{
    /// <summary>
    /// RESULT turns on the award and its per-frame work. START makes closing load a level into the
    /// game view, while RESULT and GAME make opening hide the objects of a level scene already
    /// loaded.
    /// </summary>
    public enum Location { START = 0, RESULT = 1, GAME = 2 }

    /// <summary>
    /// The award goes START, optionally VIEW_VIDEO, then ADD_CASH and NEXT. A video that fails
    /// leads from VIEW_VIDEO back to START, and Skip can go to NEXT without the award.
    /// </summary>
    public enum State { START = 0, VIEW_VIDEO = 1, ADD_CASH = 2, FINISH = 3, NEXT = 4 }

    /// <summary>A tab: the category it shows and its button.</summary>
    public sealed class CategoryTab
    {
        public string name = "";
        public ShopCategoryButton? button;
    }

    public const string ShowcaseScene = "home";
    public const string SettingViewPath = "UI/Views/SettingView";

    /// <summary>Where the screen was opened from; set before it is pushed.</summary>
    public static Location location
    {
        get => ShopSession.Instance.location;
        set => ShopSession.Instance.location = value;
    }

    /// <summary>An item just received as a gift; the next opening shows it.</summary>
    public static string lastGift
    {
        get => ShopSession.Instance.lastGift;
        set => ShopSession.Instance.lastGift = value ?? "";
    }

    /// <summary>The tab chosen last.</summary>
    public static int lastActiveTab
    {
        get => ShopSession.Instance.lastActiveTab;
        set => ShopSession.Instance.lastActiveTab = value;
    }

    public static void SetLocation(Location value) => location = value;
    public static void SetLastGift(string value) => lastGift = value ?? "";

    public GameParameters? gameParameters;
    /// <summary>Icons of the go-on control: next level after a result, play otherwise.</summary>
    public GameObject? iconPlay, iconNext;
    public Button? SettingBtn, ShopBtn;
    public Label? cashBaseText, cashBonusText, cashBonusMultiplierText;
    public Button? doubleCashButton, skipButton, getCashButton;
    public RectTransform? floatingCashIcon, floatingCashIconTarget;
    /// <summary>
    /// Seconds one coin takes to reach the balance, in unscaled time. Zero makes it land on the
    /// next update.
    /// </summary>
    public float floatingTime = 0.42f;
    /// <summary>
    /// Upper limit on the number of coin flights; zero or less means no limit. See FlightSize for
    /// how it combines with the default value below.
    /// </summary>
    public int maxFloatingPackCount = 5;
    public int floatingDefaultBaseValue = 20;
    /// <summary>The level-cash offer group.</summary>
    public GameObject? cashTextObject;
    /// <summary>
    /// Seconds the multiply offer has to be on view with a video ready before the skip button
    /// appears.
    /// </summary>
    public float skipAppearTime = 2.5f;
    /// <summary>The tabs, made on creation from <see cref="tabNames"/> and <see cref="tabButtons"/> (which copies of the template keep).</summary>
    [NotCloned] public CategoryTab[] tabs = [];
    public string[] tabNames = [];
    public ShopCategoryButton?[] tabButtons = [];
    public ShopCategoryPanel? itemPanel;
    public GameObject? itemPanelBackground;
    public Label? cashAmountText;
    /// <summary>The balance panel and its two parents (top bar, open shop panel).</summary>
    public RectTransform? cashPanel;
    public Transform? cashPanelTop, cashPanelShop;
    public Button? cashVideoButton;
    public Label? cashVideoText;
    public GameObject? root;
    public GameObject? backButton;

    /// <summary>What the screen shows while the shop panel is closed (the offer after a level, or the home buttons).</summary>
    public GameObject? mainGroup;
    /// <summary>The result offer: title, earned cash and its buttons (shown after a level).</summary>
    public GameObject? resultGroup;
    /// <summary>The home screen's buttons (shown when opened as home or shop).</summary>
    public GameObject? homeGroup;
    /// <summary>The go-on controls: the panel's and the home screen's.</summary>
    public Button? goOnButton, playButton;
    /// <summary>The result's cross-promotion tile, filled by the cross-promotion service when the result shows.</summary>
    public CrossPromoButton? crossPromoButton;
    public Button? closePanelButton;
    public Button? prevPageButton, nextPageButton;
    /// <summary>Full-screen receiver whose presses and drags turn the showcase camera.</summary>
    public EventTrigger? dragArea;
    /// <summary>Shows the character preview's texture.</summary>
    public RawImage? characterPreview;

    [NotCloned] private State state = State.START;
    [NotCloned] private int cashEarned;
    [NotCloned] private int cashAmount;
    [NotCloned] private int cashMultiplier;
    [NotCloned] private int videoCash;
    [NotCloned] private int activeTab = -1;
    [NotCloned] private bool isRewardedVideoReady, hasDoubleCashButton, hasSkipButton, hasShownRV, isFloating;
    [NotCloned] private float skipAppearTimer, floatingTimer;
    // The offer's main button changed meaning (get became double cash) at this real time; a tap landing just
    // after is the tap the player aimed at the old button.
    [NotCloned] private double offerChangedAt = double.NegativeInfinity;
    // A double-cash video failed or was closed early on this screen: the plain get stays for good.
    [NotCloned] private bool offerDeclined;
    /// <summary>Seconds after the get button turns into double cash during which a tap still means "get".</summary>
    public float offerGuardTime = 0.6f;
    [NotCloned] private Vector3 floatingStartPos, floatingEndPos;
    [NotCloned] private int floatingBaseValue, floatingCurValue;
    [NotCloned] private GameObject? floatingCashIconObject;
    [NotCloned] private ShopScene? shopScene;
    /// <summary>
    /// Level roots that ShowRoutine switched off, kept so that HideRoutine switches on just those
    /// and leaves roots that were already inactive alone.
    /// </summary>
    [NotCloned] private readonly List<GameObject> visibleObjectCache = new();
    [NotCloned] private bool registered;
    [NotCloned] private bool shopOpen;
    /// <summary>
    /// The show routine can run more than once on the same view; this keeps the drag listeners from
    /// being added again and handling each event twice.
    /// </summary>
    [NotCloned] private bool dragBound;
    [NotCloned] private readonly List<int> flights = new();

    public State CurrentState => state;
    public int CashEarned => cashEarned;
    public int DisplayedCash => cashAmount;
    public int CashMultiplier => cashMultiplier;
    public int VideoCash => videoCash;
    public int ActiveTab => activeTab;
    public bool IsRewardedVideoReady => isRewardedVideoReady;
    public bool HasDoubleCashButton => hasDoubleCashButton;
    public bool HasSkipButton => hasSkipButton;
    public bool HasShownRV => hasShownRV;
    public bool IsFloating => isFloating;
    public bool IsShopOpen => shopOpen;
    public int FloatingBaseValue => floatingBaseValue;
    public int FloatingCurValue => floatingCurValue;
    /// <summary>Cash carried by each finished flight of the award, in order.</summary>
    public IReadOnlyList<int> Flights => flights;
    public ShopScene? Showcase => shopScene;

    public bool CanGoNext() => state == State.NEXT;

    private GameParameters Params => gameParameters ?? GameApplication.Instance.gameParameters;

    protected override void Awake()
    {
        base.Awake();
        BuildTabs();
    }

    /// <summary>Makes <see cref="tabs"/> from the tab names and buttons.</summary>
    public void BuildTabs()
    {
        // Without names the tabs already set are kept. A name that has no button at its index gets
        // a null button, which the callers allow for.
        if (tabNames.Length == 0) return;
        tabs = new CategoryTab[tabNames.Length];
        for (int i = 0; i < tabs.Length; i++)
            tabs[i] = new CategoryTab { name = tabNames[i], button = i < tabButtons.Length ? tabButtons[i] : null };
    }

    public override void OnLoaded()
    {
        base.OnLoaded();
        var app = GameApplication.Instance;
        gameParameters = app.gameParameters;
        iconNext?.SetActive(location == Location.RESULT);
        iconPlay?.SetActive(location != Location.RESULT);
        foreach (var tab in tabs) tab.button?.Init(app.FindShopCategoryData(tab.name));
        activeTab = -1;
        cashAmount = app.GetCashAmount();
        UpdateCashLabel();
        if (app.IsDebugMode()) isRewardedVideoReady = true;
        else
        {
            isRewardedVideoReady = ReadyFromWrapper();
            if (MopubMediation.Instance != null)
            {
                MopubMediation.Instance.RegisterRewardedLoadedCallback(OnRewardedVideoLoaded);
                registered = true;
            }
        }
        hasDoubleCashButton = isRewardedVideoReady;
        floatingCashIconObject = floatingCashIcon != null ? floatingCashIcon.gameObject : null;
        floatingCashIconObject?.SetActive(false);
        skipButton?.gameObject.SetActive(false);
        if (location == Location.RESULT)
        {
            skipAppearTimer = 0f;
            hasSkipButton = false;
            offerDeclined = false;
            offerChangedAt = double.NegativeInfinity;
            cashEarned = Params.LevelCash;
            cashMultiplier = Params.Multiplier;
            if (cashBonusMultiplierText != null) cashBonusMultiplierText.text = FormatGetX(cashMultiplier);
            if (doubleCashButton != null) doubleCashButton.interactable = isRewardedVideoReady;
            cashTextObject?.SetActive(true);
            if (isRewardedVideoReady)
            {
                doubleCashButton?.gameObject.SetActive(true);
                getCashButton?.gameObject.SetActive(false);
            }
            else
            {
                doubleCashButton?.gameObject.SetActive(false);
                getCashButton?.gameObject.SetActive(true);
                skipAppearTimer = skipAppearTime;
            }
            UpdateEarnedLabel(withBonus: true);
            hasShownRV = false;
            state = State.START;
        }
        else
        {
            cashTextObject?.SetActive(false);
            doubleCashButton?.gameObject.SetActive(false);
            getCashButton?.gameObject.SetActive(false);
        }
        resultGroup?.SetActive(location == Location.RESULT);
        homeGroup?.SetActive(location != Location.RESULT);
        ShowPanel(false);
        UpdateRewardedVideoStatus();
        var preview = TextureCharacter.Ensure();
        preview?.InitCharacter();
        if (characterPreview != null && preview?.texture != null) characterPreview.texture = preview.texture;
    }

    /// <summary>The localized "UI_GET_X" format filled with "x" and the multiplier.</summary>
    public static string FormatGetX(int multiplier)
    {
        var format = Localization.GetTextWithID("UI_GET_X");
        var x = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        // A translated text with malformed or surplus placeholders is shown as it stands instead
        // of breaking the opening of the screen.
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, x);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        // Unregisters only what OnLoaded registered. Without this the ad wrapper would keep
        // calling a view that has been unloaded.
        if (registered) MopubMediation.Instance?.UnRegisterRewardedLoadedCallback(OnRewardedVideoLoaded);
        registered = false;
    }

    public override void PlayShowAnimation()
    {
        isInMenuTransision = true;
        StartCoroutine(ShowRoutine());
    }

    private IEnumerator ShowRoutine()
    {
        isInMenuTransision = true;
        if (SceneManager.HasScene(ShowcaseScene))
        {
            var op = SceneManager.LoadSceneAsync(ShowcaseScene, LoadSceneMode.Additive);
            if (op != null)
                while (!op.isDone) yield return null;
        }
        if (location != Location.START && SceneManager.sceneCount > 1)
        {
            var level = SceneManager.GetSceneAt(1);
            if (level.name != ShowcaseScene)
                foreach (var r in level.GetRootGameObjects())
                {
                    if (!r.activeSelf) continue;
                    r.SetActive(false);
                    visibleObjectCache.Add(r);
                }
        }
        shopScene = FindObjectOfType<ShopScene>();
        BindDragArea();
        state = State.START;
        root?.SetActive(true);
        shopScene?.Show();
        if (floatingCashIcon != null) floatingStartPos = floatingCashIcon.transform.position;
        if (floatingCashIconTarget != null) floatingEndPos = floatingCashIconTarget.transform.position;
        backButton?.SetActive(location is Location.START or Location.GAME);
        var app = GameApplication.Instance;
        videoCash = Params.ShopVideoCash;
        if (cashVideoText != null) cashVideoText.text = "+" + videoCash.ToString(CultureInfo.InvariantCulture);
        var skin = app.GetShopActiveItem("skin");
        if (skin != null) shopScene?.SetSkin(skin.prefabPath);
        // A bought, equipped pet is part of the player's kitchen: it walks beside the character from the first
        // frame rather than only after the player switches pets.
        var pet = app.GetShopActiveItem("pet");
        if (pet != null && app.HasShopItem(pet)) shopScene?.SetPet(pet.prefabPath);
        foreach (var item in app.GetShopItemList("item") ?? [])
            if (app.HasShopItem(item)) shopScene?.AddItem(item.name, item.prefabPath);
        if (location == Location.RESULT)
        {
            SoundSystem.Instance?.PlaySFX(ExSoundIDs.SFX_CHEER);
            UIManager.Instance?.TriggerConfetti();
            shopScene?.PlayConfetti();
            shopScene?.ShowDialog();
            shopScene?.TriggerWinAnimation();
        }
        if (!string.IsNullOrEmpty(lastGift))
        {
            var gift = app.FindShopItemData(lastGift);
            lastGift = "";
            if (gift != null)
            {
                SelectTab(FindTab(gift.categoryName));
                if (itemPanel != null && itemPanel.IsActive()) itemPanel.SelectItem(gift);
            }
        }
        if (location == Location.RESULT && crossPromoButton != null) CrossPromo.Instance?.UpdateButton(crossPromoButton, false);
        isInMenuTransision = false;
        var ui = UIManager.Instance;
        if (ui != null && ui.NeedFadeIn) yield return ui.FadeIn();
    }

    private void BindDragArea()
    {
        if (dragArea == null || dragBound) return;
        dragBound = true;
        // The listeners read the field when an event arrives rather than capturing the controller,
        // so they follow a showcase that is loaded again later.
        dragArea.AddListener(EventTriggerType.PointerDown, d => shopScene?.OnPointerDown(d));
        dragArea.AddListener(EventTriggerType.Drag, d => shopScene?.OnDrag(d));
        dragArea.AddListener(EventTriggerType.PointerUp, d => shopScene?.OnPointerUp(d));
    }

    public override void PlayHideAnimation()
    {
        isInMenuTransision = true;
        StartCoroutine(HideRoutine());
    }

    private IEnumerator HideRoutine()
    {
        isInMenuTransision = true;
        foreach (var o in visibleObjectCache)
            if (o) o.SetActive(true);
        visibleObjectCache.Clear();
        root?.SetActive(false);
        if (location == Location.START)
        {
            var gv = UIManager.Instance?.GetActiveView<GameView>(UILayer.FOREGROUND);
            // The showcase stays up until the game reports that it is running, so there is no gap
            // with neither on screen.
            if (gv != null)
            {
                gv.LoadLevel(GameApplication.Instance.GetLevelName());
                while (!gv.IsRunning()) yield return null;
            }
        }
        shopScene?.Hide();
        var showcase = SceneManager.GetSceneByName(ShowcaseScene);
        if (showcase != null)
        {
            var op = SceneManager.UnloadSceneAsync(showcase);
            if (op != null)
                while (!op.isDone) yield return null;
        }
        isInMenuTransision = false;
    }

    // ---- rewarded videos ----

    private static bool ReadyFromWrapper() => MopubMediation.Instance is { isRewardedVideoReady: true };

    /// <summary>
    /// In debug mode the result is true whatever the ad wrapper says.
    /// </summary>
    private void ReReadReadiness() => isRewardedVideoReady = GameApplication.Instance.IsDebugMode() || ReadyFromWrapper();

    private void OnRewardedVideoLoaded()
    {
        ReReadReadiness();
        UpdateRewardedVideoStatus();
    }

    private void UpdateRewardedVideoStatus()
    {
        if (cashVideoButton != null) cashVideoButton.interactable = isRewardedVideoReady;
        if (location != Location.RESULT || state != State.START) return;
        if (hasDoubleCashButton)
        {
            if (doubleCashButton != null) doubleCashButton.interactable = isRewardedVideoReady;
        }
        else if (isRewardedVideoReady && !offerDeclined && !(getCashButton != null && getCashButton.IsHeld))
        {
            hasDoubleCashButton = true;
            offerChangedAt = Time.realtimeSinceStartupAsDouble;
            if (doubleCashButton != null)
            {
                doubleCashButton.gameObject.SetActive(true);
                doubleCashButton.interactable = true;
            }
            getCashButton?.gameObject.SetActive(false);
        }
    }

    // ---- level-cash award ----

    private void UpdateEarnedLabel(bool withBonus)
    {
        if (cashBaseText != null) cashBaseText.text = cashEarned.ToString(CultureInfo.InvariantCulture);
        // Widened to long before multiplying, so the label can show a product beyond the int
        // range: 1,500,000,000 times 2 gives 3,000,000,000. The bonus is left alone once the
        // earned cash has been multiplied or is counting down.
        if (withBonus && cashBonusText != null) cashBonusText.text = ((long)cashEarned * cashMultiplier).ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateCashLabel()
    {
        if (cashAmountText == null) return;
        // The real balance already holds the whole award during ADD_CASH, so showing it would jump
        // to the end before the first coin lands.
        int shown = location == Location.RESULT && state == State.ADD_CASH ? cashAmount : GameApplication.Instance.GetCashAmount();
        cashAmountText.text = shown.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void SetState(State s)
    {
        if (state == State.ADD_CASH && s != State.ADD_CASH)
        {
            floatingCashIconObject?.SetActive(false);
            cashTextObject?.SetActive(false);
        }
        // Set before EnterAddCash runs, because with nothing to award that call can lead straight
        // into a nested SetState(NEXT), which must see ADD_CASH as the state it leaves in order to
        // hide the icon.
        state = s;
        if (s == State.ADD_CASH) EnterAddCash();
    }

    public void DoubleCash()
    {
        if (state != State.START) return;
        if (Time.realtimeSinceStartupAsDouble - offerChangedAt < offerGuardTime)
        {
            Get();
            return;
        }
        if (GameApplication.Instance.IsDebugMode())
        {
            skipButton?.gameObject.SetActive(false);
            cashEarned *= cashMultiplier;
            UpdateEarnedLabel(withBonus: false);
            SetState(State.ADD_CASH);
            return;
        }
        ReReadReadiness();
        UpdateRewardedVideoStatus();
        SetState(State.VIEW_VIDEO);
        var ads = MopubMediation.Instance;
        if (isRewardedVideoReady && ads != null)
        {
            skipButton?.gameObject.SetActive(false);
            isRewardedVideoReady = false;
            UpdateRewardedVideoStatus();
            TrackingManager.Instance.SendEvent("rewarded_video_place", "double_cash", null);
            ads.ShowRewardedVideo(OnFinishDoubleCash, null);
        }
        else SetState(State.ADD_CASH);
    }

    private void OnFinishDoubleCash(bool success)
    {
        if (state != State.VIEW_VIDEO) return;
        if (success)
        {
            hasShownRV = true;
            cashEarned *= cashMultiplier;
            UpdateEarnedLabel(withBonus: false);
            SetState(State.ADD_CASH);
            return;
        }
        // A failed or abandoned video leaves the plain get (the base cash, no ad to watch) and the skip, and the
        // offer does not come back under the player's finger when the next video loads.
        ReReadReadiness();
        offerDeclined = true;
        hasDoubleCashButton = false;
        doubleCashButton?.gameObject.SetActive(false);
        if (getCashButton != null)
        {
            getCashButton.gameObject.SetActive(true);
            getCashButton.interactable = true;
        }
        hasSkipButton = true;
        if (skipButton != null)
        {
            skipButton.gameObject.SetActive(true);
            skipButton.interactable = true;
        }
        SetState(State.START);
        UpdateRewardedVideoStatus();
    }

    public void Get()
    {
        if (state == State.START) SetState(State.ADD_CASH);
    }

    /// <summary>
    /// Like Get, it awards the cash without the multiplier, and it also sets up the preview
    /// character again. Outside START it does nothing, so repeated presses can't award twice.
    /// </summary>
    public void NextLevel()
    {
        if (state != State.START) return;
        TextureCharacter.Instance?.InitCharacter();
        SetState(State.ADD_CASH);
    }

    public void Skip()
    {
        // From START this passes over ADD_CASH, so the level cash is not credited. During ADD_CASH
        // it already has been, and only the remaining coins are cut short.
        if (state == State.NEXT) return;
        if (GameApplication.Instance.IsDebugMode() || hasShownRV)
        {
            SetState(State.NEXT);
            return;
        }
        ShowInterstitialThenNext();
    }

    private void ShowInterstitialThenNext()
    {
        var ads = MopubMediation.Instance;
        // Without an ad wrapper the state changes at once; otherwise it changes when the
        // interstitial calls back, and CanGoNext stays false until then.
        if (ads == null) SetState(State.NEXT);
        else ads.ShowInterstitial(() => SetState(State.NEXT));
    }

    public void Close()
    {
        TextureCharacter.Instance?.InitCharacter();
        if (location == Location.RESULT) Skip();
        else OnClose();
    }

    /// <summary>The go-on control: after a level it closes the panel and awards the level cash; otherwise it closes the screen.</summary>
    public void GoOn()
    {
        if (location == Location.RESULT)
        {
            // Closing the panel first brings back the main group and moves the balance to the top
            // bar, before the coins start to fly.
            if (activeTab >= 0) SelectTab(-1);
            NextLevel();
        }
        else Close();
    }

    private void EnterAddCash()
    {
        SettingBtn?.gameObject.SetActive(false);
        ShopBtn?.gameObject.SetActive(false);
        foreach (var b in new[] { skipButton, doubleCashButton, getCashButton })
        {
            if (b == null) continue;
            b.gameObject.SetActive(false);
            b.interactable = false;
        }
        // The full sum is credited up front and the flights only animate it, so leaving the screen
        // midway loses no cash.
        GameApplication.Instance.AddCash(cashEarned, true);
        floatingCashIconObject?.SetActive(true);
        floatingBaseValue = FlightSize(cashEarned, floatingDefaultBaseValue, maxFloatingPackCount);
        StartFlight();
    }

    /// <summary>Cash carried per flight: the default, raised so that at most <paramref name="maxPacks"/> flights carry it all.</summary>
    public static int FlightSize(int cashEarned, int defaultBase, int maxPacks)
    {
        int size = defaultBase;
        // The division rounds up so that the flights suffice. With a default of 20 and 5 packs, 90
        // stays at 20 and flies as 20, 20, 20, 20, 10; 232 exceeds 100, so the size becomes (232 +
        // 4) / 5 = 47, flying as four times 47 and then 44.
        if (maxPacks > 0 && (long)maxPacks * defaultBase < cashEarned) size = (int)(((long)cashEarned + maxPacks - 1) / maxPacks);
        return size;
    }

    private void StartFlight()
    {
        if (cashEarned <= 0)
        {
            isFloating = false;
            // The player has just watched a video for this award: no second full-screen ad on the way out.
            if (hasShownRV) SetState(State.NEXT);
            else ShowInterstitialThenNext();
            return;
        }
        isFloating = true;
        floatingTimer = 0f;
        if (floatingCashIcon != null)
        {
            floatingCashIcon.transform.localRotation = Quat.Euler(0f, 0f, Rng.Range(0f, 360f));
            floatingCashIcon.transform.position = floatingStartPos;
        }
        floatingCurValue = Math.Min(cashEarned, Math.Max(1, floatingBaseValue));
    }

    protected override void Update()
    {
        KeepPreviewLive();
        if (location != Location.RESULT) return;
        float dt = Time.unscaledDeltaTime;
        if (state == State.START)
        {
            // A swap held back while the get button was pressed happens once it is let go (if still due).
            if (isRewardedVideoReady && !hasDoubleCashButton && !offerDeclined) UpdateRewardedVideoStatus();
            if (isRewardedVideoReady && !hasSkipButton)
            {
                skipAppearTimer += dt;
                if (skipAppearTimer >= skipAppearTime)
                {
                    hasSkipButton = true;
                    if (skipButton != null)
                    {
                        skipButton.gameObject.SetActive(true);
                        skipButton.interactable = true;
                    }
                }
            }
        }
        else if (state == State.ADD_CASH && isFloating)
        {
            floatingTimer = MathF.Min(floatingTimer + dt, floatingTime);
            float t = floatingTime > 0f ? floatingTimer / floatingTime : 1f;
            if (floatingCashIcon != null) floatingCashIcon.transform.position = floatingStartPos + (floatingEndPos - floatingStartPos) * (t * t);
            if (floatingTimer >= floatingTime)
            {
                cashEarned -= floatingCurValue;
                flights.Add(floatingCurValue);
                UpdateEarnedLabel(withBonus: false);
                cashAmount += floatingCurValue;
                UpdateCashLabel();
                OnFlightLanded();
                StartFlight();
            }
        }
    }

    /// <summary>The preview camera draws only while this screen shows its picture.</summary>
    private void KeepPreviewLive()
    {
        if (characterPreview == null || TextureCharacter.Instance?.previewCamera is not { } cam) return;
        bool shown = characterPreview.isActiveAndEnabled;
        // Follows the picture both ways, but writes only on a change.
        if (cam.enabled != shown) cam.enabled = shown;
    }

    /// <summary>
    /// Update no longer runs once the view is disabled, so the preview camera has to be switched
    /// off here.
    /// </summary>
    protected override void OnDisable() => StopPreview();

    protected override void OnDestroy() => StopPreview();

    private static void StopPreview()
    {
        if (TextureCharacter.Instance?.previewCamera is { } cam) cam.enabled = false;
    }

    /// <summary>A coin reached the balance: the balance coin bumps and clinks.</summary>
    private void OnFlightLanded()
    {
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.COLLECT_01);
        if (floatingCashIconTarget == null) return;
        var t = floatingCashIconTarget.transform;
        Tweens.Kill(t, true);
        t.localScale = Vector3.One;
        t.PunchScale(new Vector3(0.35f, 0.35f, 0f), 0.25f, 6, 0.6f);
    }

    // ---- extra cash ----

    public void GetVideoCash()
    {
        if (GameApplication.Instance.IsDebugMode())
        {
            EarnCash(videoCash);
            return;
        }
        ReReadReadiness();
        UpdateRewardedVideoStatus();
        var ads = MopubMediation.Instance;
        // Without a video nothing is granted, unlike DoubleCash, which goes on with the plain
        // award.
        if (!isRewardedVideoReady || ads == null) return;
        isRewardedVideoReady = false;
        UpdateRewardedVideoStatus();
        TrackingManager.Instance.SendEvent("rewarded_video_place", "extra_cash", null);
        ads.ShowRewardedVideo(OnFinishGettingVideoCash, null);
    }

    private void OnFinishGettingVideoCash(bool success)
    {
        if (success) EarnCash(videoCash);
        // Read again whether or not the video was completed, because showing it cleared the flag
        // and another may have loaded meanwhile.
        ReReadReadiness();
        UpdateRewardedVideoStatus();
    }

    private void EarnCash(int value)
    {
        GameApplication.Instance.AddCash(value, true);
        UpdateCashLabel();
        // Tells an open panel about the new balance, which it wouldn't otherwise learn from this
        // view.
        if (itemPanel != null && itemPanel.IsActive()) itemPanel.NotifyEarnCash();
    }

    public void OnSettingPressed() => UIManager.Instance?.PushView(SettingViewPath, UILayer.FOREGROUND);

    // ---- tabs and the shop panel ----

    public void SelectTab(int id)
    {
        if (id == activeTab) return;
        // -1 is valid and means close; other ids outside the tabs are ignored.
        if (id < -1 || id >= tabs.Length) return;
        if (id == -1)
        {
            itemPanel?.Cleanup();
            CloseShop();
            if (activeTab >= 0) tabs[activeTab].button?.SetHightlight(false);
        }
        else
        {
            var category = tabs[id].button?.GetData();
            if (category != null) itemPanel?.Init(category);
            // The active tab still holds the previous choice here. Switching between tabs only
            // moves the highlight, and OpenShop runs only when coming from the closed panel.
            if (activeTab >= 0) tabs[activeTab].button?.SetHightlight(false);
            else OpenShop();
            tabs[id].button?.SetHightlight(true);
            // Not updated on closing, so OpenPanel can return to this tab.
            lastActiveTab = id;
        }
        activeTab = id;
    }

    /// <summary>
    /// The back key: collapses the open panel; with it collapsed, leaves a shop opened from a level. The home
    /// screen and the result screen have no back (the result's way on is its own buttons).
    /// </summary>
    public override bool OnBack()
    {
        if (activeTab >= 0)
        {
            SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_BACK);
            ClosePanel();
            return true;
        }
        if (location != Location.GAME || state != State.START) return false;
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_BACK);
        Close();
        return true;
    }

    /// <summary>The panel's close control.</summary>
    public void ClosePanel() => SelectTab(-1);

    public void OpenPanel()
    {
        // The inner Max keeps the upper bound at 0 or more, since Clamp throws when it is below
        // the lower one. With no tabs the result is 0, which SelectTab rejects.
        if (activeTab < 0) SelectTab(Math.Clamp(lastActiveTab, 0, Math.Max(0, tabs.Length - 1)));
    }

    public int FindTab(string name)
    {
        for (int i = 0; i < tabs.Length; i++)
            if (tabs[i].name == name) return i;
        return -1;
    }

    private void OpenShop()
    {
        // During the award the panel stays closed and the balance stays in place, as the coins fly
        // to a position measured earlier.
        if (state == State.ADD_CASH) return;
        ShowPanel(true);
        shopScene?.OpenShop();
        MoveCashPanel(cashPanelShop);
    }

    private void CloseShop()
    {
        ShowPanel(false);
        shopScene?.HideShop();
        MoveCashPanel(cashPanelTop);
    }

    private void ShowPanel(bool open)
    {
        // The panel and the main group are shown in turn, never together.
        shopOpen = open;
        itemPanel?.SetActive(open);
        itemPanelBackground?.SetActive(open);
        mainGroup?.SetActive(!open);
    }

    private void MoveCashPanel(Transform? parent)
    {
        if (cashPanel == null || parent == null) return;
        // Passing false keeps the local values instead of the world position. Zeroing the offset
        // and size delta then lets the anchors alone place and size the panel in its new parent.
        cashPanel.transform.SetParent(parent, false);
        cashPanel.anchoredPosition = Vector2.Zero;
        cashPanel.sizeDelta = Vector2.Zero;
    }

    public void NextPage() => itemPanel?.NextPage();

    public void PrevPage() => itemPanel?.PrevPage();

    // ---- notifications from the panel ----

    public void NotifyBuyItem(ShopItemData item)
    {
        // Purchases change the balance outside this view, so the shown value is read afresh.
        cashAmount = GameApplication.Instance.GetCashAmount();
        UpdateCashLabel();
        // Only placed objects appear on purchase; skins and pets appear when they are switched to,
        // through NotifySwitchItem.
        if (item.categoryName == "item") shopScene?.AddItem(item.name, item.prefabPath);
    }

    public void NotifySwitchItem(ShopItemData item)
    {
        if (item.categoryName == "skin") shopScene?.SetSkin(item.prefabPath);
        else if (item.categoryName == "pet") shopScene?.SetPet(item.prefabPath);
    }

    public void NotifySelectItem(ShopItemData item)
    {
        if (item.categoryName == "item") shopScene?.SelectItem(item.name);
    }

    // ---- what a built-in player needs ----

    /// <summary>The screen's controls as a player would see them now, for a built-in player that acts by touches.</summary>
    public ShopAutoplayTargets AutoplayTargets => ShopAutoplayTargets.Capture(this);

    internal bool InTransition => isInMenuTransision;
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>
/// The shop screen. After a completed level (<see cref="Location.RESULT"/>) it awards the level's cash, with an
/// offer to multiply it by watching a rewarded video, then reports that the player may go on. As the home or
/// shop screen it lets the player browse, buy and equip. The 3D showcase ("home") is loaded behind it.
/// </summary>
public class ShopView : UIView
{
    public enum Location { START = 0, RESULT = 1, GAME = 2 }

    public enum State { START = 0, VIEW_VIDEO = 1, ADD_CASH = 2, FINISH = 3, NEXT = 4 }

    public const string ShowcaseScene = "home";

    public static Location location = Location.START;
    public static string lastGift = "";
    public static int lastActiveTab;

    public static void SetLocation(Location value) => location = value;
    public static void SetLastGift(string value) => lastGift = value ?? "";

    public GameObject? iconPlay, iconNext;
    public Button? SettingBtn, ShopBtn;
    public Label? cashBaseText, cashBonusText, cashBonusMultiplierText;
    public Button? doubleCashButton, skipButton, getCashButton;
    public RectTransform? floatingCashIcon, floatingCashIconTarget;
    public float floatingTime = 0.35f;
    public int maxFloatingPackCount = 5;
    public int floatingDefaultBaseValue = 20;
    public GameObject? cashTextObject;
    public float skipAppearTime = 2.5f;
    public Label? cashAmountText;
    public Button? cashVideoButton;
    public Label? cashVideoText;
    public GameObject? root;
    public GameObject? backButton;

    private State state = State.START;
    private int cashEarned;
    private int cashAmount;
    private int cashMultiplier;
    private int videoCash;
    protected int activeTab = -1;
    private bool isRewardedVideoReady, hasDoubleCashButton, hasSkipButton, hasShownRV, isFloating;
    private float skipAppearTimer, floatingTimer;
    private Vector3 floatingStartPos, floatingEndPos;
    private int floatingBaseValue, floatingCurValue;
    protected ShopScene? shopScene;
    private readonly List<GameObject> visibleObjectCache = new();
    private bool registered;

    public State CurrentState => state;
    public int CashEarned => cashEarned;
    public int DisplayedCash => cashAmount;
    public bool HasDoubleCashButton => hasDoubleCashButton;
    public bool HasSkipButton => hasSkipButton;
    public int FloatingBaseValue => floatingBaseValue;
    public int FloatingCurValue => floatingCurValue;

    public bool CanGoNext() => state == State.NEXT;

    public override void OnLoaded()
    {
        base.OnLoaded();
        var app = GameApplication.Instance;
        iconNext?.SetActive(location == Location.RESULT);
        iconPlay?.SetActive(location != Location.RESULT);
        InitTabs();
        activeTab = -1;
        cashAmount = app.GetCashAmount();
        UpdateCashLabel();
        if (app.IsDebugMode()) isRewardedVideoReady = true;
        else
        {
            isRewardedVideoReady = MopubMediation.Instance is { isRewardedVideoReady: true };
            if (MopubMediation.Instance != null)
            {
                MopubMediation.Instance.RegisterRewardedLoadedCallback(OnRewardedVideoLoaded);
                registered = true;
            }
        }
        hasDoubleCashButton = isRewardedVideoReady;
        if (location == Location.RESULT)
        {
            skipAppearTimer = 0f;
            hasSkipButton = false;
            cashEarned = app.gameParameters.LevelCash;
            cashMultiplier = app.gameParameters.Multiplier;
            if (cashBonusMultiplierText != null) cashBonusMultiplierText.text = FormatGetX(cashMultiplier);
            if (doubleCashButton != null) doubleCashButton.interactable = isRewardedVideoReady;
            cashTextObject?.SetActive(true);
            skipButton?.gameObject.SetActive(false);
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
            skipButton?.gameObject.SetActive(false);
        }
        UpdateRewardedVideoStatus();
    }

    public static string FormatGetX(int multiplier)
    {
        var format = Localization.GetTextWithID("UI_GET_X");
        var x = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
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
        if (registered) MopubMediation.Instance?.UnRegisterRewardedLoadedCallback(OnRewardedVideoLoaded);
        registered = false;
    }

    /// <summary>Tab buttons and the item panel; the browsing screen fills them in.</summary>
    protected virtual void InitTabs() { }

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
        state = State.START;
        root?.SetActive(true);
        shopScene?.Show();
        // The flight runs in world (canvas) space from the icon's rest place to the balance.
        if (floatingCashIcon != null) floatingStartPos = floatingCashIcon.transform.position;
        if (floatingCashIconTarget != null) floatingEndPos = floatingCashIconTarget.transform.position;
        backButton?.SetActive(location is Location.START or Location.GAME);
        var app = GameApplication.Instance;
        videoCash = app.gameParameters.ShopVideoCash;
        if (cashVideoText != null) cashVideoText.text = "+" + videoCash.ToString(CultureInfo.InvariantCulture);
        var skin = app.GetShopActiveItem("skin");
        if (skin != null) shopScene?.SetSkin(skin.prefabPath);
        foreach (var item in app.GetShopItemList("item") ?? [])
            if (app.HasShopItem(item)) shopScene?.AddItem(item.name, item.prefabPath);
        if (location == Location.RESULT)
        {
            SoundSystem.Instance?.Play(SoundType.SFX, (int)ExSoundIDs.SFX_CHEER, false);
            UIManager.Instance?.TriggerConfetti();
            shopScene?.ShowDialog();
        }
        if (!string.IsNullOrEmpty(lastGift))
        {
            var gift = app.FindShopItemData(lastGift);
            lastGift = "";
            if (gift != null) OnGiftOpened(gift);
        }
        isInMenuTransision = false;
        while (UIManager.Instance != null && UIManager.Instance.NeedFadeIn) yield return null;
    }

    /// <summary>Shows a gift just received (its tab, its page, the item selected).</summary>
    protected virtual void OnGiftOpened(ShopItemData gift) { }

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

    private void OnRewardedVideoLoaded()
    {
        isRewardedVideoReady = GameApplication.Instance.IsDebugMode() || MopubMediation.Instance is { isRewardedVideoReady: true };
        UpdateRewardedVideoStatus();
    }

    private void ReReadReadiness()
        => isRewardedVideoReady = GameApplication.Instance.IsDebugMode() || MopubMediation.Instance is { isRewardedVideoReady: true };

    private void UpdateRewardedVideoStatus()
    {
        if (cashVideoButton != null) cashVideoButton.interactable = isRewardedVideoReady;
        if (location != Location.RESULT || state != State.START) return;
        if (hasDoubleCashButton)
        {
            if (doubleCashButton != null) doubleCashButton.interactable = isRewardedVideoReady;
        }
        else if (isRewardedVideoReady)
        {
            hasDoubleCashButton = true;
            if (doubleCashButton != null)
            {
                doubleCashButton.gameObject.SetActive(true);
                doubleCashButton.interactable = true;
            }
            getCashButton?.gameObject.SetActive(false);
        }
    }

    private void UpdateEarnedLabel(bool withBonus)
    {
        if (cashBaseText != null) cashBaseText.text = cashEarned.ToString(CultureInfo.InvariantCulture);
        if (withBonus && cashBonusText != null) cashBonusText.text = (cashEarned * cashMultiplier).ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateCashLabel()
    {
        if (cashAmountText == null) return;
        int shown = location == Location.RESULT && state == State.ADD_CASH ? cashAmount : GameApplication.Instance.GetCashAmount();
        cashAmountText.text = shown.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void SetState(State s)
    {
        if (state == State.ADD_CASH && s != State.ADD_CASH)
        {
            floatingCashIcon?.gameObject.SetActive(false);
            cashTextObject?.SetActive(false);
        }
        state = s;
        if (s == State.ADD_CASH) EnterAddCash();
    }

    public void DoubleCash()
    {
        if (state != State.START) return;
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
        if (isRewardedVideoReady)
        {
            skipButton?.gameObject.SetActive(false);
            isRewardedVideoReady = false;
            UpdateRewardedVideoStatus();
            TrackingManager.Instance.SendEvent("rewarded_video_place", "double_cash", null);
            MopubMediation.Instance!.ShowRewardedVideo(OnFinishDoubleCash, null);
        }
        else SetState(State.ADD_CASH);
    }

    private void OnFinishDoubleCash(bool success)
    {
        if (success)
        {
            hasShownRV = true;
            cashEarned *= cashMultiplier;
            UpdateEarnedLabel(withBonus: false);
            SetState(State.ADD_CASH);
            return;
        }
        ReReadReadiness();
        UpdateRewardedVideoStatus();
        hasDoubleCashButton = isRewardedVideoReady;
        doubleCashButton?.gameObject.SetActive(isRewardedVideoReady);
        getCashButton?.gameObject.SetActive(!isRewardedVideoReady);
        SetState(State.START);
    }

    public void Get()
    {
        if (state == State.START) SetState(State.ADD_CASH);
    }

    public void NextLevel()
    {
        if (state != State.START) return;
        TextureCharacter.Instance?.InitCharacter();
        SetState(State.ADD_CASH);
    }

    public void Skip()
    {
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
        if (ads == null) SetState(State.NEXT);
        else ads.ShowInterstitial(() => SetState(State.NEXT));
    }

    public void Close()
    {
        TextureCharacter.Instance?.InitCharacter();
        if (location == Location.RESULT) Skip();
        else OnClose();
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
        GameApplication.Instance.AddCash(cashEarned, true);
        floatingCashIcon?.gameObject.SetActive(true);
        floatingBaseValue = FlightSize(cashEarned, floatingDefaultBaseValue, maxFloatingPackCount);
        StartFlight();
    }

    /// <summary>Cash carried per flight: the default, raised so that at most <paramref name="maxPacks"/> flights carry it all.</summary>
    public static int FlightSize(int cashEarned, int defaultBase, int maxPacks)
    {
        int size = defaultBase;
        if ((long)maxPacks * defaultBase < cashEarned && maxPacks > 0) size = (cashEarned + maxPacks - 1) / maxPacks;
        return size;
    }

    private void StartFlight()
    {
        if (cashEarned <= 0)
        {
            isFloating = false;
            ShowInterstitialThenNext();
            return;
        }
        isFloating = true;
        floatingTimer = 0f;
        if (floatingCashIcon != null)
        {
            floatingCashIcon.transform.localRotation = Quat.Euler(0, 0, Rng.Range(0f, 360f));
            floatingCashIcon.transform.position = floatingStartPos;
        }
        floatingCurValue = Math.Min(cashEarned, floatingBaseValue);
    }

    protected override void Update()
    {
        if (location != Location.RESULT) return;
        float dt = Time.unscaledDeltaTime;
        if (state == State.START)
        {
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
            float t = floatingTime > 0 ? floatingTimer / floatingTime : 1f;
            if (floatingCashIcon != null) floatingCashIcon.transform.position = floatingStartPos + (floatingEndPos - floatingStartPos) * (t * t);
            if (floatingTimer >= floatingTime)
            {
                cashEarned -= floatingCurValue;
                UpdateEarnedLabel(withBonus: false);
                cashAmount += floatingCurValue;
                UpdateCashLabel();
                StartFlight();
            }
        }
    }

    public void GetVideoCash()
    {
        if (GameApplication.Instance.IsDebugMode())
        {
            EarnCash(videoCash);
            return;
        }
        ReReadReadiness();
        UpdateRewardedVideoStatus();
        if (!isRewardedVideoReady) return;
        isRewardedVideoReady = false;
        UpdateRewardedVideoStatus();
        TrackingManager.Instance.SendEvent("rewarded_video_place", "extra_cash", null);
        MopubMediation.Instance!.ShowRewardedVideo(OnFinishGettingVideoCash, null);
    }

    private void OnFinishGettingVideoCash(bool success)
    {
        if (success) EarnCash(videoCash);
        ReReadReadiness();
        UpdateRewardedVideoStatus();
    }

    protected virtual void EarnCash(int value)
    {
        GameApplication.Instance.AddCash(value, true);
        UpdateCashLabel();
    }

    public void OnSettingPressed() => UIManager.Instance?.PushView("UI/Views/SettingView", UILayer.FOREGROUND);
}

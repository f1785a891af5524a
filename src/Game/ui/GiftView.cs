/*
 * Runs a state machine that moves the player's gift percentage forward and, at 100, waits for the
 * offer to be accepted or declined. OnLoaded picks the item and the first state; Update moves on
 * only the two timed states, the filling and the closing delay. CHECK waits for Earn, Cancel or
 * OnBack, and EARN waits for the bar's animation to call GiftProgress.End, which comes back
 * through EndEarn. Both routes end in END, then CLOSE, which tells GameView that the gift view is
 * done.
 */
using System.Globalization;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>After a level: fills the gift bar; a full bar offers a random unowned item for a rewarded video.</summary>
public sealed class GiftView : UIView
{
    public enum State { IDLE = 0, INCREASE_PROGRESS = 1, CHECK = 2, EARN = 3, END = 4, CLOSE = 5 }

    public GiftProgress? giftProgressUI;
    public Label? progressText;
    public Image? baseImage;
    public Image? overlayImage;
    public RawImage? itemImage;
    /// <summary>Shown for an item whose icon cannot be loaded.</summary>
    public Texture? defaultItemTexture;
    public GameObject? earnButton;
    public GameObject? cancelButton;
    public float increaseSpeed = 40f;
    public float endTime = 1.2f;

    private State state = State.IDLE;
    private int giftProgress;
    private int targetGiftProgress;
    private float increaseTimer;
    private float increaseTime;
    private float endTimer;
    /// <summary>
    /// Chosen once per load, so the item shown in CHECK is the one EndEarn saves; null means there
    /// is nothing to offer.
    /// </summary>
    private ShopItemData? giftItemData;

    public State CurrentState => state;
    public ShopItemData? GiftItem => giftItemData;

    public override void OnLoaded()
    {
        base.OnLoaded();
        var app = GameApplication.Instance;
        // Assigned directly because SetState ignores a repeated state: a view reloaded while still
        // in END could otherwise skip the entry step that resets endTimer.
        state = State.IDLE;
        giftProgress = app.GetGiftProgress();
        ShowProgress(giftProgress);
        targetGiftProgress = Math.Min(giftProgress + app.gameParameters.GiftProgressLevelInc, 100);
        giftItemData = app.GetRandomUnownedItem();
        // True when the stored value is already 100, since the target is capped there: 100 plus
        // any gain gives 100. There is nothing to animate, so the offer comes at once.
        if (giftProgress >= targetGiftProgress)
        {
            baseImage?.gameObject.SetActive(false);
            SetState(giftItemData != null ? State.CHECK : State.END);
        }
        else
        {
            // The new value is stored before the animation, so leaving early does not lose the
            // gain. The giftProgress field keeps the old value as the animation's start.
            app.SetGiftProgress(targetGiftProgress);
            // Seconds to fill at increaseSpeed percent per second: 30 to 50 at 40 takes 0.5 s. The
            // lower bound prevents division by zero.
            increaseTime = (targetGiftProgress - giftProgress) / MathF.Max(increaseSpeed, 0.001f);
            SetState(State.INCREASE_PROGRESS);
        }
    }

    private void ShowProgress(float value)
    {
        if (progressText != null) progressText.text = ((int)value).ToString(CultureInfo.InvariantCulture) + "%";
        if (overlayImage != null) overlayImage.fillAmount = value / 100f;
    }

    /// <summary>
    /// Debug mode counts as ready, which lets the offer be reached with no video loaded; Earn then
    /// skips the video too.
    /// </summary>
    private static bool CanShowVideo()
        => GameApplication.Instance.IsDebugMode() || MopubMediation.Instance is { isRewardedVideoReady: true };

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        switch (state)
        {
            case State.INCREASE_PROGRESS:
                increaseTimer += dt;
                if (increaseTimer < increaseTime)
                {
                    // Linear from old to new value, floored so text and fill move in whole
                    // percents: 30 to 50 over 0.5 s shows 40 at 0.25 s.
                    ShowProgress(MathF.Floor(giftProgress + (targetGiftProgress - giftProgress) * increaseTimer / increaseTime));
                    break;
                }
                ShowProgress(targetGiftProgress);
                if (targetGiftProgress >= 100)
                {
                    progressText?.gameObject.SetActive(false);
                    // Without a video or an item the view just ends. Progress is not reset here,
                    // so the stored 100 brings the offer back on the next load.
                    SetState(CanShowVideo() && giftItemData != null ? State.CHECK : State.END);
                }
                else SetState(State.END);
                break;
            case State.END:
                endTimer += dt;
                if (endTimer >= endTime)
                {
                    OnClose();
                    // Update has no case for CLOSE, so the closing step runs once.
                    SetState(State.CLOSE);
                }
                break;
        }
    }

    public void SetState(State newState)
    {
        // Entry actions below run only on a real change, so repeating a state does not restart its
        // timer or retrigger the bar.
        if (state == newState) return;
        state = newState;
        switch (newState)
        {
            case State.INCREASE_PROGRESS:
                increaseTimer = 0f;
                break;
            case State.CHECK:
                baseImage?.gameObject.SetActive(false);
                if (itemImage != null && giftItemData != null)
                {
                    var icon = string.IsNullOrEmpty(giftItemData.iconPath) ? null : GameApplication.Instance.GetResourceTexture(giftItemData.iconPath);
                    itemImage.texture = icon ?? defaultItemTexture;
                    itemImage.gameObject.SetActive(true);
                }
                earnButton?.SetActive(true);
                cancelButton?.SetActive(true);
                giftProgressUI?.Full();
                break;
            case State.EARN:
                earnButton?.SetActive(false);
                cancelButton?.SetActive(false);
                giftProgressUI?.Run();
                break;
            case State.END:
                earnButton?.SetActive(false);
                cancelButton?.SetActive(false);
                endTimer = 0f;
                break;
            case State.CLOSE:
                UIManager.Instance?.GetActiveView<GameView>(UILayer.FOREGROUND)?.EndGiftView();
                break;
        }
    }

    public void Earn()
    {
        if (state != State.CHECK) return;
        if (!CanShowVideo())
        {
            Cancel();
            return;
        }
        if (GameApplication.Instance.IsDebugMode())
        {
            SetState(State.EARN);
            return;
        }
        TrackingManager.Instance.SendEvent("rewarded_video_place", "gift", null);
        // The state stays CHECK until the callback arrives, which is what lets Cancel act when the
        // video fails.
        MopubMediation.Instance!.ShowRewardedVideo(success =>
        {
            if (success) SetState(State.EARN);
            else Cancel();
        }, null);
    }

    /// <summary>The back key declines the offer, as its decline button does; the filling bar is left to finish.</summary>
    public override bool OnBack()
    {
        if (state != State.CHECK) return false;
        Cancel();
        return true;
    }

    /// <summary>
    /// Also the path for a failed or unavailable video. Each of these empties the stored bar, so
    /// the player has to fill it again.
    /// </summary>
    public void Cancel()
    {
        if (state != State.CHECK) return;
        GameApplication.Instance.SetGiftProgress(0);
        SetState(State.END);
    }

    /// <summary>Called by the bar when its run animation ends.</summary>
    public void EndEarn()
    {
        var app = GameApplication.Instance;
        if (giftItemData != null)
        {
            app.SaveShopItemData(giftItemData, true);
            ShopView.lastGift = giftItemData.name;
        }
        // Reset only once the item is saved; during EARN the stored value is still the full one.
        app.SetGiftProgress(0);
        SetState(State.END);
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        // Clears the picture so a later load does not show the previous item before CHECK sets a
        // new one.
        if (itemImage != null)
        {
            itemImage.texture = null;
            itemImage.gameObject.SetActive(false);
        }
    }
}

/// <summary>The gift bar widget: glows, explodes and runs on its animations' cues.</summary>
public sealed class GiftProgress : Behaviour
{
    public const float GLOW_SPEED = 4.0f;

    public GiftView? view;
    public UIParticleBurst? explodePS;
    public Image? overlayImage;
    private Material? overlayMaterial;
    private bool isGlowing;
    private float glowAlpha;
    private Animator? animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        if (overlayImage?.material != null)
        {
            // A private copy, so the glow colour set in Update does not alter other images using
            // the same material.
            overlayMaterial = new Material(overlayImage.material);
            overlayImage.material = overlayMaterial;
        }
        isGlowing = false;
    }

    public void Glow()
    {
        glowAlpha = 0f;
        isGlowing = true;
    }

    protected override void Update()
    {
        if (!isGlowing) return;
        // Goes from 0 to 1 in 1 / 4 = 0.25 s, independent of the time scale.
        glowAlpha += Time.unscaledDeltaTime * GLOW_SPEED;
        if (glowAlpha >= 1f)
        {
            glowAlpha = 1f;
            isGlowing = false;
        }
        // Also runs on the frame that stops the glow, so the colour ends exactly at full and stays
        // there until Glow restarts it.
        overlayMaterial?.SetColor("_AddedColor", new Color(glowAlpha, glowAlpha, glowAlpha, 1f));
    }

    public void PlayExplodePS() => explodePS?.Play();
    public void Run() => animator?.SetTrigger("Run");
    public void Full() => animator?.SetTrigger("Full");
    /// <summary>
    /// Completes the gift: without this call the view would stay in EARN, which has no timer of its
    /// own.
    /// </summary>
    public void End() => view?.EndEarn();
}

using System.Collections;
using System.Numerics;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette.Autoplay;

/// <summary>
/// The built-in player. It plays through injected touches only: on a level it asks the mini-game's strategy where
/// to touch; on the result screen it takes the double-cash offer when one is shown, else "get", then goes on; it
/// waits out or closes ads as a player would. It stops once the wanted number of levels is won.
/// </summary>
public sealed class Autoplayer : Behaviour
{
    public int TargetWins = 1;
    public AutoplayGoal Goal = AutoplayGoal.Win;

    /// <summary>
    /// Seconds of play without progress after which the level is given up: failed and reported, so that a level no
    /// strategy can finish costs one loss, never the run. Progress is what any level shows: its bar moving, its
    /// state changing. Levels take a few seconds to half a minute, so a minute of nothing is a stall.
    /// </summary>
    public float GiveUpSeconds = 60f;

    private AutoplayDriver? driver;
    private readonly AutoplayReport report = new();
    private GameView? gameView;
    private GameView.State lastState = GameView.State.PREPARE;
    private double runTransitionMaxMs;
    private double runStartTime;
    private int runStartFrame;
    private string runLevel = "";
    private IAutoplayStrategy? strategy;
    private BaseGame? strategyLevel;
    private bool finishing;
    private int waitFrames;
    private float stalledFor;
    private float lastProgress = -1;
    private bool gaveUp;

    private double lastTick;
    private double playRealSeconds;
    private int playFrames;

    public AutoplayReport Report => report;
    public bool Finished { get; private set; }

    /// <summary>The wanted wins were played and the game went on to the next level.</summary>
    public bool GoalReached { get; private set; }

    /// <summary>Simulated seconds from the first frame until the first level ran.</summary>
    public double BootSeconds => report.bootSeconds;

    protected override void Awake()
    {
        driver = new AutoplayDriver(EngineContext.Current.Input) { Goal = Goal };
        EngineContext.Current.Input.ExternalControl = true;
        report.goal = Goal == AutoplayGoal.Win ? "win" : "lose";
    }

    protected override void Update()
    {
        if (driver == null || Finished) return;
        driver.Goal = Goal;
        driver.StepScript();
        if (finishing) return;

        if (AdNetwork.Fullscreen is { } ad)
        {
            HandleAd(ad);
            return;
        }

        gameView ??= UIManager.Instance?.GetActiveView<GameView>(UILayer.FOREGROUND);
        if (gameView == null) return;
        TrackLevelFlow(gameView);
        double now = Time.realtimeNow;
        if (gameView.IsRunning() && lastTick != 0)
        {
            // Real time of the frames in which a level is being played (start-up and screens excluded).
            playRealSeconds += now - lastTick;
            playFrames++;
        }
        lastTick = now;

        if (report.levelsWon >= TargetWins && gameView.IsRunning() && !gameView.IsLoadingLevel())
        {
            finishing = true;
            GoalReached = true;
            StartCoroutine(Finish());
            return;
        }

        if (driver.Busy) return;
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        var ui = UIManager.Instance;
        // Nothing to press while a view moves or the screen is faded out.
        if (ui == null || !ui.IsReady() || ui.NeedFadeIn) return;

        if (TopView(UILayer.OVERLAY) is { } overlayView && overlayView is not GameView)
        {
            CloseView(overlayView);
            return;
        }
        var top = TopView(UILayer.FOREGROUND);
        switch (top)
        {
            case ShopView shop:
                HandleShop(shop);
                return;
            case GiftView gift:
                HandleGift(gift);
                return;
            case GameView:
                break;
            case UIView other:
                CloseView(other);
                return;
        }

        if (wantShopVisit && gameView.IsRunning() && !gameView.IsLoadingLevel())
        {
            var app = GameApplication.Instance;
            bool affordable = app.ShopItems.Any(i => !app.HasShopItem(i) && i.IsBuyableWithCash && i.cost <= app.GetCashAmount());
            if (!affordable || !TapButton(gameView.HomeButton)) wantShopVisit = false;
            return;
        }
        if (gameView.IsRunning() && GameApplication.Instance.GetCurrentGame() is { } level && !level.HasEnd())
            PlayLevel(level);
    }

    private static UIView? TopView(UILayer layer)
    {
        var stack = UIManager.Instance?.Stack(layer);
        return stack is { Count: > 0 } ? stack[^1] : null;
    }

    private void TrackLevelFlow(GameView gv)
    {
        var state = gv.CurrentState;
        if (state == lastState) return;
        if (state == GameView.State.RUN)
        {
            runStartTime = Time.unscaledTime;
            runStartFrame = Time.frameCount;
            runLevel = gv.LevelName;
            var times = EngineContext.Current.FrameTimes;
            times.BeginSegment();
            runTransitionMaxMs = times.Transition.Max;
            if (report.levels.Count == 0 && report.bootSeconds == 0) report.bootSeconds = Time.realtimeSinceStartupAsDouble;
        }
        else if (state == GameView.State.SHOW_ICON && lastState == GameView.State.RUN)
        {
            bool won = gv.Result == GameView.GameResult.WIN;
            if (won) report.levelsWon++;
            else report.levelsLost++;
            report.levels.Add(new AutoplayReport.LevelResult
            {
                name = runLevel,
                result = won ? "win" : "lose",
                seconds = Math.Round(Time.unscaledTime - runStartTime, 3),
                frames = Time.frameCount - runStartFrame,
                frameMsP50 = Math.Round(EngineContext.Current.FrameTimes.Segment.Percentile(50), 4),
                frameMsP99 = Math.Round(EngineContext.Current.FrameTimes.Segment.Percentile(99), 4),
                maxFrameMs = Math.Round(EngineContext.Current.FrameTimes.Segment.Max, 4),
                workMsP50 = Math.Round(EngineContext.Current.FrameTimes.SegmentWork.Percentile(50), 4),
                workMsP99 = Math.Round(EngineContext.Current.FrameTimes.SegmentWork.Percentile(99), 4),
                transitionMaxFrameMs = Math.Round(runTransitionMaxMs, 4),
                gaveUp = gaveUp,
            });
            EngineContext.Current.FrameTimes.EndSegment();
            if (gaveUp) report.levelsGivenUp++;
            gaveUp = false;
            Logger.Important($"Autoplay: {runLevel} {(won ? "won" : "lost")} after {Time.unscaledTime - runStartTime:0.0} s", "[Autoplay]");
            strategy?.Reset();
            strategy = null;
            strategyLevel = null;
            driver!.ClearScript();
        }
        lastState = state;
    }

    private void PlayLevel(BaseGame level)
    {
        if (!ReferenceEquals(level, strategyLevel))
        {
            strategyLevel = level;
            strategy = AutoplayStrategies.For(level);
            strategy?.Reset();
            stalledFor = 0;
            lastProgress = -1;
            if (strategy == null) Logger.Error($"Autoplay: no strategy plays {level.GetType().FullName}", "[Autoplay]");
        }
        if (GiveUpIfStalled(level)) return;
        strategy?.Tick(level, driver!);
    }

    private bool GiveUpIfStalled(BaseGame level)
    {
        float progress = gameView!.DisplayedProgress;
        if (progress != lastProgress)
        {
            lastProgress = progress;
            stalledFor = 0;
            return false;
        }
        stalledFor += Time.unscaledDeltaTime;
        if (stalledFor < GiveUpSeconds) return false;
        Logger.Error($"Autoplay: gave up on {runLevel}: no progress for {GiveUpSeconds:0} s", "[Autoplay]");
        gaveUp = true;
        stalledFor = 0;
        driver!.ClearScript();
        level.SetLose();
        return true;
    }

    private void HandleAd(AdScreen ad)
    {
        if (driver!.Busy) return;
        // Rewarded videos are watched to the end; interstitials are closed as soon as they can be.
        bool canLeave = ad.CloseButtonVisible && (ad.Format != AdFormat.RewardedVideo || ad.Completed);
        if (!canLeave) return;
        var r = ad.CloseButtonRect;
        driver.Tap(new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
    }

    private ShopView? boughtOn;
    private bool wantShopVisit;
    private ShopItemData? buying;

    private void HandleShop(ShopView shop)
    {
        if (shop.IsInAnimation()) return;
        var t = shop.AutoplayTargets;
        if (!t.IsReady) return;
        if (ShopView.location != ShopView.Location.RESULT)
        {
            // A visit from the home button: buy what the balance allows, then go back to the level.
            if (!ReferenceEquals(boughtOn, shop) && BuyStep(t, shop)) return;
            if (t.IsShopOpen && Tap(t.ClosePanel)) return;
            wantShopVisit = false;
            Tap(t.Back ?? t.Next);
            return;
        }
        if (t.State != ShopView.State.START) return;
        // A gift just received opens the result on the shop panel with the gift's tab: fold it away to see the offer.
        if (t.IsShopOpen && Tap(t.ClosePanel)) return;
        // After this award the player looks in the shop, from the next level's home button.
        wantShopVisit = true;
        if (Tap(t.DoubleCash)) return;
        Tap(t.Get);
    }

    /// <summary>One step towards buying the cheapest affordable item; false once there is nothing (more) to do.</summary>
    private bool BuyStep(ShopAutoplayTargets t, ShopView shop)
    {
        var app = GameApplication.Instance;
        if (buying != null && app.HasShopItem(buying))
        {
            report.itemsBought++;
            Logger.Important("Autoplay: bought " + buying.name, "[Autoplay]");
            buying = null;
            boughtOn = shop;
            return false;
        }
        buying = app.ShopItems
            .Where(i => !app.HasShopItem(i) && i.IsBuyableWithCash && i.cost <= app.GetCashAmount())
            .OrderBy(i => i.cost).FirstOrDefault();
        if (buying == null)
        {
            boughtOn = shop;
            return false;
        }
        if (!t.IsShopOpen) return Tap(t.Shop) || Give(shop);
        int tab = -1;
        for (int i = 0; i < t.Tabs.Count; i++)
            if (t.Tabs[i].Category == buying.categoryName) tab = i;
        if (tab < 0) return Give(shop);
        if (t.ActiveTab != tab) return Tap(t.Tabs[tab].Target) || Give(shop);
        int page = t.PageOf(buying);
        if (page >= 0 && page != t.CurrentPage) return Tap(page > t.CurrentPage ? t.NextPage : t.PrevPage) || Give(shop);
        foreach (var item in t.Items)
            if (ReferenceEquals(item.Item, buying)) return Tap(item.Target) || Give(shop);
        return Give(shop);
    }

    /// <summary>Stops trying to buy on this screen.</summary>
    private bool Give(ShopView shop)
    {
        buying = null;
        boughtOn = shop;
        return false;
    }

    private bool Tap(ShopTarget? target)
    {
        if (target is not { Interactable: true } t) return false;
        driver!.Tap(t.Center);
        waitFrames = 8;
        return true;
    }

    private void HandleGift(GiftView gift)
    {
        if (gift.IsInAnimation()) return;
        if (gift.CurrentState == GiftView.State.CHECK) TapButton(gift.earnButton?.GetComponent<Button>());
    }

    private void CloseView(UIView view)
    {
        var close = view.GetComponentsInChildren<Button>().FirstOrDefault(b => b.gameObject.name.Contains("Close", StringComparison.OrdinalIgnoreCase)
                                                                        || b.gameObject.name.Contains("Later", StringComparison.OrdinalIgnoreCase));
        if (!TapButton(close))
        {
            // A view without a visible close control: leave it as its own close binding would.
            view.OnClose();
            waitFrames = 10;
        }
    }

    /// <summary>Taps the centre of an active, interactable button; false when there is none.</summary>
    private bool TapButton(Button? button)
    {
        if (button == null || !button.gameObject.activeInHierarchy || !button.IsInteractable()) return false;
        var rt = button.GetComponent<RectTransform>();
        if (rt == null) return false;
        driver!.Tap(AutoplayDriver.ScreenCenter(rt));
        waitFrames = 6;
        return true;
    }

    private IEnumerator Finish()
    {
        // The goal is reached already; sending what is left is a courtesy that a slow or absent backend must not turn
        // into a failed run. What is not sent stays queued on disk for the next start.
        yield return TrackingManager.Instance.Flush(FlushSeconds);
        Finished = true;
        CompleteReport();
        Application.Quit();
    }

    /// <summary>Longest real time the end of a run waits for queued analytics.</summary>
    public const float FlushSeconds = 3f;

    /// <summary>Fills in the game's side of the report (the host adds frame timings).</summary>
    public void CompleteReport()
    {
        var app = GameApplication.Instance;
        report.cash = app.GetCashAmount();
        report.ownedItems = app.ShopItems.Where(app.HasShopItem).Select(i => i.name).ToList();
        var s = AdNetwork.Stats;
        report.ads = new AutoplayReport.AdsSummary
        {
            bannersLoaded = s.BannersLoaded,
            interstitialsShown = s.InterstitialsShown,
            rewardedShown = s.RewardedShown,
            rewardsGranted = s.RewardsGranted,
            revenue = Math.Round(s.Revenue, 6),
        };
        // Reached once the wanted wins were played and the game went on to the next level.
        report.completed = GoalReached;
        report.playFramesPerSecond = playRealSeconds > 0 ? Math.Round(playFrames / playRealSeconds, 1) : 0;
    }
}

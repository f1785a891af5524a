/*
 * Runs one level after another as a small state machine whose level scenes are loaded additively.
 * Begin or LoadLevel claims a name, DelayLoadLevelEnd swaps the old scene for the new one and
 * enters RUN, Update polls the current game until it ends, and the result icon's finish event
 * picks a replay or the road to the result screen. The claimed name in loadingLevelName doubles as
 * a lock: while it is held, further loads and the level buttons are ignored. OnLoaded clears
 * isReady, so SetReady has to come after it, or a loaded level waits and does not begin. The
 * coroutines run on GameApplication, not on this view.
 */
using System.Numerics;
using System.Collections;
using System.Globalization;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>
/// The in-level screen and the conductor of the level flow: loads each level scene, begins it, watches it,
/// plays the result icon, then replays the level (lost) or records the win and opens the result screen while
/// the next level loads behind it.
/// </summary>
public class GameView : UIView
{
    public enum State { PREPARE = 0, RUN = 1, SHOW_ICON = 2, SKIP_CHECK = 3, GIFT_CHECK = 4, RESULT = 5 }

    public enum GameResult { UNKNOWN = 1, WIN = 2, LOSE = 3 }

    /// <summary>
    /// Seconds the bubble stays up, counted by CloseDialogLater only while no full-screen ad covers
    /// it.
    /// </summary>
    public const float dialogTimer = 2.0f;
    /// <summary>
    /// Highest phrase number; FillBar passes one more than this as the upper bound of its random
    /// draw.
    /// </summary>
    public const int MAX_PHRASE = 68;
    public const string FallbackLevel = "Arrange_1";

    public Label? levelTitle;
    public ResultIcon? resultIcon;
    public Image? progressBar;
    public Animator? dialogAnimator;
    public Label? dialogContent;
    public Button? ResetButton;
    public Button? HomeButton;
    public Animator? SkipButton;
    public GameObject? debugButton;
    public CanvasGroup? hudGroup;
    public ProgressText? progressText;

    private State state = State.PREPARE;
    private GameResult gameResult = GameResult.UNKNOWN;
    private string levelName = "";
    /// <summary>
    /// Name of the level being loaded. DelayLoadLevel sets it and DelayLoadLevelEnd clears it once
    /// the old scene is gone, so levelName and this one differ while a new level comes in.
    /// </summary>
    private string loadingLevelName = "";
    private bool isReady;
    /// <summary>
    /// The bar's target and the value now drawn. Update raises the second towards the first;
    /// FillBar lowers both at once.
    /// </summary>
    private float nextProgress, currentProgress;
    /// <summary>
    /// True once the halfway phrase has been shown in this level, so later FillBar calls do not
    /// show it again.
    /// </summary>
    private bool complementUser;
    /// <summary>
    /// Handle of the running close timer. Null means no bubble waits to be closed, which is what
    /// HideDialog tests.
    /// </summary>
    private Coroutine? pendingDialogClose;
    private bool isHUDVisible = true;
    private bool subscribed;

    public State CurrentState => state;
    public GameResult Result => gameResult;
    public string LevelName => levelName;
    public float DisplayedProgress => currentProgress;
    public bool IsHUDVisible => isHUDVisible;
    public bool IsDialogShown => dialogAnimator != null && dialogAnimator.GetBool("show");
    public string DialogText => dialogContent?.text ?? "";

    public override void OnLoaded()
    {
        base.OnLoaded();
        Application.targetFrameRate = 60;
        // The flag keeps a second OnLoaded from subscribing twice, which would run the icon's
        // finish handler twice per icon.
        if (resultIcon != null && !subscribed)
        {
            resultIcon.OnFinishPlaying += OnFinishPlayingResultIcon;
            subscribed = true;
        }
        levelName = "";
        loadingLevelName = "";
        isReady = false;
        state = State.PREPARE;
        gameResult = GameResult.UNKNOWN;
        var ads = MopubMediation.Instance;
        SetSkipAvailable(ads != null && ads.isRewardedVideoReady);
        if (ads != null) ads.RewardedVideoStatusChange += OnRewardedVideoStatusChanged;
        // Comes after the ad check above so that debug mode has the last word and skipping works
        // without a video ready.
        if (GameApplication.Instance.IsDebugMode())
        {
            SetSkipAvailable(true);
            ShowDebugButton();
        }
        if (progressBar != null) progressBar.fillAmount = 0f;
    }

    public override void OnUnloaded()
    {
        base.OnUnloaded();
        if (resultIcon != null && subscribed) resultIcon.OnFinishPlaying -= OnFinishPlayingResultIcon;
        subscribed = false;
        if (MopubMediation.Instance is { } ads) ads.RewardedVideoStatusChange -= OnRewardedVideoStatusChanged;
    }

    protected override void OnEnable() => RefreshSkipButton();

    private void RefreshSkipButton()
    {
        var ads = MopubMediation.Instance;
        // HasInstance is asked first because this also runs from OnEnable, when the application
        // object may not exist. && binds tighter than ||, so this reads: debug mode, or a rewarded
        // video is ready.
        SetSkipAvailable(GameApplication.HasInstance && GameApplication.Instance.IsDebugMode() || ads != null && ads.isRewardedVideoReady);
    }

    private void SetSkipAvailable(bool available) => SkipButton?.SetBool("available", available);

    public bool IsSkipAvailable => SkipButton != null && SkipButton.GetBool("available");

    private void OnRewardedVideoStatusChanged(bool available) => SetSkipAvailable(available);

    public void Begin()
    {
        var app = GameApplication.Instance;
        app.BeginLevel();
        TextureCharacter.Instance?.InitCharacter();
        LoadLevel(app.GetLevelName());
    }

    /// <summary>
    /// Opens the gate at which DelayLoadLevelEnd holds a loaded level before beginning it. Only
    /// OnLoaded closes it again, so later levels pass straight through.
    /// </summary>
    public void SetReady() => isReady = true;

    public bool IsReadyFlag => isReady;

    /// <summary>
    /// The name is claimed before the coroutine starts, so a second call in the same frame finds
    /// the lock taken and does nothing.
    /// </summary>
    public void LoadLevel(string name)
    {
        if (IsLoadingLevel()) return;
        DelayLoadLevel(name);
        GameApplication.Instance.StartCoroutine(DelayLoadLevelEnd(null));
    }

    /// <summary>
    /// Only claims the name; the caller must see to it that DelayLoadLevelEnd runs afterwards, or
    /// the lock stays held. The RESULT state leaves that to OnShopViewLoaded.
    /// </summary>
    private void DelayLoadLevel(string name)
    {
        if (IsLoadingLevel()) return;
        // A name must be known to both the application and the scene manager. If either lacks it,
        // Arrange_1 is loaded instead, so the flow still gets a level.
        loadingLevelName = GameApplication.Instance.HasScene(name) && SceneManager.HasScene(name) ? name : FallbackLevel;
        Debug.LogError("=====Loading level: " + loadingLevelName);
    }

    public bool IsLoadingLevel() => loadingLevelName.Length > 0;

    public bool IsRunning() => state == State.RUN;

    /// <summary>
    /// Second half of a load, run after DelayLoadLevel has claimed the name. Given a shop view, it
    /// builds the level while that screen is up, waits for its go-ahead, then pops it behind a
    /// fade; given null it starts the swap at once and leaves fading to the caller.
    /// </summary>
    private IEnumerator DelayLoadLevelEnd(ShopView? shopView)
    {
        var app = GameApplication.Instance;
        var ui = UIManager.Instance!;
        // The shop screen is destroyed once popped (and then reads as null): remember that there was one.
        bool withShop = shopView != null;
        if (withShop)
        {
            // The result screen's frames are light: build the next level during them.
            yield return null;
            PrepareAhead(loadingLevelName);
            while (!shopView!.CanGoNext()) yield return null;
            RefreshSkipButton();
            // The screen is covered before the pop, so the player does not see the old level
            // between the result screen and the new one. The matching FadeIn comes near the end.
            yield return ui.FadeOut();
            ui.PopView(shopView);
            yield return ui.WaitForReady();
        }

        // Physics stands still while two levels are loaded side by side; it resumes once the old
        // scene is gone.
        Physics.autoSimulation = false;
        // Built now, behind the transition, unless the result screen already did: the frame that loads it then only
        // wakes it. A level built ahead for another name (the order changed meanwhile) is dropped.
        DropPreparedOtherThan(loadingLevelName);
        // From here the prepared scene belongs to the load below. Keeping the name would let a
        // later DropPreparedOtherThan discard a scene already in use.
        preparedLevel = null;
        if (!SceneManager.IsScenePrepared(loadingLevelName)) SceneManager.PrepareScene(loadingLevelName);
        // Its meshes, pictures and shaders reach the GPU a few per frame while it still sleeps behind the transition,
        // not all in its first frames (in the window only: headless there is nothing to wait for).
        var render = EngineContext.Current.FindSystem<RenderSystem>();
        // Ends at once without a render system, and after 30 frames at the latest, so a slow
        // warm-up delays the level but cannot block it.
        for (int frames = 0; render != null && render.IsWarmingUp && frames < MaxWarmUpFrames; frames++) yield return null;
        var op = SceneManager.LoadSceneAsync(loadingLevelName, LoadSceneMode.Additive);
        if (op != null)
            while (!op.isDone) yield return null;

        // Has to be worked out before levelName is overwritten below. Loading Arrange_1 while
        // Arrange_1 is the current level counts as a refresh, which both EndGame and BeginGame are
        // told and which skips the version check.
        bool isRefresh = levelName == loadingLevelName;
        var old = app.GetCurrentGame();
        if (old != null)
        {
            old.EndGame(isRefresh);
            app.SetCurrentGame(null);
            // The new scene was added last, so the old level still stands at index 1, behind the
            // scene at index 0. Taking the index after another scene was added in front would
            // unload the wrong one.
            var oldScene = SceneManager.sceneCount > 1 ? SceneManager.GetSceneAt(1) : null;
            if (oldScene != null)
            {
                // The old roots are switched off and given a frame before the unload, so the two
                // levels do not both stay active while it runs.
                foreach (var root in oldScene.GetRootGameObjects()) root.SetActive(false);
                yield return null;
                var unload = SceneManager.UnloadSceneAsync(oldScene);
                if (unload != null)
                    while (!unload.isDone) yield return null;
            }
        }

        // Zero is below any progress already drawn, so the bar drops at once instead of easing.
        // Clearing complementUser lets the new level show its own halfway phrase.
        FillBar(0f);
        complementUser = false;
        Physics.autoSimulation = true;
        levelName = loadingLevelName;
        loadingLevelName = "";
        // Searched only after the old scene is unloaded; earlier, the search could return the old
        // level's game.
        var game = FindObjectOfType<BaseGame>();
        app.SetCurrentGame(game);

        while (!isReady) yield return null;

        if (game != null)
        {
            // The game gets its view before it begins, so BeginGame can already use it.
            game.SetGameView(this);
            game.BeginGame(isRefresh);
            game.SetDialogAction(TriggerDialog);
            // Also ends SHOW_ICON after a loss, which hides the icon only now that the new level
            // is in place. When a running level is refreshed the state is already RUN and this
            // does nothing.
            SetState(State.RUN);
            ShowStartBubble();
            if (!isRefresh) app.StartCoroutine(CheckNewVersion());
        }

        if (withShop) yield return ui.FadeIn();

        if (app.IsDebugMode()) SetSkipAvailable(true);
        TrackingManager.Instance.SendEvent(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "level_attempts", app.GetLevelIndex()), levelName, null);
        RefreshLevelTitle();
        app.ShowBanner();
    }

    /// <summary>Longest wait, in frames, for a level built ahead to be readied for drawing before it is loaded.</summary>
    public const int MaxWarmUpFrames = 30;

    /// <summary>The level built ahead by this view and not loaded yet, if any.</summary>
    private string? preparedLevel;

    public string? PreparedLevel => preparedLevel;

    /// <summary>
    /// Builds a level without loading it and remembers the name, so that it can be dropped if
    /// another one is wanted. If PrepareScene refuses, the name stays null and DelayLoadLevelEnd
    /// tries again.
    /// </summary>
    private void PrepareAhead(string name)
    {
        if (name.Length == 0 || SceneManager.IsScenePrepared(name)) return;
        DropPreparedOtherThan(name);
        preparedLevel = SceneManager.PrepareScene(name) ? name : null;
    }

    /// <summary>
    /// Leaves preparedLevel as it is; both callers overwrite it right after, and a new caller must
    /// do the same or the name of a discarded scene lingers.
    /// </summary>
    private void DropPreparedOtherThan(string name)
    {
        if (preparedLevel != null && preparedLevel != name) SceneManager.DiscardPreparedScene(preparedLevel);
    }

    private void ShowStartBubble()
    {
        var name = GameApplication.Instance.GetLevelName().ToUpperInvariant();
        Logger.Important("Start Level " + name, Logger.TAG);
        int cut = name.IndexOf('_');
        // The text is shared by a family of levels: "Arrange_1" becomes "ARRANGE_1", the cut falls
        // at 7, and "ARRANGE" is looked up. A name without an underscore is used whole.
        var id = cut >= 0 ? name[..cut] : name;
        if (dialogAnimator != null) TriggerDialog(Localization.GetTextWithID(id));
    }

    /// <summary>
    /// Waits for a check already in progress instead of starting one, and runs beside the level, so
    /// a slow answer does not hold up play.
    /// </summary>
    private IEnumerator CheckNewVersion()
    {
        var checker = NewVersionChecker.Instance;
        if (checker == null) yield break;
        while (checker.IsChecking) yield return null;
        if (checker.hasNewBuildVersion)
        {
            checker.ResetChecker();
            UIManager.Instance!.PushView("UI/Views/UpdateView", UILayer.FOREGROUND);
        }
    }

    protected override void Update()
    {
        // While the view moves, neither the bar nor the end of the level is looked at; a result
        // reached meanwhile is picked up on the first frame after.
        if (IsInAnimation()) return;
        if (nextProgress > currentProgress)
        {
            // The bar climbs by 1 per second, so going from 0.2 to 0.5 takes 0.3 seconds. The
            // minimum stops a long frame from overshooting the target.
            currentProgress = MathF.Min(currentProgress + Time.deltaTime, nextProgress);
            if (progressBar != null) progressBar.fillAmount = currentProgress;
        }
        if (state != State.RUN) return;
        var game = GameApplication.Instance.GetCurrentGame();
        if (game == null)
        {
            // Between the end of the old level and the start of the new one there is no level by design.
            if (IsLoadingLevel()) return;
            // No game and no load under way means the level could not be found or has vanished.
            // Counting it as lost sends it through the icon and a reload, so the player is not
            // left on an empty screen.
            gameResult = GameResult.LOSE;
            SetState(State.SHOW_ICON);
        }
        else if (game.HasEnd())
        {
            HideDialog();
            // Must be set before SHOW_ICON, because SetState reads it to choose the animation and
            // to prepare the showcase.
            gameResult = game.HasWon() ? GameResult.WIN : GameResult.LOSE;
            if (gameResult == GameResult.WIN) SoundSystem.Instance?.PlayRandomSFX(ExSoundIDs.SFX_LEVEL_COMPLETED, ExSoundIDs.SFX_LEVEL_COMPLETED_3);
            else SoundSystem.Instance?.PlayRandomSFX(ExSoundIDs.SFX_LEVEL_FAILED, ExSoundIDs.SFX_LEVEL_FAILED_2);
            SetState(State.SHOW_ICON);
        }
    }

    /// <summary>
    /// Entering the current state again does nothing, so entry effects such as pushing a view or
    /// advancing the level run once per change. Which state may follow which is not checked here;
    /// callers guard that.
    /// </summary>
    public void SetState(State newState)
    {
        if (state == newState) return;
        if (state == State.SHOW_ICON) resultIcon?.SetActive(false);
        state = newState;
        var app = GameApplication.Instance;
        switch (newState)
        {
            case State.SHOW_ICON:
                resultIcon?.SetActive(true);
                resultIcon?.PlayAnimation(gameResult == GameResult.WIN);
                // A won level goes on to the result screen and its showcase: build that while the icon plays.
                if (gameResult == GameResult.WIN && SceneManager.HasScene(ShopView.ShowcaseScene)) SceneManager.PrepareScene(ShopView.ShowcaseScene);
                break;
            case State.SKIP_CHECK:
                UIManager.Instance!.PushView("UI/Views/SkipView", UILayer.FOREGROUND);
                break;
            case State.GIFT_CHECK:
                UIManager.Instance!.PushView("UI/Views/GiftView", UILayer.FOREGROUND);
                break;
            case State.RESULT:
                // Name and index are read for the log and the event before NextLevel moves the
                // application on; swapped, the win would be reported for the following level.
                var name = app.GetLevelName();
                Logger.Important("Completed Level " + name, Logger.TAG);
                TrackingManager.Instance.SendEvent(string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "completed_level", app.GetLevelIndex()), name, null);
                app.NextLevel();
                // Claims the next level before the shop view opens. OnShopViewLoaded carries on
                // only if it finds this claim.
                DelayLoadLevel(app.GetLevelName());
                ShopView.location = ShopView.Location.RESULT;
                GoHome(true, OnShopViewLoaded);
                break;
        }
    }

    private void OnShopViewLoaded(UIView view)
    {
        // The claim tells the result flow from a plain visit. The cast gives the loader the screen
        // to wait for and pop; if it fails, the level loads without waiting.
        if (IsLoadingLevel()) GameApplication.Instance.StartCoroutine(DelayLoadLevelEnd(view as ShopView));
    }

    private void OnFinishPlayingResultIcon()
    {
        // A finish event that arrives after the state has moved on is ignored, so it cannot start
        // a second reload or advance twice.
        if (state != State.SHOW_ICON) return;
        if (gameResult == GameResult.WIN)
        {
            // A won level passes through the gift screen only when the bar gains something per level.
            SetState(GameApplication.Instance.gameParameters.GiftProgressLevelInc > 0 ? State.GIFT_CHECK : State.RESULT);
        }
        else if (!IsLoadingLevel())
        {
            HideDialog();
            GameApplication.Instance.StartCoroutine(ReloadAfterLoss(GameApplication.Instance.GetLevelName()));
        }
    }

    /// <summary>A lost level starts again behind a short fade, not with a cut straight back to its first frame.</summary>
    private IEnumerator ReloadAfterLoss(string name)
    {
        // Claimed before the fade, so the level buttons stay blocked during it and no other load
        // can slip in.
        DelayLoadLevel(name);
        var ui = UIManager.Instance;
        if (ui != null) yield return ui.FadeOut();
        yield return DelayLoadLevelEnd(null);
        // The fade-in is asked for only if the screen is still covered, since something else may
        // have lifted the cover during the load.
        if (ui != null && ui.NeedFadeIn) yield return ui.FadeIn();
    }

    public void GoHome(bool transition, Action<UIView>? callback)
    {
        if (transition) GameApplication.Instance.StartCoroutine(GoHomeRoutine(callback));
        else UIManager.Instance!.PushView("UI/Views/ShopView", UILayer.FOREGROUND, callback);
    }

    private IEnumerator GoHomeRoutine(Action<UIView>? callback)
    {
        yield return UIManager.Instance!.FadeOut();
        UIManager.Instance.PushView("UI/Views/ShopView", UILayer.FOREGROUND, callback);
    }

    public void OnHomeClicked()
    {
        // Blocked during a load and while the icon plays, as the flow is then about to change
        // scene or view by itself.
        if (IsLoadingLevel() || state == State.SHOW_ICON) return;
        ShopView.location = ShopView.Location.GAME;
        GoHome(true, null);
    }

    public void RefreshLevel()
    {
        if (IsLoadingLevel() || state == State.SHOW_ICON) return;
        HideDialog();
        LoadLevel(GameApplication.Instance.GetLevelName());
    }

    /// <summary>The skip button: a rewarded video that wins the level.</summary>
    public void NextLevel()
    {
        if (IsLoadingLevel() || state == State.SHOW_ICON) return;
        HideDialog();
        var app = GameApplication.Instance;
        // Debug mode moves to the next level directly, with no video, icon or result screen.
        if (app.IsDebugMode())
        {
            app.NextLevel();
            LoadLevel(app.GetLevelName());
            return;
        }
        TrackingManager.Instance.SendEvent("rewarded_video_place", "skip", null);
        MopubMediation.Instance?.ShowRewardedVideo(success =>
        {
            // The game is looked up when the video ends, not when it starts, since the level may
            // be gone by then.
            if (success) app.GetCurrentGame()?.SetWin();
        }, null);
    }

    /// <summary>
    /// Outside debug mode this jumps straight to RESULT, past the icon and the gift screen. Skip
    /// goes off here and is worked out afresh by RefreshSkipButton before the result screen is
    /// popped.
    /// </summary>
    public void ForceNextLevel()
    {
        var app = GameApplication.Instance;
        if (app.IsDebugMode())
        {
            app.NextLevel();
            LoadLevel(app.GetLevelName());
            return;
        }
        SetSkipAvailable(false);
        SetState(State.RESULT);
    }

    public void EndSkipView()
    {
        HideDialog();
        LoadLevel(GameApplication.Instance.GetLevelName());
    }

    public void EndGiftView()
    {
        // A late call, made when the next level already runs, would otherwise enter RESULT and
        // complete that level unplayed.
        if (state != State.GIFT_CHECK) return;
        RefreshSkipButton();
        SetState(State.RESULT);
    }

    /// <summary>
    /// Sets the bar's target, with 1 as the ceiling: 1.2 becomes 1. A rise is left to Update to
    /// ease, a fall is drawn at once. From 0, FillBar(0.6) sets the target to 0.6 and shows the
    /// phrase immediately, before the drawn bar has reached the middle.
    /// </summary>
    public void FillBar(float percentage)
    {
        float v = MathF.Min(percentage, 1f);
        nextProgress = v;
        if (v < currentProgress)
        {
            currentProgress = v;
            if (progressBar != null) progressBar.fillAmount = v;
        }
        if (v >= 0.5f && !complementUser)
        {
            complementUser = true;
            TriggerDialog(Localization.GetTextWithID("ENDING_PHRASE_" + Rng.Range(1, MAX_PHRASE + 1).ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>
    /// Lets the phrase appear again within the same level, at the next FillBar call of 0.5 or more.
    /// </summary>
    public void ResetComplement() => complementUser = false;

    public void ShowProgressText()
    {
        if (isHUDVisible) progressText?.Show();
    }

    /// <summary>
    /// Not tied to isHUDVisible, unlike showing and setting, so a text already up can be removed
    /// while the HUD is hidden.
    /// </summary>
    public void HideProgressText() => progressText?.Hide();

    public void SetProgressText(int value, int maxValue)
    {
        if (isHUDVisible) progressText?.SetText(value, maxValue);
    }

    /// <summary>Where the bubble stands under the top strip (as authored), kept so a level can move it and back.</summary>
    [NotCloned] private Vector2? bubbleTopAnchor, bubbleTopPosition;

    /// <summary>
    /// Shows a text, or swaps it in a bubble already open: then the "active" trigger is fired,
    /// since setting "show" to true again would change nothing.
    /// </summary>
    public void TriggerDialog(string text)
    {
        PlaceBubble(GameApplication.Instance.GetCurrentGame() is { BubbleAtBottom: true });
        if (dialogContent != null) dialogContent.text = text;
        if (dialogAnimator != null)
        {
            if (dialogAnimator.GetBool("show")) dialogAnimator.SetTrigger("active");
            else dialogAnimator.SetBool("show", true);
        }
        // The old timer is stopped first, or it would close the new text early: a text set 1.5
        // seconds after another would get only 0.5 seconds.
        if (pendingDialogClose != null) GameApplication.Instance.StopCoroutine(pendingDialogClose);
        pendingDialogClose = GameApplication.Instance.StartCoroutine(CloseDialogLater());
    }

    private IEnumerator CloseDialogLater()
    {
        // The bubble's time runs only while the player can see it: a level that begins behind a full-screen ad
        // still shows its start text for the whole time once the ad has gone.
        float shown = 0f;
        while (shown < dialogTimer)
        {
            yield return null;
            if (!FullscreenAdOnScreen()) shown += Time.deltaTime;
        }
        pendingDialogClose = null;
        if (dialogAnimator != null && dialogAnimator.GetBool("show")) dialogAnimator.SetBool("show", false);
    }

    /// <summary>Stands the bubble under the top strip, or in the lower part of the screen for a level that asks.</summary>
    private void PlaceBubble(bool atBottom)
    {
        if (dialogAnimator == null || dialogAnimator.GetComponent<RectTransform>() is not { } rt) return;
        // Both are captured on the first call only, before the bubble is ever moved; reading them
        // later could take the lower place for the authored one.
        bubbleTopAnchor ??= rt.anchorMin;
        bubbleTopPosition ??= rt.anchoredPosition;
        var anchor = atBottom ? new Vector2(0.5f, 0.22f) : bubbleTopAnchor.Value;
        // Equal minimum and maximum anchors pin the bubble to one point of its parent, so its size
        // does not stretch with it. At the bottom that point is the middle, 22% of the way up.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = atBottom ? Vector2.Zero : bubbleTopPosition.Value;
    }

    private static bool FullscreenAdOnScreen()
        => AdNetwork.IsShowingFullscreen || MopubMediation.Instance is { isShowingInterstitial: true } or { isRewardedVideoShowing: true };

    /// <summary>
    /// Closes the bubble ahead of time and stops its timer, which would otherwise run on and could
    /// close a later text.
    /// </summary>
    private void HideDialog()
    {
        if (pendingDialogClose == null) return;
        if (dialogAnimator != null && dialogAnimator.GetBool("show")) dialogAnimator.SetBool("show", false);
        GameApplication.Instance.StopCoroutine(pendingDialogClose);
        pendingDialogClose = null;
    }

    private void RefreshLevelTitle()
    {
        if (levelTitle == null) return;
        if (!isHUDVisible)
        {
            levelTitle.text = "";
            return;
        }
        levelTitle.text = LevelTitle(GameApplication.Instance.GetLevelNumber());
    }

    public static string LevelTitle(int number)
    {
        var format = Localization.GetTextWithID("UI_LEVEL");
        // Getting the key itself back is taken as no text found, so the built-in English format is
        // used.
        if (format == "UI_LEVEL") format = "LEVEL {0}";
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, number);
        }
        catch (FormatException)
        {
            // A translated format with a bad placeholder, such as "LEVEL {1}", throws because only
            // one argument is given; level 7 then reads "LEVEL 7".
            return string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", number);
        }
    }

    public void EnableHUD(bool value)
    {
        if (value) RefreshLevelTitle();
        else if (levelTitle != null) levelTitle.text = "";
        if (hudGroup != null) hudGroup.alpha = value ? 1f : 0f;
    }

    public void ToggleVisibility()
    {
        // Flipped before EnableHUD, because RefreshLevelTitle reads this field and would blank the
        // title if it still said hidden.
        isHUDVisible = !isHUDVisible;
        EnableHUD(isHUDVisible);
        GameApplication.Instance.GetCurrentGame()?.ToggleInternalHUD(isHUDVisible);
    }

    public void ShowDebugButton() => debugButton?.SetActive(true);

    public void ShowDebugView()
    {
        UIManager.Instance!.PushView("UI/Views/Debug", UILayer.FOREGROUND, v =>
        {
            if (v is DebugView d) d.SetGameView(this);
        });
    }
}

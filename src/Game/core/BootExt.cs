using System.Collections;
using Kitchenette.Engine;
using Kovalto;

namespace Kitchenette;

/// <summary>The game's own boot steps: the application, the configuration's level order and tuning, the game view, the music.</summary>
public sealed class BootExt : Boot
{
    private GameView? gameView;

    public GameView? GameViewInstance => gameView;

    private sealed class RunOverrides
    {
        public string[]? LevelOrder;
    }

    /// <summary>A level order given on the command line for this run; it replaces the configured one.</summary>
    public static string[]? LevelOrderOverride
    {
        get => EngineContext.Current.Slot<RunOverrides>().LevelOrder;
        set => EngineContext.Current.Slot<RunOverrides>().LevelOrder = value;
    }

    public override void OnGameConfigResponse(GameConfig config)
    {
        base.OnGameConfigResponse(config);
        var app = GameApplication.Instance;
        // With neither an override nor configured levels, an empty list is passed.
        app.GenerateLevelList(LevelOrderOverride ?? config.levelsData ?? []);
        app.PushNotificationMinLevel = config.pushNotificationMinLevel;
        app.RatingMinLevel = config.reviewLevel;
        app.SetDebugCode(config.debugCode);
        // Missing or all-zero parameters count as not configured, so the built-in defaults apply.
        if (config.gameParams == null || config.gameParams.IsAllZero) app.gameParameters.InitDefaultValue();
        else app.gameParameters.SetGameData(config.gameParams);
    }

    public override void OnStartBooting()
    {
        Logger.Important("Start Booting!", Logger.TAG);
        GameApplication.Instance.Init();
    }

    public override IEnumerator PushGameView()
    {
        // The first level is built a frame ahead of the game view that loads it, under the splash: the two do not
        // share a frame.
        var app = GameApplication.Instance;
        app.BeginLevel();
        var first = app.GetLevelName();
        if (app.HasScene(first)) SceneManager.PrepareScene(first);
        yield return null;
        UIManager.Instance!.PushView("UI/Views/GameView", UILayer.FOREGROUND, view =>
        {
            if (view is GameView gv)
            {
                gameView = gv;
                gv.Begin();
            }
        });
        yield return UIManager.Instance.WaitForReady();
    }

    public override void OnEndBooting()
    {
        Logger.Important("End Booting!", Logger.TAG);
        gameView?.SetReady();
        SoundSystem.Instance?.PlayBGM(ExSoundIDs.BGM);
        // Ads are not started from here while the game still has to ask for tracking permission
        // and the user has not answered.
        if (!(GameApplication.Instance.NeedRequestAuthorizationTracking()
              && KovaltoSDK.GetAuthorizationTrackingStatus() == AuthorizationTrackingStatus.NOT_DETERMINED))
            SetupAds();
    }
}

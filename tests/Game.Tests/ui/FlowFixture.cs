using System.Reflection;
using Kitchenette.Content;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kovalto;

namespace Kitchenette.Game.Tests.UI;

/// <summary>
/// A minimal boot for the level flow: an empty start scene, a few level scenes each holding one
/// <see cref="TestLevel"/>, the fallback level, the view stack on three layer canvases with the fade overlay,
/// the game application with a level list, and the game view pushed, begun and marked ready, as the boot does.
/// </summary>
internal sealed class FlowFixture : IDisposable
{
    public static readonly string[] Scenes = ["Lvl_A", "Lvl_B", "Lvl_C", GameView.FallbackLevel];

    public FlowFixture(params string[] levels) : this(levels, null) { }

    /// <summary>As above, with <paramref name="install"/> registering real level scenes before the application starts.</summary>
    public FlowFixture(string[] levels, Action? install)
    {
        Game = new GameFixture();
        SceneManager.RegisterScene("Start", _ => { });
        install?.Invoke();
        foreach (var name in Scenes)
            SceneManager.RegisterScene(name, _ =>
            {
                var level = new GameObject("Level " + name).AddComponent<TestLevel>();
                level.sceneName = name;
                level.log = Log;
            });
        ViewContent.Install();
        // Screens the game view opens that belong to other parts of the game: plain stand-ins.
        Resources.RegisterTemplate("UI/Views/UpdateView", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<UIView>().isFullscreen = false;
        });
        Resources.RegisterTemplate("UI/Views/ShopView", root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<ShopView>();
        });
        SceneManager.LoadScene("Start");

        UI = new GameObject("UI").AddComponent<UIManager>();
        var layers = ViewContent.BuildLayers();
        UI.LayerTransforms = layers;
        UI.transitionOverlay = ViewContent.BuildOverlay(layers[(int)UILayer.OVERLAY]);
        App = Game.StartApp();
        if (levels.Length > 0) App.GenerateLevelList(levels);
    }

    public GameFixture Game { get; }
    public TestEngine Engine => Game.Engine;
    public UIManager UI { get; }
    public GameApplication App { get; }
    public GameView View { get; private set; } = null!;

    /// <summary>What the levels did, in order: "begin Lvl_A #1 refresh=False", "end Lvl_A #1 refresh=True".</summary>
    public List<string> Log { get; } = new();

    public TestLevel? Level => App.GetCurrentGame() as TestLevel;

    /// <summary>Pushes the game view, begins it, marks it ready and runs until the first level plays.</summary>
    public GameView Boot()
    {
        UI.PushView(ViewContent.GameView, UILayer.FOREGROUND, v =>
        {
            View = (GameView)v;
            View.Begin();
        });
        Engine.RunUntil(UI.IsReady);
        View.SetReady();
        Engine.RunUntil(() => View.IsRunning(), 5f);
        return View;
    }

    public string[] Events() => TrackingManager.Instance.PendingEvents.Select(e => e.eventName).ToArray();

    /// <summary>Makes the version checker report a newer build (as a finished check would).</summary>
    public static void ReportNewVersion()
    {
        var checker = NewVersionChecker.Instance;
        typeof(NewVersionChecker).GetProperty(nameof(NewVersionChecker.hasNewBuildVersion))!
            .GetSetMethod(true)!.Invoke(checker, [true]);
    }

    public int Count(string prefix) => Log.Count(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public void Seconds(float s) => Engine.Steps((int)MathF.Ceiling(s / TestEngine.Frame));

    public void Dispose() => Game.Dispose();
}

/// <summary>A level the test drives: it runs until told to win or lose, and notes its begin and end.</summary>
internal sealed class TestLevel : BaseGame
{
    private static int made;

    public string sceneName = "";
    public List<string>? log;
    [NotCloned] public readonly int id = ++made;

    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        runState = RunState.RUNNING;
        log?.Add($"begin {sceneName} #{id} refresh={isRefresh}");
    }

    public override void EndGame(bool isRefresh)
    {
        base.EndGame(isRefresh);
        log?.Add($"end {sceneName} #{id} refresh={isRefresh}");
    }
}

using System.Collections;
using System.Diagnostics;
using Kitchenette.Engine;
using Kitchenette.Engine.Tests;
using Kovalto;

namespace Kitchenette.Game.Tests.Sdk;

/// <summary>
/// A headless engine for service tests, with the shipped streaming assets, a behaviour to run routines on and a
/// data folder that survives <see cref="Restart"/>. Network answers take no game time: after every frame the
/// world waits (in real time, bounded) until the requests in flight have been handed back, so game-time
/// assertions ("one second apart", "after 10 s") are exact.
/// </summary>
public sealed class SdkWorld : IDisposable
{
    public const float Frame = TestEngine.Frame;
    private volatile float now;

    public SdkWorld(string baseUrl, string? folder = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "kt-sdk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        CopyShippedStreamingAssets(Path.Combine(Folder, "StreamingAssets"));
        Info = MakeInfo(baseUrl);
        Engine = new TestEngine(dataFolder: Folder);
        Host = new GameObject("RoutineHost").AddComponent<RoutineHost>();
    }

    public string Folder { get; }
    public TestEngine Engine { get; private set; }
    public EngineContext Context => Engine.Context;
    public RoutineHost Host { get; private set; }
    public GameInfo Info { get; set; }

    /// <summary>Game time (unscaled) of the current frame; readable from any thread.</summary>
    public float Now => now;

    /// <summary>Real seconds the last <see cref="Pump"/> calls waited for the network, in total.</summary>
    public double NetworkSeconds { get; private set; }

    public string StreamingAssetsFolder => Path.Combine(Folder, "StreamingAssets");

    public static GameInfo MakeInfo(string baseUrl) => new()
    {
        apiURL = Utils.EncodeBase64(baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/"),
        remoteConfigAPI = "rc/config",
        trackingEventAPI = "tracking/event",
        trackingConnectAPI = "tracking/connect",
        playerAuthAPI = "player/auth/v2",
        kovaltoToken = LiveBackend.Token,
        buildNumber = "1",
        buildVersion = "1.0.0",
        proxyAPI = "game/proxy?link=",
    };

    public void Step(float dt = Frame)
    {
        Engine.Step(dt);
        now = Time.unscaledTime;
        Pump();
    }

    /// <summary>Runs frames covering <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30f, float dt = Frame)
    {
        float t = 0;
        while (!condition())
        {
            if (t > maxSeconds) throw new TimeoutException($"Condition not met within {maxSeconds} s of game time.");
            Step(dt);
            t += dt;
        }
    }

    public Coroutine Start(IEnumerator routine)
    {
        var co = Host.StartCoroutine(routine);
        Pump();
        return co;
    }

    /// <summary>Runs a routine to its end.</summary>
    public void Run(IEnumerator routine, float maxSeconds = 30f)
    {
        var co = Start(routine);
        RunUntil(() => !co.IsRunning, maxSeconds);
    }

    /// <summary>Waits in real time until every request in flight has been handed back, frames taking no game time.</summary>
    public void Pump(double maxRealSeconds = 15)
    {
        var web = Context.GetSystem<WebRequestSystem>();
        if (web.InFlight == 0) return;
        var clock = Stopwatch.StartNew();
        while (web.InFlight > 0)
        {
            if (clock.Elapsed.TotalSeconds > maxRealSeconds)
                throw new TimeoutException($"{web.InFlight} requests still in flight after {maxRealSeconds} s of real time.");
            Thread.Sleep(1);
            Engine.Step(0f);
        }
        NetworkSeconds += clock.Elapsed.TotalSeconds;
    }

    /// <summary>Ends the run (the application quits unless it crashes) and starts a new one on the same data folder.</summary>
    public void Restart(bool crash = false)
    {
        if (!crash) EngineLoop.Quit(Context);
        Context.Dispose();
        Engine = new TestEngine(dataFolder: Folder);
        Host = new GameObject("RoutineHost").AddComponent<RoutineHost>();
        now = 0;
    }

    public void Pause(bool paused) => EngineLoop.SetPaused(Context, paused);

    public void SetOnline(bool online)
        => Context.Platform.Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public List<(LogLevel level, string text)> CaptureLog()
    {
        var lines = new List<(LogLevel, string)>();
        Context.Log.MessageLogged += (l, m) =>
        {
            lock (lines) lines.Add((l, m));
        };
        return lines;
    }

    public string DataPath(string relative) => Path.Combine(Folder, relative);

    public void Dispose() => Engine.Dispose();

    private static void CopyShippedStreamingAssets(string target)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets");
        if (!Directory.Exists(source)) throw new DirectoryNotFoundException("The shipped streaming assets are missing: " + source);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
    }
}

/// <summary>Runs the routines of a test.</summary>
public sealed class RoutineHost : Behaviour;

using Kitchenette.Engine;

namespace Kitchenette.Engine.Tests;

/// <summary>A headless engine for one test: a fresh context, a temporary data folder, exact frame steps.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;
    private double clock;

    public TestEngine(int seed = 1, string? dataFolder = null, string? resourcesFolder = null)
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "kt-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Context = EngineContext.Create(new EngineOptions
        {
            Seed = seed,
            DataFolder = DataFolder,
            ResourcesFolder = resourcesFolder ?? Path.Combine(DataFolder, "Resources"),
            StreamingAssetsFolder = Path.Combine(DataFolder, "StreamingAssets"),
        });
    }

    public EngineContext Context { get; }
    public string DataFolder { get; }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (a 60 Hz frame by default).</summary>
    public void Step(float dt = Frame)
    {
        clock += dt;
        EngineLoop.Tick(Context, dt, clock);
    }

    /// <summary>Like <see cref="RunUntil"/>, but while requests are in flight each frame waits (up to a frame of real
    /// time) for them, as the headless host does: game time then runs no faster than real time.</summary>
    public void RunUntilRealTimeIo(Func<bool> condition, float maxSeconds = 30f)
    {
        float t = 0;
        while (!condition())
        {
            if (t > maxSeconds) throw new TimeoutException($"Condition not met within {maxSeconds} s of game time.");
            if (Context.PendingRequests > 0 && !Context.HasPosted) Context.WaitForPosted(TimeSpan.FromSeconds(Frame));
            Step();
            t += Frame;
        }
    }

    public void Steps(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of simulated time.</summary>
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

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Tools.EngineBench;

/// <summary>
/// Headless frame cost of the engine core with behaviours and tweens.
/// Usage: enginebench [--objects N] [--frames N] [--warmup N] [--churn N] [--split]
/// With --split it also times the behaviours alone and the tweens alone.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int objects = 2000, frames = 3000, warmup = 600, churn = 100;
        bool split = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--objects": objects = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--churn": churn = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--split": split = true; break;
                default:
                    Console.Error.WriteLine("usage: enginebench [--objects N] [--frames N] [--warmup N] [--churn N] [--split]");
                    return 2;
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless frames: {objects} objects, {warmup} warm-up frames, {frames} measured frames (Release build: {IsRelease()})"));
        Report("behaviour + looping tween per object", Run(objects, frames, warmup, 0, true, true));
        if (churn > 0) Report($"same, plus {churn} tweens made and finished per frame", Run(objects, frames, warmup, churn, true, true));
        if (split)
        {
            Report("behaviours only", Run(objects, frames, warmup, 0, true, false));
            Report("tweens only", Run(objects, frames, warmup, 0, false, true));
        }
        return 0;
    }

    private static bool IsRelease()
    {
#if DEBUG
        return false;
#else
        return true;
#endif
    }

    private sealed record Result(double MeanMs, double P50Ms, double P95Ms, double P99Ms, double MaxMs, int Slow, double BytesPerFrame, int Gen0, int ActiveTweens);

    private static Result Run(int objects, int frames, int warmup, int churn, bool behaviours, bool tweens)
    {
        var data = Path.Combine(Path.GetTempPath(), "enginebench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        var ctx = EngineContext.Create(new EngineOptions
        {
            Seed = 7,
            DataFolder = data,
            ResourcesFolder = Path.Combine(data, "Resources"),
            StreamingAssetsFolder = Path.Combine(data, "StreamingAssets"),
        });
        try
        {
            var root = new GameObject("root").transform;
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject("item");
                go.transform.SetParent(root, false);
                go.transform.localPosition = new Vector3(i % 50, i / 50, 0f);
                if (behaviours) go.AddComponent<Drifter>();
                if (!tweens) continue;
                // Every object keeps one endless tween running; a mix of the common kinds.
                switch (i % 4)
                {
                    case 0: go.transform.ScaleTo(1.2f, 0.8f + (i % 7) * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                    case 1: go.transform.LocalRotateTo(new Vector3(0, 360, 0), 2f, RotateMode.FastBeyond360).SetLoops(-1).SetEase(Ease.Linear); break;
                    case 2: go.transform.ScaleYTo(0.7f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack); break;
                    default: go.transform.ShakeRotation(1f, 10f, 20, 90f).SetLoops(-1); break;
                }
            }
            if (churn > 0)
            {
                var spawner = new GameObject("spawner").AddComponent<Churner>();
                spawner.PerFrame = churn;
                spawner.Count = Math.Min(churn * 8, objects);
            }

            const float dt = 1f / 60f;
            double clock = 0;
            for (int f = 0; f < warmup; f++)
            {
                clock += dt;
                EngineLoop.Tick(ctx, dt, clock);
            }
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            var times = new double[frames];
            int gen0 = GC.CollectionCount(0);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < frames; f++)
            {
                clock += dt;
                long t0 = Stopwatch.GetTimestamp();
                EngineLoop.Tick(ctx, dt, clock);
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            gen0 = GC.CollectionCount(0) - gen0;
            int active = ctx.GetSystem<TweenSystem>().ActiveCount;

            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            double mean = 0;
            foreach (var t in times) mean += t;
            mean /= frames;
            int slow = 0;
            foreach (var t in times) if (t > 0.5) slow++;
            if (Environment.GetEnvironmentVariable("BENCH_DUMP") == "1") for (int f = 0; f < frames; f++) if (times[f] > 0.5) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"slow frame {f}: {times[f]:0.000}"));
            return new Result(mean, Percentile(sorted, 0.50), Percentile(sorted, 0.95), Percentile(sorted, 0.99), sorted[^1], slow, (double)bytes / frames, gen0, active);
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Percentile(double[] sorted, double p)
    {
        int i = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    private static void Report(string name, Result r)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}:\n  mean {r.MeanMs:0.000} ms, p50 {r.P50Ms:0.000} ms, p95 {r.P95Ms:0.000} ms, p99 {r.P99Ms:0.000} ms, max {r.MaxMs:0.000} ms per frame, {r.Slow} frames over 0.5 ms; " +
            $"{r.BytesPerFrame:0.#} bytes allocated per frame, {r.Gen0} gen-0 collections; {r.ActiveTweens} tweens running at the end"));
    }
}

/// <summary>Moves its object a little every frame, back and forth.</summary>
public sealed class Drifter : Behaviour
{
    private float phase;

    protected override void Start() => phase = transform.localPosition.X * 0.1f;

    protected override void Update()
    {
        phase += Time.deltaTime;
        var p = transform.localPosition;
        p.Z = MathF.Sin(phase) * 0.5f;
        transform.localPosition = p;
    }
}

/// <summary>
/// Starts short tweens every frame on a rotating set of objects, so tweens die and are made all the time.
/// Each object's previous tween has ended before its next one starts.
/// </summary>
public sealed class Churner : Behaviour
{
    public int PerFrame;
    public int Count;
    private Transform[] targets = [];
    private int next;

    protected override void Start()
    {
        targets = new Transform[Count];
        for (int i = 0; i < Count; i++)
        {
            targets[i] = new GameObject("churn").transform;
            targets[i].SetParent(transform, false);
        }
    }

    protected override void Update()
    {
        for (int i = 0; i < PerFrame; i++)
        {
            var t = targets[next];
            next = (next + 1) % targets.Length;
            t.LocalMoveYTo(next % 3, 0.1f).SetEase(Ease.OutCubic).SetId(1000);
        }
    }
}

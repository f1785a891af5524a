using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Tools.PhysicsBench;

/// <summary>
/// Headless physics cost: N dynamic boxes dropped in a loose heap onto a floor, stepped through the engine loop
/// (one physics step per frame) until they settle and beyond. Reports physics steps per second while settling,
/// per-step percentiles, and the bytes the NonAlloc queries allocate.
/// Usage: physicsbench [--boxes N] [--steps N] [--solver N] [--relax N] [--substeps N] [--threads] [--no-sleep] [--sweep]
/// With --sweep it also runs a few solver settings side by side.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var s = new Settings();
        bool sweep = false;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            int Int() => int.Parse(Next(), CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--boxes": s = s with { Boxes = Int() }; break;
                case "--steps": s = s with { Steps = Int() }; break;
                case "--solver": s = s with { Solver = Int() }; break;
                case "--relax": s = s with { Relax = Int() }; break;
                case "--substeps": s = s with { Substeps = Int() }; break;
                case "--threads": s = s with { Threads = true }; break;
                case "--no-sleep": s = s with { Sleep = false }; break;
                case "--sweep": sweep = true; break;
                default:
                    Console.Error.WriteLine("usage: physicsbench [--boxes N] [--steps N] [--solver N] [--relax N] [--substeps N] [--threads] [--no-sleep] [--sweep]");
                    return 2;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless physics: {s.Boxes} dynamic boxes onto a floor, fixed step {s.Dt} s, {s.Steps} steps (Release build: {IsRelease()})"));
        // Warm-up: let the JIT and tiered compilation settle before anything is timed.
        for (int i = 0; i < 3; i++) Run(s, quiet: true);
        Report(s.ToString(), Repeat(s, 5));
        if (sweep)
        {
            foreach (var v in new[]
                     {
                         s with { Solver = 4, Relax = 2 },
                         s with { Solver = 8, Relax = 4 },
                         s with { Substeps = 2 },
                         s with { Sleep = false },
                         s with { Threads = true },
                     })
            {
                Report(v.ToString(), Repeat(v, 3));
            }
        }
        Queries(s);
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

    private sealed record Settings
    {
        public int Boxes { get; init; } = 200;
        public int Steps { get; init; } = 1500;
        public int Solver { get; init; } = 6;
        public int Relax { get; init; } = 4;
        public int Substeps { get; init; } = 1;
        public bool Threads { get; init; }
        public bool Sleep { get; init; } = true;
        public float Dt { get; init; } = 0.02f;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"solver {Solver}/{Relax}, substeps {Substeps}, sleeping {(Sleep ? "on" : "off")}, {(Threads ? "worker threads" : "one thread")}");
    }

    private sealed record Result(int SettledAt, double SettleStepsPerSecond, double AllStepsPerSecond, double P50, double P99, double Max,
        double BytesPerStep, int Awake, float HighestBox, float LowestBox);

    private static EngineContext NewContext(out string data)
    {
        data = Path.Combine(Path.GetTempPath(), "physicsbench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        return EngineContext.Create(new EngineOptions
        {
            Seed = 11,
            DataFolder = data,
            ResourcesFolder = Path.Combine(data, "Resources"),
            StreamingAssetsFolder = Path.Combine(data, "StreamingAssets"),
        });
    }

    private static List<Rigidbody> BuildHeap(int boxes)
    {
        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.size = new Vector3(60, 1, 60);
        var bodies = new List<Rigidbody>(boxes);
        // A loose heap: layers of a 10 x 10 grid, each box nudged and turned a little.
        for (int i = 0; i < boxes; i++)
        {
            int layer = i / 100, cell = i % 100;
            var go = new GameObject("box");
            go.transform.position = new Vector3((cell % 10) * 1.3f - 6f + Rng.Range(-0.2f, 0.2f), 1f + layer * 1.4f + Rng.Range(0f, 0.3f),
                (cell / 10) * 1.3f - 6f + Rng.Range(-0.2f, 0.2f));
            go.transform.rotation = Quat.Euler(Rng.Range(-20f, 20f), Rng.Range(0f, 90f), Rng.Range(-20f, 20f));
            go.AddComponent<BoxCollider>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        return bodies;
    }

    /// <summary>Runs the scene several times; the run with the median settling speed is reported, with the slowest one's speed.</summary>
    private static (Result median, double slowest, int runs) Repeat(Settings s, int runs)
    {
        var results = new List<Result>();
        for (int i = 0; i < runs; i++) results.Add(Run(s, quiet: i > 0));
        results.Sort((a, b) => a.SettleStepsPerSecond.CompareTo(b.SettleStepsPerSecond));
        return (results[runs / 2], results[0].SettleStepsPerSecond, runs);
    }

    private static Result Run(Settings s, bool quiet)
    {
        var ctx = NewContext(out var data);
        try
        {
            var world = ctx.GetSystem<PhysicsWorld>();
            world.SolverIterations = (s.Solver, s.Relax);
            world.Substeps = s.Substeps;
            world.Multithreaded = s.Threads;
            world.AllowSleeping = s.Sleep;
            Time.fixedDeltaTime = s.Dt;
            var bodies = BuildHeap(s.Boxes);

            var times = new double[s.Steps];
            double clock = 0;
            int settledAt = -1;
            double settleTime = 0;
            GC.Collect();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long all0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < s.Steps; i++)
            {
                clock += s.Dt;
                long t0 = Stopwatch.GetTimestamp();
                EngineLoop.Tick(ctx, s.Dt, clock);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (settledAt < 0)
                {
                    settleTime += times[i];
                    if (world.AwakeCount == 0) settledAt = i + 1;
                }
            }
            double all = Stopwatch.GetElapsedTime(all0).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            if (settledAt < 0) settledAt = s.Steps;
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            float hi = float.MinValue, lo = float.MaxValue;
            foreach (var b in bodies)
            {
                hi = MathF.Max(hi, b.transform.position.Y);
                lo = MathF.Min(lo, b.transform.position.Y);
            }
            if (!quiet && Environment.GetEnvironmentVariable("BENCH_DUMP") == "1")
                for (int i = 0; i < s.Steps; i += 50) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  step {i}: {times[i]:0.000} ms"));
            return new Result(settledAt, settledAt / (settleTime / 1000.0), s.Steps / all,
                Percentile(sorted, 0.5), Percentile(sorted, 0.99), sorted[^1], (double)bytes / s.Steps, world.AwakeCount, hi, lo);
        }
        finally
        {
            ctx.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Report(string name, (Result median, double slowest, int runs) m)
    {
        var r = m.median;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} (median of {m.runs} runs):\n  settled after {r.SettledAt} steps at {r.SettleStepsPerSecond:0} steps/s (slowest run {m.slowest:0}); all steps {r.AllStepsPerSecond:0} steps/s; " +
            $"step p50 {r.P50:0.000} ms, p99 {r.P99:0.000} ms, max {r.Max:0.000} ms; {r.BytesPerStep:0.#} bytes allocated per step; " +
            $"{r.Awake} awake at the end; boxes between y {r.LowestBox:0.00} and {r.HighestBox:0.00}"));
    }

    /// <summary>Allocation and cost of the NonAlloc queries against the settled heap.</summary>
    private static void Queries(Settings s)
    {
        var ctx = NewContext(out var data);
        try
        {
            Time.fixedDeltaTime = s.Dt;
            BuildHeap(s.Boxes);
            double clock = 0;
            for (int i = 0; i < 600; i++)
            {
                clock += s.Dt;
                EngineLoop.Tick(ctx, s.Dt, clock);
            }
            var hits = new RaycastHit[20];
            var found = new Collider[64];
            const int n = 2000;
            void Batch()
            {
                for (int i = 0; i < n; i++)
                {
                    float x = (i % 40) * 0.3f - 6f;
                    Physics.RaycastNonAlloc(new Ray(new Vector3(x, 10, -6), new Vector3(0, -1, 0.5f)), hits, 30f);
                    Physics.BoxCastNonAlloc(new Vector3(x, 1, -8), new Vector3(0, 1, 1), Vector3.UnitZ, hits, Quaternion.Identity, 20f);
                    Physics.OverlapSphereNonAlloc(new Vector3(x, 0.5f, 0), 2f, found);
                    Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out _, 20f);
                }
            }
            Batch();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Batch();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"queries on the settled heap ({n} each of RaycastNonAlloc, BoxCastNonAlloc, OverlapSphereNonAlloc, Raycast):\n" +
                $"  {ms * 1000.0 / (4 * n):0.0} µs per query on average, {(double)bytes / (4 * n):0.##} bytes allocated per query"));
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
}

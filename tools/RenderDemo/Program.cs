/*
 * Runs one of four scenes in an engine window for a set number of frames, then prints frame times,
 * render counts and what the 3D pass allocated. Main reads the options, creates the context,
 * builds the scene and registers three probes, and then starts the host. The probes gather their
 * figures while frames are drawn. Main reads those figures, the frame times and the render counts
 * after the run, before it disposes of the context.
 */
using System.Globalization;
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.RenderDemo;

/// <summary>
/// Opens a 540x960 window and draws the rendering showcase, then writes a screenshot and exits.
/// "--bench" draws 300 meshes, 500 particles and a full interface canvas instead and reports frame times and what
/// the 3D pass allocated.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string shot = "/tmp/render-demo.png";
        int frames = 90;
        bool bench = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // An option that needs a value matches only if another argument follows, so a
                // trailing "--frames" changes nothing. Unknown words are passed over too, which
                // lets "--test" and "--soak" through to the checks below.
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--bench": bench = true; break;
            }
        }
        var data = Path.Combine(Path.GetTempPath(), "render-demo-data");
        Directory.CreateDirectory(data);
        SoakScene? soak = null;
        var ctx = EngineContext.Create(new EngineOptions { HasWindow = true, Seed = 5, DataFolder = data });
        ctx.Log.AddSink(new ConsoleSink());
        try
        {
            // The first match wins: "--bench" hides "--test" and "--soak", and soak stays null
            // unless its scene was built.
            if (bench)
            {
                Application.targetFrameRate = 0;
                BenchScene.Build(int.TryParse(Environment.GetEnvironmentVariable("BENCH_COUNT"), out var n) ? n : 300);
                // Raises a short run but leaves a long one: "--frames 100" becomes 600, "--frames
                // 1000" stays.
                frames = Math.Max(frames, 600);
            }
            else if (args.Contains("--test")) TestScene.Build();
            else if (args.Contains("--soak")) soak = SoakScene.Build();
            else DemoScene.Build();
            var probe = new AllocationProbe();
            ctx.AddSystem(probe.Before);
            ctx.AddSystem(probe.Middle);
            ctx.AddSystem(probe.After);
            int liveParticles = 0;
            // Keeps the newest particle count for the report. It returns true each time, so it
            // never asks the run to stop.
            bool Watch()
            {
                liveParticles = ctx.GetSystem<ParticleSimulationSystem>().TotalParticles;
                return true;
            }
            var stats = new WindowHost { Title = "Render demo" }.Run(ctx, new HostLimits { Frames = frames, ScreenshotPath = shot, KeepRunning = Watch, KeepFrameTimes = true });
            var rs = ctx.GetSystem<RenderSystem>().Stats;
            // Skip the first frames (shader compiles, uploads).
            var steady = stats.FrameMilliseconds.Skip(Math.Min(60, stats.FrameMilliseconds.Count / 2)).ToArray();
            Array.Sort(steady);
            // Nearest-rank percentile, which needs the array sorted. With 45 values, P(50) takes
            // index 22 and P(99) index 44, the largest; an empty array gives 0.
            float P(double p) => steady.Length == 0 ? 0 : steady[(int)Math.Clamp(Math.Ceiling(p / 100 * steady.Length) - 1, 0, steady.Length - 1)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames {stats.Frames}  frame ms p50 {P(50):0.00}  p99 {P(99):0.00}  max {steady.LastOrDefault():0.00}"));
            // Frames are numbered before the skip, so "#70" is a position in the whole run.
            var slowest = stats.FrameMilliseconds.Select((ms, i) => (ms, i)).Skip(Math.Min(60, stats.FrameMilliseconds.Count / 2))
                .OrderByDescending(x => x.ms).Take(8).Select(x => string.Create(CultureInfo.InvariantCulture, $"#{x.i} {x.ms:0.0}"));
            Console.WriteLine("slowest frames: " + string.Join(", ", slowest));
            Console.WriteLine($"last frame: cameras {rs.cameras}, visible {rs.visibleRenderers}, draw calls {rs.drawCalls}, instanced batches {rs.instancedBatches}, triangles {rs.triangles}, shadow casters {rs.shadowCasters}, gpu meshes {rs.gpuMeshes}, gpu textures {rs.gpuTextures}");
            if (bench) Console.WriteLine($"bench scene: {liveParticles} live particles, {BenchScene.CanvasGraphics} canvas graphics");
            Console.WriteLine($"3D pass allocations after warm-up: {probe.SteadyBytes} bytes over {probe.SteadyFrames} frames");
            // Drops the same 120 warm-up frames as the probe's byte count. A 90-frame run
            // therefore leaves nothing here and prints no CPU line.
            var rms = probe.RenderMs.Skip(120).OrderBy(x => x).ToArray();
            if (rms.Length > 0) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"3D pass CPU ms p50 {rms[rms.Length / 2]:0.00} p99 {rms[(int)(rms.Length * 0.99)]:0.00}"));
            if (soak != null)
                Console.WriteLine($"soak: {stats.Frames} frames, objects made {stats.Frames * 4}, peak GPU meshes {soak.PeakGpuMeshes}, peak GPU textures {soak.PeakGpuTextures}, at exit {rs.gpuMeshes} meshes / {rs.gpuTextures} textures");
            Console.WriteLine($"screenshot: {shot}");
            return 0;
        }
        finally
        {
            ctx.Dispose();
        }
    }

    private sealed class ConsoleSink : ILogSink
    {
        public void Write(LogLevel level, string message, object? context) => Console.Error.WriteLine($"[{level}] {message}");
    }
}

/// <summary>
/// Measures what the 3D pass allocates and how long it takes: render systems just before and after it. The engine
/// loop makes a delegate for every system it calls, so a pair of probes around nothing gives that overhead, which
/// is taken off.
/// </summary>
internal sealed class AllocationProbe
{
    /// <summary>
    /// One slot per edge, overwritten every frame; the last edge compares all three.
    /// </summary>
    private readonly long[] marks = new long[3];
    private long startTicks;
    private int frames;

    public AllocationProbe()
    {
        // The third argument is the system's Order: two edges come before the 3D pass and one
        // after it.
        Before = new Edge(this, 0, -3);
        Middle = new Edge(this, 1, -2);
        After = new Edge(this, 2, 1);
    }

    public IEngineSystem Before { get; }
    public IEngineSystem Middle { get; }
    public IEngineSystem After { get; }
    public long SteadyBytes { get; private set; }
    public int SteadyFrames { get; private set; }
    public List<double> RenderMs { get; } = new();

    private sealed class Edge(AllocationProbe owner, int index, int order) : IRenderSystem
    {
        public int Order => order;

        public void Render()
        {
            // The counter belongs to the current thread, so the three edges must run on the same
            // one. It is read first, which keeps growth of the RenderMs list out of this frame's
            // figure.
            owner.marks[index] = GC.GetAllocatedBytesForCurrentThread();
            if (index == 1) owner.startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
            if (index != 2) return;
            owner.RenderMs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(owner.startTicks).TotalMilliseconds);
            long overhead = owner.marks[1] - owner.marks[0];
            // The span from Middle to After is taken to hold two system calls, the pass and After
            // itself. Marks of 1000, 1064 and 1592 give an overhead of 64 and 528 - 128 = 400
            // bytes used.
            long used = owner.marks[2] - owner.marks[1] - 2 * overhead;
            owner.frames++;
            if (owner.frames > 120)
            {
                owner.SteadyBytes += used;
                owner.SteadyFrames++;
            }
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text;

// A host is the frame clock: it reads real time to measure the frames it drives.
#pragma warning disable RS0030

namespace Kitchenette.Engine;

/// <summary>
/// Where a window frame's work goes, for finding what makes a scene slow: each frame's time split into named
/// sections (the update, each render system's submission, the present that waits for the GL to finish), logged as
/// median and 99th percentile over every block of frames. Switched on with KITCHENETTE_FRAME_SECTIONS=1 (or a
/// number of frames per block); off, it costs a branch per section.
/// </summary>
public sealed class FrameSections
{
    public const string Variable = "KITCHENETTE_FRAME_SECTIONS";

    private readonly string[] names;
    private readonly float[][] samples;
    private readonly long[] started;
    private readonly int block;
    private int count;

    public FrameSections(int framesPerBlock, params string[] sectionNames)
    {
        names = sectionNames;
        block = Math.Max(1, framesPerBlock);
        samples = new float[names.Length][];
        for (int i = 0; i < names.Length; i++) samples[i] = new float[block];
        started = new long[names.Length];
    }

    /// <summary>The sections of the environment's setting, or null when it is off.</summary>
    public static FrameSections? FromEnvironment(params string[] sectionNames)
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value) || value == "0") return null;
        int frames = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 1 ? n : 300;
        return new FrameSections(frames, sectionNames);
    }

    public int SectionCount => names.Length;

    public void Begin(int section) => started[section] = Stopwatch.GetTimestamp();

    public void End(int section) => Add(section, (float)Stopwatch.GetElapsedTime(started[section]).TotalMilliseconds);

    /// <summary>Counts time to a section of the current frame (a section may run several times a frame).</summary>
    internal void Add(int section, float milliseconds) => samples[section][count] += milliseconds;

    /// <summary>Closes a frame; after a whole block, returns the block's figures as one line (else null).</summary>
    public string? EndFrame(string label)
    {
        count++;
        if (count < block)
        {
            for (int s = 0; s < names.Length; s++) samples[s][count] = 0f;
            return null;
        }
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"frame sections [{label}] over {block} frames, ms p50/p99:");
        for (int s = 0; s < names.Length; s++)
        {
            var v = samples[s];
            Array.Sort(v);
            line.Append(CultureInfo.InvariantCulture, $" {names[s]} {v[block / 2]:0.00}/{v[Math.Min(block - 1, (int)(block * 0.99))]:0.00}");
            Array.Clear(v);
        }
        count = 0;
        return line.ToString();
    }
}

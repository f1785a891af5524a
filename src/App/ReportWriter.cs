/*
 * Copies a finished run's frame timings and the process's memory figures into the autoplay report,
 * and saves that report as indented JSON. AddHostStats has to come before Write, which only
 * serializes what the report holds by then.
 */
using System.Text.Json;
using Kitchenette.Autoplay;
using Kitchenette.Engine;

namespace Kitchenette.App;

/// <summary>Writes the built-in player's report, with the host's frame timings.</summary>
public static class ReportWriter
{
    public static void AddHostStats(AutoplayReport report, HostRunStats? stats)
    {
        // A run that ended before a host returned has no stats; the report then keeps the values
        // it had, and the memory figures are left out too.
        if (stats == null) return;
        report.frames = stats.Frames;
        report.frameMsP50 = Math.Round(stats.Percentile(50), 4);
        report.frameMsP99 = Math.Round(stats.Percentile(99), 4);
        report.maxFrameMs = Math.Round(stats.Histogram.Max, 4);
        if (stats.Times is { } times)
        {
            report.workMsP50 = Math.Round(times.RunWork.Percentile(50), 4);
            report.workMsP99 = Math.Round(times.RunWork.Percentile(99), 4);
            report.transitionMaxFrameMs = Math.Round(times.Transitions.Max, 4);
        }
        report.simulatedSeconds = Math.Round(stats.SimulatedSeconds, 3);
        report.wallSeconds = Math.Round(stats.WallSeconds, 3);
        // A run with no measured wall time reports 0, because dividing by it would give infinity
        // or NaN.
        report.framesPerSecond = stats.WallSeconds > 0 ? Math.Round(stats.Frames / stats.WallSeconds, 1) : 0;
        report.bootSeconds = Math.Round(report.bootSeconds, 3);
        AddMemory(report);
    }

    private static void AddMemory(AutoplayReport report)
    {
        const double Mb = 1024 * 1024;
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            report.peakWorkingSetMb = Math.Round(self.PeakWorkingSet64 / Mb, 1);
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        report.gcHeapMb = Math.Round(gc.HeapSizeBytes / Mb, 1);
        report.gcCommittedMb = Math.Round(gc.TotalCommittedBytes / Mb, 1);
    }

    public static void Write(string path, AutoplayReport report)
    {
        // GetFullPath gives a bare file name such as "report.json" the current folder as its
        // parent, so there is a folder to create.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}

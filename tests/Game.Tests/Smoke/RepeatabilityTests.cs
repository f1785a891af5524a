/*
 * Plays the same seed twice, side by side in two processes with separate data directories, and
 * compares the reports as JSON text. WithoutTimings first removes the figures that depend on the
 * machine. A new report member that varies between runs must be added to Timings, or the
 * comparison fails.
 */
using System.Text.Json.Nodes;

namespace Kitchenette.Game.Tests;

/// <summary>A seed repeats a headless run exactly: levels, results, cash, frames (timings and memory figures aside).</summary>
public class RepeatabilityTests
{
    private static readonly string[] Timings = ["frameMsP50", "frameMsP99", "maxFrameMs", "workMsP50", "workMsP99", "transitionMaxFrameMs", "wallSeconds", "framesPerSecond", "playFramesPerSecond",
        "peakWorkingSetMb", "gcHeapMb", "gcCommittedMb"];

    [Fact]
    public async Task Two_runs_with_the_same_seed_give_the_same_report_apart_from_timings()
    {
        var dir = Directory.CreateTempSubdirectory("kt-repeat").FullName;
        Task<(AppProcess.Result run, string report)> Play(string name) => Task.Run(() =>
        {
            var report = Path.Combine(dir, name + ".json");
            var r = AppProcess.Run(["--headless", "--offline", "--autoplay", "45", "--seed", "1", "--data-dir", Path.Combine(dir, name), "--report", report]);
            return (r, report);
        });
        var runs = await Task.WhenAll(Play("a"), Play("b"));
        foreach (var (run, _) in runs) Assert.True(run.ExitCode == 0, run.Output);

        var a = WithoutTimings(runs[0].report);
        var b = WithoutTimings(runs[1].report);
        // Without this, two runs that went wrong in the same way would pass as equal.
        Assert.Equal(45, a["levelsWon"]!.GetValue<int>());
        Assert.Equal(a.ToJsonString(), b.ToJsonString());
    }

    private static JsonObject WithoutTimings(string path)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Names are removed from the root and from each level alike; removing one that is absent
        // does nothing.
        foreach (var t in Timings) root.Remove(t);
        foreach (var level in root["levels"]!.AsArray())
            foreach (var t in Timings) level!.AsObject().Remove(t);
        return root;
    }
}

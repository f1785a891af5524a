/*
 * Starts the game as a separate process and judges it by what it leaves behind: exit code, JSON
 * report, save file and preferences. The first test runs twice on one data directory, so the
 * second run must pick up the progress of the first. The other test starts from an empty directory
 * and plays the complete order. Both take the expected level names from the shipped configuration,
 * so reordering levels needs no change here.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Kitchenette.Game.Tests;

/// <summary>The built-in player plays the shipped level order headless, as a player would, and progress persists.</summary>
public class AutoplayEndToEndTests
{
    [Fact]
    public void Three_won_levels_pay_the_level_cash_and_a_second_run_goes_on_at_the_fourth()
    {
        // A new directory per test keeps progress from an earlier run out; the first run has to
        // begin at the first level.
        var dir = Directory.CreateTempSubdirectory("kt-e2e").FullName;
        var data = Path.Combine(dir, "data");
        var report = Path.Combine(dir, "r.json");
        var r = AppProcess.Run(["--headless", "--offline", "--autoplay", "3", "--data-dir", data, "--report", report]);
        Assert.True(r.ExitCode == 0, r.Output);

        using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
        {
            var root = doc.RootElement;
            Assert.Equal(3, root.GetProperty("levelsWon").GetInt32());
            Assert.Equal(0, root.GetProperty("levelsLost").GetInt32());
            Assert.Equal(300, root.GetProperty("cash").GetInt32());
            Assert.Equal(3, root.GetProperty("levels").GetArrayLength());
            Assert.InRange(root.GetProperty("bootSeconds").GetDouble(), 3.0, 3.2);
            foreach (var name in new[] { "frames", "frameMsP50", "frameMsP99" }) Assert.True(root.GetProperty(name).GetDouble() > 0, name);
            double heap = root.GetProperty("gcHeapMb").GetDouble(), committed = root.GetProperty("gcCommittedMb").GetDouble();
            // The three memory figures must nest: live heap within committed heap, and committed
            // heap below the peak working set.
            Assert.True(heap > 0 && committed >= heap, $"heap {heap} MB, committed {committed} MB");
            Assert.True(root.GetProperty("peakWorkingSetMb").GetDouble() > committed, "the peak resident set holds the committed heap");
        }

        // The bytes are read by hand, so a change of the save layout fails here. The layout is a
        // 16-bit 1, a 16-bit level count, 16 bytes per level, then the cash as a 32-bit integer,
        // all little-endian. With three levels the cash starts at byte 4 + 48 = 52.
        var save = File.ReadAllBytes(Path.Combine(data, "game.bin"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(save));
        int levels = BinaryPrimitives.ReadUInt16LittleEndian(save.AsSpan(2));
        Assert.Equal(3, levels);
        Assert.Equal(300, BinaryPrimitives.ReadInt32LittleEndian(save.AsSpan(4 + 16 * levels)));
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains("\"INSTALL_TIME\"", prefs);
        Assert.Contains("\"BUILD_NUMBER\"", prefs);

        // The same data directory carries the progress over. The report path is reused too, so the
        // report must be parsed again after this run.
        var again = AppProcess.Run(["--headless", "--offline", "--autoplay", "1", "--data-dir", data, "--report", report]);
        Assert.True(again.ExitCode == 0, again.Output);
        using var second = JsonDocument.Parse(File.ReadAllText(report));
        var first = second.RootElement.GetProperty("levels")[0].GetProperty("name").GetString();
        var order = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "assets", "StreamingAssets", "Config", "data.bin")))
            .RootElement.GetProperty("levelsData");
        // Index 3 is the fourth level: the three already won are not replayed.
        Assert.Equal(order[3].GetString(), first);
    }

    [Fact]
    public void A_fresh_install_wins_the_whole_shipped_order_in_one_run()
    {
        var order = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "assets", "StreamingAssets", "Config", "data.bin")))
            .RootElement.GetProperty("levelsData").EnumerateArray().Select(e => e.GetString()!).ToArray();
        var dir = Directory.CreateTempSubdirectory("kt-order").FullName;
        var report = Path.Combine(dir, "r.json");
        // The count is the length of the order, so one run has just enough levels to reach the
        // end, and the fixed seed keeps its outcome from varying between test runs.
        var r = AppProcess.Run(["--headless", "--offline", "--autoplay", order.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--seed", "1", "--data-dir", Path.Combine(dir, "data"), "--report", report]);
        Assert.True(r.ExitCode == 0, r.Output);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        var played = root.GetProperty("levels").EnumerateArray()
            .Select(l => (name: l.GetProperty("name").GetString()!, result: l.GetProperty("result").GetString()!)).ToArray();
        Assert.Equal(0, root.GetProperty("levelsLost").GetInt32());
        // Compares name by name in sequence, so a skipped, repeated or swapped level fails even
        // when the count is right.
        Assert.Equal(order, played.Select(p => p.name));
        Assert.All(played, p => Assert.Equal("win", p.result));
    }
}

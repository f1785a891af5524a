/*
 * Starts the executable with different options and checks exit codes and the files left behind.
 * One test opens a window on a virtual display and examines the saved screenshot; the others need
 * no display. Runs that write data get a fresh temporary folder, so no earlier state can affect
 * them.
 */
using Kitchenette.Engine;

namespace Kitchenette.Game.Tests;

/// <summary>The game in a real window on a virtual display: it starts, runs, and draws a picture.</summary>
public class WindowSmokeTests
{
    [Fact]
    public void The_window_shows_a_drawn_frame_after_a_few_seconds()
    {
        var dir = Directory.CreateTempSubdirectory("kt-smoke").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var r = AppProcess.Run(["--seconds", "4", "--offline", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot], window: true);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.True(File.Exists(shot), r.Output);
        var image = ImageConversion.Decode(File.ReadAllBytes(shot))!;
        Assert.Equal(540, image.width);
        Assert.Equal(960, image.height);
        // Not blank: the picture holds many colours, not one flat fill.
        var colours = new HashSet<int>();
        var px = image.RawPixels;
        // Pixels take 4 bytes, so this samples one in 97, about 5345 of the 518400. As 97 does not
        // divide the width of 540, the samples shift across columns from row to row. The fourth
        // byte is left out of the packed colour.
        for (int i = 0; i < px.Length; i += 4 * 97) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours in the frame");
    }

    [Fact]
    public void An_unknown_option_is_refused_with_usage_and_code_2()
    {
        // Run without a virtual display, so the refusal has to come without needing a window.
        var r = AppProcess.Run(["--no-such-flag"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage: kitchenette", r.Output);
    }

    [Fact]
    public void Headless_run_of_600_frames_exits_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("kt-headless").FullName;
        var r = AppProcess.Run(["--headless", "--frames", "600", "--offline", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.Output);
        // The temporary folder itself is the data folder here, so the preferences file sits
        // directly in it.
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
    }
}

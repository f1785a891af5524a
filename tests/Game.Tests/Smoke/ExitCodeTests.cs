/*
 * Covers both outcomes of a headless run. The first test starts the game as a child process
 * against a local backend that misbehaves in a chosen way, and expects success. The second runs
 * GameRunner inside the test process, because it has to plant an exception in the boot, and
 * expects the failure code plus the message on stderr and in the report.
 */
using System.Text.Json;
using Kitchenette.App;
using Kitchenette.Game.Tests.Sdk;

namespace Kitchenette.Game.Tests;

/// <summary>The exit code says whether the run reached its goal, whatever the backend does.</summary>
public class ExitCodeTests
{
    [Theory]
    [InlineData(Fault.Down)]
    [InlineData(Fault.ServerError)]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.Truncated)]
    [InlineData(Fault.Reset)]
    public async Task Three_levels_are_won_and_the_run_exits_0_whatever_the_backend_does(Fault fault)
    {
        await using var backend = await LiveBackend.StartAsync(fault);
        var dir = Directory.CreateTempSubdirectory("kt-exit").FullName;
        var report = Path.Combine(dir, "r.json");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // AppProcess.Run hands back a finished result, so it goes to a pool thread and the test
        // awaits it while the backend answers.
        var r = await Task.Run(() => AppProcess.Run(["--headless", "--autoplay", "3", "--seed", "1", "--data-dir", Path.Combine(dir, "data"),
            "--backend", backend.BaseUrl, "--report", report], timeoutSeconds: 120));
        // Keeps the last 4000 characters of the output; Math.Min stops the index from passing the
        // start of a shorter text.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Output[^Math.Min(r.Output.Length, 4000)..]}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(3, doc.RootElement.GetProperty("levelsWon").GetInt32());
        Assert.True(doc.RootElement.GetProperty("completed").GetBoolean());
        // The end of the run does not wait out a backend that is not answering.
        Assert.InRange(doc.RootElement.GetProperty("wallSeconds").GetDouble(), 0, 20);
        // Proves that the game did contact the backend, so the fault was really met. A backend
        // that is down can record no arrival.
        if (fault != Fault.Down) Assert.NotEmpty(backend.Arrivals);
    }

    [Fact]
    public void A_boot_that_throws_exits_non_zero_and_says_why_on_stderr_and_in_the_report()
    {
        var dir = Directory.CreateTempSubdirectory("kt-exit").FullName;
        var report = Path.Combine(dir, "r.json");
        var options = CommandLine.Parse(["--headless", "--offline", "--autoplay", "1", "--data-dir", Path.Combine(dir, "data"), "--report", report], out var error);
        Assert.Null(error);
        var stderr = new StringWriter();
        // Console.Error belongs to the whole process, so the finally block puts it back even when
        // the run throws.
        var previous = Console.Error;
        int code;
        try
        {
            Console.SetError(stderr);
            var runner = new GameRunner(options)
            {
                Prepare = _ => Kitchenette.Content.BootScene.Built += _ => throw new InvalidOperationException("the boot scene broke"),
            };
            // The exception must not escape from Run: it has to come back as an exit code.
            code = runner.Run();
        }
        finally
        {
            Console.SetError(previous);
        }

        Assert.Equal(GameRunner.FailedExitCode, code);
        Assert.Contains("the boot scene broke", stderr.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.False(doc.RootElement.GetProperty("completed").GetBoolean());
        Assert.Contains("the boot scene broke", doc.RootElement.GetProperty("error").GetString());
    }
}

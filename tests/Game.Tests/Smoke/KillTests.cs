using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kitchenette.Game.Tests.Sdk;

namespace Kitchenette.Game.Tests;

/// <summary>
/// The headless game killed at random moments while its backend is away: the progress file always parses, no level
/// that reached it is lost, and the events made more than a few seconds before a kill reach the backend once a
/// later start finds it back.
/// </summary>
public partial class KillTests
{
    private const int Kills = 6;
    /// <summary>Events this much older than a kill must survive it (the queue reaches the disk every two seconds).</summary>
    private static readonly TimeSpan Kept = TimeSpan.FromSeconds(3);

    [Fact]
    public async Task Killed_runs_lose_no_level_and_no_event_older_than_a_few_seconds()
    {
        var token = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "assets", "Resources", "Settings", "GameInfo.json")))
            .RootElement.GetProperty("kovaltoToken").GetString()!;
        await using var backend = await LiveBackend.StartAsync(Fault.Down, gameToken: token);
        var dir = Directory.CreateTempSubdirectory("kt-kill").FullName;
        var data = Path.Combine(dir, "data");
        var save = Path.Combine(data, "game.bin");
        var rng = new Random(11);
        var mustArrive = new List<(DateTime at, string name)>();
        int levelsOnDisk = 0;
        // The last moment the previous run could have logged anything: each round judges only its own run's events.
        var previousRunDead = DateTime.MinValue;
        var kills = new List<DateTime>();

        for (int round = 0; round < Kills; round++)
        {
            using var game = Start(["--headless", "--autoplay", "1000", "--seed", (round + 1).ToString(CultureInfo.InvariantCulture),
                "--backend", backend.BaseUrl, "--data-dir", data]);
            // Every run lives past the stretch a kill may take with it, so each one has events of its own to check.
            var until = DateTime.Now + Kept + TimeSpan.FromSeconds(1 + rng.NextDouble() * 3);
            while (DateTime.Now < until && !game.HasExited)
            {
                // Whatever the file said while the game ran must still be there after the kill.
                if (File.Exists(save)) levelsOnDisk = Math.Max(levelsOnDisk, Levels(File.ReadAllBytes(save)));
                await Task.Delay(20);
            }
            Assert.False(game.HasExited, $"the game ended by itself in round {round}");
            var killedAt = DateTime.Now;
            kills.Add(killedAt);
            game.Kill();
            await game.WaitForExitAsync();
            var deadAt = DateTime.Now;

            Assert.True(File.Exists(save), $"no progress file after round {round}");
            int levels = Levels(File.ReadAllBytes(save));
            Assert.True(levels >= levelsOnDisk, $"round {round}: {levels} levels on disk after the kill, {levelsOnDisk} before");
            levelsOnDisk = levels;
            // The log holds every earlier run too. Starting from the previous run's death, not from the newest event
            // already checked, keeps that run's last few seconds out: they were made too close to its kill to count.
            // Cross-promotion events are kept in memory only, by design.
            mustArrive.AddRange(CreatedEvents(data).Where(e => e.at > previousRunDead && e.at < killedAt - Kept
                                                             && !e.name.EndsWith("_cross_promo", StringComparison.Ordinal)));
            previousRunDead = deadAt;
        }
        Assert.True(levelsOnDisk >= Kills, $"only {levelsOnDisk} levels were completed over {Kills} runs");

        // The backend is back: a last, clean start sends what the killed runs left queued.
        backend.fault = Fault.None;
        await backend.StartAgainAsync();
        var last = await Task.Run(() => AppProcess.Run(["--headless", "--autoplay", "12", "--seed", "99", "--backend", backend.BaseUrl, "--data-dir", data]));
        Assert.True(last.ExitCode == 0, last.Output);
        var missing = Missing(mustArrive, backend);
        // A loaded machine can end that run before its queue has drained; what is left on disk goes with the next start.
        for (int again = 0; again < 3 && missing.Count > 0; again++)
        {
            var more = await Task.Run(() => AppProcess.Run(["--headless", "--autoplay", "2", "--seed", "100", "--backend", backend.BaseUrl, "--data-dir", data]));
            Assert.True(more.ExitCode == 0, more.Output);
            missing = Missing(mustArrive, backend);
        }
        Assert.True(missing.Count == 0, $"{missing.Count} of {mustArrive.Count} events never arrived: " +
            string.Join(", ", missing.Take(20).Select(m => $"{m.name}@{m.at:HH:mm:ss.fff}"))
            + "; kills at " + string.Join(", ", kills.Select(k => $"{k:HH:mm:ss.fff}")));
        Assert.True(mustArrive.Count >= 20, $"only {mustArrive.Count} events to check");
    }

    /// <summary>The events the backend has not stored; one is known by its name and the moment it was made (its stamp
    /// and its log line are a few ms apart).</summary>
    private static List<(DateTime at, string name)> Missing(List<(DateTime at, string name)> mustArrive, LiveBackend backend)
    {
        var stored = StoredEvents(Path.Combine(backend.Folder, "backend.db"));
        return mustArrive.Where(e => !stored.TryGetValue(e.name, out var times)
                                     || !times.Any(t => Math.Abs(t - Stamp(e.at)) <= 250)).ToList();
    }

    private static long Stamp(DateTime local) => (long)(local.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;

    private static Dictionary<string, List<long>> StoredEvents(string database)
    {
        var byName = new Dictionary<string, List<long>>();
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT name, time_ms FROM events";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (!byName.TryGetValue(r.GetString(0), out var list)) byName[r.GetString(0)] = list = new List<long>();
            list.Add(r.GetInt64(1));
        }
        return byName;
    }

    private static Process Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(AppProcess.Executable) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The number of completed levels in a progress file; fails the test when the file does not parse.</summary>
    private static int Levels(byte[] file)
    {
        Assert.True(file.Length >= 10, $"a progress file of {file.Length} bytes");
        int levels = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2));
        int items = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4 + 16 * levels + 4));
        Assert.Equal(4 + 16 * levels + 4 + 2 + 16 * items, file.Length);
        return levels;
    }

    /// <summary>The events the game's log says were made, with the local time each was made.</summary>
    private static IEnumerable<(DateTime at, string name)> CreatedEvents(string data)
    {
        foreach (var file in Directory.GetFiles(Path.Combine(data, "logs"), "kitchenette*.log"))
        {
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            while (reader.ReadLine() is { } line)
            {
                var m = AppEvent().Match(line);
                if (m.Success) yield return (DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture), m.Groups[2].Value);
            }
        }
    }

    [GeneratedRegex(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) .*App event: (\S+)")]
    private static partial Regex AppEvent();
}

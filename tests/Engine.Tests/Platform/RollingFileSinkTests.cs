/*
 * Checks RollingFileSink, which appends log lines to a file and shifts it to numbered old files
 * when it is full, and the host sinks that put engine log lines on disk. The tests write through
 * the sink or through Debug, flush or dispose, and only then read the files back. A line is made
 * of date, time, level letter and message, parted by single spaces, and the assertions lean on
 * that layout.
 */
namespace Kitchenette.Engine.Tests.Platform;

public sealed class RollingFileSinkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kt-logs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_file_rolls_at_its_size_keeping_a_fixed_number_of_old_files()
    {
        var sink = new RollingFileSink(Path.Combine(folder, "logs", "kitchenette.log"), maxBytes: 2048, keepFiles: 3);
        // A line takes about 77 bytes, so 26 fit into 2048 and 400 lines need about 16 files. That
        // is far more than the four allowed, so the oldest must be dropped.
        for (int i = 0; i < 400; i++) sink.Write(LogLevel.Info, $"line {i:D4} " + new string('x', 40), null);
        sink.Flush();

        var files = Directory.GetFiles(Path.Combine(folder, "logs")).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(new[] { "kitchenette.1.log", "kitchenette.2.log", "kitchenette.3.log", "kitchenette.log" }, files);
        foreach (var f in Directory.GetFiles(Path.Combine(folder, "logs"))) Assert.InRange(new FileInfo(f).Length, 1, 2048);
        var current = File.ReadAllLines(sink.FilePath);
        Assert.EndsWith("I line 0399 " + new string('x', 40), current[^1]);
        // Lines are contiguous across the roll: the newest old file ends right before the current one starts.
        var previous = File.ReadAllLines(sink.RolledPath(1));
        // Split at spaces, the parts are date, time, level, "line" and the number, which makes the
        // number index 4.
        int last = int.Parse(previous[^1].Split(' ')[4]);
        int first = int.Parse(current[0].Split(' ')[4]);
        Assert.Equal(last + 1, first);
    }

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole()
    {
        // The 2000 short lines stay far below 1 MiB, so no roll happens and one file holds them
        // all.
        var sink = new RollingFileSink(Path.Combine(folder, "t.log"), maxBytes: 1 << 20, keepFiles: 3);
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 250; i++) sink.Write(t % 2 == 0 ? LogLevel.Error : LogLevel.Info, $"thread {t} line {i}", null);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        sink.Flush();

        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(2000, lines.Length);
        // The pattern is anchored at both ends, so two lines mixed into each other would fail it.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} [IE] thread \d line \d+$", l));
        // The four even threads write errors: 4 * 250 = 1000.
        Assert.Equal(1000, lines.Count(l => l.Contains(" E ")));
    }

    [Fact]
    public void Host_sinks_write_engine_log_lines_into_the_data_folder()
    {
        using (var ctx = EngineContext.Create(new EngineOptions { DataFolder = folder }))
        {
            ctx.Log.AddHostSinks(folder);
            Debug.Log("started");
            Debug.LogError("=====Loading level: Arrange_1");
        }

        // Read after the context is disposed, with no explicit flush, so shutting down must be
        // enough to get the lines onto disk.
        var lines = File.ReadAllLines(Path.Combine(folder, "logs", "kitchenette.log"));
        Assert.EndsWith("I started", lines[0]);
        Assert.EndsWith("E =====Loading level: Arrange_1", lines[1]);
    }
}

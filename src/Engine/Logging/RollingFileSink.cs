using System.Globalization;
using System.Text;

// When the log file cannot be written, standard error is the last place left to say so.
#pragma warning disable RS0030

namespace Kitchenette.Engine;

/// <summary>
/// Appends log lines to a file and rolls it when it grows past a size: "name.log" becomes "name.1.log",
/// "name.1.log" becomes "name.2.log", and so on; the oldest beyond <see cref="KeepFiles"/> is dropped.
/// Safe to call from any thread. The file stays open between lines and is released by <see cref="Flush"/>;
/// the next line opens it again.
/// </summary>
public sealed class RollingFileSink : ILogSink, IDisposable
{
    public const string DefaultRelativePath = "logs/kitchenette.log";

    private readonly Lock gate = new();
    private StreamWriter? writer;
    private long size;
    private bool broken;

    public RollingFileSink(string path, long maxBytes = 1024 * 1024, int keepFiles = 3)
    {
        FilePath = Path.GetFullPath(path);
        MaxBytes = Math.Max(1024, maxBytes);
        KeepFiles = Math.Max(0, keepFiles);
    }

    /// <summary>The sink for the engine's log file in a data folder ("logs/kitchenette.log").</summary>
    public static RollingFileSink InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, DefaultRelativePath));

    public string FilePath { get; }
    public long MaxBytes { get; }
    /// <summary>Rolled files kept beside the current one.</summary>
    public int KeepFiles { get; }

    /// <summary>The path of rolled file number n (1 is the newest).</summary>
    public string RolledPath(int n)
    {
        var dir = Path.GetDirectoryName(FilePath) ?? "";
        var ext = Path.GetExtension(FilePath);
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(FilePath) + "." + n.ToString(CultureInfo.InvariantCulture) + ext);
    }

    public void Write(LogLevel level, string message, object? context)
    {
        var line = Format(Time.localNow, level, message);
        lock (gate)
        {
            if (broken) return;
            try
            {
                int bytes = Encoding.UTF8.GetByteCount(line) + 1;
                var w = Open();
                if (size > 0 && size + bytes > MaxBytes)
                {
                    Roll();
                    w = Open();
                }
                w.Write(line);
                w.Write('\n');
                w.Flush();
                size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log that cannot be written must not take the game down; stop trying and say so once.
                broken = true;
                Close();
                Console.Error.WriteLine($"E Log file {FilePath} cannot be written: {e.Message}");
            }
        }
    }

    public void Flush()
    {
        lock (gate) Close();
    }

    public void Dispose() => Flush();

    /// <summary>One line: local time to the millisecond, a level letter, the message.</summary>
    public static string Format(DateTime time, LogLevel level, string message)
    {
        var letter = level switch { LogLevel.Error => 'E', LogLevel.Warning => 'W', LogLevel.Debug => 'D', _ => 'I' };
        return time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + letter + " " + message;
    }

    private StreamWriter Open()
    {
        if (writer != null) return writer;
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        size = fs.Length;
        writer = new StreamWriter(fs, new UTF8Encoding(false));
        return writer;
    }

    private void Close()
    {
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
    }

    private void Roll()
    {
        Close();
        if (KeepFiles == 0)
        {
            File.Delete(FilePath);
            return;
        }
        var oldest = RolledPath(KeepFiles);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = KeepFiles - 1; n >= 1; n--)
        {
            var from = RolledPath(n);
            if (File.Exists(from)) File.Move(from, RolledPath(n + 1), overwrite: true);
        }
        File.Move(FilePath, RolledPath(1), overwrite: true);
    }
}

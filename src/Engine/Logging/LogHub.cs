// The log's standard-error sink is its one console outlet; a host chooses whether to add it.
#pragma warning disable RS0030

namespace Kitchenette.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, object? context);
    void Flush() { }
}

/// <summary>Distributes log lines to the registered sinks and to listeners (the console).</summary>
public sealed class LogHub
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public event Action<LogLevel, string>? MessageLogged;

    public void AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
    }

    /// <summary>
    /// The sinks a host installs: standard error and the rolling file "logs/kitchenette.log" in the data folder.
    /// Returns the file sink.
    /// </summary>
    public RollingFileSink AddHostSinks(string dataFolder)
    {
        var file = RollingFileSink.InDataFolder(dataFolder);
        lock (gate)
        {
            if (!sinks.OfType<StandardErrorSink>().Any()) sinks.Add(new StandardErrorSink());
            sinks.Add(file);
        }
        return file;
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks.Remove(sink);
    }

    public void Write(LogLevel level, string message, object? context = null)
    {
        if (level < MinimumLevel) return;
        ILogSink[] targets;
        lock (gate) targets = sinks.ToArray();
        foreach (var s in targets)
        {
            try { s.Write(level, message, context); }
            catch (IOException) { }
        }
        MessageLogged?.Invoke(level, message);
    }

    public void Flush()
    {
        ILogSink[] targets;
        lock (gate) targets = sinks.ToArray();
        foreach (var s in targets)
        {
            try { s.Flush(); }
            catch (IOException) { }
        }
    }
}

/// <summary>Writes each line to standard error.</summary>
public sealed class StandardErrorSink : ILogSink
{
    public void Write(LogLevel level, string message, object? context)
    {
        var prefix = level switch { LogLevel.Error => "E ", LogLevel.Warning => "W ", LogLevel.Debug => "D ", _ => "I " };
        Console.Error.WriteLine(prefix + message);
    }
}

using System.Collections.Concurrent;

namespace Kitchenette.Engine;

/// <summary>
/// The in-game command console: commands registered with a handler, an argument range and a help text;
/// a line typed by the user is echoed, split into a name and arguments, checked and run. Output is kept as
/// a capped list of coloured lines, and <see cref="LogChanged"/> fires whenever the list changes. Lines of
/// the engine log are mirrored into it (lines logged on other threads arrive with the next frame).
/// The screen that shows it lives in the game.
/// </summary>
public class DebugConsole : Behaviour
{
    // A copy starts with its own fresh state (the built-in commands only).
    [NotCloned] private readonly Dictionary<string, ConsoleCommand> commands = new(StringComparer.OrdinalIgnoreCase);
    [NotCloned] private readonly List<ConsoleLine> lines = new();
    [NotCloned] private readonly List<string> history = new();
    [NotCloned] private readonly ConcurrentQueue<ConsoleLine> fromOtherThreads = new();
    [NotCloned] private LogHub? mirroredHub;
    [NotCloned] private int mainThreadId;
    private int maxLines = 500;

    public DebugConsole()
    {
        RegisterBuiltIns();
    }

    public Color ForegroundColor { get; set; } = new(0.90f, 0.90f, 0.92f);
    public Color WarningColor { get; set; } = new(1.00f, 0.76f, 0.20f);
    public Color ErrorColor { get; set; } = new(1.00f, 0.33f, 0.33f);
    public Color InputColor { get; set; } = new(0.40f, 0.85f, 1.00f);
    public Color ShellColor { get; set; } = new(0.49f, 0.88f, 0.49f);

    /// <summary>Most lines kept; the oldest go first.</summary>
    public int MaxLines
    {
        get => maxLines;
        set
        {
            maxLines = Math.Max(1, value);
            if (Trim()) RaiseChanged();
        }
    }

    /// <summary>Most entered command lines remembered.</summary>
    public int MaxHistory { get; set; } = 50;

    /// <summary>Whether engine log lines are copied into the console (on by default).</summary>
    public bool MirrorEngineLog { get; set; } = true;

    public IReadOnlyList<ConsoleLine> Lines => lines;

    /// <summary>Command lines entered so far, oldest first.</summary>
    public IReadOnlyList<string> History => history;

    public IEnumerable<ConsoleCommand> Commands => commands.Values.OrderBy(c => c.Name, StringComparer.Ordinal);

    /// <summary>Raised after lines were added or removed.</summary>
    [field: NotCloned]
    public event Action? LogChanged;

    /// <summary>
    /// Adds or replaces a command. <paramref name="maxArgs"/> of -1 takes any number of arguments.
    /// Names are single words and matched without regard to case.
    /// </summary>
    public void RegisterCommand(string name, Action<string[]> handler, int minArgs, int maxArgs, string help)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace) || name.Contains('"'))
            throw new ArgumentException($"'{name}' is not a usable command name.", nameof(name));
        if (minArgs < 0) throw new ArgumentOutOfRangeException(nameof(minArgs));
        if (maxArgs >= 0 && maxArgs < minArgs) throw new ArgumentOutOfRangeException(nameof(maxArgs));
        commands[name] = new ConsoleCommand(name, handler, minArgs, maxArgs, help ?? "");
    }

    public bool UnregisterCommand(string name) => commands.Remove(name);

    public bool HasCommand(string name) => commands.ContainsKey(name);

    public ConsoleCommand? FindCommand(string name) => commands.GetValueOrDefault(name);

    /// <summary>
    /// Runs a typed line: echoes it, then runs the command when it exists and the argument count fits;
    /// otherwise explains why not. True when a command ran (even if it then failed).
    /// </summary>
    public bool Run(string line)
    {
        line ??= "";
        if (!ConsoleCommandLine.TryParse(line, out var name, out var args)) return false;
        Append(new ConsoleLine(line.Trim(), ConsoleLineKind.Input));
        history.Add(line.Trim());
        if (history.Count > MaxHistory) history.RemoveRange(0, history.Count - MaxHistory);
        if (!commands.TryGetValue(name, out var command))
        {
            Append(new ConsoleLine($"Unknown command '{name}'. Type help for the list of commands.", ConsoleLineKind.Error));
            return false;
        }
        if (!command.Accepts(args.Length))
        {
            Append(new ConsoleLine($"{command.Name} takes {command.ArgumentText}, not {args.Length}.", ConsoleLineKind.Error));
            Append(new ConsoleLine(Usage(command), ConsoleLineKind.Shell));
            return false;
        }
        try
        {
            command.Handler(args);
        }
        catch (Exception e)
        {
            Append(new ConsoleLine($"{command.Name} failed: {e.Message}", ConsoleLineKind.Error));
        }
        return true;
    }

    public void Log(string text) => Append(new ConsoleLine(text ?? "", ConsoleLineKind.Message));
    public void Log(string text, ConsoleLineKind kind) => Append(new ConsoleLine(text ?? "", kind));
    public void LogWarning(string text) => Append(new ConsoleLine(text ?? "", ConsoleLineKind.Warning));
    public void LogError(string text) => Append(new ConsoleLine(text ?? "", ConsoleLineKind.Error));
    public void LogShell(string text) => Append(new ConsoleLine(text ?? "", ConsoleLineKind.Shell));

    public void Clear()
    {
        if (lines.Count == 0) return;
        lines.Clear();
        RaiseChanged();
    }

    public Color GetColor(ConsoleLineKind kind) => kind switch
    {
        ConsoleLineKind.Warning => WarningColor,
        ConsoleLineKind.Error => ErrorColor,
        ConsoleLineKind.Input => InputColor,
        ConsoleLineKind.Shell => ShellColor,
        _ => ForegroundColor,
    };

    /// <summary>The colour of a kind as six upper-case hexadecimal digits ("FF5454").</summary>
    public string GetColorHex(ConsoleLineKind kind) => GetColor(kind).ToHtml();

    /// <summary>"name: help (takes ...)".</summary>
    public static string Usage(ConsoleCommand c)
        => string.IsNullOrEmpty(c.Help) ? $"{c.Name} (takes {c.ArgumentText})" : $"{c.Name}: {c.Help} (takes {c.ArgumentText})";

    protected override void Awake()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        mirroredHub = EngineContext.Current.Log;
        mirroredHub.MessageLogged += OnEngineLog;
    }

    protected override void Update() => DrainOtherThreads();

    protected override void OnDestroy()
    {
        if (mirroredHub != null) mirroredHub.MessageLogged -= OnEngineLog;
        mirroredHub = null;
    }

    private void OnEngineLog(LogLevel level, string message)
    {
        if (!MirrorEngineLog || destroyed) return;
        var kind = level switch
        {
            LogLevel.Error => ConsoleLineKind.Error,
            LogLevel.Warning => ConsoleLineKind.Warning,
            _ => ConsoleLineKind.Message,
        };
        var line = new ConsoleLine(message, kind);
        if (Environment.CurrentManagedThreadId == mainThreadId) Append(line);
        else fromOtherThreads.Enqueue(line);
    }

    private void DrainOtherThreads()
    {
        if (fromOtherThreads.IsEmpty) return;
        bool any = false;
        while (fromOtherThreads.TryDequeue(out var l))
        {
            lines.Add(l);
            any = true;
        }
        Trim();
        if (any) RaiseChanged();
    }

    private void Append(ConsoleLine line)
    {
        lines.Add(line);
        Trim();
        RaiseChanged();
    }

    private bool Trim()
    {
        if (lines.Count <= maxLines) return false;
        lines.RemoveRange(0, lines.Count - maxLines);
        return true;
    }

    private void RaiseChanged()
    {
        var h = LogChanged;
        if (h == null) return;
        try
        {
            h();
        }
        catch (Exception e)
        {
            // A broken listener must not break the console; report it without mirroring it back.
            lines.Add(new ConsoleLine("Log listener failed: " + e.Message, ConsoleLineKind.Error));
            Trim();
        }
    }

    private void RegisterBuiltIns()
    {
        RegisterCommand("help", args =>
        {
            if (args.Length == 1)
            {
                var c = FindCommand(args[0]);
                LogShell(c == null ? $"Unknown command '{args[0]}'." : Usage(c));
                return;
            }
            LogShell("Commands:");
            foreach (var c in Commands) LogShell("  " + Usage(c));
        }, 0, 1, "List the commands, or explain one");
        RegisterCommand("clear", _ => Clear(), 0, 0, "Clear the console");
    }
}

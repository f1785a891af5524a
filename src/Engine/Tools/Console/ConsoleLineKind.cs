namespace Kitchenette.Engine;

/// <summary>What a console line is; each kind has its own colour.</summary>
public enum ConsoleLineKind
{
    /// <summary>Ordinary output (foreground colour).</summary>
    Message,
    Warning,
    /// <summary>Errors, failed assertions and exceptions.</summary>
    Error,
    /// <summary>A command line as the user typed it, echoed back.</summary>
    Input,
    /// <summary>The console's own notes (help, unknown commands, usage).</summary>
    Shell,
}

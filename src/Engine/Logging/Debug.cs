/*
 * Forwards static log calls to the log hub of the current engine context, so code without a
 * context at hand can still log.
 */
namespace Kitchenette.Engine;

/// <summary>The engine log.</summary>
public static class Debug
{
    /// <summary>
    /// Looked up on each call, so lines follow the current context; with none, the calls do nothing
    /// and IsLogged is false.
    /// </summary>
    private static LogHub? Hub => EngineContext.HasCurrent ? EngineContext.Current.Log : null;

    /// <summary>Whether a line of <paramref name="level"/> would be written; check it before building a costly line.</summary>
    public static bool IsLogged(LogLevel level) => Hub is { } hub && level >= hub.MinimumLevel;

    /// <summary>
    /// A null message, or a ToString that returns null, is written as "Null".
    /// </summary>
    public static void Log(object? message, object? context = null) => Hub?.Write(LogLevel.Info, message?.ToString() ?? "Null", context);
    public static void LogDebug(object? message, object? context = null) => Hub?.Write(LogLevel.Debug, message?.ToString() ?? "Null", context);
    public static void LogWarning(object? message, object? context = null) => Hub?.Write(LogLevel.Warning, message?.ToString() ?? "Null", context);
    public static void LogError(object? message, object? context = null) => Hub?.Write(LogLevel.Error, message?.ToString() ?? "Null", context);
    public static void LogException(Exception e, object? context = null) => Hub?.Write(LogLevel.Error, e.ToString(), context);
}

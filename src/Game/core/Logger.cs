using Kitchenette.Engine;

namespace Kovalto;

/// <summary>Tagged log lines: the tag, then the backend user id in brackets once it exists, then the message.</summary>
public static class Logger
{
    public const string TAG = "[Kovalto]";

    public static bool isDebug => false;

    public static void Important(object? message, string tag = TAG, object? context = null)
        => Debug.Log(Line(message, tag), context);

    public static void Error(object? message, string tag = TAG, object? context = null)
        => Debug.LogError(Line(message, tag), context);

    /// <summary>
    /// A trace line for debugging builds only. The call, its message included, is compiled away unless the build
    /// defines KOVALTO_DEBUG_LOG, so nothing is spent on lines this build never writes.
    /// </summary>
    [System.Diagnostics.Conditional("KOVALTO_DEBUG_LOG")]
    public static void Info(object? message, string tag = TAG, object? context = null)
    {
        if (isDebug) Debug.Log(Line(message, tag), context);
    }

    /// <summary>A warning for debugging builds only; compiled away like <see cref="Info"/>.</summary>
    [System.Diagnostics.Conditional("KOVALTO_DEBUG_LOG")]
    public static void Warning(object? message, string tag = TAG, object? context = null)
    {
        if (isDebug) Debug.LogWarning(Line(message, tag), context);
    }

    /// <summary>
    /// Reads the user id on each call, so lines gain it as soon as it exists: "[Kovalto]" with id
    /// "42" gives "[Kovalto][42]" before the message.
    /// </summary>
    internal static string Line(object? message, string tag)
    {
        var uid = DeviceInfo.CurrentUserId;
        return string.IsNullOrEmpty(uid) ? tag + message : tag + "[" + uid + "]" + message;
    }
}

/*
 * Builds tagged lines for the engine's log. Important and Error always write, while Info and
 * Warning write only when isDebug is true, which it never is here, so their messages are dropped.
 */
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

    public static void Info(object? message, string tag = TAG, object? context = null)
    {
        if (isDebug) Debug.Log(Line(message, tag), context);
    }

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

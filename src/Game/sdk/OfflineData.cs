/*
 * Wraps PlayerPrefs so that a null or empty key makes a typed read return the default, and makes a
 * typed write log an error and store nothing. Each completed write, and ClearKey, saves the store
 * at once. Booleans go through GetInt and SetInt and so share the integer format. ContainsKey and
 * ClearKey pass the key on unchecked.
 */
using Kitchenette.Engine;

namespace Kovalto;

/// <summary>Typed access to the key-value store. Booleans are stored as the integers 1 and 0.</summary>
public static class OfflineData
{
    public static string GetString(string? key, string defaultValue)
        => string.IsNullOrEmpty(key) || !PlayerPrefs.HasKey(key) ? defaultValue : PlayerPrefs.GetString(key, defaultValue);

    public static void SetString(string? key, string value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Logger.Error("KovaltoOfflineData - SetString: Key can't null", Logger.TAG);
            return;
        }
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }

    public static int GetInt(string? key, int defaultValue)
        => string.IsNullOrEmpty(key) ? defaultValue : PlayerPrefs.GetInt(key, defaultValue);

    public static void SetInt(string? key, int value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Logger.Error("KovaltoOfflineData - SetInt: Key can't null", Logger.TAG);
            return;
        }
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }

    public static float GetFloat(string? key, float defaultValue)
        => string.IsNullOrEmpty(key) ? defaultValue : PlayerPrefs.GetFloat(key, defaultValue);

    public static void SetFloat(string? key, float value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Logger.Error("KovaltoOfflineData - SetFloat: Key can't null", Logger.TAG);
            return;
        }
        PlayerPrefs.SetFloat(key, value);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The default travels as 1 or 0 so that it survives the comparison with 1. Only a stored 1
    /// reads as true; 0, 2 or -1 read as false.
    /// </summary>
    public static bool GetBool(string? key, bool defaultValue)
        => string.IsNullOrEmpty(key) ? defaultValue : GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string? key, bool value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Logger.Error("KovaltoOfflineData - SetBool: Key can't null", Logger.TAG);
            return;
        }
        // SetInt also saves the store, so no separate Save is needed here.
        SetInt(key, value ? 1 : 0);
    }

    public static bool ContainsKey(string key) => PlayerPrefs.HasKey(key);

    public static void ClearKey(string key)
    {
        PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
    }
}

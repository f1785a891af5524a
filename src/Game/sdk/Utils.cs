using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kitchenette.Engine;

namespace Kovalto;

/// <summary>Shared helpers of the service layer: encodings, time stamps, private cache files.</summary>
public static partial class Utils
{
    public static string DecodeBase64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    public static string EncodeBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string EncodeMd5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string GetMD5(string filePath)
    {
        using var fs = File.OpenRead(filePath);
        return Convert.ToHexStringLower(MD5.HashData(fs));
    }

    public static byte[] GetBodyRawFromSerializeClass<T>(T data) => JsonRecord.ToBytes(data);

    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC, truncated.</summary>
    public static long GetTimeStamp() => GetTimeStamp(Time.utcNow);

    public static long GetTimeStamp(DateTime utc) => (long)Math.Floor((utc - DateTime.UnixEpoch).TotalMilliseconds);

    // Private cache files hold the record's JSON form in UTF-8; only this program reads them back.

    public static bool SaveFile<T>(T data, string fileName, string? directoryPath = null)
    {
        if (TrySaveFile(data, fileName, directoryPath, out var error)) return true;
        Logger.Error(error, "[Exception Catched]");
        return false;
    }

    /// <summary>Writes a cache file (whole or not at all); on failure returns false with the reason and logs nothing.</summary>
    public static bool TrySaveFile<T>(T data, string fileName, string? directoryPath, out string error)
    {
        try
        {
            var dir = string.IsNullOrWhiteSpace(directoryPath) ? Application.persistentDataPath : directoryPath;
            AtomicFile.WriteAllBytes(Path.Combine(dir, fileName), JsonRecord.ToBytes(data));
            error = "";
            return true;
        }
        catch (Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads a cache file; a missing or unreadable file throws to the caller.</summary>
    public static T? LoadFile<T>(string fileName) where T : class
    {
        var bytes = File.ReadAllBytes(Path.Combine(Application.persistentDataPath, fileName));
        if (bytes.Length == 0) return null;
        return JsonRecord.FromBytes<T>(bytes);
    }

    public static bool IsSaveFileExist(string fileName) => File.Exists(Path.Combine(Application.persistentDataPath, fileName));

    public static bool DeleteSaveFile(string fileName)
    {
        var path = Path.Combine(Application.persistentDataPath, fileName);
        if (!File.Exists(path)) return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            Logger.Error(e.Message, Logger.TAG);
            return false;
        }
    }

    /// <summary>Waits <paramref name="timer"/> seconds of game time, then calls back.</summary>
    public static System.Collections.IEnumerator DelayRun(float timer, Action? callback)
    {
        yield return new WaitForSeconds(timer);
        callback?.Invoke();
    }
}

public static class UtilsExt
{
    /// <summary>Shuffles in place: for each position pick a partner at or after it.</summary>
    public static void Randomize<T>(T[] items)
    {
        var rng = new Random(Rng.Range(0, int.MaxValue));
        for (int i = 0; i < items.Length - 1; i++)
        {
            int j = rng.Next(i, items.Length);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}

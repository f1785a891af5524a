using System.Collections;
using Kitchenette.Engine;

namespace Kovalto;

public static partial class Utils
{
    /// <summary>
    /// Reads a file of the streaming-assets folder (<paramref name="dataPath"/> relative to it) as text and hands it to
    /// <paramref name="callback"/>; the callback also runs when the read failed, with what arrived (normally nothing).
    /// </summary>
    public static IEnumerator GetStreamingAssetText(string dataPath, Action<string>? callback)
    {
        using var request = StreamingAssets.Request(dataPath);
        yield return request.SendWebRequest();
        if (IsRequestFailed(request)) Logger.Warning("Cannot read " + dataPath + ": " + request.error, Logger.TAG);
        Invoke(callback, request.downloadHandler.text);
    }

    /// <summary>Like <see cref="GetStreamingAssetText"/>, with the bytes.</summary>
    public static IEnumerator GetStreamingAssetData(string dataPath, Action<byte[]>? callback)
    {
        using var request = StreamingAssets.Request(dataPath);
        yield return request.SendWebRequest();
        if (IsRequestFailed(request)) Logger.Warning("Cannot read " + dataPath + ": " + request.error, Logger.TAG);
        Invoke(callback, request.downloadHandler.data);
    }

    /// <summary>
    /// Reads <paramref name="dataPath"/> (a full path or address, used unchanged) and decodes it as a stored record, in
    /// the encoding of <see cref="SaveFile{T}"/> (the record's JSON form in UTF-8). The callback receives null when
    /// nothing arrived or the bytes are not such a record.
    /// </summary>
    public static IEnumerator GetStreamingAssetData<T>(string dataPath, Action<T?>? callback) where T : class
    {
        using var request = new WebRequest(dataPath, "GET", new DownloadHandlerBuffer());
        yield return request.SendWebRequest();
        T? record = null;
        if (IsRequestFailed(request))
        {
            Logger.Error("Cannot read " + dataPath + ": " + request.error, Logger.TAG);
        }
        else
        {
            var bytes = request.downloadHandler.data;
            if (bytes.Length > 0)
            {
                try
                {
                    record = JsonRecord.FromBytes<T>(bytes);
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
                {
                    Logger.Error("Cannot decode " + dataPath + ": " + e.Message, Logger.TAG);
                }
            }
        }
        Invoke(callback, record);
    }

    private static void Invoke<T>(Action<T>? callback, T value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception e)
        {
            Logger.Error(e.Message, Logger.TAG);
        }
    }
}

/*
 * Keeps the attribution state on one shared instance and writes to the log instead of contacting a
 * service. GetInstance stores the key, so it comes before Connect, which reads the key for its log
 * line.
 */
using Kovalto.Utilities;

namespace Kovalto;

/// <summary>Desktop stand-in for the attribution SDK: connections and impression subscriptions are recorded in the log.</summary>
public sealed class AttributionSDK : Singleton<AttributionSDK>
{
    public const string TAG = "[Attribution]";

    public string apiKey { get; private set; } = "";
    public int Connections { get; private set; }
    public bool IsSubscribedToImpressions { get; private set; }

    public static AttributionSDK GetInstance(string key)
    {
        var sdk = Instance;
        // Every call overwrites the shared key, so a later null or empty one clears it.
        sdk.apiKey = key ?? "";
        return sdk;
    }

    public void Connect()
    {
        Connections++;
        Logger.Important("Connected" + (apiKey.Length == 0 ? " (no API key set)" : ""), TAG);
    }

    public void SubscribeAdImpressions()
    {
        // A repeat call stops here, so the subscription is logged once per instance.
        if (IsSubscribedToImpressions) return;
        IsSubscribedToImpressions = true;
        Logger.Important("Observing ad impressions", TAG);
    }
}

using Kovalto.Utilities;

namespace Kovalto;

/// <summary>Connects the attribution SDK when the device is online, and again on every return from the background.</summary>
public sealed class KovaltoTenjin : SingletonPersistentAutoCreate<KovaltoTenjin>
{
    /// <summary>The attribution SDK's API key: a build setting (32 capital letters and digits).</summary>
    public string tenjinAPIKey = "";

    private bool hasInitialized;
    private bool isSubscribed;

    public bool HasInitialized => hasInitialized;
    public bool IsSubscribed => isSubscribed;

    /// <summary>Acts on its first call only: connects and subscribes when the network is reachable.</summary>
    public void Init()
    {
        if (hasInitialized) return;
        hasInitialized = true;
        if (!KovaltoSDK.IsInternetConnected()) return;
        ConnectTenjin();
        SubscribeMopub();
    }

    public void ConnectTenjin() => AttributionSDK.GetInstance(tenjinAPIKey).Connect();

    public void SubscribeMopub()
    {
        if (isSubscribed) return;
        isSubscribed = true;
        AttributionSDK.GetInstance(tenjinAPIKey).SubscribeAdImpressions();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (IsDuplicate || paused) return;
        if (hasInitialized && KovaltoSDK.IsInternetConnected()) ConnectTenjin();
    }
}

using Kovalto;

namespace Kitchenette;

/// <summary>What the ad wrapper needs from the rest of the game: event tracking, the device identity and the boot's LTV mark.</summary>
public interface IAdsServices
{
    /// <summary>Queues an analytics event (name, optional value, optional level slot).</summary>
    void SendEvent(string eventName, string? eventValue = null, string? level = null);

    /// <summary>Sends one ad-revenue impression to the tracking backend.</summary>
    void SendImpressionData(TrackingImpressionEvent eventData);

    /// <summary>Tells the boot component that the accumulated ad revenue changed (it then updates the conversion value).</summary>
    void MarkDirtyLTV();

    string AdvertisingId { get; }

    /// <summary>The backend user id.</summary>
    string UserId { get; }
}

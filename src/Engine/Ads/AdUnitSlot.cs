namespace Kitchenette.Engine;

/// <summary>The network's state of one ad unit.</summary>
internal sealed class AdUnitSlot
{
    public AdUnitSlot(AdFormat format, string id)
    {
        Format = format;
        Id = id;
    }

    public AdFormat Format { get; }
    public string Id { get; }
    public AdSlotState State { get; set; }
    /// <summary>Seconds until the pending load is answered.</summary>
    public float LoadTimer { get; set; }
    /// <summary>The pending load is a banner's own refresh (it keeps the banner's visibility).</summary>
    public bool Refreshing { get; set; }
    /// <summary>The loaded interstitial or video, waiting to be shown.</summary>
    public AdCreative? Ready { get; set; }
    public float ReadyFor { get; set; }

    // Banners only.
    public AdPosition Position { get; set; }
    public AdMaxSize MaxSize { get; set; }
    public AdCreative? Displayed { get; set; }
    public bool Shown { get; set; }
    public bool AutoRefresh { get; set; } = true;
    public float ShownFor { get; set; }
    public bool Impressed { get; set; }
    public Rect Rect { get; set; }

    public bool BannerVisible => Format == AdFormat.Banner && Displayed != null && Shown;
}

internal enum AdSlotState
{
    Idle,
    Loading,
    /// <summary>Answered; the notification is on its way to the main thread.</summary>
    Delivering,
    Ready,
}

namespace Kitchenette.Engine;

/// <summary>
/// The full-screen ad on screen: an interstitial, or a rewarded video with its countdown. Positions are
/// screen pixels with the origin at the bottom-left, refreshed every frame from the screen size.
/// </summary>
public sealed class AdScreen
{
    internal AdScreen(AdFormat format, string adUnitId, AdCreative creative, float closeDelay, float duration)
    {
        Format = format;
        AdUnitId = adUnitId;
        Creative = creative;
        CloseDelay = closeDelay;
        Duration = duration;
    }

    internal AdCreative Creative { get; }
    internal float ClosableFor { get; set; }
    internal float ClickFlash { get; set; }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    /// <summary>Name of the advertised product.</summary>
    public string Title => Creative.Title;
    /// <summary>Seconds on screen (unscaled game time).</summary>
    public float Elapsed { get; internal set; }
    /// <summary>Seconds before the close button appears.</summary>
    public float CloseDelay { get; }
    /// <summary>Length of the video; 0 for an interstitial.</summary>
    public float Duration { get; }
    /// <summary>Seconds of video still to watch.</summary>
    public float Remaining => MathF.Max(0f, Duration - Elapsed);
    /// <summary>The video has played to its end (the reward is earned).</summary>
    public bool Completed { get; internal set; }
    public bool CloseButtonVisible => Elapsed >= CloseDelay;
    public Rect CloseButtonRect { get; internal set; }
    /// <summary>The ad's clickable body (the whole screen; taps on the close button's spot excepted).</summary>
    public Rect BodyRect { get; internal set; }
    public int Clicks { get; internal set; }
}

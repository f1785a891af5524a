/*
 * Subscribes to the events of an ad network in its constructor and turns each one into a line of
 * text stamped with unscaled time and frame. Tests run their network calls through Call, so that a
 * notification raised before the call returns is counted in Reentrant. They then query the
 * recorded list by text prefix, in order of arrival.
 */
using Kitchenette.Engine;

namespace Kitchenette.Engine.Tests.Ads;

/// <summary>Records every notification of a network with the frame and time it arrived.</summary>
internal sealed class NetworkLog
{
    public readonly List<(string What, float Time, int Frame)> Events = new();
    public readonly List<AdImpressionData> Impressions = new();
    /// <summary>
    /// True only while Call runs its action; Add reads it to tell a notification raised inside the
    /// call from a later one.
    /// </summary>
    private bool inCall;

    public NetworkLog(AdNetworkSystem n)
    {
        n.SdkInitialized += () => Add("initialized");
        n.BannerLoaded += (u, h) => Add($"banner loaded {u} {h}");
        n.BannerFailed += (u, err) => Add($"banner failed {u} {err}");
        n.BannerClicked += u => Add($"banner clicked {u}");
        n.InterstitialLoaded += u => Add($"interstitial loaded {u}");
        n.InterstitialFailed += (u, err) => Add($"interstitial failed {u} {err}");
        n.InterstitialDismissed += u => Add($"interstitial dismissed {u}");
        n.InterstitialExpired += u => Add($"interstitial expired {u}");
        n.InterstitialShown += u => Add($"interstitial shown {u}");
        n.InterstitialClicked += u => Add($"interstitial clicked {u}");
        n.RewardedVideoLoaded += u => Add($"rewarded loaded {u}");
        n.RewardedVideoLoadFailed += (u, err) => Add($"rewarded load failed {u} {err}");
        n.RewardedVideoPlayFailed += (u, err) => Add($"rewarded play failed {u} {err}");
        n.RewardedVideoClosed += u => Add($"rewarded closed {u}");
        n.RewardedVideoExpired += u => Add($"rewarded expired {u}");
        n.RewardedVideoReceivedReward += (u, label, amount) => Add($"rewarded reward {u} {label} {amount}");
        n.RewardedVideoClicked += u => Add($"rewarded clicked {u}");
        // A null payload still logs the event, so Impressions can hold fewer entries than there
        // are "impression" lines.
        n.ImpressionTracked += (u, d) =>
        {
            Add($"impression {u}");
            if (d != null) Impressions.Add(d);
        };
    }

    /// <summary>Notifications raised while a call of the test was still running.</summary>
    public int Reentrant { get; private set; }

    private void Add(string what)
    {
        if (inCall) Reentrant++;
        Events.Add((what, Time.unscaledTime, Time.frameCount));
    }

    /// <summary>Makes a call on the network, noting any notification raised inside it.</summary>
    public void Call(Action action)
    {
        inCall = true;
        try { action(); }
        finally { inCall = false; }
    }

    /// <summary>
    /// The match is ordinal and by prefix: "banner" covers loaded, failed and clicked, while
    /// "banner loaded" narrows it to one kind.
    /// </summary>
    public bool Has(string prefix) => Events.Exists(e => e.What.StartsWith(prefix, StringComparison.Ordinal));

    public int Count(string prefix) => Events.Count(e => e.What.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// Throws when nothing matches, whereas IndexOf gives -1.
    /// </summary>
    public (string What, float Time, int Frame) First(string prefix) => Events.First(e => e.What.StartsWith(prefix, StringComparison.Ordinal));

    public int IndexOf(string prefix) => Events.FindIndex(e => e.What.StartsWith(prefix, StringComparison.Ordinal));
}

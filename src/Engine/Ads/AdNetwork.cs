using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// The simulated ad network of the current engine context (<see cref="AdNetworkSystem"/>). The queries
/// do not create the network: with no network there is no ad, and nothing is blocked.
/// </summary>
public static class AdNetwork
{
    /// <summary>The network of the current context, made on first use.</summary>
    public static AdNetworkSystem Current => EngineContext.Current.GetSystem<AdNetworkSystem>();

    private static AdNetworkSystem? Existing => EngineContext.HasCurrent ? EngineContext.Current.FindSystem<AdNetworkSystem>() : null;

    /// <summary>An interstitial or a rewarded video covers the screen.</summary>
    public static bool IsShowingFullscreen => Existing?.IsShowingFullscreen ?? false;

    /// <summary>A full-screen ad is up or closed in this frame: the game takes no touch at all.</summary>
    public static bool IsBlockingInput => Existing?.IsBlockingInput ?? false;

    /// <summary>Whether the game must ignore this touch (a full-screen ad, or a finger that went down on an ad).</summary>
    public static bool BlocksTouch(Touch touch) => Existing?.BlocksTouch(touch) ?? false;

    /// <summary>Whether an ad covers this screen point (bottom-left origin).</summary>
    public static bool CapturesPoint(Vector2 screenPosition) => Existing?.CapturesPoint(screenPosition) ?? false;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static AdScreen? Fullscreen => Existing?.Fullscreen;

    public static bool IsBannerVisible => Existing?.IsBannerVisible ?? false;

    /// <summary>Where the banner on screen is, in screen pixels with a bottom-left origin; empty with none.</summary>
    public static Rect BannerRect => Existing is { IsBannerVisible: true } n ? n.BannerRect : default;

    /// <summary>Closes the full-screen ad if its close button shows.</summary>
    public static bool TryClose() => Existing?.TryClose() ?? false;

    /// <summary>Clicks the full-screen ad, or else the banner.</summary>
    public static bool Click() => Existing?.Click() ?? false;

    /// <summary>A tap at a screen point, hit-tested against the close button, the full-screen ad and the banner.</summary>
    public static AdTapResult TapAt(Vector2 screenPosition) => Existing?.TapAt(screenPosition) ?? AdTapResult.None;

    /// <summary>Settings file plus "key=value,..." overrides (the command line's --ads); returns the problems found.</summary>
    public static IReadOnlyList<string> Configure(string? overrides) => Current.Configure(overrides);

    public static AdNetworkSettings Settings => Current.Settings;

    public static AdNetworkStats Stats => Current.Stats;
}

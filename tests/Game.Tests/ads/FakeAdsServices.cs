/*
 * Records what the ad wrapper reports to its services, so that tests can read events, impressions
 * and dirty marks back from plain public state. Each event also keeps the managed thread id of its
 * sender, which lets a test prove where it was handled.
 */
using Kovalto;

namespace Kitchenette.Game.Tests.Ads;

internal sealed class FakeAdsServices : IAdsServices
{
    public readonly List<(string Name, string? Value, string? Level, int Thread)> Events = new();
    public readonly List<TrackingImpressionEvent> Impressions = new();
    public int DirtyMarks;

    public void SendEvent(string eventName, string? eventValue = null, string? level = null)
        => Events.Add((eventName, eventValue, level, Environment.CurrentManagedThreadId));

    public void SendImpressionData(TrackingImpressionEvent eventData) => Impressions.Add(eventData);

    public void MarkDirtyLTV() => DirtyMarks++;

    public string AdvertisingId => "ad-id-1";

    public string UserId => "kv-42";

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>
    /// Takes the newest event of that name and throws if there is none, so a missing event fails
    /// the test by itself.
    /// </summary>
    public (string Name, string? Value, string? Level, int Thread) Last(string name) => Events.Last(e => e.Name == name);
}

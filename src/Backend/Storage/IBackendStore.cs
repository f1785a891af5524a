namespace Kitchenette.Backend.Storage;

/// <summary>
/// Where the backend keeps what the games send. SQLite is the embedded default; a server
/// database can take its place behind this interface. Every write completes only once the data
/// is stored, so a success answer to the game means the data is kept.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>Creates the schema when needed.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Records an authentication; true when the device was not known before.</summary>
    Task<bool> RecordAuthenticationAsync(PlayerAuthentication authentication);

    Task RecordEventsAsync(EventBatch batch);

    Task RecordImpressionAsync(ImpressionRecord impression);

    Task RecordPushRegistrationAsync(PushRegistration registration);

    Task RecordPromoPingAsync(string campaignId, PromoPingKind kind, long receivedMs);

    Task<BackendStats> GetStatsAsync(CancellationToken cancellationToken);

    /// <param name="sinceMs">events received before this time are left out of the time series.</param>
    Task<DashboardData> GetDashboardAsync(long sinceMs, long nowMs, CancellationToken cancellationToken);
}

namespace Kitchenette.Backend.Storage;

/// <summary>
/// Where the backend keeps what the games send. SQLite is the embedded default; PostgreSQL takes
/// its place for several instances on one database. Every write completes only once the data
/// is stored, so a success answer to the game means the data is kept.
/// </summary>
public interface IBackendStore : IAsyncDisposable
{
    /// <summary>Whether several backend instances may share this store at once.</summary>
    bool IsShared { get; }

    /// <summary>Creates or upgrades the schema.</summary>
    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>Records an authentication, deciding about the device's secret in the same transaction.</summary>
    Task<AuthenticationOutcome> RecordAuthenticationAsync(PlayerAuthentication authentication);

    /// <summary>The stored secret of a device, or null for a device never seen.</summary>
    Task<DeviceSecret?> GetDeviceSecretAsync(string kvUid, CancellationToken cancellationToken);

    /// <summary>Marks the secret with this hash as in use, so that it can no longer be replaced.</summary>
    Task ConfirmDeviceSecretAsync(string kvUid, byte[] secretHash);

    Task RecordEventsAsync(EventBatch batch);

    Task RecordImpressionAsync(ImpressionRecord impression);

    /// <summary>Stores a push registration unless a newer one for the same device and game is stored.</summary>
    Task RecordPushRegistrationAsync(PushRegistration registration);

    Task RecordPromoPingAsync(string campaignId, PromoPingKind kind, long receivedMs);

    /// <summary>Stores a new version of a piece of content; answers its version number.</summary>
    Task<long> PublishContentAsync(string name, byte[] body, long publishedMs);

    /// <summary>The newest version of each piece of content published after <paramref name="afterVersion"/>, oldest first.</summary>
    Task<IReadOnlyList<PublishedContent>> GetContentSinceAsync(long afterVersion, CancellationToken cancellationToken);

    Task<BackendStats> GetStatsAsync(CancellationToken cancellationToken);

    /// <param name="sinceMs">events received before this time are left out of the time series.</param>
    Task<DashboardData> GetDashboardAsync(long sinceMs, long nowMs, CancellationToken cancellationToken);
}

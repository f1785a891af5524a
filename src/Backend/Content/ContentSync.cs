using Kitchenette.Backend.Storage;

namespace Kitchenette.Backend.Content;

/// <summary>
/// Keeps the content of every instance on a shared database the same. What an operator publishes
/// through one instance is stored in the database as well as in that instance's content folder;
/// every instance reads what was published since it last looked every
/// <see cref="PollInterval"/> (and at once when a game asks for a configuration it does not have
/// yet) and applies it to its own folder. On a store of one instance it only publishes locally.
/// </summary>
public sealed class ContentSync : IAsyncDisposable
{
    public const string ConfigName = ContentStore.ConfigFileName;
    public const string CampaignsName = ContentStore.CampaignsFileName;
    public const string BuildsName = ContentStore.BuildsFileName;
    public const string ImagePrefix = ContentStore.ImagesFolderName + "/";

    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan MinimumRefreshGap = TimeSpan.FromMilliseconds(100);

    private readonly IBackendStore store;
    private readonly ContentStore content;
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private readonly SemaphoreSlim gate = new(1, 1);
    private readonly CancellationTokenSource stopping = new();
    private long lastVersion;
    private long lastRefreshTicks;
    private Task? pollLoop;

    public ContentSync(IBackendStore store, ContentStore content, TimeProvider time, ILogger<ContentSync> logger)
    {
        this.store = store;
        this.content = content;
        this.time = time;
        this.logger = logger;
    }

    public bool IsShared => store.IsShared;

    /// <summary>Applies what was published before this instance started, then keeps looking.</summary>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (!IsShared || pollLoop is not null) return;
        await RefreshAsync(cancellationToken).ConfigureAwait(false);
        pollLoop = Task.Run(PollAsync, CancellationToken.None);
    }

    public Task<ConfigVersion> PublishConfigAsync(byte[] json) =>
        PublishAsync(ConfigName, () => content.PublishConfig(json), v => v.Bytes);

    public Task<IReadOnlyList<CampaignDefinition>> PublishCampaignsAsync(byte[] json) =>
        PublishAsync(CampaignsName, () => content.PublishCampaigns(json), _ => json);

    public Task<IReadOnlyDictionary<string, string>> PublishBuildsAsync(byte[] json) =>
        PublishAsync(BuildsName, () => content.PublishBuilds(json), _ => json);

    public Task<bool> PublishImageAsync(string name, byte[] bytes) =>
        PublishAsync(ImagePrefix + name, () =>
        {
            content.PublishImage(name, bytes);
            return true;
        }, _ => bytes);

    /// <summary>
    /// Reads and applies what other instances published, unless a look that began after this call
    /// already did; used when a game asks for a configuration version this instance has not seen.
    /// Many such calls at once (a flood of made-up addresses) cost one read of the database at
    /// most every <see cref="MinimumRefreshGap"/>.
    /// </summary>
    public async Task RefreshSoonAsync(CancellationToken cancellationToken)
    {
        if (!IsShared) return;
        long requested = time.GetTimestamp();
        TimeSpan wait = MinimumRefreshGap - time.GetElapsedTime(Interlocked.Read(ref lastRefreshTicks), requested);
        if (wait > TimeSpan.Zero) await Task.Delay(wait, time, cancellationToken).ConfigureAwait(false);
        await RefreshAsync(cancellationToken, notBefore: requested).ConfigureAwait(false);
    }

    /// <summary>Reads and applies everything published since the last look.</summary>
    /// <param name="notBefore">a look that began after this time stamp counts as done.</param>
    public async Task RefreshAsync(CancellationToken cancellationToken, long notBefore = long.MaxValue)
    {
        if (!IsShared) return;
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (Interlocked.Read(ref lastRefreshTicks) > notBefore) return;
            Interlocked.Exchange(ref lastRefreshTicks, time.GetTimestamp());
            IReadOnlyList<PublishedContent> published = await store.GetContentSinceAsync(lastVersion, cancellationToken).ConfigureAwait(false);
            foreach (PublishedContent piece in published)
            {
                Apply(piece);
                lastVersion = Math.Max(lastVersion, piece.Version);
            }
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task<T> PublishAsync<T>(string name, Func<T> publishLocally, Func<T, byte[]> storedBytes)
    {
        T result = publishLocally();
        if (IsShared) await store.PublishContentAsync(name, storedBytes(result), time.GetUtcNow().ToUnixTimeMilliseconds()).ConfigureAwait(false);
        return result;
    }

    private void Apply(PublishedContent piece)
    {
        try
        {
            switch (piece.Name)
            {
                case ConfigName:
                    if (content.CurrentConfig.Bytes.AsSpan().SequenceEqual(piece.Body)) return;
                    content.PublishConfig(piece.Body);
                    break;
                case CampaignsName:
                    content.PublishCampaigns(piece.Body);
                    break;
                case BuildsName:
                    content.PublishBuilds(piece.Body);
                    break;
                default:
                    if (!piece.Name.StartsWith(ImagePrefix, StringComparison.Ordinal)) return;
                    content.PublishImage(piece.Name[ImagePrefix.Length..], piece.Body);
                    break;
            }
        }
        catch (Exception exception) when (exception is ContentException or IOException or UnauthorizedAccessException)
        {
            logger.LogError("Published content {Name} (version {Version}) could not be applied: {Error}",
                piece.Name, piece.Version, exception.Message);
        }
    }

    private async Task PollAsync()
    {
        using var timer = new PeriodicTimer(PollInterval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token).ConfigureAwait(false))
            {
                try
                {
                    await RefreshAsync(stopping.Token).ConfigureAwait(false);
                }
                catch (Exception exception) when (exception is not OperationCanceledException)
                {
                    logger.LogWarning("Reading published content failed: {Error}", exception.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (stopping.IsCancellationRequested) return;
        await stopping.CancelAsync().ConfigureAwait(false);
        if (pollLoop is not null) await pollLoop.ConfigureAwait(false);
        stopping.Dispose();
        gate.Dispose();
    }
}

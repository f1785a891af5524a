using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Kitchenette.Backend.Storage;
using Microsoft.Extensions.Primitives;

namespace Kitchenette.Backend.Endpoints;

/// <summary>
/// The per-device secret: issued by the authentication, kept only as its SHA-256 hash, and
/// required in the "Kovalto-Device-Secret" header of events, push registrations and impressions
/// for that device's kvUid. The shared game token only says that the caller is the game.
/// An id that has no secret (never authenticated, because the device was offline at its first
/// start or runs a version from before secrets) is taken without one: there is nobody to
/// impersonate yet, and refusing would only pile the events up on the device.
/// </summary>
internal sealed class DeviceSecrets(IBackendStore store)
{
    public const string Header = "Kovalto-Device-Secret";
    public const int SecretBytes = 32;
    private const int MaxCached = 200_000;

    // Hashes of secrets that are in use. Those never change again, so every instance may keep them.
    private readonly ConcurrentDictionary<string, byte[]> confirmed = new(StringComparer.Ordinal);

    /// <summary>A new secret as 64 lower-case hexadecimal digits, and its hash.</summary>
    public static (string Secret, byte[] Hash) Issue()
    {
        string secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SecretBytes));
        return (secret, HashOf(secret));
    }

    public static byte[] HashOf(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>The hash of the secret the request carries, or null when it carries none that could be one.</summary>
    public static byte[]? PresentedHash(HttpRequest request)
    {
        StringValues values = request.Headers[Header];
        if (values.Count != 1 || values[0] is not { Length: > 0 and <= 256 } secret) return null;
        return HashOf(secret);
    }

    /// <summary>Whether the request may post for <paramref name="kvUid"/>: it carries the id's secret, or the id has none.</summary>
    public async Task<bool> IsOwnerAsync(HttpRequest request, string kvUid, CancellationToken cancellationToken)
    {
        byte[]? presented = PresentedHash(request);
        if (confirmed.TryGetValue(kvUid, out byte[]? known)) return presented is not null && DeviceSecretRules.Matches(known, presented);

        DeviceSecret? stored = kvUid.Length == 0 ? null : await store.GetDeviceSecretAsync(kvUid, cancellationToken).ConfigureAwait(false);
        if (stored?.Hash is not { } hash) return true;
        if (presented is null || !DeviceSecretRules.Matches(hash, presented)) return false;
        // From its first use on, the secret can no longer be replaced by a new authentication.
        if (!stored.Confirmed) await store.ConfirmDeviceSecretAsync(kvUid, hash).ConfigureAwait(false);
        if (confirmed.Count >= MaxCached) confirmed.Clear();
        confirmed[kvUid] = hash;
        return true;
    }

    /// <summary>Remembers a secret the device has just shown to the authentication.</summary>
    public void Remember(string kvUid, byte[] hash)
    {
        if (confirmed.Count >= MaxCached) confirmed.Clear();
        confirmed[kvUid] = hash;
    }
}

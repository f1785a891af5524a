/*
 * Reads request bodies under a size limit and answers two questions about a request: whether a
 * secret header matches and whether it came from this machine. ReadAsync hands its pooled buffer
 * to the RequestBody it returns, and the caller must dispose that after its last use of Span.
 */
using System.Buffers;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Kitchenette.Backend.Endpoints;

/// <summary>A request body read into a pooled buffer; dispose to return the buffer.</summary>
internal readonly struct RequestBody : IDisposable
{
    /// <summary>
    /// Null when the body was too large; Span is then empty.
    /// </summary>
    private readonly byte[]? buffer;

    private RequestBody(byte[]? buffer, int length, bool tooLarge)
    {
        this.buffer = buffer;
        Length = length;
        TooLarge = tooLarge;
    }

    public int Length { get; }
    public bool TooLarge { get; }
    public ReadOnlySpan<byte> Span => buffer is null ? default : buffer.AsSpan(0, Length);

    /// <summary>Reads the whole body, or stops as soon as it exceeds <paramref name="limit"/> bytes.</summary>
    public static async Task<RequestBody> ReadAsync(HttpRequest request, int limit, CancellationToken cancellationToken)
    {
        long? declared = request.ContentLength;
        // False when no length was declared, as null compares false; such a body is measured while
        // it is read.
        if (declared > limit) return new RequestBody(null, 0, tooLarge: true);

        // The cast cannot overflow, because a declared length is at most limit here. The minimum
        // of 16 below gives the read room even for a declared length of 0.
        int capacity = declared is { } known ? (int)known : 4096;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Max(capacity, 16));
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > limit) break;
                    // One byte past the limit is enough to detect excess. With a limit of 10,000
                    // the requested sizes go 4096, 8192, 10,001, though the pool may give more.
                    byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, limit + 1));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                int read = await request.Body.ReadAsync(buffer.AsMemory(length), cancellationToken).ConfigureAwait(false);
                if (read == 0) break;
                length += read;
                if (length > limit) break;
            }
        }
        catch
        {
            // Covers cancellation and a broken connection, where no RequestBody exists yet to
            // return the buffer.
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }

        if (length > limit)
        {
            ArrayPool<byte>.Shared.Return(buffer);
            return new RequestBody(null, 0, tooLarge: true);
        }
        return new RequestBody(buffer, length, tooLarge: false);
    }

    /// <summary>
    /// Copies of the struct share one array, so dispose only one of them, once; a second return
    /// could give the same array to two users.
    /// </summary>
    public void Dispose()
    {
        if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
    }
}

/// <summary>Checks a secret header in constant time; the value itself is never logged or echoed.</summary>
internal sealed class SecretHeader(string headerName, string secret)
{
    private readonly byte[] expected = Encoding.UTF8.GetBytes(secret);

    public bool IsEnabled => expected.Length > 0;

    public bool Matches(HttpRequest request)
    {
        // Without this, an unset secret would have nothing to compare against; it refuses instead.
        if (!IsEnabled) return false;
        StringValues values = request.Headers[headerName];
        // A repeated header is refused rather than choosing one of its values.
        if (values.Count != 1 || values[0] is not { Length: > 0 } given) return false;
        int byteCount = Encoding.UTF8.GetByteCount(given);
        // Bounds the stack allocation below, whose size comes from the request.
        if (byteCount > 1024) return false;
        Span<byte> actual = stackalloc byte[byteCount];
        Encoding.UTF8.GetBytes(given, actual);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}

internal static class RequestChecks
{
    /// <summary>
    /// An unknown remote address counts as not local.
    /// </summary>
    public static bool IsFromLoopback(HttpContext context) =>
        context.Connection.RemoteIpAddress is { } address && IPAddress.IsLoopback(address);
}

using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Kitchenette;

/// <summary>
/// The identity of a level or shop item name: its MD5 digest as two unsigned 64-bit halves, <see cref="low"/> from
/// digest bytes 0-7 and <see cref="high"/> from bytes 8-15, both little-endian. Ordered by high, then low.
/// </summary>
public readonly struct LevelHash : IComparable<LevelHash>, IEquatable<LevelHash>
{
    public readonly ulong low;
    public readonly ulong high;

    public LevelHash(ulong low, ulong high)
    {
        this.low = low;
        this.high = high;
    }

    public static LevelHash Of(string name)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(Encoding.UTF8.GetBytes(name), digest);
        return FromDigest(digest);
    }

    public static LevelHash FromDigest(ReadOnlySpan<byte> digest)
        => new(BinaryPrimitives.ReadUInt64LittleEndian(digest), BinaryPrimitives.ReadUInt64LittleEndian(digest[8..]));

    public int CompareTo(LevelHash other)
    {
        int c = high.CompareTo(other.high);
        return c != 0 ? c : low.CompareTo(other.low);
    }

    public bool Equals(LevelHash other) => low == other.low && high == other.high;
    public override bool Equals(object? obj) => obj is LevelHash h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(low, high);
    public static bool operator ==(LevelHash a, LevelHash b) => a.Equals(b);
    public static bool operator !=(LevelHash a, LevelHash b) => !a.Equals(b);
    public override string ToString() => $"{high:x16}{low:x16}";
}

using System.Diagnostics;

namespace Kitchenette.Engine.Tests;

/// <summary>
/// Seeded mutations of a valid input for loader fuzzing: flipped bits, truncation, bytes inserted, removed or
/// repeated, and ASCII digits swapped for extreme numbers. Each loader test runs a bounded number of cases within a
/// bounded time, so the suite stays quick while still covering thousands of inputs.
/// </summary>
public static class Mutator
{
    private static readonly byte[][] Tokens =
    [
        "NaN"u8.ToArray(), "-1e400"u8.ToArray(), "1e39"u8.ToArray(), "null"u8.ToArray(), "\"\""u8.ToArray(),
        "99999999999999999999"u8.ToArray(), "-2147483649"u8.ToArray(), "{"u8.ToArray(), "["u8.ToArray(),
        "\"NaN\""u8.ToArray(), "\0"u8.ToArray(), "\n"u8.ToArray(), "="u8.ToArray(), "\""u8.ToArray(), ","u8.ToArray(),
    ];

    public static byte[] Mutate(byte[] input, Random rng)
    {
        var b = new List<byte>(input);
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = b.Count == 0 ? 0 : rng.Next(b.Count);
            switch (rng.Next(7))
            {
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b.RemoveRange(at, b.Count - at); break;
                case 2: b.Insert(at, (byte)rng.Next(256)); break;
                case 3 when b.Count > 0: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 4 when b.Count > 0:
                    int len = Math.Min(b.Count - at, 1 + rng.Next(64));
                    b.InsertRange(rng.Next(b.Count + 1), b.GetRange(at, len));
                    break;
                case 5: b.InsertRange(at, Tokens[rng.Next(Tokens.Length)]); break;
                default:
                    int digit = b.FindIndex(at, x => x is >= (byte)'0' and <= (byte)'9');
                    if (digit >= 0) b.InsertRange(digit, Tokens[rng.Next(7)]);
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>Feeds up to <paramref name="cases"/> mutations of <paramref name="seed"/> to <paramref name="load"/>,
    /// stopping early after <paramref name="maxSeconds"/>; returns how many ran. Any exception escapes.</summary>
    public static int Run(byte[] seed, Action<byte[]> load, int cases = 3000, double maxSeconds = 4, int rngSeed = 17)
    {
        var rng = new Random(rngSeed);
        var clock = Stopwatch.StartNew();
        int n = 0;
        for (; n < cases && clock.Elapsed.TotalSeconds < maxSeconds; n++)
        {
            var input = Mutate(seed, rng);
            try
            {
                load(input);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"Case {n} escaped with {e.GetType().Name}: {e.Message}\nInput: {Convert.ToBase64String(input)}", e);
            }
        }
        return n;
    }
}

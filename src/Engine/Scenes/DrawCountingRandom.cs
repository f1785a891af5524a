namespace Kitchenette.Engine;

/// <summary>
/// Stands in for the context's random source while a scene is built ahead: it only tells whether the builder drew
/// from it. Its numbers are not the seeded sequence, so a build that drew is thrown away.
/// </summary>
internal sealed class DrawCountingRandom : Random
{
    public DrawCountingRandom() : base(0) { }

    public int Draws { get; private set; }

    public override int Next()
    {
        Draws++;
        return base.Next();
    }

    public override int Next(int maxValue)
    {
        Draws++;
        return base.Next(maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        Draws++;
        return base.Next(minValue, maxValue);
    }

    public override long NextInt64()
    {
        Draws++;
        return base.NextInt64();
    }

    public override long NextInt64(long maxValue)
    {
        Draws++;
        return base.NextInt64(maxValue);
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        Draws++;
        return base.NextInt64(minValue, maxValue);
    }

    public override double NextDouble()
    {
        Draws++;
        return base.NextDouble();
    }

    public override float NextSingle()
    {
        Draws++;
        return base.NextSingle();
    }

    public override void NextBytes(byte[] buffer)
    {
        Draws++;
        base.NextBytes(buffer);
    }

    public override void NextBytes(Span<byte> buffer)
    {
        Draws++;
        base.NextBytes(buffer);
    }

    protected override double Sample()
    {
        Draws++;
        return base.Sample();
    }
}

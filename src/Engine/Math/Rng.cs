using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// The random source of the current engine context. Seeded by the host so headless runs repeat exactly; two
/// contexts draw from sources of their own.
/// </summary>
public static class Rng
{
    private static Random random => EngineContext.Current.Random;

    /// <summary>Starts the current context's source afresh from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => EngineContext.Current.Random = new Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1; widen by one ulp so max itself can come up.
        float v = min + (float)(random.NextDouble() * (1.0 + 1e-7)) * (max - min);
        return v > max ? max : v;
    }

    /// <summary>An int in [min, max) (max excluded), like a list index.</summary>
    public static int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public static float Value => (float)random.NextDouble();

    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Value * MathF.Tau, r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Value * 2 - 1, Value * 2 - 1, Value * 2 - 1);
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere => Vector3.Normalize(InsideUnitSphere + new Vector3(1e-6f, 0, 0));
}

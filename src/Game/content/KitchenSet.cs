using System.Numerics;
using Kitchenette.Engine;
using Kitchenette.Content.Food;
using static Kitchenette.Content.Food.ProducePaint;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace Kitchenette.Content;

/// <summary>
/// The kitchen several mini-games play in: a warm sunlit room with a tiled wall, a wooden counter and a cutting
/// board.
/// </summary>
public static class KitchenSet
{
    /// <summary>Warm afternoon light, a soft sky, and ambient light that keeps shadows friendly.</summary>
    /// <summary>Shadow range and map size of the kitchen counters.</summary>
    public const float KitchenShadowDistance = 40f;
    public const int KitchenShadowResolution = 1024;

    public static void Lighting(Transform? parent, Vector3 sunEuler)
    {
        RenderSettings.skyTopColor = Hex("#F6D7B8");
        RenderSettings.skyHorizonColor = Hex("#FFF1E2");
        RenderSettings.skyBottomColor = Hex("#F3DCC8");
        RenderSettings.ambientSkyColor = Hex("#FFF0E0");
        RenderSettings.ambientGroundColor = Hex("#C9A488");
        RenderSettings.ambientIntensity = 0.62f;
        RenderSettings.rimLight = 0.3f;
        // A level keeps the look the one before it left unless it sets it: the arranging rooms ask for a larger
        // and farther shadow map, which a kitchen does not need and should not pay for.
        RenderSettings.shadowDistance = KitchenShadowDistance;
        RenderSettings.shadowResolution = KitchenShadowResolution;
        var sun = Node("Sun", parent, Vector3.Zero);
        sun.transform.localRotation = Quat.Euler(sunEuler);
        var light = sun.AddComponent<Light>();
        light.color = Hex("#FFE9CF");
        light.intensity = 0.95f;
        light.shadowStrength = 0.55f;
        light.shadowSoftness = 0.08f;
    }

    /// <summary>
    /// Starts painting the counter, wall and board pictures on a worker thread, ahead of the levels that show them.
    /// Without a window nothing shows them, so nothing is painted.
    /// </summary>
    public static void PaintAhead()
    {
        if (!EngineContext.Current.HasWindow) return;
        Task.Run(() =>
        {
            _ = Tiles().Pixels.Length;
            _ = CounterWood().Pixels.Length;
            _ = BoardWood().Pixels.Length;
        });
    }

    private static Texture2D CounterWood() => Wood("#E2B47F", "#B9804B", 3);

    private static Texture2D BoardWood() => Wood("#F0C998", "#C98E55", 11);

    private static Texture2D Tiles() => PaintOnce("tiles", 256, 256, (u, v) =>
    {
        float x = u * 4f, y = v * 4f;
        float fx = x - MathF.Floor(x), fy = y - MathF.Floor(y);
        float grout = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy));
        var tile = Mix(Hex("#FBF3E6"), Hex("#F3E2CC"), Fbm(u, v, 8, 5) * 0.5f);
        bool accent = ((int)MathF.Floor(x) + (int)MathF.Floor(y) * 3) % 7 == 0;
        if (accent) tile = Mix(Hex("#9FD3C7"), Hex("#8CC5B8"), Fbm(u, v, 8, 9));
        return Mix(Hex("#D9C3A8"), tile, Smooth(0.015f, 0.04f, grout));
    }, "wall tiles");

    /// <summary>Planks running along u with a fine, slightly wavy grain.</summary>
    private static Texture2D Wood(string light, string dark, int seed) => PaintOnce($"wood {light} {dark} {seed}", 512, 256, (u, v) =>
    {
        int plank = (int)MathF.Floor(v * 4f);
        float pv = v * 4f - plank;
        float warp = Fbm(u * 0.5f, v * 2f, 2, seed) * 0.8f;
        float grain = MathF.Abs(MathF.Sin((pv * 9f + warp * 3f + plank * 1.7f) * MathF.PI));
        float fine = Noise(u * 160f, v * 24f, 160, seed + 3);
        var c = Mix(Hex(light), Hex(dark), Smooth(0.55f, 1f, grain) * 0.35f + fine * 0.12f + (plank % 2) * 0.06f);
        float seam = MathF.Min(pv, 1f - pv);
        return Mix(Hex(dark) * 0.8f, c, Smooth(0.004f, 0.02f, seam));
    }, "wood");

    private static Material Textured(Texture2D texture, Vector2 tiling, float gloss, float specular)
        => Lit(texture.name, Color.white, gloss, specular, texture, tiling);

    /// <summary>The tiled back wall and the wooden counter top whose surface is at y = 0.</summary>
    public static void Counter(Transform? parent, float width, float depth, float wallZ, float wallHeight, float wallBottom = -2f)
    {
        var counter = Textured(CounterWood(), new Vector2(2f, 1f), 0.35f, 0.2f);
        Part("Counter", Primitives.RoundedBox(new Vector3(width, 0.6f, depth), 0.08f, 3), counter, parent, new Vector3(0f, -0.3f, wallZ - depth * 0.5f));
        var front = Lit("#8FC9B9", Hex("#8FC9B9"), 0.35f, 0.2f);
        Part("Cabinet", Primitives.Box(width - 0.2f, 4f, depth - 0.3f), front, parent, new Vector3(0f, -2.6f, wallZ - depth * 0.5f + 0.1f));
        var wall = Textured(Tiles(), new Vector2(width / 3.2f, wallHeight / 3.2f), 0.55f, 0.35f);
        Part("Wall", Primitives.Box(width, wallHeight, 0.2f), wall, parent, new Vector3(0f, wallBottom + wallHeight * 0.5f, wallZ + 0.1f));
    }

    /// <summary>A wooden cutting board lying on the counter, its top at <paramref name="top"/>.</summary>
    public static GameObject Board(Transform? parent, Vector3 centre, Vector3 size, float top)
    {
        var wood = Textured(BoardWood(), new Vector2(1.5f, 1f), 0.3f, 0.15f);
        return Part("Board", Primitives.RoundedBox(size, 0.12f, 3), wood, parent, new Vector3(centre.X, top - size.Y * 0.5f, centre.Z));
    }
}

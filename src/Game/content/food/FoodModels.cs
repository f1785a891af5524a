/*
 * Builds each whole food as a mesh and supplies the materials for its skin and its cut faces. The
 * Models table pairs a food id with the shape method that draws it and with its skin settings;
 * NewMesh runs that method on a fresh builder, and SkinMaterial turns the settings into a
 * material, with a pattern from FoodTextures where there is one. The two can be called in any
 * order, since they share only that table and read it without changing it. An id outside the table
 * still gets a plain ball and a plain white skin.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace Kitchenette.Content.Food;

/// <summary>
/// Whole foods as painted meshes for crosswise cutting: each rests on y = 0, centred on x and z, its stem and
/// leaves painted per vertex into the skin's one sub-mesh (one draw per piece), with a skin material and the
/// material of its inside for cut faces.
/// </summary>
public static class FoodModels
{
    /// <summary>The foods that have a model, in the order they were drawn up.</summary>
    public static readonly FoodID[] Kinds =
    [
        FoodID.Apple, FoodID.Orange, FoodID.Tomato, FoodID.Lemon, FoodID.Kiwi,
        FoodID.Carrot, FoodID.Cucumber, FoodID.Pear, FoodID.Onion,
    ];

    /// <summary>A painted skin pattern: its texture's name, how dense and how deep its marks are, and its seed.</summary>
    private sealed record SkinPattern(string Name, float Density, float Depth, int Seed);

    /// <summary>One food: its shape, its skin material's name, pattern (none for a plain skin), gloss and specular strength.</summary>
    private sealed record Model(Action<MeshBuilder> Shape, string Skin, SkinPattern? Pattern, float Gloss, float Specular);

    /// <summary>
    /// Holds an entry for each id in Kinds. Nothing checks that the two agree, so add a new food to
    /// both: one listed only in Kinds would quietly come out as the plain ball.
    /// </summary>
    private static readonly Dictionary<FoodID, Model> Models = new()
    {
        [FoodID.Apple] = new(Apple, "apple skin", new("apple skin", 0.012f, 0.12f, 3), 0.75f, 0.6f),
        [FoodID.Orange] = new(Orange, "orange peel", new("orange peel", 0.09f, 0.08f, 5), 0.5f, 0.3f),
        [FoodID.Tomato] = new(Tomato, "tomato skin", null, 0.85f, 0.7f),
        [FoodID.Lemon] = new(Lemon, "lemon peel", new("lemon peel", 0.05f, 0.06f, 9), 0.6f, 0.4f),
        [FoodID.Kiwi] = new(Kiwi, "kiwi skin", new("kiwi fuzz", 0.35f, 0.16f, 11), 0.05f, 0.02f),
        [FoodID.Carrot] = new(Carrot, "carrot skin", new("carrot rings", 0.01f, 0.1f, 13), 0.35f, 0.2f),
        [FoodID.Cucumber] = new(Cucumber, "cucumber skin", new("cucumber bumps", 0.025f, 0.25f, 17), 0.6f, 0.4f),
        [FoodID.Pear] = new(Pear, "pear skin", new("pear speckles", 0.03f, 0.18f, 19), 0.5f, 0.3f),
        [FoodID.Onion] = new(Onion, "onion skin", new("onion lines", 0.004f, 0.1f, 23), 0.7f, 0.5f),
    };

    /// <summary>A new mesh of the food (a plain ball for a food without a model).</summary>
    public static Mesh NewMesh(FoodID id)
    {
        var mesh = new MeshBuilder();
        if (Models.TryGetValue(id, out var model)) model.Shape(mesh);
        else mesh.Ellipsoid(0, new Vector3(2f), 32, 16, Matrix4x4.Identity);
        return mesh.ToMesh(id.ToString());
    }

    /// <summary>A new skin material of the food, its pattern painted afresh.</summary>
    public static Material SkinMaterial(FoodID id)
    {
        // The tint is white here and below because a modelled food's hue is painted on its
        // vertices, so a coloured tint would shift stem and leaves along with the skin.
        if (!Models.TryGetValue(id, out var model)) return Materials.Lit("food", Color.white, 0.45f, 0.35f);
        var pattern = model.Pattern is { } p ? FoodTextures.Skin(p.Name, p.Density, p.Depth, p.Seed) : null;
        return Materials.Lit(model.Skin, Color.white, model.Gloss, model.Specular, pattern);
    }

    /// <summary>The material of a cut face showing <paramref name="inside"/> (a picture from <see cref="FoodTextures.Inside"/>).</summary>
    public static Material InsideMaterial(FoodID id, Texture2D inside) => Materials.Lit(id + " inside", Color.white, 0.9f, 0.55f, inside);

    // ---- shapes ----

    private static readonly Color Stem = new(0.45f, 0.3f, 0.15f);
    private static readonly Color Leaf = new(0.35f, 0.66f, 0.2f);

    /// <summary>
    /// A point of a lathe profile: distance from the axis, then height along it. Profiles run from
    /// bottom to top and have radius 0 at both ends, which closes the surface.
    /// </summary>
    private static Vector2 P(float r, float y) => new(r, y);

    private static void Apple(MeshBuilder kit)
    {
        // The first point sits at 0.32 while the ring at radius 1.1 touches 0, so the base is
        // hollow. The top dips the same way, from 3.58 down to 3.12, to seat the stem.
        var profile = new[]
        {
            P(0, 0.32f), P(0.45f, 0.1f), P(1.1f, 0f), P(1.7f, 0.4f), P(2.05f, 1.25f), P(2.12f, 2.0f),
            P(1.98f, 2.75f), P(1.62f, 3.3f), P(1.05f, 3.58f), P(0.42f, 3.45f), P(0, 3.12f),
        };
        var red = new Color(0.86f, 0.12f, 0.1f);
        var blush = new Color(0.98f, 0.72f, 0.25f);
        // Five shallow lobes: u runs round the axis and v from bottom to top. The sine is 0 at
        // both ends, so the lobes fade out there, and a whole number of waves per turn makes u = 0
        // and u = 1 meet without a step.
        kit.Lathe(0, profile, 30, Matrix4x4.Identity,
            (u, v) => 1f + 0.025f * MathF.Cos(u * MathF.Tau * 5f) * MathF.Sin(v * MathF.PI),
            (u, v) =>
            {
                // Red with a warm blush on one side and near the stem.
                float side = 0.5f + 0.5f * MathF.Cos(u * MathF.Tau);
                // The blush weight peaks at 0.35 + 0.25 = 0.6, at u = 0 and v = 1, so red still
                // shows there. The second term stays 0 until v passes 0.75.
                var c = Color.Lerp(red, blush, 0.35f * side * side + 0.25f * MathF.Max(0f, v - 0.75f) * 4f);
                return c;
            });
        // Starts at 2.95, below the dimple's floor at 3.12, so the stem's lower end is buried and
        // no gap shows.
        kit.Tube(0, [new(0, 2.95f, 0), new(0.05f, 3.6f, 0.02f), new(0.22f, 4.2f, 0.05f)], _ => 0.13f, 8, Matrix4x4.Identity, Stem);
        kit.Ellipsoid(0, new Vector3(0.75f, 0.07f, 0.32f), 16, 8,
            Matrix4x4.CreateRotationZ(0.45f) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0.75f, 3.85f, -0.35f),
            (u, v) => 1f - 0.15f * MathF.Abs(MathF.Cos(u * MathF.Tau)), (_, _) => Leaf);
    }

    private static void Orange(MeshBuilder kit)
    {
        // Raised by its own half-height, 1.98, which brings the lowest point to y = 0.
        kit.Ellipsoid(0, new Vector3(2.1f, 1.98f, 2.1f), 30, 16, Matrix4x4.CreateTranslation(0, 1.98f, 0), null,
            (u, v) => Color.Lerp(new Color(1f, 0.7f, 0.2f), new Color(1f, 0.58f, 0.1f), v));
        kit.Ellipsoid(0, new Vector3(0.2f, 0.08f, 0.2f), 10, 6, Matrix4x4.CreateTranslation(0, 3.95f, 0), null, (_, _) => new Color(0.3f, 0.42f, 0.15f));
    }

    private static void Tomato(MeshBuilder kit)
    {
        kit.Ellipsoid(0, new Vector3(2.05f, 1.6f, 2.05f), 30, 16, Matrix4x4.CreateTranslation(0, 1.6f, 0),
            (u, v) => 1f + 0.045f * MathF.Cos(u * MathF.Tau * 5f) * MathF.Sin(v * MathF.PI),
            (u, v) => Color.Lerp(new Color(0.9f, 0.13f, 0.08f), new Color(0.98f, 0.32f, 0.12f), MathF.Max(0f, v - 0.7f) * 2f));
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5f;
            // The matrices apply from left to right: droop the leaf, push it out from the axis,
            // swing it round to its angle, then lift it to the top of the fruit. Turning before
            // pushing would pile all five on one side. The push of 0.55 is just under the
            // half-length of 0.6, so the inner ends overlap at the centre.
            var place = Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(0.55f, 0, 0)
                * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(0, 3.18f, 0);
            kit.Ellipsoid(0, new Vector3(0.6f, 0.06f, 0.16f), 12, 6, place, null, (_, _) => Leaf);
        }
        kit.Tube(0, [new(0, 3.1f, 0), new(0, 3.55f, 0), new(0.12f, 3.8f, 0)], _ => 0.12f, 8, Matrix4x4.Identity, Leaf);
    }

    private static void Lemon(MeshBuilder kit)
    {
        // Lathed along x: the body tapers to a nipple at each end.
        var profile = new[]
        {
            P(0, -2.55f), P(0.25f, -2.35f), P(0.6f, -2.05f), P(1.25f, -1.55f), P(1.6f, -0.8f), P(1.7f, 0f),
            P(1.6f, 0.8f), P(1.25f, 1.55f), P(0.6f, 2.05f), P(0.25f, 2.35f), P(0, 2.55f),
        };
        // The lathe spins its profile about y, and the quarter turn about z sends +y to -x, laying
        // the fruit on its side. The colour weight is 0 at the middle and 1 at either tip, so both
        // ends darken alike.
        kit.Lathe(0, profile, 28, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 1.62f, 0), null,
            (u, v) => Color.Lerp(new Color(1f, 0.9f, 0.25f), new Color(0.95f, 0.82f, 0.15f), MathF.Abs(v - 0.5f) * 2f));
    }

    private static void Kiwi(MeshBuilder kit)
    {
        // Lies with its long axis on x. The v term shifts the three waves along the way, so the
        // bumps wind round the fruit instead of running straight.
        kit.Ellipsoid(0, new Vector3(2.25f, 1.55f, 1.6f), 28, 16, Matrix4x4.CreateTranslation(0, 1.55f, 0),
            (u, v) => 1f + 0.03f * MathF.Sin(u * MathF.Tau * 3f + v * 4f),
            (u, v) => Color.Lerp(new Color(0.62f, 0.47f, 0.28f), new Color(0.5f, 0.36f, 0.2f), v));
    }

    private static void Carrot(MeshBuilder kit)
    {
        var profile = new[]
        {
            P(0, -3.6f), P(0.18f, -3.45f), P(0.45f, -2.6f), P(0.75f, -1.3f), P(0.98f, 0f), P(1.12f, 1.4f),
            P(1.15f, 2.4f), P(0.95f, 2.95f), P(0.4f, 3.12f), P(0, 3.15f),
        };
        // The profile starts at the thin tip, which the quarter turn points towards +x. The lift
        // equals the widest radius, 1.15. Over the full length v * 60 passes through about nine
        // and a half waves, which make the growth rings.
        kit.Lathe(0, profile, 28, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0.3f, 1.15f, 0),
            (u, v) => 1f + 0.03f * MathF.Sin(v * 60f),
            (u, v) => Color.Lerp(new Color(0.96f, 0.45f, 0.08f), new Color(1f, 0.58f, 0.14f), v));
        for (int k = 0; k < 4; k++)
        {
            float a = (k - 1.5f) * 0.35f;
            var path = new Vector3[] { new(0, 0, 0), new(0.8f, 0.1f * k, 0), new(1.7f, 0.25f + 0.1f * k, 0) };
            kit.Tube(0, path, v => 0.13f - 0.05f * v, 8,
                Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(-2.75f, 1.2f, 0), Leaf);
        }
    }

    private static void Cucumber(MeshBuilder kit)
    {
        var profile = new[]
        {
            P(0, -3.5f), P(0.55f, -3.35f), P(0.95f, -2.8f), P(1.08f, -1.6f), P(1.12f, 0f), P(1.08f, 1.6f),
            P(0.95f, 2.8f), P(0.55f, 3.35f), P(0, 3.5f),
        };
        // Only the half turn where the sine is positive gets the paler green, up to a weight of
        // 0.45; the other half stays fully dark.
        kit.Lathe(0, profile, 30, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(0.05f) * Matrix4x4.CreateTranslation(0, 1.1f, 0),
            (u, v) => 1f + 0.02f * MathF.Cos(u * MathF.Tau * 7f),
            (u, v) => Color.Lerp(new Color(0.22f, 0.46f, 0.14f), new Color(0.55f, 0.72f, 0.32f), MathF.Max(0f, MathF.Sin(u * MathF.Tau)) * 0.45f));
        kit.Tube(0, [new(3.4f, 1.1f, 0), new(3.75f, 1.15f, 0)], _ => 0.15f, 8, Matrix4x4.Identity, new Color(0.45f, 0.5f, 0.22f));
    }

    private static void Pear(MeshBuilder kit)
    {
        var profile = new[]
        {
            P(0, 0.2f), P(0.6f, 0.02f), P(1.3f, 0.1f), P(1.75f, 0.6f), P(1.85f, 1.3f), P(1.6f, 2.1f),
            P(1.15f, 2.8f), P(0.95f, 3.4f), P(0.85f, 3.95f), P(0.55f, 4.35f), P(0, 4.45f),
        };
        // The height term reaches 0.8 and the side term 0.2, so the weight tops out at exactly 1,
        // at the stem end on the side where u = 0.
        kit.Lathe(0, profile, 28, Matrix4x4.Identity, null,
            (u, v) => Color.Lerp(new Color(0.86f, 0.85f, 0.3f), new Color(0.62f, 0.74f, 0.22f), v * 0.8f
                + 0.2f * MathF.Max(0f, MathF.Cos(u * MathF.Tau))));
        kit.Tube(0, [new(0, 4.3f, 0), new(0.1f, 4.9f, 0), new(0.3f, 5.3f, 0)], _ => 0.11f, 8, Matrix4x4.Identity, Stem);
    }

    private static void Onion(MeshBuilder kit)
    {
        var profile = new[]
        {
            P(0, 0.15f), P(0.7f, 0.05f), P(1.45f, 0.35f), P(1.9f, 1.1f), P(1.95f, 1.8f), P(1.65f, 2.6f),
            P(1.0f, 3.2f), P(0.45f, 3.6f), P(0.18f, 4.0f), P(0, 4.1f),
        };
        // Ridges follow the cosine and pale streaks the sine of the same angle, so the streaks
        // fall on the slopes between crest and trough. Taking the absolute value gives eighteen
        // streaks for nine ridges.
        kit.Lathe(0, profile, 28, Matrix4x4.Identity,
            (u, v) => 1f + 0.02f * MathF.Cos(u * MathF.Tau * 9f) * MathF.Sin(v * MathF.PI),
            (u, v) => Color.Lerp(new Color(0.62f, 0.22f, 0.44f), new Color(0.78f, 0.45f, 0.55f), MathF.Abs(MathF.Sin(u * MathF.Tau * 9f)) * 0.3f));
        // Dry roots under the bulb.
        for (int k = 0; k < 5; k++)
        {
            float a = k * MathF.Tau / 5f;
            kit.Tube(0, [new(0, 0.12f, 0), new(0.25f * MathF.Cos(a), 0.02f, 0.25f * MathF.Sin(a))], _ => 0.05f, 6, Matrix4x4.Identity, new Color(0.86f, 0.76f, 0.6f));
        }
    }
}

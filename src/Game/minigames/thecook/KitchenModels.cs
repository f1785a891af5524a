using System.Numerics;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>Meshes and pictures of the kitchen: counter, drawer, board, pan, knife, bomb and duck.</summary>
internal static class KitchenModels
{
    // ---- pictures ------------------------------------------------------------------------------------------

    /// <summary>Wood grain along u, warm and light.</summary>
    public static Texture2D Wood(string name, Color light, Color dark, int seed)
    {
        const int w = 256, h = 256;
        var tex = new Texture2D(w, h) { name = name, wrapMode = TextureWrapMode.Repeat };
        // Each pixel depends on its coordinates only, so rows are painted side by side.
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                float fy = y / (float)h, fx = x / (float)w;
                // Long, nearly straight grain lines along u with a slow drift, fine streaks and a few knots.
                float drift = 0.012f * MathF.Sin(fx * MathF.Tau + seed) + 0.006f * MathF.Sin(fx * MathF.Tau * 3f + seed * 2);
                float line = MathF.Sin((fy + drift) * MathF.Tau * 7f + 0.8f * MathF.Sin((fy + drift) * MathF.Tau * 2f + seed));
                float grain = MathF.Pow(0.5f + 0.5f * line, 6f);
                float streak = 0.5f + 0.5f * MathF.Sin((fy + drift * 3f) * MathF.Tau * 53f + seed);
                float t = 0.5f * grain + 0.12f * streak;
                tex.SetPixel(x, y, Color.Lerp(light, dark, t));
            }
        });
        tex.Apply();
        tex.Seal();
        return tex;
    }

    /// <summary>Square wall tiles with grout lines.</summary>
    public static Texture2D Tiles(string name, Color tile, Color grout)
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { name = name, wrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int gx = x % 64, gy = y % 64;
            bool line = gx < 3 || gy < 3;
            float shade = 1f - 0.06f * ((x / 64 + y / 64) % 2) - 0.04f * (gy / 64f);
            tex.SetPixel(x, y, line ? grout : tile * shade);
        }
        tex.Apply();
        tex.Seal();
        return tex;
    }

    /// <summary>A white cartoon glove pointing down with its index finger, on a clear background.</summary>
    public static Texture2D Hand()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { name = "hand" };
        var fill = new Color(1f, 1f, 1f, 1f);
        var line = new Color(0.18f, 0.15f, 0.2f, 1f);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float fx = x / (float)size, fy = y / (float)size;
            float d = HandDistance(fx, fy);
            Color c = d < -0.018f ? fill : d < 0.0f ? line : new Color(0, 0, 0, 0);
            // Soft shade on the right side of the glove.
            if (d < -0.018f) c = Color.Lerp(fill, new Color(0.86f, 0.88f, 0.95f), MathF.Max(0f, fx - 0.5f) * 0.8f);
            tex.SetPixel(x, y, c);
        }
        tex.Apply();
        tex.Seal();
        return tex;
    }

    private static float HandDistance(float x, float y)
    {
        // Signed distance (negative inside): a palm, a pointing finger at the bottom and three curled fingers.
        float palm = RoundedRect(x - 0.55f, y - 0.62f, 0.2f, 0.16f, 0.09f);
        float finger = RoundedRect(x - 0.42f, y - 0.33f, 0.065f, 0.24f, 0.065f);
        float curl1 = Circle(x - 0.58f, y - 0.45f, 0.08f);
        float curl2 = Circle(x - 0.7f, y - 0.49f, 0.075f);
        float thumb = RoundedRect(x - 0.33f, y - 0.62f, 0.1f, 0.06f, 0.06f);
        float cuff = RoundedRect(x - 0.6f, y - 0.85f, 0.2f, 0.07f, 0.04f);
        return MathF.Min(MathF.Min(MathF.Min(palm, finger), MathF.Min(curl1, curl2)), MathF.Min(thumb, cuff));
    }

    private static float Circle(float x, float y, float r) => MathF.Sqrt(x * x + y * y) - r;

    private static float RoundedRect(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>A soft round dot for particles.</summary>
    public static Texture2D Dot()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { name = "dot" };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(1f, a * 2.2f)));
        }
        tex.Apply();
        tex.Seal();
        return tex;
    }

    // ---- meshes --------------------------------------------------------------------------------------------

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>The chopping board: a rounded slab whose top is at y = 0, with a juice groove and a hanging hole.</summary>
    public static Mesh Board(Vector3 size)
    {
        var kit = new MeshBuilder();
        kit.RoundedBox(0, size, 0.5f, At(0, -size.Y / 2f, 0), null, 1.6f);
        // The groove: a darker thin rounded ring laid just above the surface.
        float gx = size.X / 2f - 1.1f, gz = size.Z / 2f - 1.1f;
        kit.Box(1, new Vector3(2f * gx, 0.02f, 0.18f), At(0, 0.005f, gz));
        kit.Box(1, new Vector3(2f * gx, 0.02f, 0.18f), At(0, 0.005f, -gz));
        kit.Box(1, new Vector3(0.18f, 0.02f, 2f * gz), At(gx, 0.005f, 0));
        kit.Box(1, new Vector3(0.18f, 0.02f, 2f * gz), At(-gx, 0.005f, 0));
        return kit.ToMesh("board");
    }

    /// <summary>The open drawer: floor, sides and back in sub-mesh 0, the painted front in 1, the brass handle in 2.</summary>
    public static Mesh Drawer(Vector3 inner, float wall)
    {
        var kit = new MeshBuilder();
        float w = inner.X, h = inner.Y, d = inner.Z;
        kit.Box(0, new Vector3(w + 2 * wall, wall, d + 2 * wall), At(0, -wall / 2f, 0));
        kit.Box(0, new Vector3(wall, h, d + 2 * wall), At(-(w + wall) / 2f, h / 2f, 0), null, 4f);
        kit.Box(0, new Vector3(wall, h, d + 2 * wall), At((w + wall) / 2f, h / 2f, 0), null, 4f);
        kit.Box(0, new Vector3(w, h, wall), At(0, h / 2f, (d + wall) / 2f), null, 4f);
        // The front panel stands a little proud of the box and hides the cabinet opening when closed.
        kit.RoundedBox(1, new Vector3(w + 2 * wall + 1.2f, h + 1.6f, wall * 1.4f), 0.25f, At(0, h / 2f - 0.2f, -(d + wall) / 2f - 0.2f));
        kit.Tube(2, [new(-3.2f, 0, 0), new(-2.9f, 0, -0.9f), new(2.9f, 0, -0.9f), new(3.2f, 0, 0)], _ => 0.28f, 10,
            At(0, h / 2f, -(d + wall) / 2f - wall * 0.7f - 0.2f));
        return kit.ToMesh("drawer");
    }

    /// <summary>A frying pan resting on y = 0: enamel outside (0), non-stick inside (1), handle (2).</summary>
    public static Mesh Pan(float radius, float height)
    {
        var kit = new MeshBuilder();
        float rb = radius * 0.82f;
        var outside = new[] { new Vector2(0, 0), new Vector2(rb * 0.6f, 0), new Vector2(rb, 0.05f), new Vector2(rb + 0.2f, 0.25f),
            new Vector2(radius - 0.1f, height - 0.1f), new Vector2(radius, height), new Vector2(radius - 0.1f, height + 0.12f), new Vector2(radius - 0.25f, height + 0.1f) };
        kit.Lathe(0, outside, 48, Matrix4x4.Identity, null, null, 1);
        var inside = new[] { new Vector2(radius - 0.25f, height + 0.1f), new Vector2(rb - 0.05f, 0.45f), new Vector2(rb - 0.35f, 0.28f), new Vector2(0, 0.28f) };
        kit.Lathe(1, inside, 48, Matrix4x4.Identity, null, null, 1, flip: true);
        kit.Tube(2, [new(radius - 0.3f, height - 0.3f, 0), new(radius + 2f, height + 0.2f, 0), new(radius + 7.5f, height + 1.1f, 0)],
            v => v < 0.3f ? 0.45f : 0.55f, 12, Matrix4x4.Identity);
        return kit.ToMesh("pan");
    }

    /// <summary>
    /// A chef's knife lying along x with the edge on y = 0 from <paramref name="tipX"/> to <paramref name="heelX"/>:
    /// steel blade (0), walnut handle (1), brass rivets (2).
    /// </summary>
    public static Mesh Knife(float tipX, float heelX, bool withBlade = true, bool withHandle = true, float bladeEndX = float.NaN)
    {
        var kit = new MeshBuilder();
        float end = float.IsNaN(bladeEndX) ? tipX : bladeEndX;
        if (withBlade) Blade(kit, tipX, heelX, end);
        if (withHandle)
        {
            kit.RoundedBox(1, new Vector3(4.6f, 1.3f, 0.75f), 0.32f, At(heelX + 2.55f, 1.05f, 0));
            kit.RoundedBox(0, new Vector3(0.35f, 1.55f, 0.5f), 0.12f, At(heelX + 0.17f, 1.05f, 0));
            for (int i = 0; i < 3; i++)
                kit.Ellipsoid(2, new Vector3(0.16f, 0.16f, 0.4f), 10, 6, At(heelX + 1.3f + i * 1.25f, 1.05f, 0));
        }
        return kit.ToMesh("knife");
    }

    private static void Blade(MeshBuilder kit, float tipX, float heelX, float endX)
    {
        kit.SetSubMesh(0);
        // Outline of the side profile: straight edge, rising belly to the tip, gently curved spine.
        var outline = new List<Vector2>();
        float len = heelX - tipX;
        outline.Add(new Vector2(heelX, 0f));
        outline.Add(new Vector2(heelX, 2.3f));
        for (int i = 1; i <= 10; i++)
        {
            float t = i / 10f;
            float x = heelX - t * len;
            float y = 2.3f - 1.2f * t * t * t - 0.2f * t;
            outline.Add(new Vector2(x, y));
        }
        for (int i = 1; i <= 8; i++)
        {
            float t = i / 8f;
            float x = tipX + len * 0.28f * t;
            float y = 0.8f * (1f - t) * (1f - t) * 0.95f;
            outline.Add(new Vector2(x, y));
        }
        // Trim a broken blade at endX: points beyond it are pulled onto a jagged break line.
        if (endX > tipX)
        {
            for (int i = 0; i < outline.Count; i++)
            {
                var p = outline[i];
                if (p.X < endX) outline[i] = new Vector2(endX + 0.25f * MathF.Sin(p.Y * 5f), p.Y);
            }
        }
        float Thick(float y) => 0.015f + 0.075f * Math.Clamp(y / 2.3f, 0f, 1f);
        int n = outline.Count;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        var steel = Color.white;
        int cf = kit.AddVertex(new Vector3(centre, Thick(centre.Y)), Vector3.UnitZ, centre / 10f, steel);
        int cb = kit.AddVertex(new Vector3(centre, -Thick(centre.Y)), -Vector3.UnitZ, centre / 10f, steel);
        var front = new int[n];
        var back = new int[n];
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            front[i] = kit.AddVertex(new Vector3(p, Thick(p.Y)), Vector3.Normalize(new Vector3(0, -0.25f, 1f)), p / 10f, steel);
            back[i] = kit.AddVertex(new Vector3(p, -Thick(p.Y)), Vector3.Normalize(new Vector3(0, -0.25f, -1f)), p / 10f, steel);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            kit.AddTriangleFacing(cf, front[i], front[j], Vector3.UnitZ);
            kit.AddTriangleFacing(cb, back[j], back[i], -Vector3.UnitZ);
            var a = outline[i];
            var b = outline[j];
            var edge = b - a;
            var outward = new Vector3(edge.Y, -edge.X, 0f);
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), (a + b) / 2f - centre) < 0f) outward = -outward;
            outward = Vector3.Normalize(outward);
            int fa = kit.AddVertex(new Vector3(a, Thick(a.Y)), outward, a / 10f, steel);
            int fb = kit.AddVertex(new Vector3(b, Thick(b.Y)), outward, b / 10f, steel);
            int ba = kit.AddVertex(new Vector3(a, -Thick(a.Y)), outward, a / 10f, steel);
            int bb = kit.AddVertex(new Vector3(b, -Thick(b.Y)), outward, b / 10f, steel);
            kit.AddTriangleFacing(fa, fb, bb, outward);
            kit.AddTriangleFacing(fa, bb, ba, outward);
        }
    }

    /// <summary>A round cartoon bomb centred on the origin: black body (0), grey cap (1), fuse (2), glowing spark (3).</summary>
    public static Mesh Bomb(float radius)
    {
        var kit = new MeshBuilder();
        kit.Ellipsoid(0, new Vector3(radius), 32, 18, Matrix4x4.Identity);
        kit.Lathe(1, [new Vector2(0, 0), new Vector2(0.55f, 0), new Vector2(0.55f, 0.5f), new Vector2(0, 0.5f)], 16,
            At(0, radius * 0.88f, 0), null, null, 1);
        kit.Tube(2, [new(0, radius * 0.88f + 0.4f, 0), new(0.2f, radius * 0.88f + 0.9f, 0), new(0.6f, radius * 0.88f + 1.2f, 0)], _ => 0.12f, 8, Matrix4x4.Identity);
        kit.Ellipsoid(3, new Vector3(0.28f), 12, 8, At(0.65f, radius * 0.88f + 1.25f, 0),
            (u, v) => 1f + 0.35f * MathF.Max(0f, MathF.Sin(u * MathF.Tau * 6f) * MathF.Sin(v * MathF.PI)));
        return kit.ToMesh("bomb");
    }

    /// <summary>Where the spark of <see cref="Bomb"/> sits.</summary>
    public static Vector3 BombSpark(float radius) => new(0.65f, radius * 0.88f + 1.25f, 0f);

    /// <summary>A rubber duck facing +z resting on y = 0: yellow body (0), orange beak (1), eyes (2).</summary>
    public static Mesh Duck()
    {
        var kit = new MeshBuilder();
        kit.Ellipsoid(0, new Vector3(1.6f, 1.15f, 2.1f), 32, 18, At(0, 1.15f, 0),
            (u, v) => 1f + 0.12f * MathF.Max(0f, -MathF.Sin(u * MathF.Tau)) * MathF.Sin(v * MathF.PI));
        kit.Ellipsoid(0, new Vector3(0.45f, 0.5f, 0.4f), 12, 8, Matrix4x4.CreateRotationX(-0.6f) * At(0, 2.0f, -1.9f));
        kit.Ellipsoid(0, new Vector3(1.05f, 1.0f, 1.05f), 28, 16, At(0, 2.75f, 0.95f));
        kit.Ellipsoid(1, new Vector3(0.55f, 0.2f, 0.55f), 16, 8, Matrix4x4.CreateRotationX(0.15f) * At(0, 2.55f, 1.95f));
        kit.Ellipsoid(2, new Vector3(0.16f, 0.2f, 0.1f), 10, 6, Matrix4x4.CreateRotationY(0.5f) * At(0.55f, 3.1f, 1.78f));
        kit.Ellipsoid(2, new Vector3(0.16f, 0.2f, 0.1f), 10, 6, Matrix4x4.CreateRotationY(-0.5f) * At(-0.55f, 3.1f, 1.78f));
        return kit.ToMesh("duck");
    }

    /// <summary>A box for the room (counter, cabinet, wall), with tiling texture coordinates.</summary>
    public static Mesh Slab(Vector3 size, float uvScale)
    {
        var kit = new MeshBuilder();
        kit.Box(0, size, Matrix4x4.Identity, null, uvScale);
        return kit.ToMesh("slab");
    }
}

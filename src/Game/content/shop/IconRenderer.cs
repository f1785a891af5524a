/*
 * Turns a GameObject hierarchy into a texture with a software rasteriser. Render is the entry
 * point: Collect flattens the accepted meshes into view-space triangles, Rasterize scales them to
 * fit and fills a colour and a depth buffer in place, and Compose averages those down and layers
 * shadow, outline and model into the result. The steps share one convention: smaller z is nearer,
 * so surfaces facing the viewer have a negative normal z, and rows count upward with the model's
 * y. Changing either sign means changing the depth test, the lighting and the shadow offset
 * together.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Shop;

/// <summary>
/// Renders a model template into an icon on the CPU (so icons exist headless too): every mesh under the template
/// is drawn with a depth buffer at twice the size, lit like the showcase (a warm key light, a cool fill and a
/// rim), then filtered down with a soft outline and a drop shadow on a transparent background.
/// </summary>
internal static class IconRenderer
{
    /// <summary>
    /// The angles are in degrees. The margin is the fraction of the icon left free at both ends of
    /// the model's longer side: 0.1 leaves 80% of the width or height for the model.
    /// </summary>
    public readonly record struct View(float yaw, float pitch, float margin = 0.1f, bool shadow = true);

    private struct Tri
    {
        public Vector3 a, b, c;
        public Vector3 na, nb, nc;
        public Vector4 ca, cb, cc;
        public bool unlit;
    }

    public static Texture2D Render(GameObject template, int size, View view, string name)
    {
        int ss = size * 2;
        var tris = Collect(template, view);
        var color = new Vector4[ss * ss];
        var depth = new float[ss * ss];
        Array.Fill(depth, float.MaxValue);
        // With no triangles the bounds in Rasterize would stay at their extreme start values, so
        // the step is skipped and the untouched zero buffer yields a fully transparent icon.
        if (tris.Count > 0) Rasterize(tris, ss, view.margin, color, depth);
        return Compose(color, ss, size, view.shadow, name);
    }

    private static List<Tri> Collect(GameObject template, View view)
    {
        var tris = new List<Tri>();
        // The view angles describe the camera, so the model is turned by the inverse rotation.
        // Positions and normals then both live in view space, which keeps the lights fixed
        // relative to the viewer whatever the yaw.
        var viewRot = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quat.Euler(view.pitch, view.yaw, 0f)));
        foreach (var filter in template.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = filter.sharedMesh;
            var renderer = filter.gameObject.GetComponent<MeshRenderer>();
            if (mesh == null || renderer == null || !renderer.enabled) continue;
            var material = renderer.sharedMaterial;
            // The && binds first: a material is dropped when it is missing, or when it is both in
            // the transparent queue and textured, as the soft ground shadow is. Untextured glass
            // passes and is drawn opaque, because the rasteriser writes alpha 1.
            if (material == null || material.renderQueue >= 3000 && material.mainTexture != null) continue;
            bool unlit = material.shader == "Unlit";
            var tint = material.color.ToVector4();
            var m = filter.transform.localToWorldMatrix * viewRot;
            Matrix4x4.Invert(m, out var inv);
            // Normals need the inverse transpose to stay perpendicular to the surface when a part
            // is scaled unevenly.
            var nm = Matrix4x4.Transpose(inv);
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var cols = mesh.Colors;
            var tri = mesh.Triangles;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                int i0 = tri[i], i1 = tri[i + 1], i2 = tri[i + 2];
                tris.Add(new Tri
                {
                    a = Vector3.Transform(v[i0], m),
                    b = Vector3.Transform(v[i1], m),
                    c = Vector3.Transform(v[i2], m),
                    na = N(n, i0, nm),
                    nb = N(n, i1, nm),
                    nc = N(n, i2, nm),
                    ca = C(cols, i0) * tint,
                    cb = C(cols, i1) * tint,
                    cc = C(cols, i2) * tint,
                    unlit = unlit,
                });
            }
        }
        return tris;
    }

    /// <summary>
    /// A mesh with fewer normals than vertices gets straight up in view space, so lighting still
    /// has a unit vector to work with.
    /// </summary>
    private static Vector3 N(Vector3[] n, int i, Matrix4x4 nm) => i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], nm)) : Vector3.UnitY;

    /// <summary>
    /// Missing vertex colours count as white, leaving the material tint unchanged.
    /// </summary>
    private static Vector4 C(Color[] c, int i) => i < c.Length ? c[i].ToVector4() : Vector4.One;

    private static void Rasterize(List<Tri> tris, int ss, float margin, Vector4[] color, float[] depth)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var t in tris)
            foreach (var p in new[] { t.a, t.b, t.c })
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        var extent = max - min;
        float span = MathF.Max(extent.X, extent.Y);
        // One scale serves both axes, so proportions hold. With ss 256 and margin 0.1 the longer
        // side covers 204.8 samples; the lower bound on the span avoids dividing by zero for a
        // single point.
        float scale = ss * (1f - 2f * margin) / MathF.Max(span, 1e-4f);
        var center = (min + max) * 0.5f;
        // Leave a little more room below for the shadow.
        var offset = new Vector2(ss * 0.5f, ss * 0.52f);
        Vector3 ToScreen(Vector3 p) => new((p.X - center.X) * scale + offset.X, (p.Y - center.Y) * scale + offset.Y, p.Z);

        var key = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.5f));
        var fill = Vector3.Normalize(new Vector3(0.7f, 0.1f, -0.4f));
        foreach (var t in tris)
        {
            var a = ToScreen(t.a);
            var b = ToScreen(t.b);
            var c = ToScreen(t.c);
            // Twice the signed area. Its sign depends on the winding, and dividing the edge values
            // by it cancels that sign: -25 over -50 still gives a weight of 0.5, so both sides of
            // a face are drawn. Edge-on triangles are skipped before the division.
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-6f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(ss - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(ss - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            float inv = 1f / area;
            for (int y = y0; y <= y1; y++)
            {
                float py = y + 0.5f;
                for (int x = x0; x <= x1; x++)
                {
                    float px = x + 0.5f;
                    float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                    float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                    float w2 = 1f - w0 - w1;
                    if (w0 < 0f || w1 < 0f || w2 < 0f) continue;
                    float z = a.Z * w0 + b.Z * w1 + c.Z * w2;
                    int idx = y * ss + x;
                    // On equal depth the triangle drawn first keeps the pixel.
                    if (z >= depth[idx]) continue;
                    depth[idx] = z;
                    var albedo = t.ca * w0 + t.cb * w1 + t.cc * w2;
                    if (t.unlit)
                    {
                        color[idx] = new Vector4(albedo.X, albedo.Y, albedo.Z, 1f);
                        continue;
                    }
                    var n = Vector3.Normalize(t.na * w0 + t.nb * w1 + t.nc * w2);
                    // Faces seen from behind (open shapes) shade as their front.
                    if (n.Z > 0.2f) n = -n;
                    float diffuse = MathF.Max(0f, Vector3.Dot(n, key)) * 0.62f + MathF.Max(0f, Vector3.Dot(n, fill)) * 0.16f;
                    float sky = 0.5f + 0.5f * n.Y;
                    float ambient = 0.36f + 0.14f * sky;
                    // Zero where the surface faces the viewer, rising to 0.22 where it turns
                    // edge-on.
                    float rim = MathF.Pow(1f - MathF.Abs(n.Z), 3f) * 0.22f;
                    // The viewer lies toward negative z, so the highlight's half vector is taken
                    // between the key light and that direction.
                    var h = Vector3.Normalize(key + new Vector3(0, 0, -1));
                    float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, h)), 28f) * 0.28f;
                    var lit = new Vector3(albedo.X, albedo.Y, albedo.Z) * (ambient + diffuse) + new Vector3(rim + spec);
                    color[idx] = new Vector4(Vector3.Min(lit, Vector3.One), 1f);
                }
            }
        }
    }

    private static Texture2D Compose(Vector4[] hi, int ss, int size, bool shadow, string name)
    {
        // Box-filter down to the icon size.
        var px = new Vector4[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        var c = hi[(y * 2 + dy) * ss + x * 2 + dx];
                        // Weighting by coverage keeps empty samples from darkening the edges.
                        // Three covered samples out of four give alpha 0.75 and a colour
                        // premultiplied by the same amount.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                px[y * size + x] = sum * 0.25f;
            }
        // Outline: the coverage grown by two pixels, in a deep plum.
        var alpha = new float[size * size];
        for (int i = 0; i < alpha.Length; i++) alpha[i] = px[i].W;
        var grown = Grow(alpha, size, 2);
        // Shadow: the coverage blurred and moved down.
        var soft = shadow ? Blur(Grow(alpha, size, 1), size, 4) : new float[size * size];
        var outline = new Vector3(0.24f, 0.16f, 0.26f);
        var tex = new Texture2D(size, size) { name = name };
        // The shadow drop grows with the icon but is at least two pixels: 3 at size 128, 2 at size
        // 64.
        int drop = Math.Max(2, size / 40);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = y * size + x;
                // Reading from a higher row moves the shadow down. The top rows have no source and
                // get none.
                int si = (y + drop) < size ? (y + drop) * size + x : -1;
                float sa = si >= 0 ? soft[si] * 0.28f : 0f;
                // Premultiplied layers, back to front: shadow, outline, model.
                var col = new Vector4(0.2f, 0.1f, 0.08f, 1f) * sa;
                float oa = grown[i] * 0.85f;
                col = new Vector4(outline * oa, oa) + col * (1f - oa);
                var m = px[i];
                col = m + col * (1f - m.W);
                float a = col.W;
                // Color takes straight alpha, so the premultiplied sum is divided back; nearly
                // empty pixels are cleared instead of dividing by almost nothing.
                tex.SetPixel(x, y, a > 1e-4f ? new Color(col.X / a, col.Y / a, col.Z / a, a) : Color.clear);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Takes the largest value within a rounded neighbourhood. The limit r * r + 1 trims the
    /// corners at radius 2 (offset 2,1 gives 5 and stays, 2,2 gives 8 and goes), while radius 1
    /// keeps the full 3 x 3 square.
    /// </summary>
    private static float[] Grow(float[] a, int size, int r)
    {
        var o = new float[a.Length];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float best = 0f;
                for (int dy = -r; dy <= r; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= size) continue;
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= size || dx * dx + dy * dy > r * r + 1) continue;
                        best = MathF.Max(best, a[yy * size + xx]);
                    }
                }
                o[y * size + x] = best;
            }
        return o;
    }

    /// <summary>
    /// Box blur in two passes, rows into tmp and then columns into the result, which costs 2 * (2r
    /// + 1) reads per pixel instead of the square. Clamped indices repeat the border values, so the
    /// divisor stays 2r + 1 at the edges.
    /// </summary>
    private static float[] Blur(float[] a, int size, int r)
    {
        var tmp = new float[a.Length];
        var o = new float[a.Length];
        float norm = 1f / (2 * r + 1);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float s = 0f;
                for (int d = -r; d <= r; d++) s += a[y * size + Math.Clamp(x + d, 0, size - 1)];
                tmp[y * size + x] = s * norm;
            }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float s = 0f;
                for (int d = -r; d <= r; d++) s += tmp[Math.Clamp(y + d, 0, size - 1) * size + x];
                o[y * size + x] = s * norm;
            }
        return o;
    }
}

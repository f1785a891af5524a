/*
 * Gathers the helpers that turn numbers and colour strings into scene objects, materials, textures
 * and meshes. Obj and Solid build on Node, Textured builds on Lit, and Paint calls a colour
 * function for each texel, which can use Mix, Step and Hash to shape its pattern. The helpers keep
 * nothing between calls, so whatever they create belongs to the caller.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>Small builders the SliceBox scene is put together with: materials, placed meshes, painted textures.</summary>
internal static class SliceBoxProps
{
    /// <summary>
    /// A string that cannot be parsed gives magenta instead of an exception, so a mistyped colour
    /// shows up in the scene.
    /// </summary>
    public static Color Hex(string hex) => Color.TryParseHtml(hex, out var c) ? c : Color.magenta;

    public static Material Lit(string hex, float gloss = 0.45f, float spec = 0.3f)
    {
        var m = new Material("Lit") { name = hex, color = Hex(hex) };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Specular", spec);
        return m;
    }

    /// <summary>
    /// The wrap mode is set on the texture itself, so it changes for everything else using that
    /// texture too. Repeat is what lets a tiling above 1 run on past the edge.
    /// </summary>
    public static Material Textured(Texture2D texture, Vector2 tiling, float gloss = 0.4f, float spec = 0.25f, string tint = "#FFFFFF")
    {
        var m = Lit(tint, gloss, spec);
        texture.wrapMode = TextureWrapMode.Repeat;
        m.mainTexture = texture;
        m.mainTextureScale = tiling;
        return m;
    }

    /// <summary>
    /// The parent is set before the position, which is then local to it; without a parent it is a
    /// world position.
    /// </summary>
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    public static GameObject Obj(string name, Mesh mesh, Material material, Transform? parent, Vector3 localPosition, Vector3? euler = null)
    {
        var go = Node(name, parent, localPosition);
        if (euler.HasValue) go.transform.localRotation = Quat.Euler(euler.Value);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    public static GameObject Obj(string name, Mesh mesh, Material[] materials, Transform? parent, Vector3 localPosition)
    {
        var go = Node(name, parent, localPosition);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterials = materials;
        return go;
    }

    /// <summary>A static box collider over an area, with no mesh.</summary>
    public static void Solid(string name, Transform? parent, Vector3 centre, Vector3 size)
        => Node(name, parent, centre).AddComponent<BoxCollider>().size = size;

    /// <summary>A texture painted texel by texel from a function of (u, v) in 0..1.</summary>
    public static Texture2D Paint(int w, int h, Func<float, float, Color> f, string name)
    {
        var tex = new Texture2D(w, h) { name = name };
        var px = tex.RawPixels;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Samples at texel centres, so u and v do not reach 0 or 1 exactly: a width of 128
                // gives about 0.004 to 0.996.
                var c = f((x + 0.5f) / w, (y + 0.5f) / h);
                int i = (y * w + x) * 4;
                px[i] = ToByte(c.r);
                px[i + 1] = ToByte(c.g);
                px[i + 2] = ToByte(c.b);
                px[i + 3] = ToByte(c.a);
            }
        }
        // The loop only fills the raw buffer, so Apply has to come after the last write.
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Adds a half to round to the nearest step, so 0.5 becomes 128. Clamping before the cast keeps
    /// colours outside 0..1 from wrapping around.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public static Color Mix(Color a, Color b, float t)
    {
        // Callers pass sums of several terms; the clamp keeps the blend between a and b.
        t = Mathf.Clamp01(t);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>Smooth 0..1 step between two edges.</summary>
    public static float Step(float e0, float e1, float x)
    {
        // The edges must differ, or this divides by zero. Step(0.72, 1, 0.79) has t = 0.25 and
        // returns about 0.16.
        float t = Mathf.Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }

    /// <summary>Cheap repeatable value noise in 0..1.</summary>
    public static float Hash(int x, int y, int seed)
    {
        // Relies on integer overflow wrapping round, so it must stay in an unchecked context. The
        // low 16 bits of the mixed value become the result, with both 0 and 1 possible.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>A tube along local z from 0 to 1 (texture v runs along it), for stretched streams.</summary>
    public static Mesh Tube(float radius, int segments = 14, int rings = 6)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float z = r / (float)rings;
            // A little wider at the end, where the water spreads.
            float rad = radius * (0.85f + 0.35f * z);
            // The first and last vertex of a ring share a position but have u = 0 and u = 1, so
            // the texture closes without a smeared strip.
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                verts.Add(n * rad + new Vector3(0f, 0f, z));
                normals.Add(n);
                uvs.Add(new Vector2(s / (float)segments, z));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // Corners of one quad: a and b on this ring, c and d on the next. With 14 segments
                // a row has 15 vertices, so r = 1, s = 2 gives 17, 18, 32 and 33.
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        }
        var mesh = new Mesh { name = "Tube" };
        mesh.Vertices = verts.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.UV = uvs.ToArray();
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}

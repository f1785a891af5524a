using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A paintable mask over an object's texture coordinates, on the CPU (so headless runs paint too). The mask
/// starts unpainted (0); painting moves texels towards 1 and erasing back towards 0. The mask texture holds the
/// value in red, green and blue (alpha 255); bound materials get it as <see cref="maskProperty"/> ("_MaskTex"),
/// which the dirty/clean shader blends by. Brushes are placed by texture coordinate, by world point (the nearest
/// point of the object's mesh) or by ray hit. <see cref="coverage"/> is kept up to date as texels change.
/// The canvas also keeps a coarse grid of the coordinates it was asked to paint (<see cref="markedCells"/>).
/// </summary>
public sealed class PaintCanvas : Behaviour
{
    /// <summary>Mask width in texels, read when the mask is made (or at <see cref="ResetPaint"/>).</summary>
    public int textureWidth = 256;
    /// <summary>Mask height in texels.</summary>
    public int textureHeight = 256;
    /// <summary>The material property that receives the mask.</summary>
    public string maskProperty = "_MaskTex";
    /// <summary>The mesh whose texture coordinates the mask covers; none = the object's mesh collider's mesh.</summary>
    public Mesh? mesh;
    /// <summary>Materials that show the mask.</summary>
    public List<Material> materials = new();
    /// <summary>A texel counts as painted from this value on.</summary>
    public float paintedThreshold = 0.5f;
    /// <summary>World points farther than this from the surface are not painted by <see cref="PaintWorldPoint"/>.</summary>
    public float surfaceTolerance = 0.1f;
    /// <summary>Cells per side of the coverage grid.</summary>
    public int coverageGridSize = 10;

    [NotCloned] private Texture2D? maskTexture;
    [NotCloned] private float[] values = [];
    [NotCloned] private bool[] counted = [];
    [NotCloned] private int countedTexels;
    [NotCloned] private int paintedCount;
    [NotCloned] private bool[] cells = [];
    [NotCloned] private int markedCellCount;
    [NotCloned] private int w, h;
    [NotCloned] private Mesh? layoutMesh;
    [NotCloned] private int layoutVersion = -1;

    /// <summary>The mask texture (made on first use).</summary>
    public Texture2D mask
    {
        get
        {
            EnsureMask();
            return maskTexture!;
        }
    }

    /// <summary>Share of the mesh's texels (those its texture coordinates cover) that are painted, 0 to 1.</summary>
    public float coverage
    {
        get
        {
            EnsureMask();
            return countedTexels > 0 ? (float)paintedCount / countedTexels : 0f;
        }
    }

    /// <summary>Painted texels among the counted ones.</summary>
    public int paintedTexels
    {
        get
        {
            EnsureMask();
            return paintedCount;
        }
    }

    /// <summary>Texels that count for <see cref="coverage"/>: those inside the mesh's UV layout (all without a mesh).</summary>
    public int countedTexelCount
    {
        get
        {
            EnsureMask();
            return countedTexels;
        }
    }

    /// <summary>
    /// Cells of the coverage grid that a paint or erase request has reached: each request at (u, v) marks cell
    /// (u × size, v × size), truncated and kept inside the grid.
    /// </summary>
    public int markedCells
    {
        get
        {
            EnsureMask();
            return markedCellCount;
        }
    }

    public bool IsCellMarked(int i, int j)
    {
        EnsureMask();
        int n = GridSize;
        return (uint)i < (uint)n && (uint)j < (uint)n && cells[j * n + i];
    }

    /// <summary>Mask value (0 to 1) of a texel.</summary>
    public float GetValue(int x, int y)
    {
        EnsureMask();
        if ((uint)x >= (uint)w || (uint)y >= (uint)h) return 0f;
        return values[y * w + x];
    }

    /// <summary>Mask value (0 to 1) at a texture coordinate (nearest texel; coordinates wrap).</summary>
    public float Sample(Vector2 uv)
    {
        EnsureMask();
        int x = Math.Clamp((int)(Wrap(uv.X) * w), 0, w - 1);
        int y = Math.Clamp((int)(Wrap(uv.Y) * h), 0, h - 1);
        return values[y * w + x];
    }

    /// <summary>Gives a material the mask and keeps it in the list.</summary>
    public void BindMaterial(Material material)
    {
        if (!materials.Contains(material)) materials.Add(material);
        material.SetTexture(maskProperty, mask);
    }

    public bool Paint(Vector2 textureCoord, PaintBrush brush) => PaintAt(textureCoord, brush, false);

    public bool Erase(Vector2 textureCoord, PaintBrush brush) => PaintAt(textureCoord, brush, true);

    /// <summary>Paints (or erases) one dab centred on a texture coordinate. Returns whether any texel changed.</summary>
    public bool PaintAt(Vector2 textureCoord, PaintBrush brush, bool erase)
    {
        ArgumentNullException.ThrowIfNull(brush);
        EnsureMask();
        if (!float.IsFinite(textureCoord.X) || !float.IsFinite(textureCoord.Y)) return false;
        MarkCell(textureCoord);
        float rx = brush.units == BrushUnits.Pixels ? brush.radius : brush.radius * w;
        float ry = brush.units == BrushUnits.Pixels ? brush.radius : brush.radius * h;
        if (rx <= 0f || ry <= 0f || brush.strength <= 0f) return false;
        float cx = Wrap(textureCoord.X) * w;
        float cy = Wrap(textureCoord.Y) * h;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - rx)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(cx + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - ry)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(cy + ry));
        float target = erase ? 0f : 1f;
        var pixels = maskTexture!.RawPixels;
        bool changed = false;
        for (int y = y0; y <= y1; y++)
        {
            float dy = (y + 0.5f - cy) / ry;
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - cx) / rx;
                float weight = brush.Falloff(MathF.Sqrt(dx * dx + dy * dy)) * brush.strength;
                if (weight <= 0f) continue;
                int i = y * w + x;
                float old = values[i];
                float now = old + (target - old) * weight;
                if (MathF.Abs(target - now) < 1f / 512f) now = target;
                if (now == old) continue;
                values[i] = now;
                changed = true;
                if (counted[i])
                {
                    bool was = old >= paintedThreshold, isNow = now >= paintedThreshold;
                    if (was != isNow) paintedCount += isNow ? 1 : -1;
                }
                byte b = (byte)(now * 255f + 0.5f);
                int p = i * 4;
                pixels[p] = b;
                pixels[p + 1] = b;
                pixels[p + 2] = b;
            }
        }
        if (changed) maskTexture.Apply();
        return changed;
    }

    /// <summary>
    /// Paints at a world point lying on the object's surface: the brush goes to the texture coordinate of the
    /// nearest mesh point. Nothing happens when the point is farther than <see cref="surfaceTolerance"/> from it.
    /// </summary>
    public bool PaintWorldPoint(Vector3 worldPoint, PaintBrush brush, bool erase = false)
    {
        if (!TryGetTextureCoord(worldPoint, out var uv, out _, out float distance) || distance > surfaceTolerance) return false;
        return PaintAt(uv, brush, erase);
    }

    /// <summary>Paints at the surface point nearest to any world point.</summary>
    public bool PaintNearestSurfacePoint(Vector3 worldPoint, PaintBrush brush, bool erase = false)
    {
        if (!TryGetTextureCoord(worldPoint, out var uv, out _, out _)) return false;
        return PaintAt(uv, brush, erase);
    }

    /// <summary>
    /// Paints where a ray hit this object: at the hit's texture coordinate when it hit this canvas's mesh
    /// collider triangles, otherwise at the mesh point nearest to the hit point.
    /// </summary>
    public bool PaintHit(in RaycastHit hit, PaintBrush brush, bool erase = false)
    {
        var mc = hit.collider as MeshCollider;
        if (mc != null && hit.triangleIndex >= 0 && mc.sharedMesh == SourceMesh) return PaintAt(hit.textureCoord, brush, erase);
        return PaintNearestSurfacePoint(hit.point, brush, erase);
    }

    /// <summary>The texture coordinate of the mesh point nearest to a world point, that point, and its distance.</summary>
    public bool TryGetTextureCoord(Vector3 worldPoint, out Vector2 textureCoord, out Vector3 surfacePoint, out float distance)
    {
        textureCoord = default;
        surfacePoint = worldPoint;
        distance = float.PositiveInfinity;
        var m = SourceMesh;
        if (m == null) return false;
        var geo = EngineContext.Current.GetSystem<PhysicsWorld>().GeometryOf(m);
        if (!geo.HasUV) return false;
        var t = transform;
        var local = t.InverseTransformPoint(worldPoint);
        if (!geo.ClosestPoint(local, t.lossyScale, out int tri, out var onMesh, out var bary)) return false;
        textureCoord = geo.UVAt(tri, bary);
        surfacePoint = t.TransformPoint(onMesh);
        distance = Vector3.Distance(surfacePoint, worldPoint);
        return true;
    }

    /// <summary>Clears the painting (and the coverage grid); a changed mask size or mesh is taken up here.</summary>
    public void ResetPaint()
    {
        if (maskTexture == null || w != Math.Max(1, textureWidth) || h != Math.Max(1, textureHeight))
        {
            CreateMask();
            return;
        }
        Array.Clear(values);
        Array.Clear(cells);
        markedCellCount = 0;
        paintedCount = 0;
        RefreshLayout(force: true);
        ClearPixels();
        maskTexture.Apply();
    }

    protected override void Awake() => EnsureMask();

    private Mesh? SourceMesh
    {
        get
        {
            if (mesh != null) return mesh;
            var mc = GetComponent<MeshCollider>() ?? GetComponentInChildren<MeshCollider>(true);
            return mc?.sharedMesh;
        }
    }

    private int GridSize => Math.Max(1, coverageGridSize);

    private void EnsureMask()
    {
        if (maskTexture == null) CreateMask();
        else RefreshLayout(force: false);
    }

    private void CreateMask()
    {
        w = Math.Max(1, textureWidth);
        h = Math.Max(1, textureHeight);
        maskTexture = new Texture2D(w, h) { name = name + " mask", wrapMode = TextureWrapMode.Clamp };
        values = new float[w * h];
        counted = new bool[w * h];
        cells = new bool[GridSize * GridSize];
        markedCellCount = 0;
        paintedCount = 0;
        ClearPixels();
        RefreshLayout(force: true);
        maskTexture.Apply();
        foreach (var m in materials) m.SetTexture(maskProperty, maskTexture);
    }

    private void ClearPixels()
    {
        var px = maskTexture!.RawPixels;
        for (int i = 0; i < values.Length; i++)
        {
            byte b = (byte)(values[i] * 255f + 0.5f);
            px[i * 4] = px[i * 4 + 1] = px[i * 4 + 2] = b;
            px[i * 4 + 3] = 255;
        }
    }

    /// <summary>Works out which texels the mesh's texture coordinates cover (they count for coverage).</summary>
    private void RefreshLayout(bool force)
    {
        var m = SourceMesh;
        int version = m?.Version ?? -1;
        if (!force && ReferenceEquals(m, layoutMesh) && version == layoutVersion) return;
        layoutMesh = m;
        layoutVersion = version;
        Array.Clear(counted);
        var geo = m != null ? EngineContext.Current.GetSystem<PhysicsWorld>().GeometryOf(m) : null;
        if (geo == null || !geo.HasUV || !RasterizeLayout(geo)) Array.Fill(counted, true);
        countedTexels = 0;
        paintedCount = 0;
        for (int i = 0; i < counted.Length; i++)
        {
            if (!counted[i]) continue;
            countedTexels++;
            if (values[i] >= paintedThreshold) paintedCount++;
        }
    }

    private bool RasterizeLayout(MeshGeometry geo)
    {
        var uvs = geo.UVs;
        var tris = geo.Triangles;
        long budget = 16L * w * h;
        bool any = false;
        for (int t = 0; t < geo.TriangleCount; t++)
        {
            if (!geo.IsValid(t)) continue;
            var a = uvs[tris[t * 3]] * new Vector2(w, h);
            var b = uvs[tris[t * 3 + 1]] * new Vector2(w, h);
            var c = uvs[tris[t * 3 + 2]] * new Vector2(w, h);
            float area = Cross(b - a, c - a);
            if (MathF.Abs(area) < 1e-9f) continue;
            int x0 = (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
            budget -= (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (budget < 0) return false; // tiled far beyond the texture: count every texel
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Inside (or within half a texel of) the triangle, whichever way it winds.
                    float e0 = Cross(b - a, p - a) / area, e1 = Cross(c - b, p - b) / area, e2 = Cross(a - c, p - c) / area;
                    const float slack = -0.02f;
                    if (e0 < slack || e1 < slack || e2 < slack) continue;
                    int tx = ((x % w) + w) % w, ty = ((y % h) + h) % h;
                    counted[ty * w + tx] = true;
                    any = true;
                }
            }
        }
        return any;
    }

    private void MarkCell(Vector2 uv)
    {
        int n = GridSize;
        int i = Math.Clamp(Truncate(uv.X * n), 0, n - 1);
        int j = Math.Clamp(Truncate(uv.Y * n), 0, n - 1);
        if (cells[j * n + i]) return;
        cells[j * n + i] = true;
        markedCellCount++;
    }

    private static int Truncate(float v) => v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float Wrap(float v)
    {
        if (v >= 0f && v <= 1f) return MathF.Min(v, 0.99999994f);
        float f = v - MathF.Floor(v);
        return MathF.Min(f, 0.99999994f);
    }
}

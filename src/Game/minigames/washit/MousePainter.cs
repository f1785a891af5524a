using System.Numerics;
using Kitchenette.Engine;

namespace WashIt;

/// <summary>
/// Paints (or erases) the mask of the object a ray hit, through the engine's texture painter, and reports the
/// canvas's coverage: the cells of its 10 × 10 grid that painting has reached.
/// </summary>
public class MousePainter : Behaviour
{
    public enum UseMethodType
    {
        RaycastHitInfo = 0,
        WorldPoint = 1,
        NearestSurfacePoint = 2,
        DirectUV = 3,
    }

    public event Action<int>? OnScoreChange;
    /// <summary>Texture offset (x, y) and tiling (z, w) that hit coordinates are corrected by.</summary>
    public Vector4 TextureTilingOffset = new(0f, 0f, 1f, 1f);
    public PaintBrush brush = new(0.09f, BrushUnits.TextureCoordinates, 0.55f, 1f);
    public UseMethodType useMethodType = UseMethodType.RaycastHitInfo;
    public bool erase;

    private int _totalNumber;

    public int TotalNumber
    {
        get => _totalNumber;
        set
        {
            if (_totalNumber == value) return;
            _totalNumber = value;
            OnScoreChange?.Invoke(value);
        }
    }

    protected override void Start() => TexturePainter.ResetAll();

    public bool Process(in RaycastHit hit)
    {
        var canvas = TexturePainter.FindCanvas(hit.collider);
        if (canvas == null) return false;
        bool painted;
        switch (useMethodType)
        {
            case UseMethodType.RaycastHitInfo:
                var uv = hit.textureCoord;
                float tx = TextureTilingOffset.Z != 0f ? TextureTilingOffset.Z : 1f;
                float ty = TextureTilingOffset.W != 0f ? TextureTilingOffset.W : 1f;
                painted = canvas.PaintAt(new Vector2((uv.X - TextureTilingOffset.X) / tx, (uv.Y - TextureTilingOffset.Y) / ty), brush, erase);
                break;
            case UseMethodType.WorldPoint:
                painted = canvas.PaintWorldPoint(hit.point, brush, erase);
                break;
            case UseMethodType.NearestSurfacePoint:
                painted = canvas.PaintNearestSurfacePoint(hit.point, brush, erase);
                break;
            default:
                if (hit.collider is not MeshCollider) Debug.LogWarning("Raycast may be unexpected if you do not use MeshCollider.");
                painted = canvas.PaintAt(hit.textureCoord, brush, erase);
                break;
        }
        TotalNumber = canvas.markedCells;
        return painted;
    }

    /// <summary>
    /// Cells of a canvas's coverage grid that its mesh's texture coordinates reach at all: a wash target above this
    /// can never be met.
    /// </summary>
    public static int ReachableCells(PaintCanvas canvas, Mesh mesh)
    {
        int n = Math.Max(1, canvas.coverageGridSize);
        var seen = new bool[n * n];
        var uvs = mesh.UV;
        var tris = mesh.Triangles;
        if (uvs == null || uvs.Length == 0 || tris.Length == 0) return n * n;
        int count = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = uvs[tris[t]];
            var b = uvs[tris[t + 1]];
            var c = uvs[tris[t + 2]];
            float longest = MathF.Max(Vector2.Distance(a, b), MathF.Max(Vector2.Distance(b, c), Vector2.Distance(c, a)));
            // Points a third of a cell apart, strictly inside the triangle, find every cell it covers.
            int steps = Math.Clamp((int)MathF.Ceiling(longest * n * 3f), 2, 4 * n);
            for (int i = 0; i < steps; i++)
            {
                for (int j = 0; i + j < steps; j++)
                {
                    float wa = (i + 1f / 3f) / steps, wb = (j + 1f / 3f) / steps;
                    var p = a * wa + b * wb + c * (1f - wa - wb);
                    int ci = Math.Clamp((int)(p.X * n), 0, n - 1);
                    int cj = Math.Clamp((int)(p.Y * n), 0, n - 1);
                    if (seen[cj * n + ci]) continue;
                    seen[cj * n + ci] = true;
                    count++;
                }
            }
        }
        return count;
    }
}

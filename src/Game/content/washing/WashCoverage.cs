using System.Numerics;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>
/// The coverage a wash is scored on: cells of a canvas's 10 × 10 grid over texture space, and which of them the
/// fruit's texture layout reaches at all.
/// </summary>
public static class WashCoverage
{
    public const int Size = 10;
    public const int Cells = Size * Size;

    /// <summary>
    /// An authored goal of zero would be met before any water falls, and one above the cells the dirty fruit's
    /// texture reaches could never be met: both are brought into 1..reachable.
    /// </summary>
    public static int Goal(int maxScore, GameObject? fruitToClean)
    {
        var canvas = fruitToClean != null ? fruitToClean.GetComponentInChildren<PaintCanvas>(true) : null;
        int reachable = canvas != null ? ReachableCells(canvas) : Cells;
        return Math.Clamp(maxScore, 1, Math.Max(1, reachable));
    }

    public static int ReachableCells(PaintCanvas canvas)
    {
        int n = Math.Max(1, canvas.coverageGridSize);
        var mesh = canvas.mesh ?? canvas.GetComponent<MeshCollider>()?.sharedMesh;
        return mesh == null ? n * n : ReachableCells(mesh, n);
    }

    /// <summary>Cells under any of the mesh's texture-space triangles (all of them when it has no coordinates).</summary>
    public static int ReachableCells(Mesh mesh, int size = Size)
    {
        int n = Math.Max(1, size);
        var uvs = mesh.UV;
        var tris = mesh.Triangles;
        if (uvs == null || uvs.Length == 0 || tris.Length == 0) return n * n;
        var seen = new bool[n * n];
        int count = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector2 a = uvs[tris[t]], b = uvs[tris[t + 1]], c = uvs[tris[t + 2]];
            float longest = MathF.Max(Vector2.Distance(a, b), MathF.Max(Vector2.Distance(b, c), Vector2.Distance(c, a)));
            // Points a third of a cell apart, strictly inside the triangle: a large triangle misses none of its
            // cells, and one that only touches a cell line does not claim the cell beyond it.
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

using System.Numerics;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>Which cells of a canvas's 10 × 10 coverage grid its mesh's texture layout reaches at all.</summary>
public static class WashCoverage
{
    public const int Size = 10;
    public const int Cells = Size * Size;

    public static int ReachableCells(PaintCanvas canvas)
    {
        var mesh = canvas.mesh ?? canvas.GetComponent<MeshCollider>()?.sharedMesh;
        return mesh == null ? Cells : ReachableCells(mesh);
    }

    /// <summary>Cells under any of the mesh's texture-space triangles (all of them when it has no coordinates).</summary>
    public static int ReachableCells(Mesh mesh)
    {
        var uv = mesh.UV;
        var tris = mesh.Triangles;
        if (uv.Length == 0 || tris.Length == 0) return Cells;
        Span<bool> hit = stackalloc bool[Cells];
        int count = 0;
        const int steps = 12;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector2 a = uv[tris[t]], b = uv[tris[t + 1]], c = uv[tris[t + 2]];
            for (int i = 0; i <= steps; i++)
            {
                for (int j = 0; j <= steps - i; j++)
                {
                    var p = a + (b - a) * (i / (float)steps) + (c - a) * (j / (float)steps);
                    int x = Math.Clamp((int)(p.X * Size), 0, Size - 1);
                    int y = Math.Clamp((int)(p.Y * Size), 0, Size - 1);
                    if (hit[y * Size + x]) continue;
                    hit[y * Size + x] = true;
                    count++;
                }
            }
        }
        return count;
    }
}

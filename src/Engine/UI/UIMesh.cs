using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>Triangles of one graphic in its local rectangle space, rebuilt into the same buffers every draw.</summary>
internal sealed class UIMesh
{
    public Vector2[] positions = new Vector2[256];
    public Vector2[] uvs = new Vector2[256];
    public Color[] colors = new Color[256];
    public int[] indices = new int[512];
    /// <summary>First vertex of each quad (four vertices in order around it).</summary>
    public int[] quads = new int[128];
    public int vertexCount;
    public int indexCount;
    public int quadCount;
    /// <summary>Every vertex has the same colour (the renderer then sets it once).</summary>
    public bool uniformColor = true;

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
        quadCount = 0;
        uniformColor = true;
    }

    public bool IsEmpty => indexCount == 0 && quadCount == 0;

    public int Add(Vector2 p, Vector2 uv, Color c)
    {
        if (vertexCount == positions.Length)
        {
            Array.Resize(ref positions, vertexCount * 2);
            Array.Resize(ref uvs, vertexCount * 2);
            Array.Resize(ref colors, vertexCount * 2);
        }
        positions[vertexCount] = p;
        uvs[vertexCount] = uv;
        colors[vertexCount] = c;
        if (vertexCount > 0 && c != colors[0]) uniformColor = false;
        return vertexCount++;
    }

    public void Triangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>An axis-aligned quad with its texture rectangle (both in their own units, y up).</summary>
    public void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        if (x1 <= x0 || y1 <= y0) return;
        if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        quads[quadCount++] = vertexCount;
        Add(new Vector2(x0, y0), new Vector2(u0, v0), c);
        Add(new Vector2(x0, y1), new Vector2(u0, v1), c);
        Add(new Vector2(x1, y1), new Vector2(u1, v1), c);
        Add(new Vector2(x1, y0), new Vector2(u1, v0), c);
    }
}

using System.Numerics;
using Kitchenette.Engine;

namespace SliceBox;

/// <summary>
/// Paints (or erases) the brush where a ray hit a paintable object and reports the canvas's coverage: the
/// number of the 10 × 10 texture cells that painting has reached.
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
                // Only a triangle of a mesh collider carries a texture coordinate; any other hit paints the
                // surface point nearest to where it struck.
                painted = IsTriangleHit(hit, out var mc) && mc != null
                    ? canvas.PaintAt(Corrected(hit.textureCoord), brush, erase)
                    : canvas.PaintNearestSurfacePoint(hit.point, brush, erase);
                break;
            case UseMethodType.WorldPoint:
                painted = canvas.PaintWorldPoint(hit.point, brush, erase);
                break;
            case UseMethodType.NearestSurfacePoint:
                painted = canvas.PaintNearestSurfacePoint(hit.point, brush, erase);
                break;
            default:
                if (hit.collider is not MeshCollider)
                    Debug.LogWarning("Raycast may be unexpected if you do not use MeshCollider.");
                painted = canvas.PaintAt(hit.textureCoord, brush, erase);
                break;
        }
        TotalNumber = canvas.markedCells;
        return painted;
    }

    private static bool IsTriangleHit(in RaycastHit hit, out MeshCollider? collider)
    {
        collider = hit.collider as MeshCollider;
        return collider != null && hit.triangleIndex >= 0;
    }

    /// <summary>A tiling of zero would divide by zero; that axis is read uncorrected.</summary>
    private Vector2 Corrected(Vector2 uv)
    {
        var st = TextureTilingOffset;
        float u = st.Z != 0f ? (uv.X - st.X) / st.Z : uv.X;
        float v = st.W != 0f ? (uv.Y - st.Y) / st.W : uv.Y;
        return new Vector2(u, v);
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kitchenette.Engine;

/// <summary>
/// A collider from a mesh. Convex: the convex hull of its vertices, usable on moving bodies. Non-convex: the
/// triangles themselves, for static (or kinematic) surfaces; ray casts on them report the triangle and the
/// texture coordinate from the mesh's UVs. A non-convex mesh on a dynamic body falls back to its hull.
/// Triangles are one-sided for ray casts: a ray only hits faces whose outside (clockwise winding) it meets.
/// </summary>
public sealed class MeshCollider : Collider
{
    private const int MaxHullPoints = 128;
    private Mesh? meshRef;
    private bool convexFlag;

    [NotCloned] private int builtMeshVersion = -1;
    [NotCloned] internal MeshGeometry? geometry;
    /// <summary>For each triangle of the physics mesh, the index of the mesh triangle it came from.</summary>
    [NotCloned] internal int[]? triangleMap;
    [NotCloned] internal TriangleMesh? physicsMesh;
    [NotCloned] private bool warnedDynamic;

    public Mesh? sharedMesh
    {
        get => meshRef;
        set
        {
            meshRef = value;
            builtMeshVersion = -1;
            MarkGeometryDirty();
        }
    }

    public bool convex
    {
        get => convexFlag;
        set
        {
            if (convexFlag == value) return;
            convexFlag = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>The cached geometry of <see cref="sharedMesh"/>, rebuilt when the mesh changes.</summary>
    internal MeshGeometry? Geometry
    {
        get
        {
            if (meshRef == null) return null;
            if (geometry == null || geometry.Version != meshRef.Version)
            {
                geometry = world != null ? world.GeometryOf(meshRef) : MeshGeometry.Build(meshRef);
            }
            return geometry;
        }
    }

    /// <summary>True when the mesh changed since the shapes were built.</summary>
    internal bool MeshChanged => meshRef != null && meshRef.Version != builtMeshVersion;

    internal override void AppendShapes(List<RigidBodyShape> into, in ShapePlacement place, bool forDynamicBody)
    {
        triangleMap = null;
        physicsMesh = null;
        var geo = Geometry;
        builtMeshVersion = meshRef?.Version ?? -1;
        if (geo == null || geo.Vertices.Length == 0) return;
        if (convexFlag || forDynamicBody)
        {
            if (!convexFlag && !warnedDynamic)
            {
                warnedDynamic = true;
                Debug.LogWarning($"Mesh collider on \"{name}\" is not convex but moves with a dynamic body; its convex hull is used.");
            }
            into.Add(BuildHull(geo, place));
        }
        else BuildTriangles(geo, place, into);
    }

    private static JVector ToBody(Vector3 v, in ShapePlacement place)
        => place.Translation + Vector3.Transform(v * place.Scale, place.Rotation);

    private static RigidBodyShape BuildHull(MeshGeometry geo, in ShapePlacement place)
    {
        var unique = new HashSet<Vector3>();
        foreach (var v in geo.Vertices) unique.Add(v);
        var points = new List<JVector>(unique.Count);
        foreach (var v in unique) points.Add(ToBody(v, place));
        try
        {
            if (points.Count > MaxHullPoints) points = ShapeHelper.SampleHull(points, 3);
            return new PointCloudShape(points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Flat or degenerate point sets: a thin box around them.
            var mn = new Vector3(float.MaxValue);
            var mx = new Vector3(float.MinValue);
            foreach (var p in points)
            {
                mn = Vector3.Min(mn, p);
                mx = Vector3.Max(mx, p);
            }
            var size = mx - mn;
            var box = new BoxShape(Positive(size.X), Positive(size.Y), Positive(size.Z));
            return new TransformedShape(box, (mn + mx) * 0.5f);
        }
    }

    private void BuildTriangles(MeshGeometry geo, in ShapePlacement place, List<RigidBodyShape> into)
    {
        int n = geo.TriangleCount;
        var soup = new List<JTriangle>(n);
        var source = new Dictionary<(JVector, JVector, JVector), int>(n);
        var tris = geo.Triangles;
        var verts = geo.Vertices;
        for (int t = 0; t < n; t++)
        {
            if (!geo.IsValid(t)) continue;
            var a = ToBody(verts[tris[t * 3]], place);
            var b = ToBody(verts[tris[t * 3 + 1]], place);
            var c = ToBody(verts[tris[t * 3 + 2]], place);
            if (JVector.Cross(b - a, c - a).LengthSquared() < 1e-20f) continue;
            soup.Add(new JTriangle(a, b, c));
            source.TryAdd((a, b, c), t);
        }
        if (soup.Count == 0) return;
        var mesh = new TriangleMesh(soup.ToArray(), true);
        var map = new int[mesh.Indices.Length];
        var mv = mesh.Vertices;
        for (int i = 0; i < map.Length; i++)
        {
            var tri = mesh.Indices[i];
            map[i] = source.TryGetValue((mv[tri.IndexA], mv[tri.IndexB], mv[tri.IndexC]), out int t) ? t : -1;
        }
        triangleMap = map;
        physicsMesh = mesh;
        for (int i = 0; i < map.Length; i++) into.Add(new TriangleShape(mesh, i));
    }

    /// <summary>Fills the triangle, barycentric and texture coordinate of a ray hit on one of this collider's triangles.</summary>
    internal void FillTriangleHit(TriangleShape shape, ref RaycastHit hit)
    {
        if (triangleMap == null || shape.Mesh != physicsMesh || (uint)shape.Index >= (uint)triangleMap.Length) return;
        int t = triangleMap[shape.Index];
        var geo = geometry;
        if (t < 0 || geo == null) return;
        var local = transform.InverseTransformPoint(hit.hitPoint);
        // The hit lies on the triangle; keep rounding from pushing it outside.
        var bary = Vector3.Max(geo.Barycentric(t, local), Vector3.Zero);
        bary /= MathF.Max(bary.X + bary.Y + bary.Z, 1e-12f);
        hit.triangle = t;
        hit.bary = bary;
        hit.uv = geo.UVAt(t, bary);
    }
}

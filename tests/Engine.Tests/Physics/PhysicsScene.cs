/*
 * Creates objects and meshes for the physics tests, in whichever engine the calling test has set
 * up. A builder places a new object, adds the collider and sets its shape, then returns the
 * component, through which the test reaches the object and its transform. DynamicBox builds on
 * Box, and meshes from Quad or Cube are passed to MeshObject.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The size is the full edge length, unlike the half extents that box sweeps and overlaps take.
    /// Without a Rigidbody the collider is static.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// Takes no layer, so the object starts on layer 0. Tests that need another one set it
    /// afterwards.
    /// </summary>
    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var box = Box(name, position, size);
        var rb = box.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>A unit floor tile in the xz plane facing up, with texture coordinates (x, z).</summary>
    public static Mesh Quad()
    {
        // For the first triangle b - a is +z and c - a is +x, and their cross product is +y.
        // Reversing the index order would turn the tile over, and rays from above would miss it.
        var m = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 3, 1, 1, 3, 2],
        };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A closed unit cube centred on the origin, faces wound clockwise seen from outside, UVs per face.</summary>
    public static Mesh Cube()
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        // Adds one face with outward normal n and texture axes u and v. Corners are not shared
        // between faces because each face has its own texture coordinates, so the cube ends up
        // with 24 vertices and 36 indices.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Read before the corners are added, so that it is the index of the first of them.
            int i = verts.Count;
            var c = n * 0.5f;
            verts.Add(c - u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f + v * 0.5f);
            verts.Add(c - u * 0.5f + v * 0.5f);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            // Outward normal = (b - a) x (c - a): order the corners so that cross(v, u) = n.
            bool flip = Vector3.Dot(Vector3.Cross(v, u), n) < 0;
            // With n = +x, u = z and v = y, cross(v, u) is +x and the order stands. The -x face
            // has the same u and v, so the product points inward and the order is reversed.
            if (!flip) tris.AddRange([i, i + 3, i + 1, i + 1, i + 3, i + 2]);
            else tris.AddRange([i, i + 1, i + 3, i + 1, i + 2, i + 3]);
        }
        // The four side faces use y as v, so their second texture coordinate is the height. The
        // turned-cube test relies on this.
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        var m = new Mesh { Vertices = verts.ToArray(), UV = uvs.ToArray(), Triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }

    public static MeshCollider MeshObject(string name, Mesh mesh, Vector3 position, Vector3 scale, bool convex = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.localScale = scale;
        var mc = go.AddComponent<MeshCollider>();
        // The mesh is handed over as it is, and a test may change it later and expect the collider
        // to follow. One mesh given to several objects would change for them together.
        mc.sharedMesh = mesh;
        mc.convex = convex;
        return mc;
    }
}

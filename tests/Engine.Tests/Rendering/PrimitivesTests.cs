/*
 * Checks that the meshes built by Primitives are closed, wound outwards and of the right size.
 * Shapes pairs each name with a volume worked out by formula, Make builds the mesh for that name,
 * and the main theory compares the two. Both lists must use the same names and dimensions, or the
 * volumes will not match. AssertClosed looks for holes by joining vertices at the same position
 * and pairing up directed edges.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class PrimitivesTests
{
    /// <summary>
    /// Runs anticlockwise and covers 2 * 1 + 1 * 2 = 4 units of area, the 4 in the expected volume.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>
    /// Corners alternate between the outer and inner radius, starting with an outer one at angle 0.
    /// Five points give 10 corners, 36 degrees apart, running anticlockwise.
    /// </summary>
    private static Vector2[] Star(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = MathF.Tau * i / p.Length;
            float r = (i & 1) == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>
    /// The formulas repeat the sizes used in Make. The capsule's height of 3 includes its caps, so
    /// the straight part is 3 - 2 * 0.5 = 2. The cup is a cylinder of radius 1 and height 2 less a
    /// hollow of radius 0.8 and height 1.8, as its floor is 0.2 thick.
    /// </summary>
    public static TheoryData<string, float, float> Shapes => new()
    {
        // name, analytic volume, relative tolerance (tessellation makes round shapes a little smaller)
        { "box", 2f * 3f * 4f, 1e-5f },
        { "sphere", 4f / 3f * MathF.PI, 0.03f },
        { "cylinder", MathF.PI * 0.25f * 2f, 0.02f },
        { "cone", MathF.PI * 0.25f * 2f / 3f, 0.02f },
        { "capsule", MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f, 0.03f },
        { "torus", 2f * MathF.PI * MathF.PI * 2f * 0.25f, 0.03f },
        { "rounded box", RoundedBoxVolume(new Vector3(2, 1, 3), 0.3f), 0.01f },
        { "lathe cup", MathF.PI * (1f * 1f * 2f - 0.8f * 0.8f * 1.8f), 0.02f },
        { "lathe reversed", MathF.PI * 0.25f * 2f, 0.02f },
        { "extruded L", 4f * 0.5f, 1e-4f },
        { "extruded star", StarArea(5, 1f, 0.4f) * 0.3f, 1e-4f },
    };

    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(2, 3, 4),
        "sphere" => Primitives.Sphere(1f, 48, 24),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 48),
        "cone" => Primitives.Cone(0.5f, 2f, 48),
        "capsule" => Primitives.Capsule(0.5f, 3f, 48, 12),
        "torus" => Primitives.Torus(2f, 0.5f, 64, 24),
        "rounded box" => Primitives.RoundedBox(new Vector3(2, 1, 3), 0.3f, 8),
        // A cup: outer wall up, rim, inner wall down to a floor.
        "lathe cup" => Primitives.Lathe([new(0, 0), new(1, 0), new(1, 2), new(0.8f, 2), new(0.8f, 0.2f), new(0, 0.2f)], 64),
        // A cylinder profile given top to bottom: the mesh still faces outwards.
        "lathe reversed" => Primitives.Lathe([new(0.5f, 1f), new(0.5f, -1f)], 64),
        "extruded L" => Primitives.Extrude(LShape.Reverse().ToArray(), 0.5f),
        "extruded star" => Primitives.Extrude(Star(5, 1f, 0.4f), 0.3f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Adds up the parts: the inner box, a slab of thickness r on each face, quarter cylinders
    /// along the edges that make one full cylinder per axis, and eight corners that make one
    /// sphere. For (2, 1, 3) and r = 0.3 the inner box is (1.4, 0.4, 2.4), and the sum is 1.344 +
    /// 2.928 + 1.188 + 0.113 = 5.573.
    /// </summary>
    private static float RoundedBoxVolume(Vector3 s, float r)
    {
        var i = s - new Vector3(2 * r);
        return i.X * i.Y * i.Z + 2 * r * (i.X * i.Y + i.Y * i.Z + i.X * i.Z) + MathF.PI * r * r * (i.X + i.Y + i.Z) + 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// From the centre the star splits into 2 * points triangles with sides outer and inner and the
    /// angle π / points between them. For 5, 1 and 0.4 that is 10 * 0.5 * 0.4 * sin(36°) = 1.176.
    /// </summary>
    private static float StarArea(int points, float outer, float inner)
        => points * 2 * 0.5f * outer * inner * MathF.Sin(MathF.PI / points);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_closed_face_outwards_and_hold_their_volume(string name, float volume, float tolerance)
    {
        var mesh = Make(name);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.vertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.UV.Length);
        AssertClosed(mesh);
        // The volume keeps its sign here, so a mesh wound inside out gives a negative number and
        // fails.
        Assert.InRange(mesh.Volume(), volume * (1 - tolerance), volume * (1 + tolerance));

        // Winding and normals agree: every face normal (b - a) x (c - a) points the way its vertex normals do.
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A plain sum will do, since only the sign of the dot product is used.
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{name}: triangle {i / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("rounded box")]
    public void Convex_shapes_have_normals_pointing_away_from_the_centre(string name)
    {
        var mesh = Make(name);
        var c = mesh.bounds.center;
        // Holds just for shapes that bulge outwards everywhere. The torus and the cup have inner
        // walls whose normals point towards the middle, so they are not in the list.
        for (int i = 0; i < mesh.vertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i] - c) > 0f, $"{name}: normal {i} points inwards");
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var m = Primitives.Cylinder(0.5f, 2f);
        Assert.Equal(new Vector3(0, 0, 0), m.bounds.center, new ToleranceComparer(1e-5f));
        Assert.Equal(1f, m.bounds.extents.Y, 4);
        Assert.Equal(0.5f, m.bounds.extents.X, 4);
    }

    /// <summary>Every edge (with positions welded) is used once in each direction.</summary>
    private static void AssertClosed(Mesh mesh)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Id(Vector3 p)
        {
            // Vertices are doubled where normals or UVs differ, so they are matched by position on
            // a grid of 0.0001. For example, 0.50001 and 0.5 both give 5000.
            var key = ((long)MathF.Round(p.X * 1e4f), (long)MathF.Round(p.Y * 1e4f), (long)MathF.Round(p.Z * 1e4f));
            if (!ids.TryGetValue(key, out var id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            int a = Id(mesh.Vertices[t[i]]), b = Id(mesh.Vertices[t[i + 1]]), c = Id(mesh.Vertices[t[i + 2]]);
            // A triangle that shrinks to a line after joining, as can happen at a pole, is
            // skipped. It would count its remaining edge once in each direction and so spoil the
            // count of its neighbours.
            if (a == b || b == c || a == c) continue;
            // Edges keep their direction. Two neighbours with the same winding run along their
            // common edge in opposite directions, so a second use in one direction means a flipped
            // or doubled triangle.
            foreach (var e in new[] { (a, b), (b, c), (c, a) }) edges[e] = edges.GetValueOrDefault(e) + 1;
        }
        foreach (var (e, count) in edges)
        {
            Assert.True(count == 1, $"edge {e} used {count} times in one direction");
            Assert.True(edges.ContainsKey((e.Item2, e.Item1)), $"edge {e} has no opposite: the mesh has a hole");
        }
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so need equal hashes; a constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

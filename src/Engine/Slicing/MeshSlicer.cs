using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Cuts meshes by a plane. <see cref="Slice"/> works on mesh data in the mesh's own space; <see cref="Cut"/> and
/// <see cref="SliceObject"/> cut a scene object and build the two new objects.
/// <para>Triangles crossing the plane are split, with positions, normals, texture coordinates and colours
/// interpolated along the cut edges. The cut is closed on both parts by a cap: the outlines of the cut are
/// chained into loops (several loops, holes and concave outlines are handled), triangulated by ear clipping in
/// the plane, and textured by mapping the outline's bounds onto a region of a texture. Windings stay
/// clockwise seen from outside.</para>
/// </summary>
public static class MeshSlicer
{
    [ThreadStatic] private static SliceWorkspace? workspace;

    /// <summary>
    /// Cuts <paramref name="mesh"/> by the plane through <paramref name="planePoint"/> with normal
    /// <paramref name="planeNormal"/> (mesh space). Null when the plane misses the mesh (or only touches it).
    /// The caps go into sub-mesh <paramref name="capSubMesh"/>, or a new last one when it is negative.
    /// </summary>
    public static MeshSliceResult? Slice(Mesh mesh, Vector3 planePoint, Vector3 planeNormal, Rect capUvRegion, int capSubMesh = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        float len = planeNormal.Length();
        if (len < 1e-12f || float.IsNaN(len)) return null;
        var ws = workspace ??= new SliceWorkspace();
        return ws.Slice(mesh, planePoint, planeNormal / len, capUvRegion, capSubMesh);
    }

    /// <summary>
    /// The normalized region of a texture for a pixel rectangle (x, y, width, height; fractions dropped):
    /// x and y are taken as absolute values and every value is limited to the texture's size.
    /// </summary>
    public static Rect TextureRegion(Vector4 pixelRect, int textureWidth, int textureHeight)
    {
        int w = Math.Max(1, textureWidth), h = Math.Max(1, textureHeight);
        int x = Math.Clamp((int)MathF.Abs(pixelRect.X), 0, w);
        int y = Math.Clamp((int)MathF.Abs(pixelRect.Y), 0, h);
        int rw = Math.Clamp((int)pixelRect.Z, 0, w);
        int rh = Math.Clamp((int)pixelRect.W, 0, h);
        return new Rect(x / (float)w, y / (float)h, rw / (float)w, rh / (float)h);
    }

    /// <summary>
    /// Cuts a scene object's mesh by a plane given in the object's own space. Null when the object has no mesh
    /// or the plane misses it. The result creates the new objects on request.
    /// </summary>
    public static SlicedObject? Cut(GameObject target, Vector3 localPoint, Vector3 localNormal, Rect capUvRegion, Material capMaterial)
    {
        var rendering = EngineContext.Current.GetSystem<SlicingSystem>().rendering;
        if (rendering == null) return null;
        if (!rendering.TryGetMesh(target, out var mesh, out var materials)) return null;
        // A piece cut before already has the cap material last: its new caps join that sub-mesh.
        int capIndex = materials.Length > 0 && materials.Length >= mesh.subMeshCount && ReferenceEquals(materials[^1], capMaterial)
            ? materials.Length - 1 : -1;
        var result = Slice(mesh, localPoint, localNormal, capUvRegion, capIndex);
        if (result == null) return null;
        var mats = new Material[result.capSubMesh + 1];
        for (int i = 0; i < mats.Length; i++)
            mats[i] = i == result.capSubMesh ? capMaterial : materials.Length == 0 ? capMaterial : materials[Math.Min(i, materials.Length - 1)];
        return new SlicedObject(target, result, mats, rendering);
    }

    /// <summary>
    /// Cuts a scene object by a world-space plane and creates both parts, placed, parented and rendered like the
    /// original (which is left as it is). Null when nothing was cut or a part would be empty.
    /// </summary>
    public static (GameObject upper, GameObject lower)? SliceObject(GameObject target, Vector3 worldPoint, Vector3 worldNormal, Material capMaterial, Rect capUv)
    {
        var t = target.transform;
        var localPoint = t.InverseTransformPoint(worldPoint);
        // Plane normals map with the inverse transpose, so scaled objects are cut where the world plane lies.
        var localNormal = Vector3.TransformNormal(worldNormal, Matrix4x4.Transpose(t.localToWorldMatrix));
        var cut = Cut(target, localPoint, localNormal, capUv, capMaterial);
        if (cut?.upperMesh == null || cut.lowerMesh == null) return null;
        return (cut.CreateUpper()!, cut.CreateLower()!);
    }
}

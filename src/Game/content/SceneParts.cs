using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content;

/// <summary>Puts the objects of a scene together: empty nodes to group and move things, and parts that draw a mesh.</summary>
public static class SceneParts
{
    /// <summary>An empty object under <paramref name="parent"/> (or at the scene's top), placed in its parent's space.</summary>
    public static GameObject Node(string name, Transform? parent, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        if (euler is { } e) go.transform.localRotation = Quat.Euler(e);
        if (scale is { } s) go.transform.localScale = s;
        return go;
    }

    /// <summary>
    /// An object drawing <paramref name="mesh"/> with <paramref name="material"/>; <paramref name="shadows"/> is
    /// whether it casts shadows, <paramref name="receiveShadows"/> whether others' fall on it.
    /// </summary>
    public static GameObject Part(string name, Mesh mesh, Material material, Transform? parent, Vector3 position,
        Vector3? euler = null, Vector3? scale = null, bool shadows = true, bool receiveShadows = true)
    {
        var go = Node(name, parent, position, euler, scale);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = shadows;
        r.receiveShadows = receiveShadows;
        return go;
    }

    /// <summary>An object drawing a mesh of several sub-meshes, one material each.</summary>
    public static GameObject Part(string name, Mesh mesh, Material[] materials, Transform? parent, Vector3 position,
        Vector3? euler = null, Vector3? scale = null, bool shadows = true, bool receiveShadows = true)
    {
        var go = Node(name, parent, position, euler, scale);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = materials;
        r.castShadows = shadows;
        r.receiveShadows = receiveShadows;
        return go;
    }
}

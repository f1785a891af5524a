using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>What a ray cast or a sweep found.</summary>
public struct RaycastHit
{
    internal Vector3 hitPoint;
    internal Vector3 hitNormal;
    internal float hitDistance;
    internal Collider? hitCollider;
    internal Vector2 uv;
    internal Vector3 bary;
    internal int triangle;

    /// <summary>World point of the hit. For a sweep that starts inside a collider: the sweep's start centre.</summary>
    public readonly Vector3 point => hitPoint;

    /// <summary>Surface normal at the hit, facing the ray. For a sweep that starts inside: the reversed sweep direction.</summary>
    public readonly Vector3 normal => hitNormal;

    /// <summary>Distance from the origin to the hit along the direction (0 for a sweep that starts inside).</summary>
    public readonly float distance => hitDistance;

    public readonly Collider? collider => hitCollider;

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => hitCollider?.attachedRigidbody;

    /// <summary>The transform of the hit rigid body, or of the collider when it has none.</summary>
    public readonly Transform? transform
    {
        get
        {
            if (hitCollider is null) return null;
            var rb = hitCollider.attachedRigidbody;
            return rb != null ? rb.transform : hitCollider.transform;
        }
    }

    /// <summary>Texture coordinate at the hit; only set for ray casts on non-convex mesh colliders whose mesh has UVs.</summary>
    public readonly Vector2 textureCoord => uv;

    /// <summary>Index of the hit triangle in the mesh's triangle list (all sub-meshes in order); -1 when no mesh triangle was hit.</summary>
    public readonly int triangleIndex => triangle;

    /// <summary>Barycentric coordinate of the hit in its triangle (weights of the triangle's first, second and third vertex).</summary>
    public readonly Vector3 barycentricCoordinate => bary;
}

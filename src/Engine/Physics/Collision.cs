using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A collision reported to a behaviour, describing the other party. The engine reuses the object for the
/// pair's later reports: copy what must outlive the callback.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;
    private readonly ContactPoint[] points = new ContactPoint[MaxContacts];
    private int count;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, if any.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public GameObject gameObject => collider.gameObject;

    /// <summary>The other rigid body's transform, or the other collider's when it has no body.</summary>
    public Transform transform
    {
        get
        {
            var rb = collider.attachedRigidbody;
            return rb != null ? rb.transform : collider.transform;
        }
    }

    /// <summary>Velocity of the other body relative to this one, taken before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Total impulse the solver applied to this object through the contact in the last step.</summary>
    public Vector3 impulse { get; private set; }

    public int contactCount => count;

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] contacts => points.AsSpan(0, count).ToArray();

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    /// <summary>Copies the contact points into <paramref name="buffer"/>; returns how many were written.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(count, buffer.Length);
        Array.Copy(points, buffer, n);
        return n;
    }

    internal void Begin(Collider other, Vector3 relVelocity)
    {
        collider = other;
        relativeVelocity = relVelocity;
        impulse = Vector3.Zero;
        count = 0;
    }

    internal void AddContact(in ContactPoint p, Vector3 impulsePart)
    {
        impulse += impulsePart;
        if (count < MaxContacts) points[count++] = p;
    }
}

using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The active pet in the showcase: it walks on a circle around its centre (the character), heading out when it
/// is inside the circle and along the tangent nearer its facing once it reaches it.
/// </summary>
public class ShopPet : Behaviour
{
    public float speed = 1.1f;
    /// <summary>Radius of the circle the pet walks on.</summary>
    public float walkDistance = 1.25f;
    public float rotateSpeed = 240f;

    [NotCloned] private Transform? cachedTransform;
    [NotCloned] private Vector3 centerPos, pos;
    [NotCloned] private float angle, targetAngle;

    public Vector3 CenterPosition => centerPos;
    public float TargetAngle => targetAngle;

    protected override void Awake() => cachedTransform ??= transform;

    /// <summary>Puts the pet at a position with a facing (a swap keeps the old pet's place).</summary>
    public void Init(Vector3 position, float startAngle)
    {
        pos = position;
        angle = startAngle;
        UpdateTransform();
    }

    /// <summary>A first pet: on the circle around <paramref name="center"/> at angle <paramref name="a"/>.</summary>
    public void InitNew(Vector3 center, float a)
    {
        centerPos = center;
        float r = a * Mathf.Deg2Rad;
        pos = center + new Vector3(MathF.Cos(r), 0f, MathF.Sin(r)) * walkDistance;
        angle = -a;
        UpdateTransform();
    }

    public void SetTarget(Vector3 center) => centerPos = center;

    public Vector3 GetPosition() => pos;

    public float GetAngle() => angle;

    public void UpdateTransform()
    {
        cachedTransform ??= transform;
        cachedTransform.position = pos;
        cachedTransform.rotation = Quat.Euler(0f, angle, 0f);
    }

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of walking (the update calls it with the frame time).</summary>
    public void Step(float dt)
    {
        targetAngle = WantedHeading(centerPos - pos, walkDistance, angle);
        angle = ShopMath.MoveTowardsAngle(angle, targetAngle, dt * rotateSpeed);
        float r = targetAngle * Mathf.Deg2Rad;
        pos += new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * (speed * dt);
        UpdateTransform();
    }

    /// <summary>
    /// Where a pet at offset <paramref name="toCenter"/> from its centre wants to head: straight out while inside
    /// the circle, else along the tangent whose heading is closer to <paramref name="facing"/> (ties to the second).
    /// </summary>
    public static float WantedHeading(Vector3 toCenter, float walkDistance, float facing)
    {
        var d = new Vector3(toCenter.X, 0f, toCenter.Z);
        float m = d.Length();
        if (m < walkDistance - 0.001f)
            return m > 0.00001f ? ShopMath.Heading(-d) : facing;
        float s = Mathf.Clamp(walkDistance / m, 0f, 1f);
        float c = Mathf.Clamp(MathF.Sqrt(1f - s * s), 0f, 1f);
        var n = d / m;
        float headingA = ShopMath.Heading(c * n.X - s * n.Z, c * n.Z + s * n.X);
        float headingB = ShopMath.Heading(s * n.Z + c * n.X, c * n.Z - s * n.X);
        return MathF.Abs(Mathf.DeltaAngle(headingA, facing)) < MathF.Abs(Mathf.DeltaAngle(headingB, facing)) ? headingA : headingB;
    }

    public void Destroy() => Destroy(gameObject);
}

namespace Kitchenette.Engine;

/// <summary>Surface settings of a collider: friction and bounciness, and how they combine with the other surface.</summary>
public sealed class PhysicMaterial
{
    private float dynamic = 0.6f;
    private float stat = 0.6f;
    private float bounce;

    public PhysicMaterial() { }

    public PhysicMaterial(string name) => this.name = name;

    public string name { get; set; } = "PhysicMaterial";

    /// <summary>Friction while sliding (0 = ice).</summary>
    public float dynamicFriction { get => dynamic; set => dynamic = MathF.Max(0f, value); }

    /// <summary>
    /// Friction at rest. The solver works with one coefficient: the sliding friction, raised to the mean of
    /// both values when this one is higher.
    /// </summary>
    public float staticFriction { get => stat; set => stat = MathF.Max(0f, value); }

    /// <summary>0 = no bounce, 1 = a fully elastic bounce.</summary>
    public float bounciness { get => bounce; set => bounce = Mathf.Clamp01(value); }

    public PhysicMaterialCombine frictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>The coefficient handed to the solver.</summary>
    internal float SolverFriction => stat > dynamic ? (dynamic + stat) * 0.5f : dynamic;

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // The stronger rule wins, in the order Average < Minimum < Multiply < Maximum.
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}

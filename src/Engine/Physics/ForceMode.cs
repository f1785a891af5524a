namespace Kitchenette.Engine;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over one physics step, using the mass (newtons).</summary>
    Force = 0,
    /// <summary>An instant impulse, using the mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, ignoring the mass.</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration over one physics step, ignoring the mass.</summary>
    Acceleration = 5,
}

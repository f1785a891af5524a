namespace Kitchenette.Engine;

/// <summary>
/// A behaviour that hears trigger overlaps of the colliders on its object (on a rigid body's object: of all the body's
/// colliders). Called after the step in which they stop touching, or once the other collider is disabled or destroyed, with the other collider.
/// </summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

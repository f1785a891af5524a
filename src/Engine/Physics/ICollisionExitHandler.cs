namespace Kitchenette.Engine;

/// <summary>
/// A behaviour that hears collisions of the colliders on its object (on a rigid body's object: of all the body's
/// colliders). Called after the step in which they stop touching, or once the other collider is disabled or destroyed, with the other party and the contact points.
/// </summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}

namespace Kitchenette.Engine;

/// <summary>
/// A behaviour that hears collisions of the colliders on its object (on a rigid body's object: of all the body's
/// colliders). Called after the physics step in which another collider starts touching one of them, with the other party and the contact points.
/// </summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}

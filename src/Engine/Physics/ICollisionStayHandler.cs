namespace Kitchenette.Engine;

/// <summary>
/// A behaviour that hears collisions of the colliders on its object (on a rigid body's object: of all the body's
/// colliders). Called after every further physics step while the two keep touching, with the other party and the contact points.
/// </summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}

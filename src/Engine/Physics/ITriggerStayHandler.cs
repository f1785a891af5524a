namespace Kitchenette.Engine;

/// <summary>
/// A behaviour that hears trigger overlaps of the colliders on its object (on a rigid body's object: of all the body's
/// colliders). Called after every further physics step while the two keep touching, with the other collider.
/// </summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

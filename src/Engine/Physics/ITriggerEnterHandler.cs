namespace Kitchenette.Engine;

/// <summary>
/// A behaviour that hears trigger overlaps of the colliders on its object (on a rigid body's object: of all the body's
/// colliders). Called after the physics step in which another collider starts touching one of them, with the other collider.
/// </summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

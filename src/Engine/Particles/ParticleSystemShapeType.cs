namespace Kitchenette.Engine;

/// <summary>Where particles start and which way they fly. Cone and hemisphere open along the emitter's local +z.</summary>
public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 2,
    Cone = 4,
    Box = 5,
    /// <summary>A disc in the local x-y plane, emitting outwards in it.</summary>
    Circle = 10,
    /// <summary>All particles start at the emitter and fly along +z.</summary>
    Point = 100,
}

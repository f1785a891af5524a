namespace Kitchenette.Engine;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stops emitting and removes the particles at once.</summary>
    StopEmittingAndClear = 0,
    /// <summary>Stops emitting; the particles live out their lives.</summary>
    StopEmitting = 1,
}

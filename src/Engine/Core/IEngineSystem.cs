namespace Kitchenette.Engine;

/// <summary>
/// A part of the engine driven by the frame loop (physics, animation, particles, interface, audio, rendering).
/// A system implements the phase interfaces it needs; <see cref="Order"/> sorts systems within a phase.
/// </summary>
public interface IEngineSystem
{
    int Order => 0;
}

/// <summary>Runs at the start of the frame, after input has been read and before any behaviour.</summary>
public interface IFrameStartSystem : IEngineSystem
{
    void FrameStart();
}

/// <summary>Runs in each physics step, after the behaviours' fixed updates.</summary>
public interface IFixedStepSystem : IEngineSystem
{
    void FixedStep(float dt);
}

/// <summary>Runs after the behaviours' updates and the routines, before the late updates (animators).</summary>
public interface IUpdateSystem : IEngineSystem
{
    void UpdateSystem(float dt);
}

/// <summary>Runs after the late updates (tweens, particles, interface layout).</summary>
public interface ILateSystem : IEngineSystem
{
    void LateSystem(float dt);
}

/// <summary>
/// Draws the frame; only the window host calls it. <see cref="PreRender"/> runs first for every system,
/// outside the frame's target (off-screen passes into render textures); then <see cref="Render"/> runs
/// with the frame's target bound (a texture of Screen.width x Screen.height that the host letterboxes).
/// </summary>
public interface IRenderSystem : IEngineSystem
{
    void PreRender() { }
    void Render();
}

/// <summary>Called when the context shuts down.</summary>
public interface IShutdownSystem : IEngineSystem
{
    void Shutdown();
}

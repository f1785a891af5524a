using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Simulates every enabled <see cref="ParticleSystem"/> after the late updates, and draws them into each
/// camera's 3D pass as billboards (one batch per system, back to front, transparent pass).
/// </summary>
public sealed class ParticleSimulationSystem : ILateSystem, IWorldDrawer, IShutdownSystem
{
    private readonly List<ParticleSystem?> systems = new();
    private bool iterating, holes;
    private ParticleBatchRenderer? renderer;

    private static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);
    private PhysicsWorld? physics;

    /// <summary>
    /// World gravity that <see cref="ParticleMainModule.gravityModifier"/> scales: the physics gravity when a
    /// physics world runs (so levels that change it affect their sprays too), else (0, -9.81, 0), unless set.
    /// </summary>
    public Vector3? gravityOverride { get; set; }

    public Vector3 gravity => gravityOverride ?? physics?.gravity ?? StandardGravity;

    /// <summary>Enabled particle systems.</summary>
    public int Count { get; private set; }

    /// <summary>Live particles over all systems.</summary>
    public int TotalParticles
    {
        get
        {
            int n = 0;
            foreach (var s in systems)
                if (s != null) n += s.particleCount;
            return n;
        }
    }

    internal void Add(ParticleSystem s)
    {
        // Looked up here rather than each frame: finding a system that does not exist allocates.
        physics ??= EngineContext.Current.FindSystem<PhysicsWorld>();
        if (s.systemSlot >= 0) return;
        s.systemSlot = systems.Count;
        systems.Add(s);
        Count++;
    }

    internal void Remove(ParticleSystem s)
    {
        int i = s.systemSlot;
        if (i < 0 || i >= systems.Count || !ReferenceEquals(systems[i], s)) return;
        s.systemSlot = -1;
        Count--;
        if (iterating)
        {
            systems[i] = null;
            holes = true;
            return;
        }
        int last = systems.Count - 1;
        if (i != last)
        {
            var moved = systems[last];
            systems[i] = moved;
            if (moved != null) moved.systemSlot = i;
        }
        systems.RemoveAt(last);
    }

    public void LateSystem(float dt)
    {
        float unscaled = EngineContext.Current.Time.unscaledDeltaTime;
        var g = gravity;
        iterating = true;
        try
        {
            for (int i = 0; i < systems.Count; i++)
            {
                var s = systems[i];
                if (s == null) continue;
                var m = s.main;
                s.Step((m.useUnscaledTime ? unscaled : dt) * m.simulationSpeed, g);
            }
        }
        finally
        {
            iterating = false;
        }
        if (holes) Compact();
    }

    public bool Transparent => true;

    public void DrawWorld(in WorldDrawContext context)
    {
        if (!EngineContext.Current.HasWindow) return;
        renderer ??= new ParticleBatchRenderer();
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s == null || s.particleCount == 0) continue;
            if ((context.CullingMask & (1 << s.gameObject.layer)) == 0) continue;
            renderer.Draw(s, in context);
        }
    }

    public void Shutdown() => renderer?.Release();

    private void Compact()
    {
        holes = false;
        int w = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (s == null) continue;
            s.systemSlot = w;
            systems[w++] = s;
        }
        systems.RemoveRange(w, systems.Count - w);
    }
}

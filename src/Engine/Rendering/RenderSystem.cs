using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// The 3D pass. Keeps the enabled cameras, renderers and lights; in the window it draws every enabled camera in
/// order of <see cref="Camera.depth"/> (cameras with a target texture before the frame, in the pre-render
/// phase), each with the renderers of its culling mask: shadow map, sky, opaque objects (batched into instanced
/// draws where mesh and material repeat), opaque world drawers, transparent objects back to front, transparent
/// world drawers. GPU copies of meshes and textures are made lazily and released when no longer drawn.
/// Headless it only keeps the registry, which is all camera math and visibility queries need.
/// </summary>
public sealed class RenderSystem : IRenderSystem, IShutdownSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly Dictionary<string, Material> defaults = new(StringComparer.Ordinal);
    private GpuRenderer? gpu;

    /// <summary>
    /// Build meshes' lower-detail copies on the drawing thread, on the frame they are due, instead of on a worker:
    /// a run stepped by a fixed time then draws the same frames every time (hosts set it for such runs).
    /// </summary>
    public bool RepeatableDetail { get; set; }

    public RenderSystem()
    {
        if (!EngineContext.HasCurrent) return;
        var ctx = EngineContext.Current;
        ctx.AddResourceLoader(new TextureLoader());
        ctx.AddResourceLoader(new SpriteLoader());
        if (!ctx.HasWindow) return;
        ctx.Scenes.ScenePrepared += WarmUp.Add;
        ctx.Scenes.SceneLoaded += (scene, _) => WarmUp.Add(scene);
    }

    internal SceneWarmUp WarmUp { get; } = new();

    /// <summary>
    /// True while scenes built or loaded lately still have meshes, textures or shaders waiting to be readied for
    /// drawing, a few each frame (window only: headless there is nothing to ready). A level change waits for it
    /// behind the transition so the first frames that show the level do not do it.
    /// </summary>
    public bool IsWarmingUp => WarmUp.Pending > 0;

    /// <summary>
    /// Set by the interface while an opaque overlay hides the whole world: the cameras are not drawn then (the
    /// frames of a level change cost only what they change), except that what is being readied still is.
    /// </summary>
    public bool WorldCovered { get; set; }

    public int Order => 0;

    internal RenderEnvironment Environment { get; } = new();

    /// <summary>Frames drawn so far (window only).</summary>
    public int FrameIndex { get; private set; }

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats { get; internal set; }

    internal List<Camera> Cameras => cameras;
    internal List<Renderer> Renderers => renderers;
    internal List<Light> Lights => lights;

    public int CameraCount => cameras.Count;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.CompareTag("MainCamera")) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal Camera[] CamerasSnapshot() => cameras.ToArray();

    internal void Register(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
        // World-space canvases and pointer rays on 3D objects use the main camera unless told otherwise.
        Canvas.defaultWorldCamera ??= () => MainCamera;
    }

    internal void Unregister(Camera c) => cameras.Remove(c);

    internal void Register(Light l)
    {
        if (!lights.Contains(l)) lights.Add(l);
    }

    internal void Unregister(Light l) => lights.Remove(l);

    internal void Register(Renderer r)
    {
        if (r.registrySlot >= 0) return;
        r.registrySlot = renderers.Count;
        renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        int i = r.registrySlot;
        if (i < 0 || i >= renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registrySlot = i;
        renderers.RemoveAt(last);
        r.registrySlot = -1;
    }

    /// <summary>The key light: the brightest enabled light, or null for the default light.</summary>
    public Light? KeyLight
    {
        get
        {
            Light? best = null;
            foreach (var l in lights)
                if (best == null || l.intensity > best.intensity) best = l;
            return best;
        }
    }

    /// <summary>
    /// The enabled renderers a camera draws: those on a layer of its culling mask whose bounds meet its view.
    /// </summary>
    public void CollectVisibleRenderers(Camera camera, List<Renderer> results)
    {
        results.Clear();
        var frustum = Frustum.FromViewProjection(camera.worldToCameraMatrix * camera.projectionMatrix);
        int mask = camera.cullingMask;
        foreach (var r in renderers)
        {
            int layer = r.gameObject.layer;
            if ((uint)layer >= 32u || (mask & (1 << layer)) == 0) continue;
            if (!frustum.Intersects(r.bounds)) continue;
            results.Add(r);
        }
    }

    /// <summary>A shared material of a shader, used for renderers that have none assigned.</summary>
    public Material DefaultMaterial(string shader)
    {
        if (!defaults.TryGetValue(shader, out var m))
        {
            m = new Material(shader) { name = "Default " + shader };
            if (shader == "Lit") m.color = new Color(0.86f, 0.84f, 0.82f, 1f);
            defaults[shader] = m;
        }
        return m;
    }

    /// <summary>
    /// The GPU texture of a texture, for systems that draw with Raylib (interface, particles); valid only while
    /// drawing in the window. Rows are bottom-up: draw with a negative source height to show it upright.
    /// </summary>
    public Raylib_cs.Texture2D GetGpuTexture(Texture texture)
    {
        if (!EngineContext.Current.HasWindow) throw new InvalidOperationException("GPU textures exist only in the window.");
        return Gpu.GpuTexture(texture);
    }

    /// <summary>
    /// Draws a mesh with a material at once; only valid inside a camera pass, that is from
    /// <see cref="IWorldDrawer.DrawWorld"/>.
    /// </summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 world, Material material, int subMesh = 0)
    {
        if (gpu == null || !gpu.InPass)
        {
            Debug.LogWarning("RenderSystem.DrawMesh is only valid while a camera draws (from a world drawer).");
            return;
        }
        gpu.DrawImmediate(mesh, world, material, subMesh, Color.white);
    }

    internal void ReleaseTexture(Texture texture) => gpu?.Cache.Release(texture);

    private GpuRenderer Gpu => gpu ??= new GpuRenderer(this);

    public void PreRender()
    {
        if (!EngineContext.Current.HasWindow || WorldCovered) return;
        Gpu.RenderTargets();
    }

    public void Render()
    {
        if (!EngineContext.Current.HasWindow) return;
        FrameIndex++;
        Gpu.RenderFrame(drawCameras: !WorldCovered);
    }

    public void Shutdown()
    {
        gpu?.Dispose();
        gpu = null;
    }
}

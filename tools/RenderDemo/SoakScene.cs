/*
 * Sets up a camera, a light and a behaviour whose Update adds four spheres a frame and destroys
 * the oldest beyond 100. The number of live pieces then stays level, so GPU counts that keep
 * rising point to copies that aren't released.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.RenderDemo;

/// <summary>
/// Keeps making and destroying objects with meshes and textures of their own (as slicing and painting do), so a
/// long run shows whether GPU copies are released.
/// </summary>
internal sealed class SoakScene : Behaviour
{
    private readonly Queue<GameObject> live = new();
    private int made;
    public int PeakGpuMeshes { get; private set; }
    public int PeakGpuTextures { get; private set; }

    public static SoakScene Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().fieldOfView = 50f;
        camGo.transform.position = new Vector3(0, 12f, -12f);
        camGo.transform.LookAt(Vector3.Zero);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quat.Euler(50f, -30f, 0f);
        return new GameObject("Soak").AddComponent<SoakScene>();
    }

    protected override void Update()
    {
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("piece " + made);
            // Fills a 10 by 10 grid that repeats after 100 pieces, the number kept alive, so a new
            // piece takes the spot of the one being removed. Piece 123 goes to x = -2.2, z = -3.3.
            go.transform.position = new Vector3((made % 10 - 5) * 1.1f, 0.5f, (made / 10 % 10 - 5) * 1.1f);
            go.AddComponent<MeshFilter>().sharedMesh = Primitives.Sphere(0.4f + made % 3 * 0.05f, 12, 6);
            var m = new Material("Lit") { mainTexture = Texture2D.Solid(new Color(made % 7 / 7f, 0.6f, 0.8f, 1f)) };
            go.AddComponent<MeshRenderer>().sharedMaterial = m;
            live.Enqueue(go);
            made++;
        }
        while (live.Count > 100) Destroy(live.Dequeue());
        var stats = EngineContext.Current.GetSystem<RenderSystem>().Stats;
        // Peaks ignore the start-up frames, so a run of 300 frames or fewer reports 0.
        if (Time.frameCount > 300)
        {
            PeakGpuMeshes = Math.Max(PeakGpuMeshes, stats.gpuMeshes);
            PeakGpuTextures = Math.Max(PeakGpuTextures, stats.gpuTextures);
        }
    }
}

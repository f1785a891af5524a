/*
 * Fills the scene with a load for timing frames: a camera and sun, a floor, a grid of spinning
 * meshes, particle fountains and an interface canvas. Build is the entry point and runs straight
 * through; it sizes the grid, hands its depth to BuildFountains so the fountains span the same
 * field, and stores what BenchCanvas.Build returns in CanvasGraphics. The BENCH_ environment
 * variables read along the way drop or cheapen parts, so one cost can be measured apart from the
 * rest. Nothing here runs per frame: movement comes from the Spin components and particle systems
 * left behind.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.RenderDemo;

/// <summary>
/// A field of moving meshes with a handful of materials, lit and shadowed, with fountains of particles over it
/// and a full interface canvas on top, for frame-time figures.
/// </summary>
internal static class BenchScene
{
    /// <summary>Live particles the fountains keep up once they are running.</summary>
    public const int ParticleTarget = 500;

    /// <summary>Graphics on the bench canvas (0 without it).</summary>
    public static int CanvasGraphics { get; private set; }

    /// <summary>
    /// Adds to the scene without clearing it, so a second call would lay another field over the
    /// first. A count of 0 makes no items; side is still held at 1 so that the division for rows is
    /// valid.
    /// </summary>
    public static void Build(int count)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        if (Environment.GetEnvironmentVariable("BENCH_NOCAM") == "1") camGo.SetActive(false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        if (Environment.GetEnvironmentVariable("BENCH_SOLID") == "1") cam.clearFlags = CameraClearFlags.SolidColor;
        // Antialiasing and shadows stay on unless their variable is exactly "0", whereas
        // BENCH_SOLID above needs exactly "1" to act.
        cam.antiAliasing = Environment.GetEnvironmentVariable("BENCH_AA") != "0";
        cam.renderShadows = Environment.GetEnvironmentVariable("BENCH_SHADOWS") != "0";
        // An unset or non-numeric value makes TryParse return false, which leaves the global
        // shadow resolution as it was.
        if (int.TryParse(Environment.GetEnvironmentVariable("BENCH_SHADOW_RES"), out var res)) RenderSettings.shadowResolution = res;
        camGo.transform.position = new Vector3(0, 36f, -20f);
        camGo.transform.LookAt(new Vector3(0, 0, 1.5f));
        var lightGo = new GameObject("Sun");
        lightGo.transform.rotation = Quat.Euler(50f, -30f, 0f);
        lightGo.AddComponent<Light>();

        var floor = new Material("Lit") { color = new Color(0.95f, 0.88f, 0.8f, 1f) };
        var f = new GameObject("Floor");
        f.AddComponent<MeshFilter>().sharedMesh = Primitives.Plane(40, 40, 4);
        f.AddComponent<MeshRenderer>().sharedMaterial = floor;

        Mesh[] meshes =
        [
            Primitives.Sphere(0.5f, 24, 12), Primitives.Box(0.9f, 0.9f, 0.9f), Primitives.Cylinder(0.4f, 1f, 24),
            Primitives.Capsule(0.35f, 1.2f, 16, 4), Primitives.Torus(0.4f, 0.15f, 24, 12), Primitives.RoundedBox(new Vector3(0.9f, 0.7f, 0.9f), 0.15f, 3),
            Primitives.Cone(0.45f, 1f, 24),
        ];
        if (Environment.GetEnvironmentVariable("BENCH_BOXES") == "1") meshes = [Primitives.Box(0.9f, 0.9f, 0.9f)];
        // Tested after BENCH_BOXES, so it wins when both are set. The shapes keep their order and
        // number, so item i has the same kind of shape at either level of detail.
        if (Environment.GetEnvironmentVariable("BENCH_LOW") == "1")
            meshes =
            [
                Primitives.Sphere(0.5f, 14, 7), Primitives.Box(0.9f, 0.9f, 0.9f), Primitives.Cylinder(0.4f, 1f, 14),
                Primitives.Capsule(0.35f, 1.2f, 12, 3), Primitives.Torus(0.4f, 0.15f, 16, 8), Primitives.RoundedBox(new Vector3(0.9f, 0.7f, 0.9f), 0.15f, 2),
                Primitives.Cone(0.45f, 1f, 14),
            ];
        var cut = new Material("CutAway") { color = new Color(1f, 0.85f, 0.45f, 1f) };
        cut.SetFloat("_CutPos", 0f);
        var juice = new Material("Juice");
        var dirty = new Material("DirtyClean") { color = new Color(0.95f, 0.4f, 0.35f, 1f) };
        Material[] materials =
        [
            new Material("Lit") { color = new Color(1f, 0.55f, 0.6f, 1f) },
            new Material("Lit") { color = new Color(0.55f, 0.8f, 1f, 1f) },
            new Material("Lit") { color = new Color(0.7f, 0.9f, 0.5f, 1f) },
            cut, juice, dirty,
        ];
        // A portrait-shaped field: narrow and deep, all of it in view.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * 0.45f)));
        // Rounds up so that a part-filled last row is counted. For a count of 100, side is
        // ceil(sqrt(45)) = 7 and rows is 106 / 7 = 15, the last row holding 2 items.
        int rows = (count + side - 1) / side;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Item " + i);
            // Column and row are offset by half the grid so that it centres on the origin; the
            // float division keeps this true for even sizes. With side 7, x runs from -4.8 to 4.8.
            float x = (i % side - (side - 1) / 2f) * 1.6f, z = (i / side - (rows - 1) / 2f) * 1.35f;
            go.transform.position = new Vector3(x, 0.6f, z);
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            // The mesh changes with each item and the material after every third. With 7 meshes
            // and 6 materials the pairing repeats after 126 items, by when each mesh has met each
            // material.
            go.AddComponent<MeshRenderer>().sharedMaterial = materials[(i / 3) % materials.Length];
            if (Environment.GetEnvironmentVariable("BENCH_STATIC") != "1") go.AddComponent<Spin>().speed = 20f + i % 7 * 9f;
        }
        if (Environment.GetEnvironmentVariable("BENCH_NOPARTICLES") != "1") BuildFountains(rows * 1.35f);
        if (Environment.GetEnvironmentVariable("BENCH_NOUI") != "1") CanvasGraphics = BenchCanvas.Build();
    }

    /// <summary>Fountains down the field, each held at its share of <see cref="ParticleTarget"/> live particles.</summary>
    private static void BuildFountains(float depth)
    {
        // Keep this at 2 or more, because z below divides by fountains - 1, and no higher than the
        // number of colours in both arrays, which i indexes.
        const int fountains = 5;
        Color[] from = [new(1f, 0.45f, 0.1f, 1f), new(0.2f, 0.55f, 1f, 1f), new(0.95f, 0.2f, 0.45f, 1f), new(0.3f, 0.75f, 0.2f, 1f), new(1f, 0.7f, 0.1f, 1f)];
        Color[] to = [new(1f, 0.75f, 0.3f, 1f), new(0.5f, 0.8f, 1f, 1f), new(1f, 0.55f, 0.7f, 1f), new(0.6f, 0.95f, 0.4f, 1f), new(1f, 0.9f, 0.4f, 1f)];
        for (int i = 0; i < fountains; i++)
        {
            var go = new GameObject("Fountain " + i);
            // Spreads the fountains evenly over the middle 70% of the depth. At a depth of 20.25,
            // z steps from about -7.09 through 0 to 7.09.
            float z = (i / (float)(fountains - 1) - 0.5f) * depth * 0.7f;
            go.transform.position = new Vector3(i % 2 == 0 ? 2.5f : 5f, 1.2f, z);
            var ps = go.AddComponent<ParticleSystem>();
            var main = ps.main;
            main.maxParticles = ParticleTarget / fountains;
            // Emitted faster than they die, so each fountain stays at its cap.
            main.startLifetime = new MinMaxCurve(1.4f, 1.8f);
            main.startSpeed = new MinMaxCurve(4f, 6f);
            main.startSize = new MinMaxCurve(0.35f, 0.6f);
            main.startRotation = new MinMaxCurve(0f, 360f);
            main.gravityModifier = 0.8f;
            main.startColor = new MinMaxGradient(from[i], to[i]);
            main.simulationSpace = ParticleSystemSimulationSpace.World;
            // At 90 a second the cap of 100 is reached in about 1.1 s, before the shortest life of
            // 1.4 s ends. Below roughly 62 a second (100 over the mean life of 1.6 s) the cap
            // would no longer hold.
            ps.emission.rateOverTime = 90f;
            ps.shape.angle = 20f;
            ps.shape.radius = 0.3f;
            ps.shape.rotation = new Vector3(-90f, 0, 0);
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = ColorGradient.FadeOut(0.7f);
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.size = AnimationCurve.Linear(0f, 1f, 1f, 0.4f);
        }
    }
}

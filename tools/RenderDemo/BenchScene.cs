using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.RenderDemo;

/// <summary>A field of moving meshes with a handful of materials, lit and shadowed, for frame-time figures.</summary>
internal static class BenchScene
{
    public static void Build(int count)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        if (Environment.GetEnvironmentVariable("BENCH_NOCAM") == "1") camGo.SetActive(false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        if (Environment.GetEnvironmentVariable("BENCH_SOLID") == "1") cam.clearFlags = CameraClearFlags.SolidColor;
        cam.antiAliasing = Environment.GetEnvironmentVariable("BENCH_AA") != "0";
        cam.renderShadows = Environment.GetEnvironmentVariable("BENCH_SHADOWS") != "0";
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
        int rows = (count + side - 1) / side;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Item " + i);
            float x = (i % side - (side - 1) / 2f) * 1.6f, z = (i / side - (rows - 1) / 2f) * 1.35f;
            go.transform.position = new Vector3(x, 0.6f, z);
            go.AddComponent<MeshFilter>().sharedMesh = meshes[i % meshes.Length];
            go.AddComponent<MeshRenderer>().sharedMaterial = materials[(i / 3) % materials.Length];
            if (Environment.GetEnvironmentVariable("BENCH_STATIC") != "1") go.AddComponent<Spin>().speed = 20f + i % 7 * 9f;
        }
    }
}

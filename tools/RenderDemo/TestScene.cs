/*
 * Builds a fixed scene of a floor, a sphere and two boxes under one hard-shadowed light, with
 * different colours and positions so that a mirrored or flipped picture is easy to spot.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.RenderDemo;

/// <summary>A known set-up for checking orientation: light from +x and a little from the front.</summary>
internal static class TestScene
{
    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().fieldOfView = 40f;
        camGo.transform.position = new Vector3(0, 8, -12);
        camGo.transform.LookAt(Vector3.Zero);
        var lightGo = new GameObject("Sun");
        // This is the direction the light travels, so it comes from the opposite side: +x, above
        // and slightly -z, where the camera stands.
        lightGo.transform.forward = new Vector3(-1f, -1f, 0.3f);
        var l = lightGo.AddComponent<Light>();
        l.shadows = LightShadows.Hard;
        void Add(Mesh mesh, Vector3 pos, Color c)
        {
            var go = new GameObject("x");
            go.transform.position = pos;
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { color = c };
        }
        // Heights are half of each shape's size, so they rest on the floor at y = 0: the 3-high
        // box is centred at 1.5.
        Add(Primitives.Plane(12, 12), Vector3.Zero, Color.white);
        Add(Primitives.Sphere(1f), new Vector3(-2, 1, 0), new Color(1f, 0.5f, 0.5f, 1f));
        Add(Primitives.Box(0.6f, 3f, 0.6f), new Vector3(2, 1.5f, 0), new Color(0.5f, 0.7f, 1f, 1f));
        Add(Primitives.Box(0.5f, 0.5f, 0.5f), new Vector3(0, 0.25f, 3), new Color(0.5f, 1f, 0.5f, 1f));
    }
}

/*
 * Sets up a lit 3D kitchen table and a level that needs no player, so that the game's screens have
 * something behind them. Build sets the sky, camera and light, adds the props and finally creates
 * a DemoLevel with the requested plan. From then on the level works through the BeginGame and
 * UpdateGame overrides, moving the bar of the game view and, if planned, ending in a win or a
 * loss.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Tools.ViewsDemo;

/// <summary>A kitchen table in 3D for the screens to sit over, with a level that plays itself.</summary>
internal static class Backdrop
{
    /// <summary>
    /// Text that does not parse becomes magenta, which stands out in the picture.
    /// </summary>
    private static Color Hex(string s) => Color.TryParseHtml(s, out var c) ? c : Color.magenta;

    /// <summary>
    /// The object gets no parent, so its local position is also its place in the world. It is
    /// returned so that a caller can go on to turn it, as the spoon does.
    /// </summary>
    private static GameObject Obj(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Makes a new material on each call, so changing one prop's finish leaves the others alone.
    /// </summary>
    private static Material Lit(string hex, float gloss = 0.45f, float spec = 0.35f)
    {
        var m = new Material("Lit") { color = Hex(hex) };
        m.SetFloat("_Glossiness", gloss);
        m.SetFloat("_Specular", spec);
        return m;
    }

    public static void Build(DemoLevel.Plan plan)
    {
        RenderSettings.skyTopColor = Hex("#F7D9B8");
        RenderSettings.skyHorizonColor = Hex("#FCEBD9");
        RenderSettings.skyBottomColor = Hex("#EBCFB8");

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0f, 13.5f, -11.5f);
        // Must follow the position, since the direction is worked out from it. The camera ends up
        // looking down at about 48 degrees.
        camGo.transform.LookAt(new Vector3(0f, 0f, 0.6f));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;

        var lightGo = new GameObject("Sun");
        lightGo.transform.rotation = Quat.Euler(50f, 35f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.shadowStrength = 0.7f;
        light.shadowSoftness = 0.06f;

        // Heights build on each other: the counter is 0.8 thick around -0.4, so its top is at 0;
        // the mat is 0.06 thick around 0.03, so its top is at 0.06, where the plate, cup and bowl
        // stand.
        Obj("Counter", Primitives.RoundedBox(new Vector3(16f, 0.8f, 16f), 0.3f, 4), Lit("#E9C9A5", 0.3f, 0.15f), new Vector3(0, -0.4f, 0));
        var cloth = new Material("Lit") { mainTexture = ProceduralTextures.Checker(256, 8, Hex("#FFF6EE"), Hex("#A9D8F0")), mainTextureScale = new Vector2(2.5f, 2.5f) };
        Obj("Mat", Primitives.RoundedBox(new Vector3(9f, 0.06f, 11f), 0.03f, 2), cloth, new Vector3(0, 0.03f, 0.4f));

        var plate = Lit("#FFFFFF", 0.8f, 0.6f);
        // The profile is a list of radius and height pairs turned around the vertical axis. It
        // runs out along the underside, over the rim and back, and closes by starting and ending
        // at radius 0.
        Obj("Plate", Primitives.Lathe([new(0, 0), new(2.1f, 0), new(2.3f, 0.14f), new(2.1f, 0.18f), new(0, 0.12f)], 48, smoothAngle: 50f), plate, new Vector3(0f, 0.06f, 0.2f));
        Obj("Apple", Primitives.Sphere(0.6f), Lit("#F0524F", 0.7f, 0.55f), new Vector3(-0.7f, 0.75f, 0.4f));
        Obj("Orange", Primitives.Sphere(0.58f), Lit("#FFA63D", 0.45f, 0.3f), new Vector3(0.6f, 0.75f, 0.7f));
        Obj("Lime", Primitives.Sphere(0.45f), Lit("#A7D95A", 0.5f, 0.35f), new Vector3(0.1f, 0.66f, -0.45f));
        var cup = Lit("#FF8FA3", 0.6f, 0.4f);
        // The profile climbs the outer wall and comes back down the inner one to a floor at 0.1,
        // which makes the cup hollow.
        Obj("Cup", Primitives.Lathe([new(0, 0), new(0.7f, 0), new(0.85f, 1.4f), new(0.78f, 1.4f), new(0.64f, 0.1f), new(0, 0.1f)], 40, smoothAngle: 40f), cup, new Vector3(3.1f, 0.06f, 2.8f));
        var pot = Lit("#6FB7D9", 0.7f, 0.5f);
        Obj("Pot", Primitives.Cylinder(1.1f, 1.3f, 40), pot, new Vector3(-3.2f, 0.7f, 3.1f));
        // The quarter turn lays the capsule flat; its radius of 0.12 at height 0.18 then touches
        // the mat at 0.06.
        Obj("Spoon", Primitives.Capsule(0.12f, 2.8f, 16, 4), Lit("#D99A5B", 0.3f, 0.2f), new Vector3(3.3f, 0.18f, -1.6f)).transform.rotation = Quat.Euler(0, 30f, 90f);
        Obj("Bowl", Primitives.Lathe([new(0, 0), new(0.7f, 0), new(1.25f, 0.5f), new(1.3f, 0.8f), new(1.2f, 0.82f), new(1.1f, 0.52f), new(0.6f, 0.1f), new(0, 0.1f)], 40, smoothAngle: 40f),
            Lit("#FFD56B", 0.6f, 0.4f), new Vector3(-3.0f, 0.06f, -1.9f));

        var level = new GameObject("Level").AddComponent<DemoLevel>();
        // Assigned after the component is added, which is early enough because the plan is read in
        // UpdateGame alone.
        level.plan = plan;
    }
}

/// <summary>A level that fills its bar by itself and ends as planned.</summary>
internal sealed class DemoLevel : BaseGame
{
    public enum Plan { Play, Win, Lose }

    public Plan plan = Plan.Play;
    /// <summary>
    /// Seconds of level time, summed from dt since the last BeginGame.
    /// </summary>
    private float t;

    /// <summary>
    /// Resets the clock, so a restarted level fills its bar from empty again. The view may be null,
    /// in which case the level runs without showing progress.
    /// </summary>
    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        runState = RunState.RUNNING;
        t = 0f;
        gameView?.ShowProgressText();
        gameView?.SetProgressText(2, 5);
    }

    public override void UpdateGame(float dt)
    {
        t += dt;
        // Rises by half the bar a second and stops at 0.4, reached after 0.8 seconds. A planned
        // end comes just after 0.6 seconds, with the bar at about 0.3.
        gameView?.FillBar(MathF.Min(0.4f, t * 0.5f));
        if (plan == Plan.Win && t > 0.6f) SetWin();
        if (plan == Plan.Lose && t > 0.6f) SetLose();
    }
}

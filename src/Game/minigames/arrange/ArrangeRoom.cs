/*
 * Builds one arrange room in code. The constructor makes the root and the level object, Look adds
 * the camera, the light and the repair sparkle, and the item methods turn finished objects into
 * displacements that can be tapped. Move, Rotate, Scale, Swap and Replace all go through Item,
 * which adds the component and has FitCollider put a box around the meshes. That box is measured
 * once, during the call, so an object needs its meshes and children before it is handed over. Link
 * comes last, since it works on the items those methods return.
 */
using System.Numerics;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>
/// One arrange room under construction: its root, its level object, and the calls that turn objects into
/// misplaced items with a collider for the taps.
/// </summary>
internal sealed class Room
{
    public Room(string name, string next)
    {
        Name = name;
        Next = next;
        Root = new GameObject(name).transform;
        var levelObject = new GameObject("Level");
        Level = levelObject.AddComponent<Game>();
        Level.autoAddItems = true;
        // StandaloneStart gives up when its level is null and loads the next scene only if
        // SceneManager knows the name, so a null or unknown next simply ends the run after a win.
        var starter = levelObject.AddComponent<StandaloneStart>();
        starter.level = Level;
        starter.nextScene = next;
    }

    public string Name { get; }
    public string Next { get; }
    public Props P { get; } = new();
    public Transform Root { get; }
    public Game Level { get; }
    /// <summary>
    /// Null until Look has run.
    /// </summary>
    public Camera? Camera { get; private set; }

    /// <summary>Camera (tagged "MainCamera"), key light, sky and ambient light, the collider ray caster, the sparkle.</summary>
    public void Look(RoomLook look)
    {
        // RenderSettings is static, so these values replace those of whichever room was built
        // before.
        RenderSettings.skyTopColor = Materials.Hex(look.SkyTop);
        RenderSettings.skyHorizonColor = Materials.Hex(look.SkyHorizon);
        RenderSettings.skyBottomColor = Materials.Hex(look.SkyBottom);
        RenderSettings.ambientSkyColor = Materials.Hex(look.AmbientSky);
        RenderSettings.ambientGroundColor = Materials.Hex(look.AmbientGround);
        RenderSettings.ambientIntensity = look.AmbientIntensity;
        RenderSettings.shadowDistance = 45f;
        RenderSettings.shadowResolution = 2048;

        // Call Look once per room: each call adds another camera, light and sparkle.
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = look.CameraPosition;
        camGo.transform.LookAt(look.LookAt);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = look.FieldOfView;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 120f;
        Camera = cam;
        var raycaster = camGo.AddComponent<PhysicsRaycaster>();
        raycaster.eventCamera = new CameraPointer(cam);

        var sun = new GameObject("Key Light");
        sun.transform.rotation = Quat.Euler(look.SunEuler);
        var light = sun.AddComponent<Light>();
        light.color = Materials.Hex(look.SunColor);
        light.intensity = look.SunIntensity;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = look.ShadowStrength;
        light.shadowSoftness = 0.09f;

        // The system neither plays on awake nor loops. RepairSparkle moves this one system to each
        // repaired item and emits from it by hand.
        var sparkleGo = new GameObject("Repair Sparkle");
        var ps = ParticleLooks.Add(sparkleGo, new ParticleLook
        {
            PlayOnAwake = false,
            Loop = false,
            Duration = 1f,
            Lifetime = new(0.35f, 0.7f),
            Speed = new(1.5f, 3.5f),
            Size = new(0.12f, 0.3f),
            Colors = (Materials.Hex("#FFF6C8"), Materials.Hex("#FFD35C")),
            Gravity = 0.25f,
            Radius = 0.25f,
            SizeOverLifetime = true,
            FadeOutFrom = 0.5f,
            Additive = true,
        });
        // RepairSparkle returns early from every LateUpdate until both fields below are set.
        var feedback = Level.gameObject.AddComponent<RepairSparkle>();
        feedback.level = Level;
        feedback.sparkle = ps;
    }

    // ---- items ----

    public Move Move(GameObject go, Vector3 amount)
    {
        // Item fits the collider before the amount is stored, so the box comes from the object as
        // it was passed in.
        var m = Item<Move>(go);
        m.MoveAmount = amount;
        return m;
    }

    public Rotate Rotate(GameObject go, Vector3 degrees)
    {
        var r = Item<Rotate>(go);
        r.RotateAmount = degrees;
        return r;
    }

    public Scale Scale(GameObject go, Vector3 amount)
    {
        var s = Item<Scale>(go);
        s.ScaleAmount = amount;
        return s;
    }

    /// <summary>
    /// Uses the same amount on all three axes: 1.5 becomes (1.5, 1.5, 1.5).
    /// </summary>
    public Scale Scale(GameObject go, float amount) => Scale(go, new Vector3(amount));

    /// <summary>Two objects that have swapped places: each is a Move naming the other first.</summary>
    public (Move, Move) Swap(GameObject a, GameObject b)
    {
        // Both components must exist before either can name the other. No MoveAmount is set here;
        // the pair is described by Together alone.
        var ma = Item<Move>(a);
        var mb = Item<Move>(b);
        ma.Together = [mb];
        mb.Together = [ma];
        return (ma, mb);
    }

    /// <summary>Objects repaired together: a tap on any one of them repairs all of them.</summary>
    public static void Link(params Displacement[] items)
    {
        foreach (var d in items)
        {
            // Starting from the present partners keeps their order, so the one set by Swap stays
            // first: after Swap(a, b), Link(a, b, c) gives a the list [b, c]. Together must not be
            // null. Links are not passed on: Link(a, b) followed by Link(b, c) leaves a and c
            // unaware of each other.
            var others = new List<Displacement>(d.Together);
            foreach (var o in items)
                if (!ReferenceEquals(o, d) && !others.Contains(o)) others.Add(o);
            d.Together = others.ToArray();
        }
    }

    /// <summary>A wrong object standing where the right one belongs; a tap puffs it into the right one.</summary>
    public Replace Replace(string name, Transform parent, Vector3 at, Func<Transform, GameObject> wrong, Func<Transform, GameObject> right, float puffSize = 1f, float yaw = 0f)
    {
        var root = SceneParts.Node(name, parent, at, new Vector3(0, yaw, 0));
        var bad = wrong(root.transform);
        var good = right(root.transform);
        // Only the wrong object shows at first. The puff is built to play on awake, so it too is
        // switched off as soon as it exists.
        good.SetActive(false);
        var puff = Puff(root.transform, new Vector3(0, 0.5f * puffSize, 0), puffSize);
        puff.SetActive(false);
        // The collider sits on the root and spans both objects, so it does not depend on which of
        // them is active.
        var r = Item<Replace>(root, bad, good);
        r.BaseObject = bad;
        r.ReplaceObject = good;
        r.Particle = puff;
        return r;
    }

    /// <summary>
    /// With no parts named, the object itself is measured, children included.
    /// </summary>
    private T Item<T>(GameObject go, params GameObject[] parts) where T : Displacement, new()
    {
        var item = go.AddComponent<T>();
        FitCollider(go, parts.Length > 0 ? parts : [go]);
        return item;
    }

    /// <summary>A box collider around the meshes of the given parts, in the item's own space, a little padded.</summary>
    private static void FitCollider(GameObject item, GameObject[] parts)
    {
        // Takes each mesh from its own space to the world and then into the item's space, so the
        // box is right however the item is placed or turned.
        var toLocal = item.transform.worldToLocalMatrix;
        bool any = false;
        var box = new Bounds();
        foreach (var part in parts)
            foreach (var mf in part.GetComponentsInChildren<MeshFilter>(true))
            {
                if (mf.sharedMesh == null) continue;
                var b = mf.sharedMesh.bounds.Transformed(mf.transform.localToWorldMatrix * toLocal);
                // The first mesh replaces the empty box instead of growing it; otherwise the box
                // would be stretched to include the item's origin.
                if (!any) box = b;
                else box.Encapsulate(b);
                any = true;
            }
        // An item without meshes gets a unit cube standing on its origin, from y 0 to 1, so it can
        // still be tapped.
        if (!any) box = new Bounds(new Vector3(0, 0.5f, 0), Vector3.One);
        // Adds 0.06 on each side, then keeps every axis at 0.45 or more so thin things stay easy
        // to hit: 1.0 wide becomes 1.12, while 0.02 thick becomes 0.14 and is raised to 0.45.
        var size = Vector3.Max(box.size + new Vector3(0.12f), new Vector3(0.45f));
        var collider = item.AddComponent<BoxCollider>();
        collider.center = box.center;
        collider.size = size;
    }

    /// <summary>A short burst of soft white puffs.</summary>
    public static GameObject Puff(Transform parent, Vector3 at, float size)
    {
        // Speed, particle size and radius grow with size, but the burst count and lifetimes do
        // not, so a larger puff has the same 30 particles, only bigger and faster.
        var go = SceneParts.Node("Puff", parent, at);
        ParticleLooks.Add(go, new ParticleLook
        {
            PlayOnAwake = true,
            Loop = false,
            Duration = 0.6f,
            Lifetime = new(0.35f, 0.6f),
            Speed = new(1.0f * size, 2.6f * size),
            Size = new(0.45f * size, 0.9f * size),
            Colors = (Materials.Hex("#FFFFFF"), Materials.Hex("#F1ECF7")),
            Gravity = -0.08f,
            Drag = 2.5f,
            Burst = 30,
            Radius = 0.35f * size,
            SizeOverLifetime = true,
            SizeCurve = AnimationCurve.EaseInOut(0f, 0.6f, 1f, 1.2f),
            FadeOutFrom = 0.35f,
        });
        return go;
    }
}

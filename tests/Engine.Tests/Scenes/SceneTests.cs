/*
 * Covers scene loading, object lookup, template instantiation, resources and transform arithmetic.
 * Scenes and templates are registered as builder callbacks, and the tests then load, unload or
 * instantiate them and inspect the live objects. Most tests need a TestEngine before they touch
 * the static SceneManager, Resources or GameObject APIs; the two Euler angle tests are pure maths
 * and do without. Asynchronous scene operations complete during Step, so each one is followed by a
 * step before its outcome is checked.
 */
using System.Numerics;

namespace Kitchenette.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Offers one field for each case that cloning has to handle: a plain value, a reference into
    /// the same tree, and a list of such references. Destroyed lets a test that kept a reference
    /// see that OnDestroy ran.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int Value;
        public Transform? Other;
        public List<Transform> Others = new();
        public bool Destroyed;
        protected override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void Additive_load_then_unload_keeps_the_surviving_object()
    {
        using var e = new TestEngine();
        SceneManager.RegisterScene("Start", _ => new GameObject("boot").AddComponent<Marker>());
        SceneManager.RegisterScene("Level", _ =>
        {
            new GameObject("level object").AddComponent<Marker>();
            var keeper = new GameObject("keeper").AddComponent<Marker>();
            // Passing the component protects its whole game object: the keeper is still found by
            // name after its scene is unloaded.
            EngineObject.DontDestroyOnLoad(keeper);
        });
        // Build indexes follow the order of registration, so Start, registered first, is index 0.
        Assert.Equal("Start", SceneManager.GetSceneNameByBuildIndex(0));
        SceneManager.LoadScene("Start");
        var op = SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive)!;
        // The load has merely been queued here; the objects appear during the next step.
        Assert.False(op.isDone);
        e.Step();
        Assert.True(op.isDone);
        Assert.Equal(2, SceneManager.sceneCount);
        // Fetched before the unload, because afterwards the object can no longer be found by name
        // and its Destroyed flag would be out of reach.
        var levelObject = GameObject.Find("level object")!.GetComponent<Marker>()!;
        Assert.Equal(["boot", "level object", "keeper"], EngineObject.FindObjectsOfType<Marker>().Select(m => m.name));

        var unload = SceneManager.UnloadSceneAsync("Level")!;
        e.Step();
        Assert.True(unload.isDone);
        Assert.True(levelObject.Destroyed);
        Assert.Null(GameObject.Find("level object"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Equal(["boot", "keeper"], EngineObject.FindObjectsOfType<Marker>().Select(m => m.name));
    }

    [Fact]
    public void Unknown_scene_is_logged_and_returns_no_operation()
    {
        using var e = new TestEngine();
        var errors = new List<string>();
        e.Context.Log.MessageLogged += (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.False(SceneManager.HasScene("Nowhere"));
        // A single error also shows that HasScene asks quietly, without logging the unknown name a
        // second time.
        Assert.Single(errors);
    }

    [Fact]
    public void Find_objects_skips_inactive_and_disabled_unless_asked()
    {
        using var e = new TestEngine();
        var a = new GameObject("a").AddComponent<Marker>();
        var b = new GameObject("b").AddComponent<Marker>();
        var c = new GameObject("c").AddComponent<Marker>();
        // The two exclusions differ: b is hidden by its inactive game object, c by its own enabled
        // flag. The includeInactive argument brings back both.
        b.gameObject.SetActive(false);
        c.enabled = false;
        Assert.Equal([a], EngineObject.FindObjectsOfType<Marker>());
        Assert.Equal(3, EngineObject.FindObjectsOfType<Marker>(includeInactive: true).Length);
    }

    [Fact]
    public void Template_instantiated_twice_gives_independent_trees_with_remapped_references()
    {
        using var e = new TestEngine();
        Resources.RegisterTemplate("Things/Pot", root =>
        {
            var lid = new GameObject("lid");
            lid.transform.SetParent(root.transform);
            lid.transform.localPosition = new Vector3(0, 1, 0);
            var m = root.AddComponent<Marker>();
            m.Value = 7;
            m.Other = lid.transform;
            m.Others.Add(lid.transform);
        });
        var template = Resources.Load<GameObject>("Things/Pot")!;
        // The template is a real object tree but stays inactive, which keeps its components out of
        // FindObjectsOfType.
        Assert.False(template.activeInHierarchy);
        Assert.Empty(EngineObject.FindObjectsOfType<Marker>());

        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var m1 = one.GetComponent<Marker>()!;
        var m2 = two.GetComponent<Marker>()!;
        Assert.Equal("Pot(Clone)", one.name);
        Assert.NotSame(m1, m2);
        // The template's Other points at the template's own lid. A copy must point at the lid
        // inside its own tree, or moving one pot's lid would move another's.
        Assert.Same(one.transform.Find("lid"), m1.Other);
        Assert.Same(two.transform.Find("lid"), m2.Other);
        Assert.Same(m2.Other, m2.Others[0]);
        // The list object must be copied as well as its elements, otherwise adding to one copy's
        // list would change the other's.
        Assert.NotSame(m1.Others, m2.Others);
        // Changing the first copy and then reading the second and the template shows that no state
        // is shared.
        m1.Value = 1;
        m1.Other!.localPosition = Vector3.Zero;
        Assert.Equal(7, m2.Value);
        // Root at (5, 0, 0) plus the lid's local (0, 1, 0). The second lid is unaffected by the
        // first one having been moved to zero.
        Assert.Equal(new Vector3(5, 1, 0), m2.Other!.position);
        Assert.Equal(7, template.GetComponent<Marker>()!.Value);
        Assert.Equal(2, EngineObject.FindObjectsOfType<Marker>().Length);
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// One attribute covers both fields of this declaration. Each copy's counts should come
        /// from its own hooks, not from its source.
        /// </summary>
        [NotCloned] public int Awakes, Enables;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void Instantiated_copies_wake_and_enable_once_with_or_without_a_parent()
    {
        using var e = new TestEngine();
        Resources.RegisterTemplate("Things/Counter", root =>
        {
            var child = new GameObject("child");
            child.transform.SetParent(root.transform);
            child.AddComponent<Counter>();
            root.AddComponent<Counter>();
        });
        var template = Resources.Load<GameObject>("Things/Counter")!;
        // Building the template must not wake its components, or the counting would not start from
        // zero.
        Assert.Equal(0, template.GetComponent<Counter>()!.Awakes);
        var parent = new GameObject("parent").transform;
        // Exactly (1, 1) catches a skipped hook as well as a repeated one, for example if placing
        // a copy under its parent were to enable it again.
        foreach (var copy in new[] { EngineObject.Instantiate(template), EngineObject.Instantiate(template, parent) })
            foreach (var c in copy.GetComponentsInChildren<Counter>())
                Assert.True((c.Awakes, c.Enables) == (1, 1), $"{c.name} under {copy.transform.parent?.name}: {c.Awakes},{c.Enables}");
    }

    [Fact]
    public void Missing_resource_returns_null_and_is_logged()
    {
        using var e = new TestEngine();
        var lines = new List<string>();
        e.Context.Log.MessageLogged += (_, m) => lines.Add(m);
        Assert.Null(Resources.Load<GameObject>("No/Such/Thing"));
        Assert.Null(Resources.Load<TextAsset>("No/Such/Text"));
        // One line for each failed load, whatever its type. The handler ignores the log level, so
        // this does not fix the severity.
        Assert.Equal(2, lines.Count(l => l.Contains("No/Such")));
    }

    [Fact]
    public void Text_asset_loads_from_the_resources_folder()
    {
        using var e = new TestEngine();
        var dir = Path.Combine(e.DataFolder, "Resources", "Data");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "hello.txt"), "bonjour");
        // The resource path is relative to the Resources folder and leaves out the .txt extension.
        Assert.Equal("bonjour", Resources.Load<TextAsset>("Data/hello")!.text);
    }

    [Fact]
    public void World_transform_composes_parent_rotation_scale_and_position()
    {
        using var e = new TestEngine();
        var p = new GameObject("p").transform;
        p.position = new Vector3(1, 2, 3);
        p.rotation = Quat.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        c.localPosition = new Vector3(0, 0, 1);
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees about y to (2, 0, 0), then
        // moved by (1, 2, 3) to (3, 2, 3).
        AssertNear(new Vector3(3, 2, 3), c.position);
        AssertNear(new Vector3(1, 0, 0), c.forward);
        // Setting a world position runs the chain backwards: subtracting the parent's position
        // leaves (0, 0, 2), undoing the turn gives (-2, 0, 0), and dividing by the scale gives
        // (-1, 0, 0).
        c.position = new Vector3(1, 2, 5);
        AssertNear(new Vector3(-1, 0, 0), c.localPosition);
        AssertNear(new Vector3(0, 0, 2), p.InverseTransformPoint(new Vector3(5, 2, 3)));

        var keep = c.position;
        // Detaching with true keeps the world pose, so the scale of 2 inherited from the parent
        // has to move into the child's own localScale.
        c.SetParent(null, true);
        AssertNear(keep, c.position);
        AssertNear(new Vector3(2, 2, 2), c.localScale);
    }

    [Fact]
    public void Setting_the_value_a_transform_holds_flags_it_but_moves_nothing()
    {
        using var e = new TestEngine();
        var p = new GameObject("p").transform;
        p.localPosition = new Vector3(1f, 2f, 3f);
        p.localRotation = Quat.Euler(10f, 20f, 30f);
        p.localScale = new Vector3(2f, 2f, 2f);
        var c = new GameObject("c").transform;
        c.SetParent(p, false);
        // Reading the matrix brings the cached poses up to date before the versions are recorded.
        _ = c.localToWorldMatrix;
        int pv = p.version, cv = c.version;
        // Cleared after the setup, so the flag found below can only come from the assignments that
        // repeat existing values.
        p.hasChanged = false;

        p.localPosition = new Vector3(1f, 2f, 3f);
        p.localRotation = p.localRotation;
        p.localScale = new Vector3(2f, 2f, 2f);
        p.SetLocalPositionAndRotation(p.localPosition, p.localRotation);
        p.position = p.position;
        Assert.True(p.hasChanged);
        // Equal versions mean that neither the parent nor the child was treated as moved, even
        // though hasChanged was raised.
        Assert.Equal((pv, cv), (p.version, c.version));

        // Minus zero is another value: stored, and the children see the change.
        c.localPosition = new Vector3(-0f, 0f, 0f);
        // The == operator treats -0 and 0 as equal, so the sign has to be checked directly. A
        // setter that compared with == would drop this assignment.
        Assert.True(float.IsNegative(c.localPosition.X));
        Assert.NotEqual(cv, c.version);
        p.localPosition = new Vector3(1f, 2f, 4f);
        Assert.NotEqual(pv, p.version);
        AssertNear(new Vector3(1f, 2f, 4f), c.position);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(2f, -0.5f, 3f, 10f, 20f, 30f, 1.5f, -2f, 7f)]
    [InlineData(0f, 1f, -0f, 80f, 200f, 300f, -0f, 0f, -3f)]
    [InlineData(0.25f, 4f, 1f, -90f, 0f, 45f, 1e6f, -1e-6f, 0f)]
    public void World_matrix_is_exactly_scale_then_rotation_then_translation(float sx, float sy, float sz, float ex, float ey, float ez, float tx, float ty, float tz)
    {
        using var e = new TestEngine();
        var t = new GameObject("t").transform;
        t.localScale = new Vector3(sx, sy, sz);
        t.localRotation = Quat.Euler(ex, ey, ez);
        t.localPosition = new Vector3(tx, ty, tz);
        // System.Numerics uses row vectors, so the leftmost matrix applies first: scale, then
        // rotation, then translation.
        var expected = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        var m = t.localToWorldMatrix;
        float[] Bits(Matrix4x4 x) => [x.M11, x.M12, x.M13, x.M14, x.M21, x.M22, x.M23, x.M24, x.M31, x.M32, x.M33, x.M34, x.M41, x.M42, x.M43, x.M44];
        // Bit for bit, signs of zero included: cached poses must not drift from what the products give.
        Assert.Equal(Bits(expected).Select(BitConverter.SingleToInt32Bits), Bits(m).Select(BitConverter.SingleToInt32Bits));

        var child = new GameObject("child").transform;
        child.SetParent(t, false);
        child.localPosition = new Vector3(1f, -2f, 0.5f);
        // The child's local matrix goes on the left of its parent's. This comparison has no
        // tolerance either, but unlike the bitwise one it accepts zeros of different sign.
        Assert.Equal(Matrix4x4.CreateTranslation(child.localPosition) * expected, child.localToWorldMatrix);
    }

    [Theory]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        // Rotations are compared instead of angles, because different angle triples can describe
        // the same rotation, such as 200 and -160 degrees about y.
        var back = Quat.Euler(Quat.ToEuler(q));
        Assert.True(Quat.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // The two angles make the order visible: with y applied before x, forward would end at (1,
        // 0, 0) instead of pointing down.
        var q = Quat.Euler(90, 90, 0);
        // x turns forward to down, then y turns down to down: forward ends pointing down.
        AssertNear(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        // right: x keeps it, y turns it to -z.
        AssertNear(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q));
    }

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector and absorbs rounding from the
    /// rotations.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

/*
 * Registers a builder for each authored level and the strategy that plays them automatically. A
 * builder lays out the table and its walls, then hangs the level, camera, holders and food under
 * one root that stays inactive until the end. Holders and foods get a reference to the same
 * FoodMatching, which takes their scores and bounds their movement. Foods also share one burst
 * effect, which they trigger through a callback when a pair vanishes.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Content.Food;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace FoodMatchingGame;

/// <summary>
/// The matching levels: a heap of fruit and vegetables on a kitchen table, and wooden two-slot holders along
/// its near edge. Food is dropped from above into the heap when the level is built, so every heap is different.
/// </summary>
public static class FoodMatchingContent
{
    public const int FruitLayer = 8;
    private const float FoodSize = 1.25f;

    public static void Install()
    {
        foreach (var level in FoodMatchingSettings.Levels)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new FoodMatchingAutoplay());
    }

    /// <summary>The table top: items are dragged and thrown back within it.</summary>
    private static readonly Rect Table = new(-4.2f, -5.6f, 8.4f, 11.6f);

    private static void BuildLevel(FoodMatchingSettings data)
    {
        // FoodMatching looks this layer up by the name "Fruit" in BeginGame to build its pick
        // mask, so the two names must match.
        Physics.SetLayerName(FruitLayer, "Fruit");
        KitchenSet.Lighting(null, new Vector3(62f, -30f, 0f));
        KitchenSet.Counter(null, 40f, 40f, 14f, 40f, wallBottom: -4f);
        Part("Cloth", Primitives.RoundedBox(new Vector3(Table.width + 1f, 0.06f, Table.height + 1f), 0.03f, 1), Paint(data.Accent, 0.15f, 0.05f), null, new Vector3(Table.center.X, 0.03f, Table.center.Y), receiveShadows: true);
        Part("Cloth Border", Primitives.RoundedBox(new Vector3(Table.width + 1.3f, 0.04f, Table.height + 1.3f), 0.03f, 1), Paint("#FFF8F0", 0.15f, 0.05f), null, new Vector3(Table.center.X, 0.015f, Table.center.Y));
        var floor = Node("Table Top", null, new Vector3(0f, -0.5f, 0f));
        // The box is 1.12 high around y -0.5, so its top lies at 0.06, level with the top of the
        // cloth, and food rests on what the player sees.
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1.12f, 40f);
        // Low walls keep a dropped or thrown food from rolling off the table.
        for (int s = -1; s <= 1; s += 2)
        {
            // The side walls' inner faces stand at x = ±4.7, half a unit outside the table top,
            // and the added 2 in length makes neighbouring walls overlap at the corners.
            Node("Table Edge", null, new Vector3(s * (Table.width * 0.5f + 0.7f), 1f, Table.center.Y)).AddComponent<BoxCollider>().size = new Vector3(0.4f, 2f, Table.height + 2f);
            Node("Table Edge", null, new Vector3(Table.center.X, 1f, Table.center.Y + s * (Table.height * 0.5f + 0.7f))).AddComponent<BoxCollider>().size = new Vector3(Table.width + 2f, 2f, 0.4f);
        }

        var root = new GameObject(data.Name);
        // Items and holders get their fields only after AddComponent, so the root is switched on
        // last, once everything is wired.
        root.SetActive(false);
        var level = root.AddComponent<FoodMatching>();
        // One point per pair wins, so this must equal the number of pairs put into the heap below;
        // decoys don't count.
        level.completeScore = data.Pairs.Length;
        // The inset limits item centres to x ±3.6 and z -5 to 5.4, which keeps a food's half width
        // inside the walls.
        level.TableArea = new Rect(Table.x + 0.6f, Table.y + 0.6f, Table.width - 1.2f, Table.height - 1.2f);

        var camGo = Node("Level Camera", root.transform, new Vector3(0f, 42f, -7.2f));
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.farClipPlane = 140f;
        camGo.transform.LookAt(new Vector3(0f, 0f, -0.6f));
        level.LevelCamera = cam;
        // The finger's movement turns into table units at the height lifted food is carried at.
        float d = Vector3.Distance(camGo.transform.position, new Vector3(0f, Item.BringUpY, -0.6f));
        // Height of the view at distance d, here about 16.5 units, and 9.3 wide on a 540 by 960
        // screen.
        float tall = 2f * d * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        float wide = tall * 540f / 960f;
        // FoodMatching multiplies the drag by 1.4 and 3.4, so dividing here cancels those factors:
        // a swipe across the full width moves food by the full visible width. The two places must
        // change together.
        level.PlayArea = new Vector4(0f, 0f, wide / 1.4f, tall * 1.15f / 3.4f);

        var pop = PopBurst(root.transform);
        for (int h = 0; h < data.Holders; h++)
        {
            // Centres the row on x = 0: one holder sits at 0, two at -2.1 and 2.1.
            float x = (h - (data.Holders - 1) * 0.5f) * 4.2f;
            BuildHolder(root.transform, new Vector3(x, 0f, Table.yMin + 1.4f), level, data.Accent);
        }

        var foods = new List<FoodID>();
        foreach (var f in data.Pairs) { foods.Add(f); foods.Add(f); }
        foods.AddRange(data.Decoys);
        for (int i = 0; i < foods.Count; i++)
        {
            // A loose heap over the table's far two thirds, dropped in a few layers.
            float gx = ((i * 7) % 5 - 2f) * 1.45f + Rng.Range(-0.3f, 0.3f);
            float gz = Table.yMin + 4.6f + ((i * 3) % 4) * 1.55f + Rng.Range(-0.3f, 0.3f);
            // The first ten foods start at 0.9, the next ten at 2.2.
            float gy = 0.9f + (i / 10) * 1.3f;
            var food = foods[i];
            var item = Food(root.transform, food, new Vector3(gx, gy, gz), level);
            item.OnPop = at => pop(at, food);
        }
        root.SetActive(true);
    }

    /// <summary>
    /// Emission over time is zero, so particles come only from the returned callback. World space
    /// lets a burst stay in place when the emitter moves to the next pop.
    /// </summary>
    private static Action<Vector3, FoodID> PopBurst(Transform parent)
    {
        var go = Node("Pop Burst", parent, Vector3.Zero);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.startLifetime = new MinMaxCurve(0.35f, 0.7f);
        main.startSpeed = new MinMaxCurve(3f, 7f);
        main.startSize = new MinMaxCurve(0.2f, 0.5f);
        main.gravityModifier = 1.2f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.maxParticles = 400;
        ps.emission.rateOverTime = 0f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.4f;
        ps.sizeOverLifetime.enabled = true;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ColorGradient.FadeOut(0.6f);
        return (at, id) =>
        {
            if (ps == null) return;
            var m = ps.main;
            var c = ColorSheet.GetColor(id);
            m.startColor = new MinMaxGradient(c, Color.Lerp(c, Color.white, 0.5f));
            ps.transform.position = at;
            ps.Emit(26);
            SoundSystem.Instance?.PlaySFX(ExSoundIDs.SFX_POP_BUBBLE);
        };
    }

    private static void BuildHolder(Transform parent, Vector3 at, FoodMatching level, string accent)
    {
        var go = Node("Holder", parent, at);
        var wood = Paint("#B07A4A", 0.35f, 0.2f);
        Part("Holder Board", Primitives.RoundedBox(new Vector3(3.6f, 0.3f, 2.0f), 0.14f, 3), wood, go.transform, new Vector3(0f, 0.15f, 0f));
        Part("Holder Band", Primitives.RoundedBox(new Vector3(3.64f, 0.1f, 2.04f), 0.05f, 2), Paint(accent, 0.5f, 0.3f), go.transform, new Vector3(0f, 0.26f, 0f));
        var bowl = Paint("#FFFFFF", 0.85f, 0.7f);
        var slots = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float x = i == 0 ? -0.85f : 0.85f;
            Part("Bowl", Primitives.Cylinder(0.78f, 0.12f, 32), bowl, go.transform, new Vector3(x, 0.36f, 0f));
            Part("Bowl Rim", Primitives.Torus(0.76f, 0.07f, 32, 8), Paint("#7FB7BE", 0.8f, 0.6f), go.transform, new Vector3(x, 0.43f, 0f));
            slots[i] = Node("Slot " + (i + 1), go.transform, new Vector3(x, 1.0f, 0f)).transform;
        }
        // Item.OnTriggerEnter accepts only objects with "holder" in their name, then searches
        // upwards for the Holder component, so keep both the name and the parent.
        var trigger = Node("Holder Catch", go.transform, new Vector3(0f, 1.6f, 0f));
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3.6f, 2.6f, 2.0f);
        var holder = go.AddComponent<Holder>();
        holder._foodMatching = level;
        holder.Holder1 = slots[0];
        holder.Holder2 = slots[1];
    }

    private static Item Food(Transform parent, FoodID id, Vector3 at, FoodMatching level)
    {
        var go = Node(id.ToString(), parent, at, new Vector3(Rng.Range(-20f, 20f), Rng.Range(0f, 360f), Rng.Range(-20f, 20f)));
        go.layer = FruitLayer;
        var look = Produce.Get(id);
        // Fits the food into FoodSize by width, or by 0.36 of its height if that is larger: no
        // food gets wider than 1.25 or taller than about 1.74.
        float s = FoodSize / (2f * MathF.Max(look.Radius, look.Height * 0.36f));
        float h = look.Height * s;
        // Lowered by half its height, because the collider is centred on the item's origin.
        var model = Part("Model", Produce.WholeMesh(id), look.SkinMaterial(), go.transform, new Vector3(0f, -h * 0.5f, 0f), scale: new Vector3(s));
        look.Top?.Invoke(model.transform);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.5f;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f * look.Radius * s, h, 2f * look.Radius * s);
        var item = go.AddComponent<Item>();
        item.Rigid = rb;
        item.Colliders = [box];
        // Both foods of a pair get the same string, which Holder compares to match them.
        item.Kind = id.ToString();
        item.Table = level;
        item.InHolderRotation = new Vector3(0f, 20f, 0f);
        return item;
    }
}

/*
 * Registers a scene builder for each entry in the level settings, plus the autoplay strategy, and
 * assembles a level's scene from code when its builder runs. BuildLevel sets up the collision
 * layers, then creates an inactive level object whose knife path defines a Frame. Soap, dish, toy,
 * knife and camera are placed through that Frame, as distances across the blade and along the
 * path, so they turn together with the path. The finished parts are handed to the level component,
 * and the object is activated last. Layer names and collision rules are the shared state: they
 * live in the engine and are found again by name on later builds.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Content;
using Kitchenette.Engine;
using static Kitchenette.Content.KitchenSet;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace SoapCutting;

/// <summary>
/// The SoapCutting levels: a layered bar of soap on a dish, laid out along the knife's line, a wide shaving knife
/// standing across it and a camera looking down the line from the player's side. Each row is a grid of small
/// blocks over its uncut shape; a toy waits in the bottom rows.
/// </summary>
public static class SoapCuttingContent
{
    /// <summary>Layer of the soap blocks, which never touch one another.</summary>
    public const string BlockLayerName = "Soap Block";
    /// <summary>Layer of the blocks once cut: they fly free and the blade's sweep passes them by.</summary>
    public const string FlakeLayerName = "Soap Flake";

    /// <summary>
    /// World height of the dish's top face and the base of row 0; row r fills the 0.8 units
    /// starting at DishTop + RowHeight * r.
    /// </summary>
    private const float DishTop = 0.55f;
    private const float RowHeight = 0.8f;
    /// <summary>
    /// Pitch of the block grid on both horizontal axes. Meshes use 0.98 of it and colliders 0.96,
    /// so neighbours stay 0.032 apart to the eye and 0.064 apart in physics.
    /// </summary>
    private const float BlockSize = 1.6f;
    /// <summary>The blade sweeps this far behind the knife's origin along its line.</summary>
    private const float BladeBehind = 2f;
    /// <summary>Where the bar begins across the blade, measured from the knife's origin.</summary>
    private const float AcrossStart = 1.4f;

    public static void Install()
    {
        foreach (var level in SoapCuttingSettings.Levels)
        {
            var data = level;
            // The lambda defers the work: BuildLevel runs when the scene manager calls it, with
            // the settings captured here.
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new SoapCuttingAutoplay());
    }

    /// <summary>
    /// Must run before any block is made, since the returned indices go into the blocks, the dish,
    /// the collision bodies and the sweep mask. The three calls cover the pairs within and between
    /// the two layers, so neither packed blocks nor flying flakes push one another.
    /// </summary>
    private static (int block, int flake) BlockLayers()
    {
        int block = NamedLayer(BlockLayerName), flake = NamedLayer(FlakeLayerName);
        Physics.IgnoreLayerCollision(block, block);
        Physics.IgnoreLayerCollision(flake, flake);
        Physics.IgnoreLayerCollision(block, flake);
        return (block, flake);
    }

    /// <summary>
    /// Reuses a layer that already has this name, so building another level does not take a second
    /// slot. Otherwise it names the highest free one: with 8 to 31 all unnamed, the blocks get 31
    /// and the flakes 30.
    /// </summary>
    private static int NamedLayer(string name)
    {
        int layer = LayerMask.NameToLayer(name);
        if (layer >= 0) return layer;
        // Stops at 8, leaving layers 0 to 7 alone even when they have no name.
        for (int l = 31; l >= 8; l--)
        {
            if (LayerMask.LayerToName(l).Length > 0) continue;
            Physics.SetLayerName(l, name);
            return l;
        }
        // Reached when layers 8 to 31 all carry other names; the caller then gets layer 0.
        return 0;
    }

    /// <summary>The bar's frame: its origin at the knife's start, x across the blade, z down the knife's line.</summary>
    private readonly struct Frame
    {
        public readonly Vector3 Origin, Across, Along;
        public readonly Quaternion Rotation;

        /// <summary>
        /// Reads the path and blade direction from the level component, so that component must
        /// exist first. These are 2D values whose Y is world z. EndKnife must differ from
        /// StartKnife and the blade direction must not be zero, or normalising gives NaN and every
        /// position built from it is lost.
        /// </summary>
        public Frame(SoapCutting level)
        {
            Origin = new Vector3(level.StartKnife.X, 0f, level.StartKnife.Y);
            var along = level.EndKnife - level.StartKnife;
            Along = Vector3.Normalize(new Vector3(along.X, 0f, along.Y));
            Rotation = Quat.LookRotation(Along, Vector3.UnitY);
            var x = Vector3.Transform(Vector3.UnitX, Rotation);
            var blade = Vector3.Normalize(new Vector3(level.KnifeBladeCutDir.X, 0f, level.KnifeBladeCutDir.Y));
            // Across follows the blade; the frame's own x may point either way along it.
            Across = blade;
            // Example: a path towards +z leaves the rotation's x at (1, 0, 0); a blade direction
            // of (-1, 0) then gives a dot product of -1 and a Sign of -1. Offsets in a rotated
            // object's local x need this factor, while At does not, because it uses Across
            // directly.
            Sign = Vector3.Dot(x, blade) >= 0f ? 1f : -1f;
        }

        /// <summary>+1 when the frame rotation's x axis runs along the blade, -1 when against it.</summary>
        public readonly float Sign;

        /// <summary>
        /// Origin has y = 0, so y here is a world height, while across and along are distances from
        /// the knife's start.
        /// </summary>
        public Vector3 At(float across, float y, float along) => Origin + Across * across + Vector3.UnitY * y + Along * along;
    }

    private static void BuildLevel(SoapCuttingSettings data)
    {
        var (blockLayer, flakeLayer) = BlockLayers();
        Lighting(null, new Vector3(52f, -35f, 0f));
        Counter(null, 60f, 40f, 18f, 40f, wallBottom: -4f);
        // The collider's centre is half its thickness below zero, which puts its top face at y =
        // 0.
        var floor = Node("Counter Collider", null, new Vector3(0f, -0.3f, 0f));
        floor.AddComponent<BoxCollider>().size = new Vector3(60f, 0.6f, 40f);

        var levelGo = new GameObject("SoapCutting");
        // Kept inactive until the references at the end of this method are set, so the level does
        // not go live half built.
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<SoapCutting>();
        var f = new Frame(level);

        // Bar size in world units. Level 1 has 4 by 7 blocks: 6.4 across and 11.2 along, which
        // puts the middle at aMid = 1.4 + 3.2 = 4.6 and wMid = 5.6.
        float across = data.Across * BlockSize, along = data.Along * BlockSize;
        float aMid = AcrossStart + across * 0.5f, wMid = along * 0.5f;
        Dish(f, aMid, wMid, across + 1.4f, along + 1.4f, blockLayer);

        // ---- the soap ----
        var soapGo = Node("Soap", levelGo.transform, Vector3.Zero);
        var model = soapGo.AddComponent<SoapModel>();
        var blockMesh = Primitives.RoundedBox(new Vector3(BlockSize * 0.98f, RowHeight * 0.98f, BlockSize * 0.98f), 0.08f, 2);
        // Holds the centre height of each row, bottom first: 0.95, 1.75, 2.55 and so on. The knife
        // starts at the last entry, so Rows must be at least 1.
        var heights = new float[data.Rows];
        var bodiesRoot = Node("Soap Bodies", levelGo.transform, Vector3.Zero);
        var collideRows = new Transform?[data.Rows];
        for (int r = 0; r < data.Rows; r++)
        {
            float y = DishTop + RowHeight * (r + 0.5f);
            heights[r] = y;
            // Clamping the index repeats the last colour: with two colours, rows 1, 2 and 3 all
            // use the second. Colors needs at least one entry, or the index becomes -1 and throws.
            var soap = SoapMaterial(data.Colors[Math.Min(r, data.Colors.Length - 1)]);
            var row = new RowBlock();
            var raw = new MeshBuilder();
            var rowGo = Node("Row " + r, soapGo.transform, Vector3.Zero);
            for (int i = 0; i < data.Across; i++)
            {
                for (int j = 0; j < data.Along; j++)
                {
                    float u = AcrossStart + (i + 0.5f) * BlockSize, w = (j + 0.5f) * BlockSize;
                    // Cell centres are scaled so that the bar's edges lie at -1 and 1 on both
                    // axes, which lets one outline test serve bars of any size. Cells outside the
                    // shape get neither a block nor a piece of the uncut mesh.
                    if (!Inside(data.Shape, (u - aMid) / (across * 0.5f), (w - wMid) / (along * 0.5f))) continue;
                    var at = f.At(u, y, w);
                    var block = MakeBlock(rowGo.transform, at, f.Rotation, blockMesh, soap, blockLayer);
                    block.CutLayer = flakeLayer;
                    // Signed distance from the bar's long centre line. With five columns it runs
                    // -3.2, -1.6, 0, 1.6, 3.2; the centre column has no nearer side, so it
                    // alternates by i + j instead of getting a zero direction.
                    float side = u - aMid;
                    // Off the nearer long side of the bar; the middle blocks pick a side.
                    block.ScatterDirection = f.Across * (MathF.Abs(side) > 0.1f ? MathF.Sign(side) : ((i + j) % 2 == 0 ? 1f : -1f));
                    row.Blocks.Add(block);
                    // The uncut mesh is built around its own centre, in the local space of an
                    // object that takes the frame's rotation. Multiplying x by Sign keeps its
                    // cells over the matching blocks when local x runs against the blade. Boxes
                    // are full size here, so the uncut row shows no gaps.
                    raw.Box(0, new Vector3(BlockSize, RowHeight, BlockSize), Matrix4x4.CreateTranslation(new Vector3((i + 0.5f) * BlockSize - across * 0.5f, 0f, (j + 0.5f) * BlockSize - along * 0.5f) * new Vector3(f.Sign, 1f, 1f)));
                }
            }
            model.Rows.Add(row);
            // Counts the blocks that passed the outline test, not the full grid. Level 1 has 28
            // per row, and 28 * 0.8 = 22.4 rounds to 22. The floor of 1 keeps a tiny share from
            // asking for no cuts at all.
            model.PassCount.Add(Math.Max(1, (int)MathF.Round(row.Blocks.Count * data.PassShare)));
            var rawGo = Part("Raw Row " + r, raw.ToMesh("soap row " + r), soap, soapGo.transform, f.At(aMid, y, wMid));
            rawGo.transform.rotation = f.Rotation;
            // Starts hidden, as do the row's blocks; nothing in this method shows either form.
            rawGo.SetActive(false);
            model.LayerRaw.Add(rawGo);

            // What the cut blocks land on while this row is cut: the rows under it.
            var body = Node("Rows Under " + r, bodiesRoot.transform, f.At(aMid, DishTop + RowHeight * r * 0.5f, wMid));
            body.transform.rotation = f.Rotation;
            body.layer = blockLayer;
            // Row 0 has no soap beneath it and gets no collider, but its node is still stored so
            // that collideRows keeps one entry per row. For row 2 the box is 1.6 high and centred
            // at 1.35, filling the space from the dish to the row's underside.
            if (r > 0) body.AddComponent<BoxCollider>().size = new Vector3(across, RowHeight * r, along);
            collideRows[r] = body.transform;
        }

        // The uncut rest of the row being cut: anchored at the far end of the bar, it shrinks back towards it.
        var restGo = Node("Uncut Rest", levelGo.transform, f.At(aMid, DishTop, along));
        restGo.transform.rotation = f.Rotation;
        // Offset by half the bar's length towards the near end, so the parent's pivot stays on the
        // far face. Scaling the parent's z by 0.5 therefore leaves the far half of the bar
        // covered.
        var rest = Node("Rest Body", restGo.transform, new Vector3(0f, RowHeight * data.Rows * 0.5f, -along * 0.5f));
        rest.layer = blockLayer;
        rest.AddComponent<BoxCollider>().size = new Vector3(across, RowHeight * data.Rows, along);
        var collision = restGo.AddComponent<CollisionLayer>();
        collision.LayersCollide = collideRows;
        // The limits differ in z alone, so width and height stay fixed. The small minimum avoids a
        // zero-thickness collider: an 11.2 long bar shrinks to 0.112.
        collision.MinScale = new Vector3(1f, 1f, 0.01f);
        collision.MaxScale = Vector3.One;

        // ---- the toy ----
        var toyAt = f.At(aMid, DishTop + 0.05f, wMid);
        var toy = Toy(data.Toy, levelGo.transform, toyAt, f.Rotation);

        // ---- the knife ----
        var knife = Knife(levelGo.transform, f, level, heights[^1], across);

        // ---- the camera ----
        var camPos = f.At(aMid, 12.5f, along + 12f);
        var camGo = Node("Level Camera", levelGo.transform, camPos);
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.farClipPlane = 150f;
        camGo.transform.LookAt(f.At(aMid, 0.6f, wMid - 1.2f));
        // Starts from a point above the bar and goes 35% of the way to the camera, then turns to
        // face it, giving the toy a pose in clear view.
        var showToy = Node("Show Toy", levelGo.transform, Vector3.Lerp(f.At(aMid, 3.2f, wMid + 2f), camPos, 0.35f));
        showToy.transform.LookAt(camPos);

        level.Toy = toy;
        level.ShowToy = showToy.transform;
        level.HeightRow = heights;
        level.Knife = knife.transform;
        // The level is still inactive here, so the search has to include inactive objects to find
        // the blade's collider.
        level.KnifeCollider = knife.GetComponentInChildren<BoxCollider>(true);
        level.Models = model;
        // Every layer except the flakes: the shift makes a mask with that one bit set, and the
        // complement clears it.
        level.SweepMask = Physics.AllLayers & ~(1 << flakeLayer);
        level.CollisionLayer = collision;
        // Once the blade has passed the far end of the bar there is nothing left to hear.
        level.StopSoundZ = (f.Origin + f.Along * (along + BladeBehind + 1.5f)).Z;
        levelGo.SetActive(true);
    }

    /// <summary>
    /// Takes coordinates scaled to the bar's half sizes. For a 4 by 8 oval, the corner cell at
    /// (-0.75, -0.875) scores 0.5625 + 0.7656 = 1.33 and is dropped, while its neighbour at (-0.75,
    /// -0.625) scores 0.95 and stays. Shapes without a case of their own keep the whole grid.
    /// </summary>
    private static bool Inside(SoapShape shape, float x, float z) => shape switch
    {
        SoapShape.Oval => x * x + z * z <= 1.08f,
        SoapShape.Pebble => MathF.Pow(MathF.Abs(x), 3.5f) + MathF.Pow(MathF.Abs(z), 3.5f) <= 1.05f,
        _ => true,
    };

    /// <summary>
    /// Called once per row, so a row's blocks and its uncut shape share one material, and a change
    /// to it shows on both.
    /// </summary>
    private static Material SoapMaterial(string hex)
    {
        var m = Lit("soap " + hex, Hex(hex), 0.8f, 0.55f);
        m.SetColor("_SColor", Hex(hex) * 0.35f);
        return m;
    }

    /// <summary>
    /// Returns an inactive block already wired to its body, collider and model. Scatter direction
    /// and cut layer depend on the block's place in the bar, so the caller sets those.
    /// </summary>
    private static Block MakeBlock(Transform parent, Vector3 at, Quaternion rotation, Mesh mesh, Material material, int layer)
    {
        var go = Node("Block", parent, Vector3.Zero);
        go.transform.position = at;
        go.transform.rotation = rotation;
        go.layer = layer;
        var rb = go.AddComponent<Rigidbody>();
        // Kinematic, without gravity and fully frozen, the block holds its place in the bar. These
        // settings must be lifted before it can fly, and the mass and drag below matter from then
        // on.
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeAll;
        rb.mass = 0.3f;
        rb.drag = 2.4f;
        rb.angularDrag = 0.6f;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(BlockSize * 0.96f, RowHeight * 0.96f, BlockSize * 0.96f);
        var look = Part("Model", mesh, material, go.transform, Vector3.Zero, shadows: false);
        var block = go.AddComponent<Block>();
        block.Rigid = rb;
        block.Collider = box;
        block.Model = look.transform;
        block.Scatter = 7f;
        block.Spin = 360f;
        // Soap flakes vanish soon after they come down; a long life would only keep bodies in the simulation.
        block.LiveTime = 1.6f;
        go.SetActive(false);
        return block;
    }

    // ---- the set ----

    private static void Dish(Frame f, float aMid, float wMid, float width, float length, int layer)
    {
        var ceramic = Lit("soap dish", Hex("#FDFBF7"), 0.85f, 0.7f);
        var ridge = Lit("soap dish ridge", Hex("#E9F1F3"), 0.8f, 0.6f);
        // The slab is 0.5 thick and centred 0.25 below DishTop, so its top face meets the
        // underside of row 0.
        var dish = Part("Soap Dish", Primitives.RoundedBox(new Vector3(width, 0.5f, length), 0.22f, 3), ceramic, null, f.At(aMid, DishTop - 0.25f, wMid));
        dish.transform.rotation = f.Rotation;
        dish.layer = layer;
        dish.AddComponent<BoxCollider>().size = new Vector3(width, 0.5f, length);
        // One lip on each long side, with its outer face flush with the dish: for a width of 7.8
        // the centres sit 3.75 either side of the middle.
        for (int k = -1; k <= 1; k += 2)
        {
            var lip = Part("Dish Lip", Primitives.RoundedBox(new Vector3(0.3f, 0.3f, length), 0.12f, 2), ridge, null, f.At(aMid + k * (width * 0.5f - 0.15f), DishTop + 0.1f, wMid));
            lip.transform.rotation = f.Rotation;
        }
    }

    /// <summary>
    /// A wide shaving knife standing across the bar, like a two-handled scraper: a steel blade (the part that cuts,
    /// where the sweep runs behind the knife's origin) with a bright edge, and a red wooden grip held above it on
    /// two posts so it shows from the player's side.
    /// </summary>
    private static GameObject Knife(Transform parent, Frame f, SoapCutting level, float height, float across)
    {
        // The root stands at the path's start, level with the middle of the top row. The bar
        // begins 1.4 to one side of it, so the blade parts below are offset sideways to reach over
        // the soap.
        var root = Node("Knife", parent, new Vector3(level.StartKnife.X, height, level.StartKnife.Y));
        root.transform.rotation = f.Rotation;
        var steel = Lit("knife steel", Hex("#8E9BA8"), 0.92f, 1.1f);
        var edge = Lit("knife edge", Hex("#F4F7FA"), 0.95f, 1.3f);
        var grip = Lit("knife grip", Hex("#E0453F"), 0.55f, 0.45f);
        var brass = Lit("knife brass", Hex("#E8C170"), 0.8f, 0.8f);
        float s = f.Sign;
        // The blade overhangs the bar by 0.6 at both ends. For a bar 6.4 across it runs from 0.8
        // to 8.4, so len is 7.6 and mid is 4.6, the bar's own middle.
        float from = AcrossStart - 0.6f, to = AcrossStart + across + 0.6f;
        float mid = (from + to) * 0.5f, len = to - from;
        // Shifts the visible knife back along the path, so the blade trails the root by 2. The
        // root must travel 2 past the bar's far end before the blade gets there.
        var model = Node("Model", root.transform, new Vector3(0f, 0f, -BladeBehind));
        Part("Blade", Primitives.Box(len, 1.1f, 0.08f), steel, model.transform, new Vector3(s * mid, 0.05f, 0f));
        Part("Edge", Primitives.Box(len, 0.14f, 0.1f), edge, model.transform, new Vector3(s * mid, -0.45f, 0f));
        Part("Spine", Primitives.RoundedBox(new Vector3(len + 0.1f, 0.2f, 0.26f), 0.08f, 2), steel, model.transform, new Vector3(s * mid, 0.66f, 0f));
        for (int k = -1; k <= 1; k += 2)
        {
            // Posts stand 30% of the blade's length either side of its middle; Sign is applied
            // afterwards, as for the other parts, to turn the offset into local x.
            float x = mid + k * len * 0.3f;
            Part("Post", Primitives.Cylinder(0.09f, 1.1f, 12), brass, model.transform, new Vector3(s * x, 1.25f, 0f));
        }
        Part("Grip", Primitives.Capsule(0.28f, len * 0.75f, 18, 4), grip, model.transform, new Vector3(s * mid, 1.85f, 0f), new Vector3(0f, 0f, 90f));
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        // The collider shares the blade's centre and size, slightly thicker. It spans -0.5 to 0.6
        // around the root's height, which covers a row's half height of 0.4.
        var blade = Node("Blade Body", model.transform, new Vector3(s * mid, 0.05f, 0f));
        blade.AddComponent<BoxCollider>().size = new Vector3(len, 1.1f, 0.12f);
        return root;
    }

    // ---- toys ----

    private static Transform Toy(ToyKind kind, Transform parent, Vector3 at, Quaternion rotation)
    {
        // The parts are laid out with y = 0 at the toy's base and hang from this root, so moving
        // or turning the returned transform carries the whole toy.
        var root = Node("Toy", parent, Vector3.Zero);
        root.transform.position = at;
        root.transform.rotation = rotation;
        var t = root.transform;
        switch (kind)
        {
            case ToyKind.Duck:
                {
                    var yellow = Lit("duck", Hex("#FFD23F"), 0.8f, 0.7f);
                    var beak = Lit("duck beak", Hex("#FF8C2A"), 0.7f, 0.5f);
                    var eye = Lit("toy eye", Hex("#22252B"), 0.9f, 0.9f);
                    Part("Body", Primitives.Sphere(0.8f, 24, 14), yellow, t, new Vector3(0f, 0.62f, 0f), scale: new Vector3(1f, 0.78f, 1.2f));
                    Part("Tail", Primitives.Cone(0.3f, 0.5f, 14), yellow, t, new Vector3(0f, 0.85f, -0.9f), new Vector3(-60f, 0f, 0f));
                    Part("Head", Primitives.Sphere(0.48f, 22, 12), yellow, t, new Vector3(0f, 1.35f, 0.45f));
                    Part("Beak", Primitives.Sphere(0.22f, 16, 8), beak, t, new Vector3(0f, 1.28f, 0.92f), scale: new Vector3(1.2f, 0.5f, 1.3f));
                    for (int k = -1; k <= 1; k += 2)
                        Part("Eye", Primitives.Sphere(0.07f, 10, 6), eye, t, new Vector3(k * 0.2f, 1.48f, 0.86f));
                    break;
                }
            case ToyKind.Fish:
                {
                    var blue = Lit("fish", Hex("#3FA9F5"), 0.8f, 0.7f);
                    var fin = Lit("fish fin", Hex("#FF7A59"), 0.7f, 0.5f);
                    var eye = Lit("toy eye", Hex("#22252B"), 0.9f, 0.9f);
                    Part("Body", Primitives.Sphere(0.75f, 24, 14), blue, t, new Vector3(0f, 0.7f, 0f), scale: new Vector3(0.7f, 0.9f, 1.5f));
                    // Squeezing x to 0.35 flattens the cone into a thin tail fin.
                    Part("Tail", Primitives.Cone(0.5f, 0.7f, 3), fin, t, new Vector3(0f, 0.7f, -1.3f), new Vector3(-90f, 0f, 0f), new Vector3(0.35f, 1f, 1f));
                    Part("Fin", Primitives.Cone(0.3f, 0.45f, 3), fin, t, new Vector3(0f, 1.35f, -0.1f), scale: new Vector3(0.3f, 1f, 1f));
                    for (int k = -1; k <= 1; k += 2)
                        Part("Eye", Primitives.Sphere(0.09f, 10, 6), eye, t, new Vector3(k * 0.42f, 0.9f, 0.7f));
                    break;
                }
            case ToyKind.Robot:
                {
                    var red = Lit("robot", Hex("#E8484A"), 0.7f, 0.6f);
                    var grey = Lit("robot metal", Hex("#B8C2CC"), 0.85f, 0.9f);
                    var eye = Lit("robot eye", Hex("#7FE3FF"), 0.9f, 1f);
                    Part("Legs", Primitives.RoundedBox(new Vector3(0.9f, 0.35f, 0.6f), 0.1f, 2), grey, t, new Vector3(0f, 0.18f, 0f));
                    Part("Body", Primitives.RoundedBox(new Vector3(1.1f, 0.75f, 0.8f), 0.14f, 2), red, t, new Vector3(0f, 0.72f, 0f));
                    Part("Head", Primitives.RoundedBox(new Vector3(0.8f, 0.5f, 0.65f), 0.12f, 2), grey, t, new Vector3(0f, 1.35f, 0f));
                    Part("Antenna", Primitives.Cylinder(0.04f, 0.3f, 8), grey, t, new Vector3(0f, 1.75f, 0f));
                    Part("Antenna Tip", Primitives.Sphere(0.09f, 10, 6), red, t, new Vector3(0f, 1.92f, 0f));
                    for (int k = -1; k <= 1; k += 2)
                    {
                        Part("Eye", Primitives.Sphere(0.09f, 10, 6), eye, t, new Vector3(k * 0.18f, 1.4f, 0.32f));
                        Part("Arm", Primitives.Capsule(0.11f, 0.7f, 10, 3), grey, t, new Vector3(k * 0.68f, 0.72f, 0f));
                    }
                    break;
                }
            // Handles Star and any value without a case of its own, so a root with parts is
            // returned for every kind.
            default:
                {
                    var gold = Lit("star", Hex("#FFC93C"), 0.9f, 1.1f);
                    var outline = new List<Vector2>();
                    for (int i = 0; i < 10; i++)
                    {
                        // Ten corners 36 degrees apart, starting straight up and alternating
                        // between the outer and inner radius, which makes five points. Corner 0 is
                        // (0, 0.95) and corner 1, at 126 degrees, is about (-0.25, 0.34).
                        float a = MathF.PI / 2f + i * MathF.PI / 5f;
                        float r = i % 2 == 0 ? 0.95f : 0.42f;
                        outline.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
                    }
                    Part("Star", Primitives.Extrude(outline, 0.35f, smoothAngle: 10f), gold, t, new Vector3(0f, 0.95f, 0f));
                    Part("Gem", Primitives.Sphere(0.2f, 14, 8), Lit("gem", Hex("#E8484A"), 0.95f, 1.2f), t, new Vector3(0f, 0.95f, 0.2f));
                    break;
                }
        }
        return t;
    }
}

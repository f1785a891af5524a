/*
 * Turns each BlendItSettings record into a scene built from code: counter, blender, juice glass,
 * robot arm, fruits, sprays and props. Install has to run first, because it registers the fruit
 * templates that BuildLevel later loads by path, along with one scene builder per record and the
 * autoplay strategy. BuildLevel creates the level object switched off, calls the part builders,
 * hands their transforms, materials and components to BlendIt, and switches the object on last.
 * Blade, fruits, hand and sprays are placed from shared layout constants, so a change to one
 * constant moves everything that has to stay aligned.
 */
using System.Numerics;
using Kitchenette;
using Kitchenette.Autoplay;
using Kitchenette.Engine;
using Kitchenette.Content;
using Kitchenette.Content.Food;
using static Kitchenette.Content.Food.ProducePaint;
using static Kitchenette.Content.KitchenSet;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.SceneParts;

namespace BlendIt;

/// <summary>
/// The BlendIt levels: a blender on a kitchen counter with a glass beside it, and a robot arm that holds each fruit
/// over the jar. One builder makes every level from its record; the fruits are templates under "BlendIt/Fruits/".
/// </summary>
public static class BlendItContent
{
    /// <summary>
    /// Used both to register the templates and, with the fruit's id appended, to load them in
    /// BuildLevel, so the two sides cannot drift apart.
    /// </summary>
    public const string FruitTemplatePath = "BlendIt/Fruits/";

    // Layout of the set (level space).
    private const float FruitX = -0.75f;
    /// <summary>
    /// Height of the visible blade, of the BladePosition given to the level, of the two sprays in
    /// the jar and of the hand's starting point. It works as a local height inside the blender too,
    /// because that node stands at height 0.
    /// </summary>
    private const float BladeY = 1.55f;
    /// <summary>
    /// The pouring spray is placed relative to this point, so it follows the glass when the glass
    /// is moved.
    /// </summary>
    private static readonly Vector3 GlassAt = new(1.75f, 0f, -0.9f);

    /// <summary>
    /// Scenes are only registered here, not built: each callback keeps its own record and runs
    /// BuildLevel when it is invoked. The fruit templates must be registered before that happens,
    /// since BuildLevel loads them.
    /// </summary>
    public static void Install()
    {
        KitchenSet.PaintAhead();
        Produce.RegisterTemplates(FruitTemplatePath, BuildFruit);
        foreach (var level in BlendItSettings.Levels)
        {
            var data = level;
            SceneManager.RegisterScene(data.Name, _ => BuildLevel(data));
        }
        AutoplayStrategies.Register(new BlendItAutoplay());
    }

    // ---- fruit templates ----

    /// <summary>A fruit whose pivot is its top: the model hangs below it and is cut away from the bottom.</summary>
    private static void BuildFruit(GameObject root, FoodID id)
    {
        var look = Produce.Get(id);
        var fruit = root.AddComponent<BlendFruit>();
        // Lowering the model by its full height puts its top at the root's origin. Shortening the
        // fruit from below therefore leaves the held end where it is.
        var model = Part("Model", Produce.WholeMesh(id), look.CutAwayMaterial(), root.transform, new Vector3(0f, -look.Height, 0f));
        look.Top?.Invoke(model.transform);
        fruit.ChildTrans = model.transform;
        fruit.Render = model.GetComponent<MeshRenderer>();
        // Length and ModelLength start out equal, but BuildLevel multiplies only Length by the
        // level's scale. ModelLength stays in unscaled model units.
        fruit.Length = look.Height;
        fruit.ModelLength = look.Height;
        fruit.CutModelOffset = 0f;
        fruit.ParticleColor = ColorSheet.GetColor(id);
        // Neutral value for the template; BuildLevel replaces it with the grip depth on each
        // instance.
        fruit.OffsetGrabY = 0f;
    }

    // ---- the level ----

    private static void BuildLevel(BlendItSettings data)
    {
        // Light, counter and decor get no parent, so they are not children of the level object
        // that is switched off during set-up.
        Lighting(null, new Vector3(48f, -38f, 0f));
        Counter(null, 14f, 6f, 3f, 14f);
        Decor(data);

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 38f;
        // Camera and target share x = 0.35, so the view has no sideways turn and tips down by
        // atan(1.35 / 14.6), about 5 degrees. That x lies between the blender at -0.75 and the
        // glass at 1.75, which keeps both in the picture.
        camGo.transform.position = new Vector3(0.35f, 4.4f, -14.6f);
        camGo.transform.LookAt(new Vector3(0.35f, 3.05f, 0f));

        var levelGo = new GameObject("BlendIt");
        // Everything parented to this object stays inactive until the last line of the method, so
        // the level does not become active with only some of its references set.
        levelGo.SetActive(false);
        var level = levelGo.AddComponent<BlendIt>();

        // The level component must already exist here, because the jar's swirl keeps a reference
        // to it.
        Blender(levelGo.transform, data.BladeSpin, level);
        var glass = JuiceGlass(levelGo.transform, data.GlassShares);

        var fruits = new BlendFruit[data.Fruits.Length];
        // Makes one instance per entry, in the record's order; a fruit listed twice gets two
        // independent instances of the same template.
        for (int i = 0; i < fruits.Length; i++)
        {
            var spec = data.Fruits[i];
            var template = Resources.Load<GameObject>(FruitTemplatePath + spec.Id)!;
            var go = EngineObject.Instantiate(template, levelGo.transform);
            go.name = spec.Id.ToString();
            go.transform.localPosition = new Vector3(FruitX, 0f, 0f);
            go.transform.localScale = new Vector3(spec.Scale);
            var f = go.GetComponent<BlendFruit>()!;
            // The template's length is in model units, so it has to grow with the transform's
            // scale: a height of 1.5 at scale 1.2 gives 1.8 in level space.
            f.Length *= spec.Scale;
            f.CustomSuccessRange = spec.SuccessRange;
            float grip = GripAngle(Produce.Get(spec.Id), spec.Scale);
            // The fingers mirror each other: the left one opens with a negative angle about Z, the
            // right one with a positive angle.
            f.HandGrabRotate = new Vector2(-grip, grip);
            // The depth is in level units and not multiplied by the scale; GripAngle divides by
            // the scale instead, so both refer to the same spot on the fruit.
            f.OffsetGrabY = -GripDepth;
            fruits[i] = f;
        }

        // Height of the first fruit's top when its lower end hangs StartPositionOffsetY above the
        // blade. The record must list at least one fruit, or fruits[0] throws here.
        float firstTop = BladeY + level.StartPositionOffsetY + fruits[0].Length;
        // The hand root marks the fingertips, so it starts at the first fruit's top plus the
        // negative grab offset, which is 0.2 below that top.
        var hand = RobotArm(levelGo.transform, new Vector3(FruitX, firstTop + fruits[0].OffsetGrabY, 0f));

        level.Fruits = fruits;
        level.BladePosition = new Vector3(FruitX, BladeY, 0f);
        level.Glass = glass;
        level.Hand = hand;
        level.HandOutOfScreenY = 15f;
        level.RotateSpeed = data.RotateSpeed;
        // The numbers after the position are radius, speed, size, life, cone angle and gravity. At
        // 82 degrees the spray fans out almost flat from the blade; the pour below uses 3 degrees
        // and points down, which makes a thin stream starting 0.55 above the glass rim.
        level.ParticleFruitBlend = Spray(levelGo.transform, "Blend Spray", new Vector3(FruitX, BladeY + 0.15f, 0f), 0.9f, 4.2f, 0.2f, 0.5f, 82f, 1.6f);
        level.ParticleFruitJuice1 = Spray(levelGo.transform, "Juice Pour", GlassAt + new Vector3(-0.05f, 3.1f, 0f), 0.08f, 2.6f, 0.26f, 0.7f, 3f, 1.6f, down: true);
        level.ParticleFruitJuice2 = Spray(levelGo.transform, "Juice Drops", new Vector3(FruitX, BladeY + 0.1f, 0f), 1.1f, 5.5f, 0.12f, 0.7f, 60f, 1.8f);
        // Has to stay last: the fields above must be filled in before the level and its children
        // become active.
        levelGo.SetActive(true);
    }

    // ---- blender ----

    private static void Blender(Transform parent, float bladeSpin, BlendIt level)
    {
        // The node stands at FruitX, so local x = 0 is the line the fruit comes down on, and jar
        // and blade are centred on it.
        var blender = Node("Blender", parent, new Vector3(FruitX, 0f, 0f));
        var t = blender.transform;
        var body = Lit("#FF8E72", Hex("#FF8E72"), 0.55f, 0.4f);
        var cream = Lit("#FFF4E8", Hex("#FFF4E8"), 0.5f, 0.35f);
        var dark = Lit("#3A3A44", Hex("#3A3A44"), 0.6f, 0.5f);
        var steel = Lit("#D9DEE4", Hex("#D9DEE4"), 0.88f, 0.95f);

        Part("Base", Primitives.Lathe([new(0, 0), new(1.3f, 0), new(1.36f, 0.08f), new(1.22f, 0.9f), new(1.12f, 1.02f), new(0, 1.02f)], 48, smoothAngle: 40f), body, t, Vector3.Zero);
        Part("Foot", Primitives.Cylinder(1.34f, 0.06f, 48), dark, t, new Vector3(0, 0.03f, 0));
        Part("Dial", Primitives.Cylinder(0.22f, 0.14f, 24), cream, t, new Vector3(0f, 0.5f, -1.24f), new Vector3(90f, 0, 0));
        Part("Dial Mark", Primitives.Box(0.05f, 0.16f, 0.04f), dark, t, new Vector3(0f, 0.56f, -1.33f));
        Part("Button L", Primitives.Cylinder(0.09f, 0.08f, 16), cream, t, new Vector3(-0.55f, 0.55f, -1.12f), new Vector3(75f, 0, 0));
        Part("Button R", Primitives.Cylinder(0.09f, 0.08f, 16), cream, t, new Vector3(0.55f, 0.55f, -1.12f), new Vector3(75f, 0, 0));
        Part("Collar", Primitives.Lathe([new(0, 1.0f), new(1.08f, 1.0f), new(1.08f, 1.34f), new(0, 1.34f)], 48, smoothAngle: 20f), dark, t, Vector3.Zero);

        // The jar: thick clear walls, open at the top, with a handle.
        var jarGlass = Glass("glass", Hex("#E8F6FF").WithAlpha(0.2f));
        // The profile lists radius and height: up the outer wall, over the rim, then back down the
        // inside to the floor at 1.46. The swirl rests on that floor and uses its radius of 0.94,
        // so changes to the jar's floor must be carried over there.
        Part("Jar", Primitives.Lathe([new(0, 1.34f), new(1.02f, 1.34f), new(1.48f, 4.75f), new(1.38f, 4.75f), new(0.94f, 1.46f), new(0, 1.46f)], 56, smoothAngle: 30f), jarGlass, t, Vector3.Zero);
        Part("Rim", Primitives.Torus(1.44f, 0.06f, 56, 10), Glass("glass", Hex("#FFFFFF").WithAlpha(0.35f)), t, new Vector3(0, 4.75f, 0));
        var handle = Glass("glass", Hex("#DDEFFA").WithAlpha(0.35f));
        Part("Handle Top", Primitives.Box(0.75f, 0.22f, 0.28f), handle, t, new Vector3(1.65f, 4.1f, 0f));
        Part("Handle Bottom", Primitives.Box(0.62f, 0.22f, 0.28f), handle, t, new Vector3(1.4f, 2.0f, 0f));
        Part("Handle Grip", Primitives.Capsule(0.17f, 2.3f, 16, 4), handle, t, new Vector3(1.98f, 3.05f, 0f), new Vector3(0, 0, 6f));

        // What has been blended whirls at the bottom of the jar.
        var swirlMat = new Material("Lit") { name = "swirl", color = new Color(1f, 0.7f, 0.4f, 0.82f), renderQueue = 3000 };
        swirlMat.SetFloat("_Glossiness", 0.85f);
        swirlMat.SetFloat("_Specular", 0.7f);
        // The surface is 0.3 high near the wall and falls to 0.04 in the middle, which gives the
        // hollow of a whirlpool.
        var swirl = Part("Swirl", Primitives.Lathe([new(0, 0), new(0.94f, 0), new(1.0f, 0.3f), new(0.8f, 0.24f), new(0.4f, 0.1f), new(0, 0.04f)], 40, smoothAngle: 70f), swirlMat, t, new Vector3(0, 1.46f, 0));
        var spin = swirl.AddComponent<JarSwirl>();
        spin.Level = level;
        spin.Render = swirl.GetComponent<MeshRenderer>();
        spin.MaxHeight = 1.6f;

        // The blade: a hub and four tilted steel wings, spinning.
        var bladeGo = Node("Blade", t, new Vector3(0f, BladeY, 0f));
        // The spin goes on the parent node, so hub, shaft and wings turn together about the
        // fruit's axis.
        bladeGo.AddComponent<AutoRotateY>().RotateSpeed = bladeSpin;
        Part("Hub", Primitives.Cylinder(0.14f, 0.22f, 20), steel, bladeGo.transform, Vector3.Zero);
        Part("Shaft", Primitives.Cylinder(0.07f, 0.3f, 12), steel, bladeGo.transform, new Vector3(0, -0.2f, 0));
        // The yaw sits on the wing node and the outward offset on its child, so each edge swings
        // round the hub in 90 degree steps. Opposite wings share a tilt: 0 and 2 are raised, 1 and
        // 3 lowered. Before tilting, an edge reaches from 0.06 to 0.84, inside the jar floor's
        // radius of 0.94.
        for (int i = 0; i < 4; i++)
        {
            float yaw = i * 90f;
            var wing = Node("Wing", bladeGo.transform, Vector3.Zero);
            wing.transform.localRotation = Quat.Euler(0f, yaw, 0f);
            Part("Edge", Primitives.Box(0.78f, 0.03f, 0.2f), steel, wing.transform, new Vector3(0.45f, i % 2 == 0 ? 0.08f : -0.04f, 0f), new Vector3(i % 2 == 0 ? 18f : -14f, 0f, i % 2 == 0 ? 10f : -8f));
        }
    }

    // ---- the juice glass ----

    private static BlendJuiceGlass JuiceGlass(Transform parent, Vector3 shares)
    {
        var go = Node("Juice Glass", parent, GlassAt);
        var glass = go.AddComponent<BlendJuiceGlass>();
        Part("Glass", Primitives.Lathe([new(0, 0), new(0.66f, 0), new(0.74f, 2.55f), new(0.67f, 2.55f), new(0.6f, 0.16f), new(0, 0.16f)], 48, smoothAngle: 30f), Glass("glass", Hex("#EAF7FF").WithAlpha(0.24f)), go.transform, Vector3.Zero);
        Part("Glass Rim", Primitives.Torus(0.705f, 0.035f, 48, 8), Glass("glass", Hex("#FFFFFF").WithAlpha(0.4f)), go.transform, new Vector3(0, 2.55f, 0));
        Part("Coaster", Primitives.Cylinder(0.85f, 0.05f, 40), Lit("#F7D9A8", Hex("#F7D9A8"), 0.2f, 0.1f), go.transform, new Vector3(0, 0.025f, 0));

        const float meshHeight = 0.22f;
        var juiceMesh = new MeshBuilder();
        // The radii 0.595 and 0.655 stay just inside the glass's inner wall, which widens from 0.6
        // to 0.67. The short body can thus be stretched in height alone and still follow the
        // taper.
        juiceMesh.Append(Primitives.Lathe([new(0, 0), new(0.595f, 0), new(0.655f, meshHeight), new(0, meshHeight)], 44, smoothAngle: 40f), Matrix4x4.Identity);
        var juiceMat = new Material("Juice") { name = "juice" };
        // Raised 0.005 above the glass's inner floor at 0.16, so the two surfaces do not coincide
        // and flicker.
        var juice = Part("Juice", juiceMesh.ToMesh("Juice Body"), juiceMat, go.transform, new Vector3(0f, 0.165f, 0f));
        juice.SetActive(false);

        glass.JuiceTrans = juice.transform;
        glass.juiceMRenderer = juice.GetComponent<MeshRenderer>();
        glass.MeshMaxY = meshHeight;
        glass.JuiceFromScale = 0.12f;
        // The scale at which the juice body is 2.25 tall: 2.25 / 0.22 is about 10.2. Added to its
        // base at 0.165 this puts the surface at 2.415, below the rim at 2.55. Dividing by
        // meshHeight keeps that level if the mesh height changes.
        glass.JuiceMaxScale = 2.25f / meshHeight;
        glass.Fruit1Scale = shares.X;
        glass.Fruit2Scale = shares.Y;
        glass.Fruit3Scale = shares.Z;

        var straw = Part("Straw", Primitives.Cylinder(0.055f, 3.3f, 12), Lit("#FF6F91", Hex("#FF6F91"), 0.5f, 0.4f), go.transform, new Vector3(0.28f, 2.35f, 0.15f), new Vector3(0, 0, -12f));
        straw.GetComponent<MeshRenderer>()!.castShadows = true;
        return glass;
    }

    // ---- robot arm ----

    /// <summary>
    /// The arm comes down from above the picture. Its fingertips are at the hand root's height, so the cut-away
    /// height of the hand materials counts from the fingertips up. Every part's transform keeps the hand's height
    /// origin so one "_CutPos" cuts all of them at the same line.
    /// </summary>
    private static RobotHand RobotArm(Transform parent, Vector3 rootAt)
    {
        var rootGo = Node("Hand Root", parent, rootAt);
        var handGo = Node("Robot Hand", rootGo.transform, Vector3.Zero);
        // These nested nodes keep separate movements apart: the clips drive Reach and the
        // knuckles, while RobotHand is given Shake, Rotate and the two Grab nodes. The clips find
        // their targets by path, so the names and nesting must match the path constants in
        // BlendItAnimations.
        var reach = Node("Reach", handGo.transform, Vector3.Zero);
        var shake = Node("Shake", reach.transform, Vector3.Zero);
        var rotate = Node("Rotate", shake.transform, Vector3.Zero);

        var grey = new Material("CutAway") { name = "robot grey", color = Hex("#ECEFF3") };
        grey.SetFloat("_Glossiness", 0.7f);
        grey.SetFloat("_Specular", 0.6f);
        grey.SetColor("_CutFaceColor", Hex("#2A2C33"));
        grey.SetColor("_ColorWhereToCut", Hex("#FF8A2A"));
        grey.SetFloat("_CutBandWidth", 0.08f);
        var black = new Material("CutAway") { name = "robot black", color = Hex("#3B3F4A") };
        black.SetFloat("_Glossiness", 0.55f);
        black.SetFloat("_Specular", 0.45f);
        black.SetColor("_CutFaceColor", Hex("#15161A"));
        black.SetColor("_ColorWhereToCut", Hex("#FF8A2A"));
        black.SetFloat("_CutBandWidth", 0.08f);
        var accent = Lit("#FF8E72", Hex("#FF8E72"), 0.55f, 0.4f);

        var r = rotate.transform;
        // The arm parts are shifted in their meshes and keep a zero local position, as the shared
        // cut height requires. This cylinder runs from 1.55 to 10.55, its lower end hidden in the
        // wrist.
        Part("Upper Arm", Shifted(Primitives.Cylinder(0.26f, 9f, 28), 6.05f), grey, r, Vector3.Zero);
        Part("Elbow Ring", Shifted(Primitives.Cylinder(0.31f, 0.22f, 28), 3.0f), black, r, Vector3.Zero);
        Part("Stripe", Shifted(Primitives.Cylinder(0.275f, 0.12f, 28), 4.2f), accent, r, Vector3.Zero);
        Part("Wrist", Shifted(Primitives.Cylinder(0.34f, 0.26f, 28), 1.45f), black, r, Vector3.Zero);
        Part("Palm", Shifted(Primitives.RoundedBox(new Vector3(1.05f, 0.5f, 0.62f), 0.16f, 3), 1.08f), grey, r, Vector3.Zero);
        Part("Palm Light", Shifted(Primitives.Sphere(0.07f, 12, 6), 1.1f, z: -0.31f), Lit("#7CF0C8", Hex("#7CF0C8"), 0.9f, 0.9f), r, Vector3.Zero);

        var kl = Node("KnuckleL", r, new Vector3(-KnuckleX, KnuckleY, 0f));
        var kr = Node("KnuckleR", r, new Vector3(KnuckleX, KnuckleY, 0f));
        var gl = Node("GrabLeft", kl.transform, Vector3.Zero);
        var gr = Node("GrabRight", kr.transform, Vector3.Zero);
        // The fingers hang from nodes KnuckleY above the hand's origin, so a cut height meant for
        // the arm would be off by 0.86 on them. They get their own material copies, which
        // FingerCut receives together with that offset.
        var fingerGrey = new Material(grey) { name = "finger grey" };
        var fingerBlack = new Material(black) { name = "finger black" };
        Finger(gl.transform, fingerGrey, fingerBlack, -1f);
        Finger(gr.transform, fingerGrey, fingerBlack, 1f);
        Part("Knuckle Pin L", Primitives.Cylinder(0.13f, 0.4f, 16), black, kl.transform, Vector3.Zero, new Vector3(90f, 0, 0));
        Part("Knuckle Pin R", Primitives.Cylinder(0.13f, 0.4f, 16), black, kr.transform, Vector3.Zero, new Vector3(90f, 0, 0));
        var fruitPos = Node("FruitPos", r, Vector3.Zero);

        // Animator and RobotHand sit on the same object: the clip paths start from it, and the
        // clip events name methods of RobotHand.
        var anim = handGo.AddComponent<Animator>();
        anim.runtimeAnimatorController = BlendItAnimations.HandController(6.5f);
        var hand = handGo.AddComponent<RobotHand>();
        hand.Anim = anim;
        hand.RootTrans = rootGo.transform;
        hand.ShakeTrans = shake.transform;
        hand.RotateTrans = rotate.transform;
        hand.GrabLeft = gl.transform;
        hand.GrabRight = gr.transform;
        hand.FruitPos = fruitPos.transform;
        hand.GreyMaterial = grey;
        hand.BlackMaterial = black;
        hand.RobotModelY = new Vector2(-0.02f, 4.98f);
        hand.baseScale = Vector3.One;
        var follow = handGo.AddComponent<FingerCut>();
        follow.Hand = hand;
        follow.Materials = [fingerGrey, fingerBlack];
        follow.Offset = KnuckleY;
        return hand;
    }

    private const float KnuckleX = 0.46f;
    /// <summary>
    /// Must equal FingerLength, so that a finger hanging straight down ends at the hand's origin,
    /// from which grip and cut heights are counted.
    /// </summary>
    private const float KnuckleY = 0.86f;
    private const float FingerLength = 0.86f;

    /// <summary>A finger hanging from its knuckle down to the fingertip, the hand's height origin; the tip curls inwards.</summary>
    private static void Finger(Transform t, Material grey, Material black, float side)
    {
        // Covers 0 down to -0.62 below the knuckle; the tip starts at about -0.56, so the two
        // overlap and no gap shows at the bend.
        Part("Finger", Shifted(Primitives.RoundedBox(new Vector3(0.2f, 0.62f, 0.34f), 0.08f, 2), -0.31f), grey, t, Vector3.Zero);
        var tip = new MeshBuilder();
        // Rotation comes first and translation second, so the tip bends about its own centre
        // before it moves to the finger's end. With side = 1 the turn is -0.4 radians, which
        // carries the lower end towards negative x, inwards for the right finger; side = -1
        // mirrors it.
        tip.Append(Primitives.RoundedBox(new Vector3(0.2f, 0.3f, 0.34f), 0.08f, 2), Matrix4x4.CreateRotationZ(-side * 0.4f) * Matrix4x4.CreateTranslation(-side * 0.05f, 0.15f - FingerLength, 0f));
        Part("Fingertip", tip.ToMesh("Fingertip"), black, t, Vector3.Zero);
    }

    /// <summary>How far the hand's fingertips reach below a fruit's top, to hold it by its shoulders.</summary>
    private const float GripDepth = 0.2f;

    /// <summary>Finger angle (degrees, outwards) that puts the fingertips on the fruit's skin at the grip depth.</summary>
    private static float GripAngle(ProduceLook look, float scale)
    {
        // Height of the grip as a share of the fruit, 0 at the base and 1 at the top. A height of
        // 1.5 at scale 1 gives 1.3 / 1.5, about 0.87; a fruit shorter than the grip depth is held
        // at its base.
        float t = MathF.Max(0f, (look.Height - GripDepth / scale) / look.Height);
        float r = look.Shape.RadiusAt(t) * scale + 0.09f;
        // A finger turned outwards by an angle has its tip at KnuckleX + FingerLength *
        // sin(angle), and this solves for the sine. With r = 0.69 it is 0.23 / 0.86, about 0.27 or
        // 15.5 degrees. A thin fruit gives a negative, inward angle, and the clamp stops the
        // fingers at about 37 degrees either way.
        float s = Math.Clamp((r - KnuckleX) / FingerLength, -0.6f, 0.6f);
        return MathF.Asin(s) * 180f / MathF.PI;
    }

    private static Mesh Shifted(Mesh mesh, float y, float z = 0f)
    {
        // Moves the vertices rather than the object, so the part's transform can stay at the
        // hand's height origin.
        var b = new MeshBuilder();
        b.Append(mesh, Matrix4x4.CreateTranslation(0f, y, z));
        return b.ToMesh(mesh.name);
    }

    // ---- sprays ----

    private static ParticleSystem Spray(Transform parent, string name, Vector3 at, float radius, float speed, float size, float life, float angle, float gravity, bool down = false)
    {
        var go = Node(name, parent, at);
        // The cone emits along the node's forward axis; a pitch of -90 degrees turns that straight
        // up, 90 straight down.
        go.transform.localRotation = Quat.Euler(down ? 90f : -90f, 0f, 0f);
        // Life, speed and size are spread around the values passed in: a life of 0.5 becomes 0.3
        // to 0.5, a size of 0.2 becomes 0.12 to 0.26. The spray loops but does not start by
        // itself, so it stays silent until it is played.
        return ParticleLooks.Add(go, new ParticleLook
        {
            Loop = true,
            PlayOnAwake = false,
            Lifetime = new(life * 0.6f, life),
            Speed = new(speed * 0.5f, speed),
            Size = new(size * 0.6f, size * 1.3f),
            Colors = (new Color(1f, 1f, 1f, 0.8f), Color.white),
            Gravity = gravity,
            MaxParticles = 400,
            Shape = ParticleSystemShapeType.Cone,
            Angle = angle,
            Radius = radius,
            SizeOverLifetime = true,
            FadeOutFrom = 0.7f,
        });
    }

    // ---- props that make the counter feel lived in ----

    private static void Decor(BlendItSettings data)
    {
        var set = Node("Decor", null, Vector3.Zero).transform;
        Part("Backsplash Stripe", Primitives.Box(14f, 0.25f, 0.1f), Lit(data.CounterAccent, Hex(data.CounterAccent), 0.4f, 0.2f), set, new Vector3(0f, 0.12f, 2.95f));
        Part("Shelf", Primitives.RoundedBox(new Vector3(4.2f, 0.16f, 0.9f), 0.05f, 2), Lit("#D7A374", Hex("#D7A374"), 0.3f, 0.15f), set, new Vector3(-2.6f, 7.4f, 2.5f));
        Part("Jar A", Primitives.Lathe([new(0, 0), new(0.42f, 0), new(0.45f, 1.05f), new(0.34f, 1.15f), new(0, 1.15f)], 32), Glass("glass", Hex("#FFF1C9").WithAlpha(0.5f)), set, new Vector3(-3.8f, 7.48f, 2.5f));
        Part("Jar A Lid", Primitives.Cylinder(0.36f, 0.14f, 24), Lit("#E86A5A", Hex("#E86A5A"), 0.5f, 0.3f), set, new Vector3(-3.8f, 8.68f, 2.5f));
        Part("Jar B", Primitives.Lathe([new(0, 0), new(0.34f, 0), new(0.36f, 0.8f), new(0.28f, 0.88f), new(0, 0.88f)], 32), Glass("glass", Hex("#D8F1D0").WithAlpha(0.5f)), set, new Vector3(-2.9f, 7.48f, 2.5f));
        Part("Jar B Lid", Primitives.Cylinder(0.3f, 0.12f, 24), Lit(data.CounterAccent, Hex(data.CounterAccent), 0.5f, 0.3f), set, new Vector3(-2.9f, 8.42f, 2.5f));
        Part("Pot", Primitives.Lathe([new(0, 0), new(0.42f, 0), new(0.5f, 0.55f), new(0.44f, 0.6f), new(0, 0.6f)], 32), Lit("#F2A27E", Hex("#F2A27E"), 0.3f, 0.2f), set, new Vector3(-1.6f, 7.48f, 2.5f));
        for (int i = 0; i < 5; i++)
        {
            // Five leaves at 72 degree steps close the circle, placed 0.12 from the centre of the
            // pot.
            float a = i * 72f;
            var leaf = Part("Herb", Primitives.Capsule(0.09f, 0.8f, 10, 3), Lit("#5DBB63", Hex("#5DBB63"), 0.4f, 0.2f), set, new Vector3(-1.6f + MathF.Cos(a * MathF.PI / 180f) * 0.12f, 8.3f, 2.5f + MathF.Sin(a * MathF.PI / 180f) * 0.12f), new Vector3(MathF.Sin(a) * 18f, a, MathF.Cos(a) * 18f));
            leaf.GetComponent<MeshRenderer>()!.castShadows = false;
        }
        // A bowl of spare fruit at the back corner.
        var bowlAt = new Vector3(3.3f, 0f, 1.9f);
        Part("Bowl", Primitives.Lathe([new(0, 0), new(0.6f, 0), new(1.15f, 0.5f), new(1.22f, 0.8f), new(1.12f, 0.82f), new(1.02f, 0.55f), new(0.5f, 0.1f), new(0, 0.1f)], 40, smoothAngle: 40f), Lit("#FFFFFF", Hex("#FFFFFF"), 0.7f, 0.5f), set, bowlAt);
        // Shows the level's own first fruits, at most three and fewer when the record lists fewer.
        for (int i = 0; i < Math.Min(3, data.Fruits.Length); i++)
        {
            var id = data.Fruits[i].Id;
            var look = Produce.Get(id);
            // Brings fruits of different sizes to a similar bulk: the larger of radius and 0.45
            // times height ends up as 0.55. Radius 0.5 and height 2 give 0.55 / 0.9, about 0.61,
            // so the fruit becomes 1.22 tall.
            float s = 0.55f / MathF.Max(look.Radius, look.Height * 0.45f);
            // The fruits lie 0.45 apart across the bowl; the middle one is set back by 0.2 and
            // tipped by 70 degrees. They use the plain skin material, not the cut-away one of the
            // fruits being blended.
            var f = Part(id + " (bowl)", Produce.WholeMesh(id), look.SkinMaterial(), set, bowlAt + new Vector3(-0.45f + i * 0.45f, 0.35f, (i % 2) * 0.2f), new Vector3(0, i * 40f, i == 1 ? 70f : 8f), new Vector3(s));
            look.Top?.Invoke(f.transform);
        }
    }
}

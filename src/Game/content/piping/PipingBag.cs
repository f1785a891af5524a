using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;
using static Kitchenette.Content.PastryScenery;
using static Kitchenette.Content.SceneParts;

namespace Kitchenette.Content;

/// <summary>How one piping bag looks and pours: its paper or plastic, its nozzle, its stream and its aiming ring.</summary>
public sealed record PipingBagLook
{
    public required string Name { get; init; }
    /// <summary>Height of the bag's tip above the root.</summary>
    public required float BodyHeight { get; init; }
    public required Material BagMaterial { get; init; }
    /// <summary>Lathe profile (radius, height) of the bag from the tip up.</summary>
    public required Vector2[] Profile { get; init; }
    public required float NozzleRadius { get; init; }
    public required float NozzleLength { get; init; }
    public required int NozzleSegments { get; init; }
    public required float NozzleY { get; init; }
    /// <summary>A band or collar added to the body once the nozzle is on.</summary>
    public Action<Transform>? Trim { get; init; }
    public required Vector2 ScaleRange { get; init; }
    public required float SpillPosY { get; init; }
    public required float SpillTargetY { get; init; }
    /// <summary>Floor the drops fall to; null keeps the bag's own.</summary>
    public float? EndDropFloor { get; init; }
    public required float CreamScale { get; init; }
    public required Material DropMaterial { get; init; }
    public required Color DropColor { get; init; }
    public required float StreamRadius { get; init; }
    public required float StreamLength { get; init; }
    public required float StreamY { get; init; }
    public required Color AimColor { get; init; }
    public required float AimY { get; init; }
    /// <summary>Whether the aiming ring sits on a node of its own that the level moves onto the surface below.</summary>
    public bool AimOnOwnNode { get; init; }
}

/// <summary>The piping bag the baking and decorating levels pour from: a lathed bag with a nozzle, 40 pooled drops,
/// a stream and an aiming ring, wired into a <see cref="Spiller"/>.</summary>
public static class PipingBag
{
    public const int DropCount = 40;

    /// <summary>Builds the bag; <paramref name="aim"/> is the ring's own node, or the ring when it has none.</summary>
    public static Spiller Build(PipingBagLook look, Transform? parent, out Transform aim)
    {
        var root = Node(look.Name, parent, Vector3.Zero);
        var bag = root.AddComponent<Spiller>();
        var body = Node("Body", root.transform, new Vector3(0f, look.BodyHeight, 0f));
        var plastic = Part("Bag", Primitives.Lathe(look.Profile, 28, smoothAngle: 50f), look.BagMaterial, body.transform, Vector3.Zero);
        Part("Nozzle", Primitives.Cone(look.NozzleRadius, look.NozzleLength, look.NozzleSegments), Lit("nozzle steel", Hex("#D9DEE4"), 0.9f, 1f), body.transform, new Vector3(0f, look.NozzleY, 0f), new Vector3(180f, 0f, 0f));
        look.Trim?.Invoke(body.transform);
        bag.ScaleTrans = body.transform;
        bag.ScaleRange = look.ScaleRange;
        bag.ScaleSpeed = 0.6f;
        bag.SpillerPlastic = plastic.GetComponent<MeshRenderer>();
        bag.SpillerPlasticMat = look.BagMaterial;

        var spillPos = Node("Spill Pos", root.transform, new Vector3(0f, look.SpillPosY, 0f));
        var target = Node("Spill Target", body.transform, new Vector3(0f, look.SpillTargetY, 0f));
        bag.SpillPos = spillPos.transform;
        bag.TargetCloneSpillPos = target.transform;
        if (look.EndDropFloor is { } floor) bag.EndDropFloor = floor;
        bag.DropSpeed = 12f;
        bag.FlourScale = 1f;
        bag.CreamScale = look.CreamScale;

        bag.SphereMat = look.DropMaterial;
        bag.BaseSphereMatColor = look.DropColor;
        var dropMesh = Primitives.Sphere(0.09f, 8, 5);
        for (int i = 0; i < DropCount; i++)
        {
            var p = Part("Drop", dropMesh, look.DropMaterial, root.transform, Vector3.Zero);
            var pr = p.GetComponent<MeshRenderer>()!;
            pr.castShadows = false;
            p.SetActive(false);
            bag.Sphere.Add(pr);
        }

        var stream = Node("Stream", root.transform, Vector3.Zero);
        var streamObj = Part("Stream Body", Primitives.Cylinder(look.StreamRadius, look.StreamLength, 10), look.DropMaterial, stream.transform, new Vector3(0f, look.StreamY, 0f));
        streamObj.GetComponent<MeshRenderer>()!.castShadows = false;
        bag.FakeSpill = stream;
        bag.FakeSpillRenderer.Add(streamObj.GetComponent<MeshRenderer>()!);
        stream.SetActive(false);

        var ringParent = look.AimOnOwnNode ? Node("Aim", root.transform, Vector3.Zero).transform : root.transform;
        var cross = Part(look.AimOnOwnNode ? "Aim Ring" : "Aim", Primitives.Torus(0.42f, 0.045f, 32, 6), Glow("aim", look.AimColor), ringParent, new Vector3(0f, look.AimY, 0f));
        bag.Crosshair = cross.transform;
        bag.CrosshairSizeRange = new Vector2(0.45f, 1.3f);
        aim = look.AimOnOwnNode ? ringParent : cross.transform;
        return bag;
    }
}

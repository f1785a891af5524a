using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// A fruit held by the robot hand. Its pivot is its top; the cut-away material hides the blended part below the
/// remaining length.
/// </summary>
public class BlendFruit : Behaviour
{
    public float Length;
    public float ModelLength;
    public float CutModelOffset;
    public Transform? ChildTrans;
    public MeshRenderer? Render;
    public Color ParticleColor = Color.white;
    public float OffsetGrabY;
    public Vector2 HandGrabRotate;
    public float CustomSuccessRange;

    [NotCloned] private Material? _fruitMat;
    private bool isActiveTween;
    private Vector3 baseChildPos;

    // Materials address their shader properties by name.
    private const string cutPosID = "_CutPos";

    /// <summary>The renderer's own material instance.</summary>
    public Material? FruitMat => _fruitMat ??= Render != null ? Render.material : null;

    public bool IsShaking => isActiveTween;

    protected override void Awake()
    {
        if (ChildTrans != null) baseChildPos = ChildTrans.localPosition;
    }

    public void CutTo(float length)
    {
        var mat = FruitMat;
        if (mat == null) return;
        mat.SetFloat(cutPosID, CutModelOffset + ModelLength - ModelLength * length / Length);
    }

    public void Shake()
    {
        if (isActiveTween || ChildTrans == null) return;
        isActiveTween = true;
        BladeShake.Start(ChildTrans, 0.1f);
    }

    public void StopShake()
    {
        if (!isActiveTween) return;
        isActiveTween = false;
        BladeShake.Stop(ChildTrans, baseChildPos);
    }
}

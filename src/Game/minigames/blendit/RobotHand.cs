using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// The robot hand that holds the fruit over the blade. Its "GrabFruit" animation fetches the next fruit and calls
/// <see cref="OnAttachFruit"/> and <see cref="OnAnimComplete"/> through animation events.
/// </summary>
public class RobotHand : Behaviour
{
    public const string GrabFruitState = "GrabFruit";

    public float RobotHandLength = 5f;
    public Transform? FruitPos;
    public Transform? RootTrans;
    public Animator? Anim;
    public Vector2 RobotModelY;
    public Material? GreyMaterial;
    public Material? BlackMaterial;
    public Vector3 baseScale = Vector3.One;
    public Transform? ShakeTrans;
    public Transform? RotateTrans;
    public Transform? GrabLeft;
    public Transform? GrabRight;

    private BlendIt? blend;
    private BlendFruit? fruit;
    private BlendFruit? oldFruit;
    private bool isActiveTween;
    private Vector3 baseRotateGrabLeft;
    private Vector3 baseRotateGrabRight;
    private Vector3 baseShakeTransPos;

    // Materials address their shader properties by name.
    private const string cutPosId = "_CutPos";

    public bool IsShaking => isActiveTween;
    /// <summary>The last cut value given to the hand materials.</summary>
    public float CutPos { get; private set; }

    protected override void Awake()
    {
        if (GrabLeft != null) baseRotateGrabLeft = GrabLeft.localEulerAngles;
        if (GrabRight != null) baseRotateGrabRight = GrabRight.localEulerAngles;
        if (ShakeTrans != null) baseShakeTransPos = ShakeTrans.localPosition;
    }

    public void PlayAnim(BlendIt blend, BlendFruit fruit, BlendFruit? oldFruit)
    {
        this.blend = blend;
        this.fruit = fruit;
        this.oldFruit = oldFruit;
        fruit.gameObject.SetActive(false);
        Anim?.Play(GrabFruitState, 0, 0f);
    }

    /// <summary>Animation event: the fingers take the new fruit.</summary>
    public void OnAttachFruit()
    {
        if (fruit != null)
        {
            fruit.gameObject.SetActive(true);
            ApplyGrab(fruit);
        }
        if (oldFruit != null && oldFruit != fruit) oldFruit.gameObject.SetActive(false);
    }

    /// <summary>Animation event: the grab has finished; the hand is whole again.</summary>
    public void OnAnimComplete()
    {
        if (blend != null) blend.IsWaitForHandGrabFruit = false;
        CutTo(0f);
    }

    public void Shake()
    {
        if (isActiveTween || ShakeTrans == null) return;
        isActiveTween = true;
        BladeShake.Start(ShakeTrans, 0.3f);
    }

    public void StopShake()
    {
        if (!isActiveTween) return;
        isActiveTween = false;
        BladeShake.Stop(ShakeTrans, baseShakeTransPos);
    }

    /// <summary>Shows the hand cut <paramref name="length"/> deep from its fingertips.</summary>
    public void CutTo(float length)
    {
        transform.localScale = length >= RobotHandLength ? Vector3.Zero : baseScale;
        float v = length <= 0f
            ? RobotModelY.X * 1.5f
            : Mathf.Lerp(RobotModelY.X, RobotModelY.Y, Mathf.Clamp01(length / RobotHandLength));
        CutPos = v;
        GreyMaterial?.SetFloat(cutPosId, v);
        BlackMaterial?.SetFloat(cutPosId, v);
    }

    public void ApplyGrab(BlendFruit fruit)
    {
        if (GrabLeft != null)
            GrabLeft.localRotation = Quat.Euler(baseRotateGrabLeft + new Vector3(0f, 0f, fruit.HandGrabRotate.X));
        if (GrabRight != null)
            GrabRight.localRotation = Quat.Euler(baseRotateGrabRight + new Vector3(0f, 0f, fruit.HandGrabRotate.Y));
    }
}

using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The player's character in the showcase (one per skin template): walks to the place it is given, turns to face
/// the camera, cheers on a won level and shows the end-of-level speech bubble.
/// </summary>
public class ShopCharacter : Behaviour
{
    private const float MinDistance = 0.00001f;

    /// <summary>The model's animator: boolean "IsWalking", trigger "win".</summary>
    public Animator? animator;
    /// <summary>The speech bubble's animator: boolean "show".</summary>
    public Animator? dialogAnimator;
    public Label? endContent;
    /// <summary>Pivot of the bubble; it turns to stay readable from the camera.</summary>
    public Transform? dialogTransform;
    public float speed = 2.2f;
    public float rotateSpeed = 540f;

    [NotCloned] private Transform? cachedTransform;
    [NotCloned] private Transform? display;
    [NotCloned] private Vector3 pos, targetPos;
    [NotCloned] private float angle, targetAngle, lookAtAngle, dialogAngle;
    // The text id the bubble shows, so a change of language says it again in the new language.
    [NotCloned] private string? textKey;

    public float Angle => angle;
    public float TargetAngle => targetAngle;
    public float LookAtAngle => lookAtAngle;
    public float DialogAngle => dialogAngle;
    public Vector3 TargetPosition => targetPos;
    public bool IsWalking => animator != null && animator.GetBool("IsWalking");
    public bool IsDialogShown => dialogAnimator != null && dialogAnimator.GetBool("show");
    public string EndText => endContent?.text ?? "";

    protected override void Awake() => Cache();

    protected override void OnEnable() => EventListener.Instance?.AddLanguageChanged(OnLanguageChanged);

    protected override void OnDisable() => EventListener.Instance?.RemoveLanguageChanged(OnLanguageChanged);

    private void OnLanguageChanged()
    {
        if (textKey != null) SetEndText(Localization.GetTextWithID(textKey));
    }

    private void Cache()
    {
        cachedTransform ??= transform;
        display ??= animator != null ? animator.transform : transform;
    }

    public void Init(Vector3 position, float startAngle)
    {
        Cache();
        angle = lookAtAngle = startAngle;
        pos = targetPos = position;
        dialogAngle = startAngle + 180f;
        Place();
    }

    public void SetTarget(Vector3 target, float lookAt)
    {
        targetPos = target;
        lookAtAngle = lookAt;
    }

    public Vector3 GetPosition() => pos;

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of walking and turning (the update calls it with the frame time).</summary>
    public void Step(float dt)
    {
        Cache();
        var v = targetPos - pos;
        pos = Vec.MoveTowards(pos, targetPos, dt * speed);
        float d = Vector3.Distance(pos, targetPos);
        bool walking = d > MinDistance;
        if (animator != null && animator.GetBool("IsWalking") != walking) animator.SetBool("IsWalking", walking);
        targetAngle = walking ? ShopMath.Heading(v) : lookAtAngle;
        angle = ShopMath.MoveTowardsAngle(angle, targetAngle, dt * rotateSpeed);
        dialogAngle = ShopMath.MoveTowardsAngle(dialogAngle, lookAtAngle + 180f, 1f);
        Place();
    }

    private void Place()
    {
        cachedTransform!.position = pos;
        display!.rotation = Quat.Euler(0f, angle, 0f);
        if (dialogTransform != null) dialogTransform.rotation = Quat.Euler(0f, dialogAngle, 0f);
    }

    public void TriggerWin()
    {
        if (animator != null) animator.SetTrigger("win");
    }

    public void ShowDialog() => SetDialog(true);

    public void HideDialog() => SetDialog(false);

    private void SetDialog(bool show)
    {
        if (dialogAnimator == null || dialogAnimator.GetBool("show") == show) return;
        dialogAnimator.SetBool("show", show);
    }

    public void SetEndText(string content)
    {
        if (endContent != null) endContent.text = content;
    }

    /// <summary>The bubble says the end text of the level just played ("END_" and its upper-cased name).</summary>
    public void UpdateText()
    {
        var key = "END_" + GameApplication.Instance.GetLastLevelName().ToUpperInvariant();
        textKey = key;
        SetEndText(Localization.GetTextWithID(key));
        ShowDialog();
    }

    public void Destroy() => Destroy(gameObject);
}

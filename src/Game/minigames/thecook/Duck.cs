/*
 * Handles a press, a cut and a repeating quack on one object. Update polls the touch and runs the
 * quack countdown, while OnTriggerEnter starts CutRoutine at most once until Start resets the
 * flag. The countdown stays idle at zero until CutRoutine arms it, so the duck is silent before it
 * is cut.
 */
using System.Collections;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// The rubber duck on the board. A press makes it hop to another spot; chopping it breaks the knife and loses
/// the level, and the duck turns and paddles away quacking.
/// </summary>
public sealed class Duck : LevelItem, ITriggerEnterHandler
{
    private const float PressRayLength = 200f;

    public Animator? DuckAnim;
    public Rigidbody? Rigid;
    /// <summary>The quack.</summary>
    public AudioSource? Audio;
    public float soundDelay = 1f;
    [NotCloned] private bool isWakeUp;
    [NotCloned] private float soundDelayTimer;

    public bool IsWakeUp => isWakeUp;

    protected override void Start()
    {
        if (DuckAnim != null) DuckAnim.enabled = false;
        if (Audio != null) Audio.enabled = false;
        isWakeUp = false;
    }

    protected override void Update()
    {
        var touch = Helper.GetTouch();
        if (touch.phase == TouchPhase.Began && game != null && IsUnder(touch)) OnPressed();

        // Zero means not armed. Once armed, the timer reloads itself after each quack, so with the
        // default soundDelay of 1 the sound repeats about every second.
        if (soundDelayTimer > 0f)
        {
            soundDelayTimer -= Time.deltaTime;
            if (soundDelayTimer <= 0f)
            {
                if (Audio != null) Audio.Play();
                soundDelayTimer = soundDelay;
            }
        }
    }

    private bool IsUnder(Touch touch)
    {
        var camera = game?.LevelCamera;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(touch.position);
        // Only the nearest solid collider counts, and it must sit on this very object: anything in
        // front of the duck blocks the press, and triggers are ignored.
        return Physics.Raycast(ray, out var hit, PressRayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.collider != null && hit.collider.gameObject == gameObject;
    }

    /// <summary>A press hops the duck to a random spot on the board.</summary>
    private void OnPressed()
    {
        if (game == null) return;
        var area = game.CutArea;
        var t = transform;
        t.MoveXTo(Rng.Range(area.xMin + 3f, area.xMax - 3f), 0.75f).SetEase(Ease.Linear);
        t.MoveYTo(game.CuttingBoardY + 5f, 0.75f).SetEase(Ease.OutBack);
        // The three axes are separate tweens of equal length, so this one's completion marks the
        // end of the hop. The duck is then 5 above CuttingBoardY and its constraints are cleared.
        t.MoveZTo(Rng.Range(area.yMin, area.yMax), 0.75f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (Rigid != null) Rigid.constraints = RigidbodyConstraints.None;
        });
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isWakeUp || game == null || !other.CompareTag("Slice")) return;
        // Touching the blade is not enough: CuttingState sets IsSlicing only while a steering
        // finger is down.
        if (game.Knife == null || !game.Knife.IsSlicing) return;
        isWakeUp = true;
        StartCoroutine(CutRoutine());
    }

    private IEnumerator CutRoutine()
    {
        // Taken out of physics first, so that gravity and collisions do not work against the
        // tweens below.
        if (Rigid != null)
        {
            Rigid.isKinematic = true;
            Rigid.useGravity = false;
        }
        game?.SliceToDuck();
        var t = transform;
        t.RotateTo(new System.Numerics.Vector3(0f, 100f, 0f), 1.2f).SetEase(Ease.InOutSine);
        t.MoveYTo(0.33f, 1.2f).SetEase(Ease.InOutSine);
        // Matches the 1.2 seconds of the turn and the drop, so the paddling starts from the
        // settled pose. The first quack comes soundDelay later.
        yield return new WaitForSeconds(1.2f);
        if (Audio != null) Audio.enabled = true;
        soundDelayTimer = soundDelay;
        t.LocalMoveXTo(t.localPosition.X + 5f, 2f).SetEase(Ease.Linear);
        if (DuckAnim != null) DuckAnim.enabled = true;
    }
}

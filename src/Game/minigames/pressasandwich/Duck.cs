/*
 * Plays the duck's part of the win: after a start delay it takes the plates in _places one by one,
 * turns to the current one, fires, and moves on until the index runs off the array. Aim starts a
 * turn, Update carries it out and starts Fire, and Fire ends by calling Aim again, so isDone,
 * moveTime and currentPlace are handed round this loop. PressASandwich.DuckShowTime adds up the
 * same delays, so a timing changed here must be changed there too.
 */
using System.Collections;
using System.Numerics;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>
/// The laser duck of the winning flourish: it turns to each of its plates in turn, fires a short beam and sets
/// the plate on fire.
/// </summary>
public class Duck : Behaviour
{
    public GameObject? objLazer;
    public Transform? Target;
    public Transform? tfLazerRotate;
    public Plate[] _places = [];
    public float RotationSpeed = 2f;

    private float moveTime;
    private bool isDone = true;
    private int currentPlace;
    /// <summary>
    /// Holds the running shot; null means that a new one may start.
    /// </summary>
    [NotCloned] private Coroutine? delayRoutine;

    public int CurrentPlace => currentPlace;
    public bool IsTurning => !isDone;
    public bool LaserOn => objLazer != null && objLazer.GetComponent<MeshRenderer>() is { enabled: true };

    protected override IEnumerator? StartRoutine()
    {
        SetLaser(false);
        yield return new WaitForSeconds(PressASandwich.DuckStartDelay);
        Aim();
    }

    private void Aim()
    {
        // An index past the end finishes the show; a null plate also stops it, with no skip to the
        // next.
        if (currentPlace < 0 || currentPlace >= _places.Length || _places[currentPlace] == null) return;
        Target = _places[currentPlace].transform;
        isDone = false;
        moveTime = 0f;
    }

    protected override void Update()
    {
        if (!isDone && Target != null)
        {
            if (moveTime < 1f)
            {
                // The duck turns on the spot; only its laser tilts down to the plate.
                var to = Target.position;
                var look = LookAt(transform.position, new Vector3(to.X, transform.position.Y, to.Z));
                // Slerp starts from the current rotation, so the turn eases in as moveTime grows.
                // At a RotationSpeed of 2 it takes about 0.5 s.
                transform.rotation = Quaternion.Slerp(transform.rotation, look, moveTime);
                moveTime += Time.deltaTime * RotationSpeed;
            }
            if (moveTime >= 1f)
            {
                isDone = true;
                delayRoutine ??= StartCoroutine(Fire(_places[currentPlace]));
            }
            return;
        }
        if (Target != null && tfLazerRotate != null) AimLaser();
    }

    private void AimLaser()
    {
        tfLazerRotate!.rotation = LookAt(tfLazerRotate.position, Target!.position);
        // The beam is a unit long: stretched to end on the plate.
        if (objLazer != null) objLazer.transform.localScale = new Vector3(1f, 1f, Vector3.Distance(tfLazerRotate.position, Target.position));
    }

    private static Quaternion LookAt(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // Two points that coincide give no direction, and normalizing a zero vector would yield
        // NaN.
        return d.LengthSquared() < 1e-8f ? Quaternion.Identity : Quat.LookRotation(Vector3.Normalize(d));
    }

    private IEnumerator Fire(Plate plate)
    {
        yield return new WaitForEndOfFrame();
        if (Target != null && tfLazerRotate != null) AimLaser();
        SetLaser(true);
        yield return new WaitForSeconds(0.1f);
        plate.OnFire();
        yield return new WaitForSeconds(0.4f);
        SetLaser(false);
        currentPlace++;
        // Must be cleared before the next turn ends, because Update starts a shot with ??= and
        // would skip it while this is still set.
        delayRoutine = null;
        Aim();
    }

    private void SetLaser(bool on)
    {
        if (objLazer == null) return;
        // Switches renderers and leaves the object active; true includes inactive children.
        foreach (var r in objLazer.GetComponentsInChildren<MeshRenderer>(true)) r.enabled = on;
    }

    protected override void OnDestroy()
    {
        if (delayRoutine != null) StopCoroutine(delayRoutine);
        delayRoutine = null;
    }
}

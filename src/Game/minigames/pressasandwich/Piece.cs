using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>
/// A sandwich layer lying in a line. After each push it looks straight down: a plate takes it (it drops and
/// stacks), a hazard loses the level, anything else leaves it where it is to be pushed again.
/// </summary>
public class Piece : LevelItem, ICollisionEnterHandler
{
    public const float RayLength = 10f;

    public Rigidbody? Rigid;
    /// <summary>The collider the hands' rays find while the piece lies in its line.</summary>
    public Collider? CheckCollider;
    /// <summary>The collider it falls and stacks with once a plate takes it.</summary>
    public Collider? PhysicCollider;

    private int obstacleLayer;
    private bool isDone;
    private bool isCollision;
    [NotCloned] private Plate? landedOn;
    private Vector3 plateWas;

    public bool IsDone => isDone;
    public bool HasLanded => isCollision;
    public Plate? LandedOn => landedOn;

    protected override void Awake()
    {
        obstacleLayer = LayerMask.GetMask("Obstacle");
        if (Rigid != null)
        {
            Rigid.isKinematic = true;
            Rigid.useGravity = false;
        }
        if (PhysicCollider != null) PhysicCollider.enabled = false;
        if (CheckCollider != null) CheckCollider.enabled = true;
        isDone = false;
    }

    /// <summary>What lies below the piece: the obstacle straight down within reach, if any.</summary>
    public bool LookDown(out RaycastHit hit) => Physics.Raycast(transform.position, -Vector3.UnitY, out hit, RayLength, obstacleLayer);

    public void EndMoving()
    {
        if (isDone || !LookDown(out var hit) || hit.collider == null) return;
        var below = hit.collider;
        if (below.CompareTag("Destroyer"))
        {
            isDone = true;
            Drop();
            game?.OnFailPosTrigger();
            return;
        }
        // Only a plate takes a piece: over the counter, a tray rim or anything else it stays in its line.
        var plate = below.GetComponentInParent<Plate>();
        if (plate == null) return;
        plate.HaveFood();
        landedOn = plate;
        plateWas = plate.transform.position;
        isDone = true;
        Drop();
        if (game != null) game.DoneCount += 1;
    }

    private void Drop()
    {
        if (CheckCollider != null) CheckCollider.enabled = false;
        if (PhysicCollider != null) PhysicCollider.enabled = true;
        if (Rigid != null)
        {
            Rigid.isKinematic = false;
            Rigid.useGravity = true;
            Rigid.velocity = new Vector3(0f, -2f, 0f);
        }
    }

    /// <summary>
    /// While it falls it keeps up with its plate, which may be sliding away on its tray, and drifts towards the
    /// plate's middle, so the layers stack into a tidy sandwich.
    /// </summary>
    public override void FixedUpdateGame(float dt)
    {
        base.FixedUpdateGame(dt);
        if (!isDone || isCollision || landedOn == null || Rigid == null || Rigid.isKinematic || dt <= 0f) return;
        var at = landedOn.transform.position;
        var carry = (at - plateWas) / dt;
        plateWas = at;
        var p = transform.position;
        var v = Rigid.velocity;
        Rigid.velocity = new Vector3(carry.X + (at.X - p.X) * 5f, v.Y, carry.Z + (at.Z - p.Z) * 5f);
    }

    /// <summary>
    /// It stays where it first lands, riding along with its plate, and keeps its collider so the next layer
    /// stacks on top of it instead of sinking through.
    /// </summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (isCollision || !isDone) return;
        isCollision = true;
        if (Rigid != null)
        {
            Rigid.velocity = Vector3.Zero;
            Rigid.angularVelocity = Vector3.Zero;
            Rigid.isKinematic = true;
            Rigid.useGravity = false;
        }
        var carrier = landedOn != null ? landedOn.transform : collision.transform;
        transform.SetParent(carrier, true);
        Squash();
    }

    private void Squash()
    {
        var s = transform.localScale;
        transform.KillTweens();
        transform.ScaleTo(new Vector3(s.X * 1.12f, s.Y * 0.6f, s.Z * 1.12f), 0.07f).SetEase(Ease.OutQuad)
            .OnComplete(() => transform.ScaleTo(s, 0.22f).SetEase(Ease.OutBack));
    }
}

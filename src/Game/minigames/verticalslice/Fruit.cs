/*
 * Moves and splits a fruit in a column. A Spawn call places two obstacles beside the fruit and
 * records the sweep ends; UpdateGame then runs one shared percentage back and forth and places all
 * three from it. Contact with a collider tagged Slice ends the sweep for good, throws the halves
 * and the obstacles apart, and starts a coroutine that removes everything three seconds later.
 * Spawning must come after the fruit is in place, because the sweep is centred on its position at
 * that moment.
 */
using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace VerticalSliceGame;

/// <summary>
/// One fruit of the column: two halves held still until the blade touches its trigger volume, then thrown apart.
/// Some fruits carry a pair of obstacles that sweep left and right together with the fruit.
/// </summary>
public class Fruit : LevelItem, ITriggerEnterHandler
{
    public const float timeMovement = 2.0f;

    public bool IsLastFruit;
    public Rigidbody? LeftPart;
    public Rigidbody? RightPart;
    public Collider? Collider;
    public float Size = 1f;
    public FoodID ID;

    private bool isSplited;
    public float obstacleOffsetX = 5.5f;
    public float movementX = 5f;
    private GameObject?[] obstacles = new GameObject?[2];
    private Vector3[] leftPosition = new Vector3[3];
    private Vector3[] rightPosition = new Vector3[3];
    private bool haveObstacle;
    private float movementPercent;
    private int direction = 1;

    public bool IsSplited => isSplited;
    public bool HaveObstacle => haveObstacle;
    public float MovementPercent => movementPercent;
    public int Direction => direction;
    /// <summary>The left (0) and right (1) obstacle.</summary>
    public GameObject? GetObstacle(int index) => obstacles[index];
    /// <summary>Left end of the sweep of the left obstacle (0), the right obstacle (1) and the fruit (2).</summary>
    public Vector3 GetLeftPosition(int index) => leftPosition[index];
    public Vector3 GetRightPosition(int index) => rightPosition[index];

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        var knife = game?.Knife;
        // A fruit without obstacles does not sweep, and a finished knife freezes the others where
        // they stand.
        if ((knife != null && knife.IsDone) || isSplited || !haveObstacle) return;

        if (direction > 0)
        {
            movementPercent += dt * 0.5f;
            if (movementPercent >= 1f)
            {
                // Reflects the overshoot rather than clamping it: 0.99 plus a step of 0.03 gives
                // 1.02, which becomes 0.98 going back. At 0.5 a second, one crossing takes 2
                // seconds.
                movementPercent = 2f - movementPercent;
                direction = -1;
            }
        }
        else
        {
            movementPercent -= dt * 0.5f;
            if (movementPercent <= 0f)
            {
                movementPercent = -movementPercent;
                direction = 1;
            }
        }

        for (int i = 0; i < 2; i++)
            if (obstacles[i] != null)
                obstacles[i]!.transform.position = SweepPosition(i, movementPercent);
        transform.position = SweepPosition(2, movementPercent);
    }

    /// <summary>Where sweep member <paramref name="index"/> (0 left obstacle, 1 right obstacle, 2 fruit) is at a sweep position.</summary>
    public Vector3 SweepPosition(int index, float percent)
        => Helper.EaseLerp(Ease.InOutSine, leftPosition[index], rightPosition[index], percent, 1f);

    public void SpawnPipe() => SpawnPair(game?.Obstacle, false);

    public void SpawnHand() => SpawnPair(game?.Hand, true);

    public void SpawnObstacle() => SpawnPipe();

    /// <summary>
    /// With the default offsets and a fruit at X 0, the left obstacle sweeps from -10.5 to -0.5,
    /// the fruit from -5 to 5 and the right obstacle from 0.5 to 10.5, so the gaps between them
    /// stay constant. Without a game or template nothing changes and the fruit stays still.
    /// </summary>
    private void SpawnPair(GameObject? template, bool mirror)
    {
        if (game == null || template == null) return;
        var p = transform.position;
        var rot = template.transform.rotation;
        var left = game.SpawnObject(template, new Vector3(p.X - obstacleOffsetX, p.Y + Size * 0.5f, p.Z), rot, game.transform);
        var right = game.SpawnObject(template, new Vector3(p.X + obstacleOffsetX, p.Y + Size * 0.5f, p.Z), rot, game.transform);
        if (mirror)
        {
            if (left != null) left.transform.localRotation = Quat.Euler(0f, 0f, 0f);
            if (right != null) right.transform.localRotation = Quat.Euler(0f, 180f, 0f);
        }
        obstacles[0] = left;
        obstacles[1] = right;

        for (int i = 0; i < 3; i++)
        {
            var at = i == 2 ? p : obstacles[i] != null ? obstacles[i]!.transform.position : p;
            rightPosition[i] = at + new Vector3(movementX, 0f, 0f);
            leftPosition[i] = at - new Vector3(movementX, 0f, 0f);
        }
        haveObstacle = true;
        // The random phase and direction let fruits sweep out of step; the fruit takes up its new
        // place on the next UpdateGame.
        movementPercent = Rng.Value;
        direction = Rng.Range(0, 2) == 0 ? -1 : 1;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (game == null || !game.IsReady || isSplited) return;
        if (game.Knife != null && game.Knife.IsDone) return;
        if (!other.CompareTag("Slice")) return;
        // Set before Split so that another contact returns early; it also stops the sweep, which
        // would otherwise keep overwriting the fruit's position.
        isSplited = true;
        if (Collider != null) Collider.enabled = false;
        Split();
    }

    public void Split()
    {
        game?.SpawnJuice(ID, transform.position, 20);

        // One upward force is shared by both halves and the obstacles; the sideways forces are
        // drawn separately for each.
        int y = Rng.Range(200, 300);
        if (RightPart != null)
        {
            MakeDynamic(RightPart);
            RightPart.AddForce(new Vector3(Rng.Range(700, 900), y, 0f));
        }
        if (LeftPart != null)
        {
            MakeDynamic(LeftPart);
            LeftPart.AddForce(new Vector3(-Rng.Range(700, 900), y, 0f));
        }
        RightPart?.AddTorque(RandomTorque(-1f));
        LeftPart?.AddTorque(RandomTorque(1f));

        Level.PlayRandomSFX(ExSoundIDs.SFX_IMPACT_HARD_1, ExSoundIDs.SFX_IMPACT_HARD_3);
        Level.Haptic(UIFeedbackType.ImpactLight);

        if (haveObstacle)
        {
            for (int i = 0; i < 2; i++)
            {
                var o = obstacles[i];
                if (o == null) continue;
                var rb = o.GetComponent<Rigidbody>();
                if (rb == null) continue;
                MakeDynamic(rb);
                float x = i == 0 ? -Rng.Range(700, 900) : Rng.Range(700, 900);
                rb.AddForce(new Vector3(x, y, 0f));
                rb.AddTorque(RandomTorque(-1f));
            }
            // A separate loop, because the one above skips obstacles without a Rigidbody and their
            // colliders must be switched off too.
            for (int i = 0; i < 2; i++)
            {
                var col = obstacles[i]?.GetComponent<Collider>();
                if (col != null) col.enabled = false;
            }
        }

        StartCoroutine(DestroyLater());
        // Reported at the cut itself, not after the three second delay.
        if (IsLastFruit) game?.LastFruitCut();
    }

    /// <summary>
    /// Must precede AddForce and AddTorque: a kinematic body does not respond to forces.
    /// </summary>
    private static void MakeDynamic(Rigidbody rb)
    {
        rb.isKinematic = false;
        rb.useGravity = true;
    }

    private static Vector3 RandomTorque(float zSign)
        => new(Rng.Range(-5, 5), Rng.Range(-5, 5), zSign * Rng.Range(200, 400));

    private IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(3f);
        // Leave the level's item list first, so it never drives a destroyed fruit.
        game?.RemoveObject(this);
        // The obstacles are parented to the game, not to the fruit, so destroying the fruit leaves
        // them behind and they need their own calls.
        var a = obstacles[0];
        var b = obstacles[1];
        Destroy(gameObject);
        if (haveObstacle)
        {
            if (a != null) Destroy(a);
            if (b != null) Destroy(b);
        }
    }
}

using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>
/// A telescopic pushing hand: each push stretches the arm and shoves the line of pieces in front of it one step
/// along, then pulls the arm back. The arm reaches one step further after every push that moved pieces, so a
/// line it has pushed stays within its reach (a piece left where nothing caught it can be pushed again).
/// </summary>
public class Hand : LevelItem
{
    public const float pushTime = 0.25f;
    public const float returnTime = 0.175f;
    public const float RayLength = 10f;
    public const int MaxHits = 10;

    public float additionalHandScale = 0.1f;
    public GameObject? HandObj;
    public GameObject? PalmObj;
    public float MoveLength = 1f;

    private Vector3 baseHandObjScale;
    private bool isPushing;
    private int pieceLayer;
    [NotCloned] private RaycastHit[] hitResult = [];
    [NotCloned] private float[] hitDistance = [];
    [NotCloned] private Piece?[] chain = [];
    [NotCloned] private float[] chainStart = [];
    private float reach;

    public bool IsPushing => isPushing;
    /// <summary>How far past its first stroke the arm has already pushed its line.</summary>
    public float Reach => reach;
    /// <summary>The push direction: world right turned about world up by the hand's yaw.</summary>
    public Vector3 Direction => Quat.Euler(0f, transform.eulerAngles.Y, 0f).Rotate(Vector3.UnitX);

    protected override void Awake()
    {
        hitResult = new RaycastHit[MaxHits];
        hitDistance = new float[MaxHits];
        chain = new Piece?[MaxHits];
        chainStart = new float[MaxHits];
        pieceLayer = LayerMask.GetMask("Fruit");
        isPushing = false;
        if (HandObj != null)
        {
            baseHandObjScale = HandObj.transform.localScale;
            SetArm(0f);
        }
    }

    public void Push()
    {
        if (isPushing) return;
        StartCoroutine(PushRoutine());
    }

    /// <summary>
    /// The pieces this hand would push now, nearest first: the first within a step of the palm's reach, each
    /// next one at most a step behind the one before. Fills <paramref name="into"/> and returns the count.
    /// </summary>
    public int FindChain(Piece?[] into, float[] distances)
    {
        var o = transform.position;
        var m = Direction;
        int n = Physics.RaycastNonAlloc(o, m, hitResult, RayLength, pieceLayer);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var piece = hitResult[i].collider?.GetComponentInParent<Piece>();
            if (piece == null || piece.IsDone || Contains(into, count, piece)) continue;
            var p = piece.transform.position;
            float d = new Vector2(p.X - o.X, p.Z - o.Z).Length();
            // Insertion by distance: at most ten hits, no sorting buffers.
            int k = count++;
            while (k > 0 && distances[k - 1] > d)
            {
                distances[k] = distances[k - 1];
                into[k] = into[k - 1];
                k--;
            }
            distances[k] = d;
            into[k] = piece;
        }
        int chained = 0;
        while (chained < count && distances[chained] <= reach + chained + 1f) chained++;
        for (int i = chained; i < count; i++) into[i] = null;
        return chained;
    }

    private static bool Contains(Piece?[] list, int count, Piece p)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(list[i], p)) return true;
        return false;
    }

    private IEnumerator PushRoutine()
    {
        isPushing = true;
        if (game != null) game.IsPushing = true;
        var o = transform.position;
        var m = Direction;
        int count = FindChain(chain, chainStart);
        float stroke = reach + MoveLength;

        SetPalm(0f);
        float t = 0f;
        while (t < pushTime)
        {
            float e = Helper.EaseLerp(Ease.OutCubic, 0f, 1f, t, pushTime);
            Stroke(e * stroke, o, m, count);
            t += Time.deltaTime;
            yield return null;
        }

        Stroke(stroke, o, m, count);
        for (int k = 0; k < count; k++) chain[k]?.EndMoving();
        if (count > 0) reach += MoveLength;

        yield return null;
        float r = returnTime - Time.deltaTime;
        while (r > 0f)
        {
            float e = Helper.EaseLerp(Ease.OutCubic, 0f, 1f, r, returnTime);
            SetPalm(e * stroke);
            r -= Time.deltaTime;
            yield return null;
        }

        SetPalm(0f);
        for (int k = 0; k < count; k++) chain[k] = null;
        isPushing = false;
        if (game != null) game.IsPushing = false;
    }

    /// <summary>The palm at <paramref name="palmX"/>; each chained piece rides in front of it once it is reached.</summary>
    private void Stroke(float palmX, Vector3 o, Vector3 m, int count)
    {
        SetPalm(palmX);
        for (int k = 0; k < count; k++)
        {
            var piece = chain[k];
            if (piece == null || piece.IsDone) continue;
            float d = MathF.Max(chainStart[k], palmX + k + 0.5f);
            var p = piece.transform.position;
            piece.transform.position = new Vector3(o.X + m.X * d, p.Y, o.Z + m.Z * d);
        }
    }

    private void SetPalm(float x)
    {
        if (PalmObj != null) PalmObj.transform.localPosition = new Vector3(x, 0f, 0f);
        SetArm(x);
    }

    private void SetArm(float palmX)
    {
        if (HandObj == null) return;
        HandObj.transform.localScale = new Vector3(palmX + additionalHandScale * MoveLength, baseHandObjScale.Y, baseHandObjScale.Z);
    }
}

using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace TheCook;

/// <summary>
/// The cut phase: the finger steers the knife over the board, every chop slices the pieces under the blade,
/// and the phase ends on the chop after the progress bar is full.
/// </summary>
public sealed class CuttingState : IStateRunner
{
    /// <summary>The finger position that means "no finger seen since the phase began".</summary>
    public static readonly Vector2 NoTouch = new(-3.4028235e38f, -3.4028235e38f);

    /// <summary>Impulse range given to each new slice.</summary>
    public Vector3 MinRandomForce { get; } = new(-7f, 10f, -7f);
    public Vector3 MaxRandomForce { get; } = new(7f, 15f, 7f);
    /// <summary>Impulse range given to a piece that was not sliced.</summary>
    public Vector3 MinRandomMoveForce { get; } = new(-3f, 3f, -3f);
    public Vector3 MaxRandomMoveForce { get; } = new(3f, 6f, 3f);
    /// <summary>A piece whose extents sum to this or less is not sliced.</summary>
    public float MinCutSize { get; } = 3f;
    /// <summary>Every extent of both halves must reach this for a slice to count.</summary>
    public float CriticalCutSize { get; } = 0.2f;
    /// <summary>Limits of the knife's local x (X) and z (Y).</summary>
    public Vector2 KnifeMin { get; } = new(-7.66f, 14.83f);
    public Vector2 KnifeMax { get; } = new(11.8f, 32.22f);

    private int fruitLayer;
    private Vector2 lastTouchPos = NoTouch;
    private Vector2 lastSpillPosition;
    private int fruitCutCount;
    private int knifeRotateIndex;
    private float knifeChangeTimer;
    private int totalCutCount;
    private TheCook? cook;

    /// <summary>Knife target: local x (X) and z (Y).</summary>
    public Vector2 LastSpillPosition => lastSpillPosition;
    public Vector2 LastTouchPos => lastTouchPos;
    /// <summary>Successful slices in this level.</summary>
    public int TotalCutCount => totalCutCount;
    public int FruitCutCount => fruitCutCount;
    public int KnifeRotateIndex => knifeRotateIndex;
    /// <summary>Seconds since the knife last turned.</summary>
    public float KnifeChangeTimer => knifeChangeTimer;

    public void StartState(TheCook cook)
    {
        this.cook = cook;
        fruitLayer = LayerMask.NameToLayer("Fruit");
        lastTouchPos = NoTouch;
        cook.FillProgress(0f);
        fruitCutCount = 0;
        knifeRotateIndex = 0;
        var knife = cook.Knife;
        var root = knife?.RootTrans;
        if (root != null && cook.KnifeRotate.Length > 0)
            root.localRotation = Quat.Euler(0f, cook.KnifeRotate[0], 0f);

        if (cook.LevelCamera != null)
            cook.LevelCamera.transform.LocalMoveTo(cook.CuttingCameraPos, 1f).SetEase(Ease.OutSine);
        if (cook.Drawer != null)
            cook.Drawer.LocalMoveZTo(cook.CuttingDrawerPos, 1f).SetEase(Ease.OutSine).OnComplete(HideDrawerContents);

        if (knife != null)
        {
            knife.OnKnifeCut += onKnifeSlice;
            knife.OnCutBomb += onCutBomb;
        }

        lastSpillPosition = cook.CutArea.center;
        if (root != null)
            root.localPosition = new Vector3(lastSpillPosition.X, root.localPosition.Y, lastSpillPosition.Y);
    }

    public void EndState()
    {
        SetDrawerBodyDrawn(true);
        var knife = cook?.Knife;
        if (knife == null) return;
        knife.OnKnifeCut -= onKnifeSlice;
        knife.OnCutBomb -= onCutBomb;
    }

    public void UpdateState(Touch touch, float dt)
    {
        if (cook == null) return;
        var knife = cook.Knife;
        var root = knife?.RootTrans;

        knifeChangeTimer += dt;
        if (knifeChangeTimer > cook.KnifeChangeMinTime
            && (fruitCutCount >= cook.FruitCutRotateChange || knifeChangeTimer > 2f * cook.KnifeChangeMinTime))
        {
            fruitCutCount = 0;
            knifeChangeTimer = 0f;
            knifeRotateIndex += 1;
            if (knifeRotateIndex >= cook.KnifeRotate.Length) knifeRotateIndex = 0;
            if (root != null && cook.KnifeRotate.Length > 0)
                root.LocalRotateTo(new Vector3(0f, cook.KnifeRotate[knifeRotateIndex], 0f), 0.7f).SetEase(Ease.OutSine);
        }

        switch (touch.phase)
        {
            case TouchPhase.Began:
                lastTouchPos = touch.position;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // A finger that was already down when the phase began steers nothing until it is lifted.
                if (lastTouchPos.X == NoTouch.X || lastTouchPos.Y == NoTouch.Y) break;
                if (knife != null) knife.IsSlicing = true;
                float scale = cook.InputStrength * cook.CutArea.width / Screen.width;
                float x = Mathf.Clamp(lastSpillPosition.X + (touch.position.X - lastTouchPos.X) * scale, KnifeMin.X, KnifeMax.X);
                float z = Mathf.Clamp(lastSpillPosition.Y + (touch.position.Y - lastTouchPos.Y) * scale, KnifeMin.Y, KnifeMax.Y);
                lastTouchPos = touch.position;
                lastSpillPosition = new Vector2(x, z);
                if (root != null) root.localPosition = new Vector3(x, root.localPosition.Y, z);
                break;
            default:
                if (knife != null) knife.IsSlicing = false;
                break;
        }
    }

    /// <summary>
    /// Once the drawer has slid into its cut-phase place, the items left in it are hidden; the drawer itself and
    /// its first child (its body) stay. There the counter and the board hide the body and its shadow from the
    /// cut-phase camera, so it is not drawn until the phase ends (the drop phase's camera sees it again).
    /// </summary>
    private void HideDrawerContents()
    {
        var drawer = cook?.Drawer;
        if (drawer == null || drawer.childCount < 1) return;
        if (cook!.CurState == State.Cut) SetDrawerBodyDrawn(false);
        for (int i = drawer.childCount - 1; i >= 1; i--)
            drawer.GetChild(i).gameObject.SetActive(false);
    }

    private void SetDrawerBodyDrawn(bool drawn)
    {
        var drawer = cook?.Drawer;
        if (drawer == null || drawer.childCount < 1) return;
        var body = drawer.GetChild(0).GetComponent<MeshRenderer>();
        if (body != null) body.enabled = drawn;
    }

    private void onCutBomb(Transform bombTransform)
    {
        if (cook == null) return;
        var bomb = bombTransform.GetComponentInParent<Bomb>(true);
        var position = bombTransform.position;
        if (bomb != null) bomb.DestroyBomb();
        cook.OnCutBomb(position);
    }

    private void onKnifeSlice(List<GameObject> objects)
    {
        if (cook == null) return;
        cook.PlaySFX(ExSoundIDs.CUTTING_2);
        for (int i = 0; i < objects.Count; i++)
        {
            // A slice that fills the bar ends the phase; what is left under the blade is not cut any more.
            if (cook.CurState != State.Cut) break;
            var go = objects[i];
            if (go == null) continue;
            var piece = go.GetComponent<FruitPiece>();
            if (piece == null) continue;
            float s = piece.Size.X + piece.Size.Y + piece.Size.Z;
            if (s > MinCutSize) slice(piece, s);
            else Nudge(piece.Rigid);
        }
        if (objects.Count > 0) cook.PlayHaptic(UIFeedbackType.ImpactMedium);
    }

    private void slice(FruitPiece piece, float totalSize)
    {
        if (cook == null || piece.BaseFruit == null) return;
        var root = cook.Knife?.RootTrans;
        if (root == null) return;
        var baseFruit = piece.BaseFruit;
        var pt = piece.transform;
        var localPoint = pt.InverseTransformPoint(root.position);
        var localNormal = pt.InverseTransformDirection(root.forward);
        var region = baseFruit.GetCuttedTextureRegion(totalSize);
        var capMaterial = baseFruit.FruitMat;
        if (capMaterial == null) return;
        var cut = MeshSlicer.Cut(piece.gameObject, localPoint, localNormal, region, capMaterial);
        if (cut == null || cut.upperMesh == null || cut.lowerMesh == null) return;

        var upper = cut.CreateUpper();
        var lower = cut.CreateLower();
        if (upper == null || lower == null)
        {
            if (upper != null) EngineObject.Destroy(upper);
            if (lower != null) EngineObject.Destroy(lower);
            return;
        }
        var upperPiece = PreparePiece(upper, baseFruit);
        bool counts = Counts(upperPiece);
        FruitPiece? lowerPiece = null;
        if (counts)
        {
            lowerPiece = PreparePiece(lower, baseFruit);
            counts = Counts(lowerPiece);
        }

        if (!counts || lowerPiece == null)
        {
            EngineObject.Destroy(upper);
            EngineObject.Destroy(lower);
            Nudge(piece.Rigid);
            return;
        }

        var rootFood = cook.CuttingBoard?.RootFoodPiece;
        cook.CutPieces.Add(upperPiece.Rigid!);
        cook.CutPieces.Add(lowerPiece.Rigid!);
        if (rootFood != null)
        {
            upper.transform.SetParent(rootFood, true);
            lower.transform.SetParent(rootFood, true);
        }
        cook.JuiceParticle?.SpawnParticle(baseFruit.ID, pt.position, 10);

        // The sliced piece is gone from the board: it must not be frozen, released or kept by the pan later.
        if (piece.Rigid != null) cook.CutPieces.Remove(piece.Rigid);
        if (piece.gameObject == baseFruit.gameObject) piece.gameObject.SetActive(false);
        else EngineObject.Destroy(piece.gameObject);

        fruitCutCount += 1;
        totalCutCount += 1;
        cook.OnHideTutorial();
        int expected = cook.TotalFruitSelect * cook.CutPerFruit;
        // With nothing picked there is nothing to expect: the bar is full.
        cook.FillProgress(expected > 0 ? (float)totalCutCount / expected : 1f);
        if (totalCutCount > expected)
        {
            if (cook.BombSpawner != null) cook.BombSpawner.ActiveBomb = false;
            cook.OnDoneBtnPress();
        }
    }

    /// <summary>Gives a new half its body, piece record and collider, and throws it up a little.</summary>
    private FruitPiece PreparePiece(GameObject half, Fruit baseFruit)
    {
        var renderer = half.GetComponent<Renderer>();
        if (renderer != null) renderer.receiveShadows = false;
        half.layer = fruitLayer;
        var rb = half.AddComponent<Rigidbody>();
        var piece = half.AddComponent<FruitPiece>();
        piece.BaseFruit = baseFruit;
        piece.Rigid = rb;
        var collider = half.AddComponent<BoxCollider>();
        var mesh = half.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh != null)
        {
            mesh.RecalculateBounds();
            collider.center = mesh.bounds.center;
            collider.size = mesh.bounds.size;
        }
        piece.Size = collider.size * half.transform.localScale.X;
        collider.size *= 0.6f;
        collider.sharedMaterial = cook?.PhysicMat;
        rb.AddForce(Helper.Random(MinRandomForce, MaxRandomForce), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0f, Rng.Range(-5, 5), 0f), ForceMode.Impulse);
        return piece;
    }

    private bool Counts(FruitPiece piece)
    {
        var s = piece.Size;
        return s.X >= CriticalCutSize && s.Y >= CriticalCutSize && s.Z >= CriticalCutSize && s.X + s.Y + s.Z >= MinCutSize;
    }

    private void Nudge(Rigidbody? rb)
    {
        if (rb == null) return;
        rb.AddForce(Helper.Random(MinRandomMoveForce, MaxRandomMoveForce), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0f, Rng.Range(-3, 3), 0f), ForceMode.Impulse);
    }
}

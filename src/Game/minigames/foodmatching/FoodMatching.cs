using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace FoodMatchingGame;

/// <summary>
/// Pick a food off the heap, drag it over a holder and let go: two of a kind in one holder make a pair. The
/// level is won on the last pair; it cannot be lost.
/// </summary>
public class FoodMatching : Level
{
    public const float PickRayLength = 100f;

    public Camera? LevelCamera;
    /// <summary>Only width and height count: they scale a finger's movement into table units.</summary>
    public Vector4 PlayArea = new(0f, 0f, 10f, 10f);
    /// <summary>The table top (world x and z) that dragged and thrown-back items stay over.</summary>
    public Rect TableArea = new(-6f, -6f, 12f, 12f);
    public int completeScore = 2;

    private Rect playArea;
    [NotCloned] private Item? selectedItem;
    private int fruitLayer;
    private Vector2 lastTouchPosition;
    private int currentScore;

    public Item? SelectedItem => selectedItem;
    public int CurrentScore => currentScore;
    public float Progress { get; private set; }

    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        fruitLayer = LayerMask.GetMask("Fruit");
        playArea = new Rect(PlayArea.X, PlayArea.Y, PlayArea.Z, PlayArea.W);
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        var touch = Helper.GetTouch();
        switch (touch.phase)
        {
            case TouchPhase.Began:
                if (Helper.IsTouchAtTop(touch.position)) return;
                lastTouchPosition = touch.position;
                selectedItem = null;
                var item = Pick(touch.position);
                if (item != null && item.BringUp()) selectedItem = item;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (selectedItem == null) return;
                var d = touch.position - lastTouchPosition;
                lastTouchPosition = touch.position;
                var p = selectedItem.transform.position;
                p += new Vector3(playArea.width * d.X / Screen.width * 1.4f, 0f, playArea.height * d.Y / Screen.height * 3.4f);
                selectedItem.transform.position = ClampToTable(p);
                break;
            default:
                if (selectedItem != null) selectedItem.BringDown();
                selectedItem = null;
                break;
        }
    }

    /// <summary>The item under a screen point, if any.</summary>
    public Item? Pick(Vector2 screen)
    {
        if (LevelCamera == null) return null;
        var ray = LevelCamera.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out var hit, PickRayLength, fruitLayer) || hit.collider == null) return null;
        return hit.collider.GetComponentInParent<Item>();
    }

    /// <summary>Keeps a point over the table so a drag or a throw-back never leaves it.</summary>
    public Vector3 ClampToTable(Vector3 p)
        => new(Math.Clamp(p.X, TableArea.xMin, TableArea.xMax), p.Y, Math.Clamp(p.Z, TableArea.yMin, TableArea.yMax));

    public void OnScore()
    {
        currentScore++;
        if (currentScore >= completeScore)
        {
            currentScore = completeScore;
            SetWin();
        }
        Progress = completeScore > 0 ? currentScore / (float)completeScore : 1f;
        if (gameView != null) gameView.FillBar(Progress);
    }
}

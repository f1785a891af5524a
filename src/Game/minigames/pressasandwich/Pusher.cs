using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace PressASandwichGame;

/// <summary>
/// The button that drives every hand: a press on it (its collider, under the level camera) pushes all lines at
/// once, unless a push is still running or the outcome is decided.
/// </summary>
public class Pusher : LevelItem
{
    public Hand[] Hand = [];
    public CoreButton? CoreBtn;
    public RectTransform? TutorialObject;
    /// <summary>Colliders a press must land on; the button and its housing.</summary>
    public Collider? PressArea;

    public int Presses { get; private set; }

    public override void BeginGame()
    {
        base.BeginGame();
        if (TutorialObject == null || game == null) return;
        if (game.LevelCamera != null && game.Canvas != null)
            Helper.SetCanvasByWorld(TutorialObject, game.LevelCamera, game.Canvas, transform.position);
        TutorialObject.gameObject.SetActive(true);
    }

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        var touch = Helper.GetTouch();
        if (touch.phase != TouchPhase.Began || Helper.IsTouchAtTop(touch.position)) return;
        if (IsOnButton(touch.position)) OnPress();
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) lies on the button.</summary>
    public bool IsOnButton(Vector2 screen)
    {
        var cam = game?.LevelCamera ?? Camera.main;
        if (cam == null || PressArea == null) return false;
        return PressArea.Raycast(cam.ScreenPointToRay(screen), out _, 200f);
    }

    /// <summary>The press handler.</summary>
    public void OnPress()
    {
        if (game == null || game.IsResult || game.IsPushing) return;
        Presses++;
        if (TutorialObject != null) TutorialObject.gameObject.SetActive(false);
        foreach (var hand in Hand) hand.Push();
        CoreBtn?.PlayDownAnim();
        Level.Haptic(UIFeedbackType.ImpactMedium);
        Level.PlayRandomSFX(ExSoundIDs.SFX_COLLECT_ITEM_1, ExSoundIDs.SFX_COLLECT_ITEM_4);
    }
}

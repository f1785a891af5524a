using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>An object shown in a wrong state until the player taps it.</summary>
public abstract class Displacement : GameItem, IPointerDownHandler
{
    /// <summary>The objects repaired together with this one (followed one link deep).</summary>
    public Displacement[] Together = [];
    protected bool isCompleted;
    private bool isRepaired;

    /// <summary>Repaired or being repaired.</summary>
    public bool IsCompleted => isCompleted;

    /// <summary>The repair has finished (its animation has ended and it has been counted).</summary>
    public bool IsRepaired => isRepaired;

    protected override void Start()
    {
        isCompleted = false;
        isRepaired = false;
    }

    public override void BeginGame()
    {
        base.BeginGame();
        if (game != null) game.CorrectRemain += 1;
    }

    /// <summary>
    /// A press on the object's collider. Ignored unless the object's level is running: a repair made before the
    /// level counts its items, or after it has ended, would never be counted.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (HasEnd()) return;
        Fix(true);
    }

    public virtual void Fix(bool callOther)
    {
        if (isCompleted) return;
        isCompleted = true;
        if (callOther)
            foreach (var other in Together)
                if (other != null) other.Fix(false);
        Repair();
    }

    protected abstract void Repair();

    protected void RepairDone()
    {
        isRepaired = true;
        if (game != null) game.CorrectRemain -= 1;
    }
}

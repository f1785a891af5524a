using Kitchenette.Engine;

namespace TheCook;

/// <summary>The cutting board: its collider, the parent of the pieces on it and the tip into the pan.</summary>
public sealed class CuttingBoard : Behaviour
{
    /// <summary>Animator with the state "CuttingDropToPan".</summary>
    public Animator? Anim;
    public BoxCollider? Collider;
    /// <summary>Parent of the pieces on the board.</summary>
    public Transform? RootFoodPiece;
    /// <summary>
    /// Low invisible walls along the board's front and back edges that keep chopped pieces on the board; the
    /// front one opens when the board tips the pieces into the pan. Bombs roll in across the sides, which stay open.
    /// </summary>
    public Collider? FrontRim, BackRim;

    public void PlayDropAnim()
    {
        if (FrontRim != null) FrontRim.enabled = false;
        if (Anim == null) return;
        Anim.enabled = true;
        Anim.Play("CuttingDropToPan", 0, 0f);
    }
}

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

    public void PlayDropAnim()
    {
        if (Anim == null) return;
        Anim.enabled = true;
        Anim.Play("CuttingDropToPan", 0, 0f);
    }
}

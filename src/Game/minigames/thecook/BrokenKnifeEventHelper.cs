using Kitchenette.Engine;

namespace TheCook;

/// <summary>On the broken knife: plays "Broken" each time it is shown; the animation's event drops the pieces.</summary>
public sealed class BrokenKnifeEventHelper : Behaviour
{
    public Animator? Anim;
    public Rigidbody[] BrokenPieces = [];

    protected override void OnEnable()
    {
        if (Anim == null) return;
        Anim.enabled = true;
        Anim.Play("Broken", 0, 0f);
    }

    /// <summary>Called by an event of the "Broken" animation: the pieces fall.</summary>
    public void BrokenKnifeDrop()
    {
        if (Anim != null) Anim.enabled = false;
        foreach (var rb in BrokenPieces)
        {
            if (rb == null) continue;
            rb.isKinematic = false;
            rb.useGravity = true;
        }
    }
}

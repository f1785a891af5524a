using System.Numerics;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>The wrong object: a puff, then the right one appears.</summary>
public sealed class Replace : Displacement
{
    /// <summary>Shown while misplaced: the wrong object.</summary>
    public GameObject? BaseObject;
    /// <summary>Shown once repaired: the right object.</summary>
    public GameObject? ReplaceObject;
    public GameObject? Particle;

    protected override void Awake()
    {
        BaseObject?.SetActive(true);
        ReplaceObject?.SetActive(false);
        Particle?.SetActive(false);
    }

    protected override void Repair()
    {
        Particle?.SetActive(true);
        Tweens.Sequence()
            .AppendInterval(0.15f)
            .AppendCallback(() =>
            {
                BaseObject?.SetActive(false);
                ReplaceObject?.SetActive(true);
            })
            .AppendInterval(0.25f)
            .AppendCallback(RepairDone)
            .SetTarget(this);
    }
}

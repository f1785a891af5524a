using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace ArrangeGame;

/// <summary>
/// A sparkle where each object's repair finishes. A plain component of the room: it watches the level's items
/// and does not take part in the game's rules.
/// </summary>
public sealed class RepairSparkle : Behaviour
{
    public Game? level;
    public ParticleSystem? sparkle;
    [NotCloned] private readonly HashSet<Displacement> seen = new();

    protected override void LateUpdate()
    {
        if (level == null || sparkle == null) return;
        var items = level.GameItems;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not Displacement d || !d.IsRepaired || !seen.Add(d)) continue;
            var c = d.GetComponent<Collider>();
            var at = c != null ? c.bounds.center + new Vector3(0, c.bounds.extents.Y * 0.6f, 0) : d.transform.position;
            sparkle.transform.position = at;
            sparkle.Emit(18);
        }
    }
}

using System.Numerics;
using Kitchenette.Engine;

namespace SkewBarbecue;

/// <summary>Once the skewer is full, browns what it holds over the coals and sends up puffs of smoke.</summary>
public class Roaster : Behaviour
{
    public Needle? Skewer;
    public ParticleSystem? Smoke;
    public float BrownFactor = 0.62f;
    /// <summary>The skewer's local z when its food lies over the middle of the grill.</summary>
    public float RoastZ;

    private bool roasting;
    private float timer;
    private float puff;
    [NotCloned] private readonly List<(Material material, Color from)> browning = new();

    protected override void Update()
    {
        if (Skewer == null) return;
        if (!roasting)
        {
            if (!Skewer.IsFull) return;
            roasting = true;
            var skewed = Skewer.SkewedItems;
            for (int i = 0; i < skewed.Count; i++)
            {
                var item = skewed[i];
                if (item == null) continue;
                foreach (var r in item.GetComponentsInChildren<MeshRenderer>())
                    foreach (var m in r.materials)
                        if (m != null) browning.Add((m, m.color));
            }
        }
        float was = timer;
        timer += Time.deltaTime;
        // Once the thrust has gone out, the skewer is laid over the coals to grill.
        if (was < 0.55f && timer >= 0.55f)
        {
            Skewer.Thread(true);
            Skewer.transform.KillTweens();
            Skewer.transform.LocalMoveZTo(RoastZ, 0.5f).SetEase(Ease.InOutQuad);
        }
        float f = Math.Clamp((timer - 0.6f) / 0.8f, 0f, 1f);
        foreach (var (material, from) in browning)
            material.color = Color.Lerp(from, new Color(from.r * BrownFactor, from.g * BrownFactor * 0.9f, from.b * BrownFactor * 0.8f, from.a), f);
        puff -= Time.deltaTime;
        if (Smoke != null && puff <= 0f && timer > 0.9f && timer < 3f)
        {
            puff = 0.08f;
            var skewed = Skewer.SkewedItems;
            for (int i = 0; i < skewed.Count; i++)
            {
                var item = skewed[i];
                if (item == null) continue;
                Smoke.transform.position = item.transform.position + new Vector3(0f, 0.4f, 0f);
                Smoke.Emit(2);
            }
        }
    }
}

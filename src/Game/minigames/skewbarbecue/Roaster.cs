using System.Numerics;
using Kitchenette.Engine;

namespace SkewBarbecue;

/// <summary>Once the skewer is full, browns what it holds over the coals and sends up puffs of smoke.</summary>
public class Roaster : Behaviour
{
    public Needle? Skewer;
    public ParticleSystem? Smoke;
    public float BrownFactor = 0.62f;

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
            foreach (var item in Skewer.SkewedItems)
            {
                if (item == null) continue;
                foreach (var r in item.GetComponentsInChildren<MeshRenderer>())
                    foreach (var m in r.materials)
                        if (m != null) browning.Add((m, m.color));
            }
        }
        timer += Time.deltaTime;
        float f = MathF.Min(1f, timer / 0.45f);
        foreach (var (material, from) in browning)
            material.color = Color.Lerp(from, new Color(from.r * BrownFactor, from.g * BrownFactor * 0.9f, from.b * BrownFactor * 0.8f, from.a), f);
        puff -= Time.deltaTime;
        if (Smoke != null && puff <= 0f && timer < 2f)
        {
            puff = 0.08f;
            foreach (var item in Skewer.SkewedItems)
            {
                if (item == null) continue;
                Smoke.transform.position = item.transform.position + new Vector3(0f, 0.4f, 0f);
                Smoke.Emit(2);
            }
        }
    }
}

using System.Numerics;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// The blended fruit whirling at the bottom of the jar: it swells with the blend effect and takes the colour of
/// the fruit being blended.
/// </summary>
public sealed class JarSwirl : Behaviour
{
    public BlendIt? Level;
    public MeshRenderer? Render;
    public float SpinSpeed = 420f;
    public float MaxHeight = 1f;

    private Color shown = Color.clear;

    protected override void Update()
    {
        if (Level == null || Render == null) return;
        float fx = Level.BlendingFx;
        var fruit = Level.CurrentFruit;
        transform.localScale = new Vector3(1f, 0.02f + MaxHeight * fx, 1f);
        Render.enabled = fx > 0.01f;
        if (fruit != null)
        {
            var c = Color.Lerp(shown, fruit.ParticleColor, Time.deltaTime * 4f);
            if (shown.a == 0f) c = fruit.ParticleColor;
            c.a = 0.82f;
            if (c != shown)
            {
                shown = c;
                Render.material.color = c;
            }
        }
        var e = transform.localEulerAngles;
        transform.localRotation = Quat.Euler(e.X, e.Y + SpinSpeed * Time.deltaTime, e.Z);
    }
}

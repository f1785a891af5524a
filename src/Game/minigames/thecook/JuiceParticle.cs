/*
 * Emits bursts of droplets at a given place, tinted with the colour that ColorSheet holds for the
 * food.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>A juice splash emitter: bursts droplets in the colour of a food.</summary>
public sealed class JuiceParticle : Behaviour
{
    public ParticleSystem? Particle;
    [NotCloned] private ParticleMainModule? main;

    protected override void Awake() => main = Particle?.main;

    public void SpawnParticle(FoodID id, Vector3 position, int number)
    {
        if (Particle == null) return;
        // Covers a Particle assigned after Awake, or a call made before it.
        main ??= Particle.main;
        var c = ColorSheet.GetColor(id);
        var colour = main.startColor;
        // Equal minimum and maximum leave no range to pick from.
        colour.colorMin = c;
        colour.colorMax = c;
        main.startColor = colour;
        transform.position = position;
        Particle.Emit(number);
    }
}

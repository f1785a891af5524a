/*
 * Holds the scene-wide look values as plain mutable fields with their starting defaults.
 * RenderSystem owns one instance, and RenderSettings reads and writes it, applying its range
 * limits in its setters, not here. Copy and Apply work as a pair: snapshots taken before and after
 * a change let Apply carry just that change onto another environment.
 */
using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>Scene-wide look of the 3D pass: ambient light, sky gradient, default key light, shadow range.</summary>
internal sealed class RenderEnvironment
{
    public Color ambientSkyColor = new(0.80f, 0.86f, 0.96f, 1f);
    public Color ambientGroundColor = new(0.62f, 0.55f, 0.50f, 1f);
    public float ambientIntensity = 0.55f;

    public Color skyTopColor = new(0.56f, 0.76f, 0.93f, 1f);
    public Color skyHorizonColor = new(0.99f, 0.93f, 0.87f, 1f);
    public Color skyBottomColor = new(0.90f, 0.83f, 0.80f, 1f);

    /// <summary>
    /// Normalized here because a field initializer bypasses the RenderSettings setter; the raw
    /// vector is about 1.001 long.
    /// </summary>
    public Vector3 defaultLightDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f));
    public Color defaultLightColor = new(1f, 0.96f, 0.9f, 1f);
    public float defaultLightIntensity = 0.9f;

    public float shadowDistance = 40f;
    public int shadowResolution = 1024;

    /// <summary>Strength of the bright edge on surfaces seen at grazing angles (0 off).</summary>
    public float rimLight = 0.25f;

    /// <summary>
    /// The memberwise clone picks up new fields by itself, whereas Apply needs a line for each.
    /// </summary>
    public RenderEnvironment Copy() => (RenderEnvironment)MemberwiseClone();

    /// <summary>Sets on this environment every value that differs between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public void Apply(RenderEnvironment before, RenderEnvironment after)
    {
        // Comparisons are exact and ignore this environment's own value: with shadowDistance 25
        // here, 40 before and 60 after gives 60, while 40 in both leaves 25.
        if (before.ambientSkyColor != after.ambientSkyColor) ambientSkyColor = after.ambientSkyColor;
        if (before.ambientGroundColor != after.ambientGroundColor) ambientGroundColor = after.ambientGroundColor;
        if (before.ambientIntensity != after.ambientIntensity) ambientIntensity = after.ambientIntensity;
        if (before.skyTopColor != after.skyTopColor) skyTopColor = after.skyTopColor;
        if (before.skyHorizonColor != after.skyHorizonColor) skyHorizonColor = after.skyHorizonColor;
        if (before.skyBottomColor != after.skyBottomColor) skyBottomColor = after.skyBottomColor;
        if (before.defaultLightDirection != after.defaultLightDirection) defaultLightDirection = after.defaultLightDirection;
        if (before.defaultLightColor != after.defaultLightColor) defaultLightColor = after.defaultLightColor;
        if (before.defaultLightIntensity != after.defaultLightIntensity) defaultLightIntensity = after.defaultLightIntensity;
        if (before.shadowDistance != after.shadowDistance) shadowDistance = after.shadowDistance;
        // Assigned directly, so the 256 to 4096 clamp of RenderSettings is not run again.
        if (before.shadowResolution != after.shadowResolution) shadowResolution = after.shadowResolution;
        if (before.rimLight != after.rimLight) rimLight = after.rimLight;
    }
}

using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>Scene-wide lighting and sky of the current engine context.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => EngineContext.Current.GetSystem<RenderSystem>().Environment;

    /// <summary>Ambient light from above (hemispheric ambient blends this with the ground colour by the normal).</summary>
    public static Color ambientSkyColor { get => E.ambientSkyColor; set => E.ambientSkyColor = value; }
    public static Color ambientGroundColor { get => E.ambientGroundColor; set => E.ambientGroundColor = value; }
    public static float ambientIntensity { get => E.ambientIntensity; set => E.ambientIntensity = MathF.Max(0f, value); }

    /// <summary>Sky gradient drawn by cameras that clear with <see cref="CameraClearFlags.Skybox"/>.</summary>
    public static Color skyTopColor { get => E.skyTopColor; set => E.skyTopColor = value; }
    public static Color skyHorizonColor { get => E.skyHorizonColor; set => E.skyHorizonColor = value; }
    public static Color skyBottomColor { get => E.skyBottomColor; set => E.skyBottomColor = value; }

    /// <summary>Key light used when no <see cref="Light"/> is enabled: the direction the light travels.</summary>
    public static Vector3 defaultLightDirection { get => E.defaultLightDirection; set => E.defaultLightDirection = value.Normalized(); }
    public static Color defaultLightColor { get => E.defaultLightColor; set => E.defaultLightColor = value; }
    public static float defaultLightIntensity { get => E.defaultLightIntensity; set => E.defaultLightIntensity = MathF.Max(0f, value); }

    /// <summary>Shadows are drawn up to this distance from the camera.</summary>
    public static float shadowDistance { get => E.shadowDistance; set => E.shadowDistance = MathF.Max(1f, value); }

    /// <summary>Side of the shadow map in texels (applies when the map is next made).</summary>
    public static int shadowResolution { get => E.shadowResolution; set => E.shadowResolution = Math.Clamp(value, 256, 4096); }

    public static float rimLight { get => E.rimLight; set => E.rimLight = MathF.Max(0f, value); }
}

namespace Kitchenette.Engine;

/// <summary>
/// A directional key light shining along its transform's forward axis. The renderer uses the brightest enabled
/// light (one key light per frame); with no light in the scene it uses the default of <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public Color color { get; set; } = new(1f, 0.96f, 0.9f, 1f);
    public float intensity { get; set; } = 0.9f;
    public LightShadows shadows { get; set; } = LightShadows.Soft;

    /// <summary>How dark shadows get: 0 none, 1 only ambient light left.</summary>
    public float shadowStrength { get; set; } = 0.75f;

    /// <summary>Depth bias against shadow acne, in world units.</summary>
    public float shadowBias { get; set; } = 0.02f;

    /// <summary>Penumbra radius of soft shadows, in world units.</summary>
    public float shadowSoftness { get; set; } = 0.06f;

    protected override void OnEnable() => EngineContext.Current.GetSystem<RenderSystem>().Register(this);

    protected override void OnDisable() => EngineContext.Current.GetSystem<RenderSystem>().Unregister(this);
}

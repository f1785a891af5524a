namespace Kitchenette.Engine;

/// <summary>A blend between virtual cameras: a curve and a duration in seconds (0 means a cut).</summary>
public readonly struct CameraBlendDefinition
{
    public CameraBlendDefinition(CameraBlendStyle style, float time)
    {
        this.style = style;
        this.time = MathF.Max(0f, time);
    }

    public CameraBlendStyle style { get; }
    public float time { get; }

    public bool IsCut => style == CameraBlendStyle.Cut || time <= 0f;

    public static CameraBlendDefinition Default => new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>The blend weight of the incoming camera at a fraction t of the blend.</summary>
    public float Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        return style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

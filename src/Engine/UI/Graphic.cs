using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// Base of everything a canvas draws: a colour, an optional material (its colour multiplies the graphic's;
/// "_AddedColor" adds light), and whether it catches pointer ray casts. Graphics draw in hierarchy order
/// (children over parents, later siblings over earlier ones). Controls tint a graphic through
/// <see cref="CrossFadeColor"/>, which multiplies <see cref="color"/> without changing it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color colorValue = Color.white;
    private Material? materialValue;
    private bool raycast = true;
    [NotCloned] private Color tint = Color.white;
    [NotCloned] private Color fadeFrom, fadeTo;
    [NotCloned] private float fadeTime, fadeDuration;
    [NotCloned] private bool fading, fadeUnscaled;
    [NotCloned] internal int lastDepth = -1;

    public virtual Color color
    {
        get => colorValue;
        set => colorValue = value;
    }

    /// <summary>
    /// Drawing settings: the one set, or the engine's shared default interface material (changing that one
    /// changes every graphic without its own; copy it first: <c>image.material = new Material(image.material)</c>).
    /// Setting null goes back to the default.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public virtual Material material
    {
        get => materialValue ?? EngineContext.Current.GetSystem<UISystem>().DefaultMaterial;
        set => materialValue = value;
    }

    /// <summary>The material set on this graphic, null when it uses the default.</summary>
    internal Material? OwnMaterial => materialValue;

    public bool raycastTarget
    {
        get => raycast;
        set => raycast = value;
    }

    public RectTransform rectTransform => UIUtil.EnsureRect(gameObject);

    /// <summary>The nearest canvas up the hierarchy.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(true);

    /// <summary>Index of the graphic in the last frame's draw order (-1 when it was not drawn).</summary>
    public int depth => lastDepth;

    public virtual Texture? mainTexture => null;

    /// <summary>The tint controls apply (multiplied with <see cref="color"/>).</summary>
    public Color canvasRendererColor
    {
        get => tint;
        set
        {
            tint = value;
            fading = false;
        }
    }

    /// <summary>Fades the tint to a colour over a time (0: at once).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        var target = new Color(useRGB ? targetColor.r : tint.r, useRGB ? targetColor.g : tint.g, useRGB ? targetColor.b : tint.b, useAlpha ? targetColor.a : tint.a);
        if (duration <= 0f)
        {
            tint = target;
            fading = false;
            return;
        }
        fadeFrom = tint;
        fadeTo = target;
        fadeTime = 0f;
        fadeDuration = duration;
        fadeUnscaled = ignoreTimeScale;
        fading = true;
    }

    /// <summary>Fades the tint's alpha over a time.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => CrossFadeColor(new Color(tint.r, tint.g, tint.b, alpha), duration, ignoreTimeScale, true, false);

    internal void TickFade(float dt, float unscaledDt)
    {
        if (!fading) return;
        fadeTime += fadeUnscaled ? unscaledDt : dt;
        float t = fadeDuration <= 0 ? 1f : Mathf.Clamp01(fadeTime / fadeDuration);
        tint = Color.Lerp(fadeFrom, fadeTo, t);
        if (t >= 1f) fading = false;
    }

    /// <summary>Makes the rectangle the natural size of the graphic's picture (when it has one).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Kept for callers that mark graphics for a rebuild; layout and drawing run every frame anyway.</summary>
    public void SetAllDirty() { }

    public void SetVerticesDirty() { }

    public void SetLayoutDirty() { }

    /// <summary>Whether a point of the rectangle (local coordinates) catches ray casts; the whole rectangle by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Colour of the vertices: colour, tint, material colour and group alpha.</summary>
    internal Color VertexColor(float groupAlpha)
    {
        var c = colorValue * tint;
        var m = materialValue ?? EngineContext.Current.GetSystem<UISystem>().DefaultMaterial;
        if (m.HasProperty("_Color")) c *= m.color;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>Called by layout with the rectangle, before drawing; text lays itself out here.</summary>
    internal virtual void OnLayout(in Rect rect) { }

    /// <summary>Builds the graphic's triangles in local rectangle space.</summary>
    internal virtual void Populate(UIMesh mesh, in Rect rect, Color vertexColor)
        => mesh.Quad(rect.xMin, rect.yMin, rect.xMax, rect.yMax, 0, 0, 1, 1, vertexColor);

    /// <summary>Texture the triangles sample (null: plain colour).</summary>
    internal virtual Texture? DrawTexture => mainTexture;

    /// <summary>Texture coordinates apply the material's tiling and offset.</summary>
    internal virtual bool UsesMaterialTiling => false;

    internal virtual void Draw(UIRenderer renderer, in UiDrawItem item) => renderer.DrawGraphic(this, item);

    protected override void Awake() => UIUtil.EnsureRect(gameObject);

    protected override void OnEnable() => EngineContext.Current.GetSystem<UISystem>();
}

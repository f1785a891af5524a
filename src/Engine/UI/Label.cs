using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>
/// A text label: font (the library's default when none is set), em size, colour, alignment in its rectangle,
/// wrapping and overflow, line spacing, optional best fit, and markup ("&lt;color=#RRGGBB&gt;...&lt;/color&gt;",
/// "&lt;b&gt;"). An <see cref="Outline"/> or <see cref="Shadow"/> on the object, or a material with
/// "_OutlineColor" and "_OutlineWidth" (em fraction), outlines it. Layout is computed from the font files, so
/// wrapped lines are the same in the window and headless.
/// </summary>
public sealed class Label : Graphic
{
    private string textValue = "";
    private Font? fontValue;
    private int size = 40;
    [NotCloned] private TextLayout? layout;
    [NotCloned] private LayoutKey laidKey;
    [NotCloned] private bool hasLayout;

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    /// <summary>The font; null uses <see cref="FontLibrary.Default"/>.</summary>
    public Font? font
    {
        get => fontValue;
        set => fontValue = value;
    }

    public int fontSize
    {
        get => size;
        set => size = Math.Max(0, value);
    }

    public FontStyle fontStyle { get; set; }
    public float lineSpacing { get; set; } = 1f;
    public bool supportRichText { get; set; } = true;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>The font drawn with.</summary>
    public Font EffectiveFont => fontValue ?? FontLibrary.current.Default;

    /// <summary>Width needed to show the text without wrapping.</summary>
    public float preferredWidth => Layout.Preferred(textValue, Settings(rectTransform.rect.size), FontLibrary.current).width;

    /// <summary>Height needed to show the text wrapped at the current width.</summary>
    public float preferredHeight => Layout.Preferred(textValue, Settings(rectTransform.rect.size), FontLibrary.current).height;

    /// <summary>Lines shown, laid out for the current rectangle.</summary>
    public int lineCount
    {
        get
        {
            EnsureLayout(rectTransform.rect.size);
            return Layout.lineCount;
        }
    }

    /// <summary>Font size actually used (differs from <see cref="fontSize"/> with best fit).</summary>
    public float usedFontSize
    {
        get
        {
            EnsureLayout(rectTransform.rect.size);
            return Layout.usedSize;
        }
    }

    internal TextLayout Layout => layout ??= new TextLayout();

    private TextSettings Settings(Vector2 rectSize) => new()
    {
        font = EffectiveFont,
        fontSize = size,
        style = fontStyle,
        lineSpacing = lineSpacing,
        richText = supportRichText,
        alignment = alignment,
        horizontalOverflow = horizontalOverflow,
        verticalOverflow = verticalOverflow,
        bestFit = resizeTextForBestFit,
        minSize = resizeTextMinSize,
        maxSize = resizeTextMaxSize,
        width = rectSize.X,
        height = rectSize.Y,
    };

    private readonly record struct LayoutKey(string Text, Font Font, int Size, FontStyle Style, float Spacing, bool Rich, TextAnchor Align,
        HorizontalWrapMode H, VerticalWrapMode V, bool Fit, int Min, int Max, float W, float Hgt);

    /// <summary>Lays the text out for a rectangle size unless nothing changed since the last time.</summary>
    internal void EnsureLayout(Vector2 rectSize)
    {
        var s = Settings(rectSize);
        var key = new LayoutKey(textValue, s.font, size, fontStyle, lineSpacing, supportRichText, alignment, horizontalOverflow, verticalOverflow,
            resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, rectSize.X, rectSize.Y);
        if (hasLayout && key.Equals(laidKey)) return;
        Layout.Build(textValue, s, FontLibrary.current);
        laidKey = key;
        hasLayout = true;
    }

    internal override void OnLayout(in Rect rect) => EnsureLayout(rect.size);

    /// <summary>
    /// Where a caret before the character at <paramref name="index"/> (an index into <see cref="text"/>) sits:
    /// x and the baseline, in local coordinates of the rectangle.
    /// </summary>
    public Vector2 GetCaretPosition(int index)
    {
        var r = rectTransform.rect;
        EnsureLayout(r.size);
        var l = Layout;
        if (l.glyphs.Count == 0)
        {
            float x = alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => r.width / 2f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.width,
                _ => 0f,
            };
            var f = EffectiveFont;
            float asc = f.GetAscent(size), desc = f.GetDescent(size);
            int vert = (int)alignment / 3;
            float baseline = vert == 0 ? r.height - asc : vert == 1 ? r.height / 2f + (asc + desc) / 2f - asc : desc;
            return new Vector2(r.x + x, r.y + baseline);
        }
        LaidGlyph? last = null;
        foreach (var g in l.glyphs)
        {
            if (g.source >= index) return new Vector2(r.x + g.x, r.y + g.baseline);
            last = g;
        }
        var lg = last!.Value;
        return new Vector2(r.x + lg.x + lg.advance, r.y + lg.baseline);
    }

    internal override void Draw(UIRenderer renderer, in UiDrawItem item) => renderer.DrawText(this, item);

    internal override Texture? DrawTexture => null;

    protected override void OnEnable()
    {
        base.OnEnable();
        hasLayout = false;
    }

    public override string ToString() => $"{name} (Label \"{textValue}\")";
}

using System.Numerics;
using Kitchenette.Engine;
using static Kitchenette.Content.Materials;

namespace Kitchenette.Content;

/// <summary>
/// The screens' palette and the pieces they are built from: placed rectangles, pictures, outlined labels,
/// round and chunky buttons, cards. Sizes are canvas units of the 1080 x 1920 reference screen; offsets are
/// from an anchor point of the parent (a fraction of it), y up, with the piece's centre there.
/// </summary>
public static class ViewKit
{
    public static readonly Color Ink = Hex("4A2418");
    public static readonly Color Plum = Hex("3D2C4E");
    public static readonly Color SoftPlum = Hex("8A7A99");
    public static readonly Color Cream = Hex("FFF6EA");
    public static readonly Color Tomato = Hex("FF5A4E");
    public static readonly Color TomatoDark = Hex("C7352E");
    public static readonly Color Orange = Hex("FF9F1C");
    public static readonly Color OrangeDark = Hex("D9760A");
    public static readonly Color Butter = Hex("FFD23F");
    public static readonly Color Leaf = Hex("5FCB5A");
    public static readonly Color LeafDark = Hex("2F9A43");
    public static readonly Color Sky = Hex("4CC3E8");
    public static readonly Color Berry = Hex("F25F9A");
    public static readonly Color Shade = new(0.35f, 0.14f, 0.05f, 0.28f);

    public static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);

    /// <summary>A rectangle of a size whose centre sits at an anchor point of the parent plus an offset.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = UIFactory.CreateRect(parent, name, anchor, offset, size);
        rt.pivot = Centre;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>A rectangle stretched over its parent.</summary>
    public static RectTransform Full(Transform parent, string name, float inset = 0f)
    {
        var rt = UIFactory.CreateRect(parent, name);
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    public static Image Pic(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 offset, Vector2 size, bool sliced = false)
    {
        var img = Node(parent, name, anchor, offset, size).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.type = sliced ? Image.Type.Sliced : Image.Type.Simple;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    public static Image FullPic(Transform parent, string name, Sprite? sprite, Color color)
    {
        var img = Full(parent, name).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, int size, Color color, Vector2 anchor, Vector2 offset, Vector2 box,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var rt = Node(parent, name, anchor, offset, box);
        var label = rt.gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = align;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.verticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }

    /// <summary>A thick outline in one colour and a drop shadow under it: the look of the game's titles.</summary>
    public static Label Sticker(Label label, Color outline, float width, float drop = 0f, Color? dropColor = null)
    {
        if (drop > 0f)
        {
            var s = label.gameObject.AddComponent<Shadow>();
            s.effectColor = dropColor ?? new Color(outline.r * 0.6f, outline.g * 0.6f, outline.b * 0.6f, 0.55f);
            s.effectDistance = new Vector2(0, -drop);
        }
        // Two rings so the corners of a wide outline stay filled.
        var o = label.gameObject.AddComponent<Outline>();
        o.effectColor = outline;
        o.effectDistance = new Vector2(width, width);
        if (width > 4f)
        {
            var inner = label.gameObject.AddComponent<Outline>();
            inner.effectColor = outline;
            inner.effectDistance = new Vector2(width * 0.55f, width * 0.55f);
        }
        return label;
    }

    /// <summary>
    /// A round outline of <paramref name="copies"/> shifted copies at <paramref name="radius"/> (smoother than
    /// <see cref="Outline"/>'s eight for wide rims). Copies draw beneath the label in the order they are added.
    /// </summary>
    public static void Ring(Graphic graphic, Color color, float radius, int copies = 16)
    {
        for (int i = 0; i < copies; i++)
        {
            float a = i * MathF.Tau / copies;
            var s = graphic.gameObject.AddComponent<Shadow>();
            s.effectColor = color;
            s.effectDistance = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    /// <summary>Makes a label show the text of <paramref name="id"/> in the player's language (and keep its own text without one).</summary>
    public static Label Localize(Label label, string id)
    {
        var text = label.gameObject.AddComponent<LocalizedLabel>();
        text.String_ID = id;
        text.UpdateText = label;
        return LanguageFont(label);
    }

    /// <summary>Gives a label whose text the code sets the current language's font (its size stays the template's).</summary>
    public static Label LanguageFont(Label label)
    {
        var font = label.gameObject.AddComponent<AutoLoadFontUGUI>();
        font.UpdateText = label;
        font.ShouldUpdateFontSize = false;
        return label;
    }

    public static Image SoftShadow(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, int radius, int blur = 36, float alpha = 1f)
    {
        var img = Pic(parent, name, UISprites.SoftShadow(radius, blur), Shade * new Color(1, 1, 1, alpha), anchor, offset + new Vector2(0, -10), size + new Vector2(blur * 1.6f, blur * 1.6f), true);
        return img;
    }

    /// <summary>A rounded card with a soft shadow; returns the card.</summary>
    public static Image Card(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color fill, int radius = 48)
    {
        SoftShadow(parent, name + " Shadow", anchor, offset, size, radius);
        var card = Pic(parent, name, UISprites.RoundedRect(radius), fill, anchor, offset, size, true);
        return card;
    }

    /// <summary>A round button: a white face on a darker lip with a soft shadow, an icon in the middle.</summary>
    public static Button RoundButton(Transform parent, string name, Sprite icon, Color iconColor, Vector2 anchor, Vector2 offset, float size,
        Color? face = null, Color? lip = null)
    {
        var root = Node(parent, name, anchor, offset, new Vector2(size, size));
        SoftShadow(root, "Shadow", Centre, new Vector2(0, -6), new Vector2(size, size), (int)(size / 2) - 2, 26);
        Pic(root, "Lip", UISprites.Circle(256), lip ?? Hex("E7D6C8"), Centre, new Vector2(0, -8), new Vector2(size, size));
        var faceImg = Pic(root, "Face", UISprites.Circle(256), face ?? Color.white, Centre, Vector2.Zero, new Vector2(size, size));
        faceImg.raycastTarget = true;
        Pic(faceImg.transform, "Gloss", UISprites.Circle(128), new Color(1, 1, 1, 0.35f), Centre, new Vector2(-size * 0.16f, size * 0.2f), new Vector2(size * 0.34f, size * 0.2f));
        Pic(faceImg.transform, "Icon", icon, iconColor, Centre, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImg;
        return button;
    }

    /// <summary>A chunky rounded button with a darker lip under its face and a white outlined label.</summary>
    public static Button ChunkyButton(Transform parent, string name, string text, string? textId, Color face, Color lip,
        Vector2 anchor, Vector2 offset, Vector2 size, int fontSize = 64, Sprite? icon = null)
    {
        var root = Node(parent, name, anchor, offset, size);
        int radius = (int)MathF.Min(size.Y / 2f - 2f, 60f);
        SoftShadow(root, "Shadow", Centre, new Vector2(0, -10), size, radius, 30);
        Pic(root, "Lip", UISprites.RoundedRect(radius), lip, Centre, new Vector2(0, -12), size, true);
        var faceImg = Pic(root, "Face", UISprites.RoundedRect(radius), face, Centre, Vector2.Zero, size, true);
        faceImg.raycastTarget = true;
        Pic(faceImg.transform, "Shine", UISprites.RoundedRect(Math.Max(4, radius - 14)), new Color(1, 1, 1, 0.25f), Top, new Vector2(0, -size.Y * 0.24f),
            new Vector2(size.X - 36f, size.Y * 0.34f), true);
        float iconSize = size.Y * 0.6f;
        float left = icon != null ? iconSize + 36f : 0f;
        var label = Text(faceImg.transform, "Label", text, fontSize, Color.white, Centre, new Vector2(left / 2f, 2), new Vector2(size.X - 48f - left, size.Y));
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = fontSize;
        label.resizeTextMinSize = fontSize / 2;
        Sticker(label, new Color(lip.r * 0.8f, lip.g * 0.8f, lip.b * 0.8f, 1f), 5f, 5f);
        if (textId != null) Localize(label, textId);
        if (icon != null)
        {
            var iconPic = Pic(faceImg.transform, "Icon", icon, Color.white, new Vector2(0f, 0.5f), new Vector2(30f + iconSize / 2f, 2f), new Vector2(iconSize, iconSize));
            iconPic.preserveAspect = true;
        }
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImg;
        return button;
    }

    /// <summary>The width of a text at a size in the default font, from its advances.</summary>
    public static float TextWidth(string text, float fontSize, bool bold)
    {
        var font = FontLibrary.current.Default;
        if (bold && font.boldFont != null) font = font.boldFont;
        float w = 0f;
        foreach (var rune in text.EnumerateRunes()) w += font.GetAdvance(rune.Value, fontSize);
        return w;
    }

    /// <summary>A full-screen dimmer that also catches taps meant for what lies beneath.</summary>
    public static Image Dimmer(Transform parent, float alpha = 0.62f)
    {
        var dim = FullPic(parent, "Dim", UISprites.White(), new Color(0.16f, 0.07f, 0.04f, alpha));
        dim.raycastTarget = true;
        // Its own opacity, so a pop-up can fade the dimming in while its card pops in solid.
        dim.gameObject.AddComponent<CanvasGroup>();
        return dim;
    }
}

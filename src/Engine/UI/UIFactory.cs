using System.Numerics;

namespace Kitchenette.Engine;

/// <summary>Builds common interface objects in code: canvases, rectangles, images, labels, buttons, scroll views, fields and toggles.</summary>
public static class UIFactory
{
    /// <summary>A screen canvas scaled from the 1080 x 1920 reference resolution.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null, float matchWidthOrHeight = 0f)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.pivot = new Vector2(0.5f, 0.5f);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An empty rectangle under a parent, stretched over it unless anchors are given.</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>A rectangle of a given size, anchored at one point of its parent (a fraction of it) with the pivot there too.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null, bool sliced = true)
    {
        var rt = CreateRect(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.type = sprite != null && sliced && sprite.border != Vector4.Zero ? Image.Type.Sliced : Image.Type.Simple;
        return img;
    }

    public static Label CreateLabel(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name);
        var label = rt.gameObject.AddComponent<Label>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button: a rounded panel with a centred label; the panel is the tinted target graphic.</summary>
    public static Button CreateButton(Transform parent, string name, string text, Color background, Color textColor, int fontSize = 56, int cornerRadius = 36)
    {
        var img = CreateImage(parent, name, background, UISprites.RoundedRect(cornerRadius));
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        var label = CreateLabel(img.transform, "Label", text, fontSize, textColor);
        label.fontStyle = FontStyle.Bold;
        return button;
    }

    /// <summary>
    /// A vertical (or horizontal) scroll view: a clipped viewport over a content rectangle that a layout group
    /// fills and a size fitter grows with its children. Add the items under <see cref="ScrollRect.content"/>.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, bool vertical = true, float spacing = 16f)
    {
        var root = CreateRect(parent, name);
        var scroll = root.gameObject.AddComponent<ScrollRect>();
        var viewport = CreateRect(root.transform, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();
        var catcher = viewport.gameObject.AddComponent<Image>();
        catcher.color = Color.clear;
        var content = CreateRect(viewport.transform, "Content");
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        if (vertical)
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = Vector2.Zero;
            content.anchoredPosition = Vector2.Zero;
            var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
            group.spacing = spacing;
            group.childForceExpandHeight = false;
            fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        else
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = Vector2.Zero;
            content.anchoredPosition = Vector2.Zero;
            var group = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            group.spacing = spacing;
            group.childForceExpandWidth = false;
            fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = !vertical;
        scroll.vertical = vertical;
        return scroll;
    }

    /// <summary>A one-line text field on a rounded panel, with a grey placeholder.</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder, Color background, Color textColor, int fontSize = 48)
    {
        var img = CreateImage(parent, name, background, UISprites.RoundedRect(24));
        var field = img.gameObject.AddComponent<InputField>();
        field.targetGraphic = img;
        var textArea = CreateRect(img.transform, "Text Area");
        textArea.Stretch(28, 10, 28, 10);
        var hint = CreateLabel(textArea.transform, "Placeholder", placeholder, fontSize, textColor.WithAlpha(0.45f), TextAnchor.MiddleLeft);
        hint.horizontalOverflow = HorizontalWrapMode.Overflow;
        var text = CreateLabel(textArea.transform, "Text", "", fontSize, textColor, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        field.textComponent = text;
        field.placeholder = hint;
        field.caretColor = textColor;
        return field;
    }

    /// <summary>A toggle: a rounded box with a check mark and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string text, Color box, Color check, Color textColor, int fontSize = 48)
    {
        var root = CreateRect(parent, name);
        var toggle = root.gameObject.AddComponent<Toggle>();
        var bg = CreateImage(root.transform, "Background", box, UISprites.RoundedRect(18));
        var brt = bg.rectTransform;
        brt.anchorMin = new Vector2(0, 0.5f);
        brt.anchorMax = new Vector2(0, 0.5f);
        brt.pivot = new Vector2(0, 0.5f);
        brt.sizeDelta = new Vector2(72, 72);
        brt.anchoredPosition = Vector2.Zero;
        var mark = CreateImage(bg.transform, "Checkmark", check, UISprites.RoundedRect(12));
        mark.rectTransform.Stretch(14, 14, 14, 14);
        var label = CreateLabel(root.transform, "Label", text, fontSize, textColor, TextAnchor.MiddleLeft);
        label.rectTransform.Stretch(96, 0, 0, 0);
        toggle.targetGraphic = bg;
        toggle.graphic = mark;
        return toggle;
    }
}

using System.Numerics;
using Kitchenette.Engine;

namespace Kitchenette.Content.Shop;

/// <summary>
/// The character's end-of-level speech bubble: a small world-space canvas above the head (a white rounded
/// panel with a tail and the text) that pops up when its animator's "show" is set.
/// </summary>
internal static class SpeechBubble
{
    public const float Scale = 0.0026f;
    public static readonly Vector2 Size = new(420, 170);

    public readonly record struct Parts(Animator animator, Label label, Canvas canvas);

    public static Parts Build(Transform dialog, float height)
    {
        var go = new GameObject("Bubble");
        go.transform.SetParent(dialog, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = Size;
        rt.pivot = new Vector2(0.5f, 0.5f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        go.transform.localPosition = new Vector3(0.64f, height, 0f);
        go.transform.localScale = new Vector3(Scale, Scale, Scale);

        var pop = UIFactory.CreateRect(go.transform, "Pop");
        // Pops out of the tail, near the head.
        pop.pivot = new Vector2(0.05f, 0.25f);
        pop.Stretch();
        var animator = pop.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = ShopAssets.Get.Bubble;

        var shadow = UIFactory.CreateImage(pop.transform, "Shadow", new Color(0.35f, 0.15f, 0.1f, 0.18f), UISprites.SoftShadow(60, 26));
        shadow.rectTransform.Stretch(-26, -34, -26, -18);
        shadow.raycastTarget = false;
        var tail = UIFactory.CreateImage(pop.transform, "Tail", Color.white, UISprites.RoundedRect(8));
        tail.rectTransform.anchorMin = tail.rectTransform.anchorMax = new Vector2(0.1f, 0.25f);
        tail.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        tail.rectTransform.sizeDelta = new Vector2(56, 56);
        tail.rectTransform.anchoredPosition = new Vector2(0, 4);
        tail.transform.localRotation = Quat.Euler(0, 0, 45);
        tail.raycastTarget = false;
        var panel = UIFactory.CreateImage(pop.transform, "Panel", Color.white, UISprites.RoundedRect(60));
        panel.raycastTarget = false;
        var label = UIFactory.CreateLabel(panel.transform, "Text", "", 40, Materials.Hex("3D2C4E"));
        label.rectTransform.Stretch(26, 14, 26, 14);
        label.fontStyle = FontStyle.Bold;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 24;
        label.resizeTextMaxSize = 42;
        ViewKit.LanguageFont(label);
        return new Parts(animator, label, canvas);
    }
}

/// <summary>Lets world-space canvases project through a scene camera.</summary>
internal sealed class CameraCanvasAdapter : ICanvasCamera
{
    private readonly Camera camera;

    public CameraCanvasAdapter(Camera camera) => this.camera = camera;

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var s = camera.WorldToScreenPoint(worldPoint);
        // The canvas expects the distance in front of the camera; behind it is zero or less.
        return s;
    }

    public void ScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        origin = ray.origin;
        direction = ray.direction;
    }
}

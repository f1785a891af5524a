namespace Kitchenette.Engine;

internal static class UIUtil
{
    /// <summary>The object's rectangle, added (stretched over the parent) when it has none yet.</summary>
    public static RectTransform EnsureRect(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) return rt;
        rt = go.AddComponent<RectTransform>();
        return rt;
    }

    /// <summary>A rectangle for a plain object found under a canvas: it covers its parent.</summary>
    public static RectTransform EnsureStretchedRect(GameObject go)
    {
        var rt = go.GetComponent<RectTransform>();
        if (rt != null) return rt;
        rt = go.AddComponent<RectTransform>();
        rt.anchorMin = System.Numerics.Vector2.Zero;
        rt.anchorMax = System.Numerics.Vector2.One;
        rt.sizeDelta = System.Numerics.Vector2.Zero;
        return rt;
    }
}

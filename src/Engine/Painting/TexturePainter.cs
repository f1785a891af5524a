namespace Kitchenette.Engine;

/// <summary>Finds paint canvases and paints through them.</summary>
public static class TexturePainter
{
    /// <summary>The canvas on an object or its nearest parent that has one.</summary>
    public static PaintCanvas? FindCanvas(Component? target)
    {
        for (var t = target?.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<PaintCanvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Paints (or erases) where a ray hit, on the canvas of the hit object. False when there is none or nothing changed.</summary>
    public static bool PaintHit(in RaycastHit hit, PaintBrush brush, bool erase = false)
    {
        var canvas = FindCanvas(hit.collider);
        return canvas != null && canvas.PaintHit(hit, brush, erase);
    }

    /// <summary>Clears the painting of every active canvas in the loaded scenes.</summary>
    public static void ResetAll()
    {
        foreach (var c in EngineObject.FindObjectsOfType<PaintCanvas>()) c.ResetPaint();
    }
}

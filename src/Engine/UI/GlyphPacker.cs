namespace Kitchenette.Engine;

/// <summary>
/// Places glyph bitmaps on shelves in an atlas sized to hold them all: the width is the power of two that makes the
/// atlas about square, the height only what the shelves take. Every glyph keeps <c>padding</c> empty texels on each
/// side, so a quad grown by the padding samples nothing of its neighbours.
/// </summary>
internal static class GlyphPacker
{
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, out int width, out int height)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        width = 1;
        while (width < widest || (long)width * width < area) width *= 2;

        // Tallest first keeps the shelves even.
        var order = new int[glyphs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new int[glyphs.Length];
        for (int i = 0; i < heights.Length; i++) heights[i] = glyphs[i].Height;
        Array.Sort(order, (a, b) => heights[b] != heights[a] ? heights[b].CompareTo(heights[a]) : a.CompareTo(b));

        var at = new (int X, int Y)[glyphs.Length];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            var (w, h) = glyphs[i];
            int cw = w + 2 * padding, ch = h + 2 * padding;
            if (x + cw > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            at[i] = (x + padding, y + padding);
            x += cw;
            shelf = Math.Max(shelf, ch);
        }
        height = Math.Max(1, y + shelf);
        return at;
    }
}

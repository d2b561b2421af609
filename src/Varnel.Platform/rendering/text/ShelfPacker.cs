namespace Varnel.Platform.Rendering;

/// <summary>
/// Packs rectangles into one page in rows, tallest first, every one with a clear margin so bilinear
/// sampling at its edge reads nothing of its neighbours. The page is about square and not rounded
/// to a power of two.
/// </summary>
public static class ShelfPacker
{
    /// <summary>
    /// Places each of <paramref name="sizes"/> at <paramref name="at"/> (top-left, inside its margin) and
    /// returns the page's size. <paramref name="order"/> is scratch of the same length.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> sizes, Span<(int X, int Y)> at, Span<int> order, int margin)
    {
        if (at.Length < sizes.Length || order.Length < sizes.Length) throw new ArgumentException("the output spans are shorter than the input");
        long area = 0;
        int widest = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            int w = sizes[i].W + margin, h = sizes[i].H + margin;
            area += (long)w * h;
            widest = Math.Max(widest, w);
            order[i] = i;
        }
        // Rows waste a little at their ends and under their shorter members.
        int width = Math.Max(widest + margin, (int)Math.Ceiling(Math.Sqrt(area * 1.15)) + margin);
        width = (width + 3) & ~3;
        var ord = order[..sizes.Length];
        // Insertion sort: a few hundred items, and no comparer to allocate.
        for (int i = 1; i < ord.Length; i++)
        {
            int v = ord[i], j = i - 1;
            while (j >= 0 && Taller(sizes[v], sizes[ord[j]])) { ord[j + 1] = ord[j]; j--; }
            ord[j + 1] = v;
        }
        int x = margin, y = margin, rowH = 0;
        foreach (int i in ord)
        {
            var (w, h) = sizes[i];
            if (x + w + margin > width && x > margin)
            {
                y += rowH + margin;
                x = margin;
                rowH = 0;
            }
            at[i] = (x, y);
            x += w + margin;
            rowH = Math.Max(rowH, h);
        }
        return (width, y + rowH + margin);
    }

    private static bool Taller((int W, int H) a, (int W, int H) b) => a.H > b.H || (a.H == b.H && a.W > b.W);
}

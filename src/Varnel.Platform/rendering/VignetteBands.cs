namespace Varnel.Platform.Rendering;

/// <summary>A rectangle of window pixels (y down), and whether the vignette reaches into it.</summary>
public readonly record struct ScreenBand(int X, int Y, int W, int H, bool Vignette);

/// <summary>
/// The screen cut into rectangles for a full-screen pass with a vignette: those wholly inside the circle
/// where the vignette starts (it adds nothing there) can be drawn without it. A staircase of three rows
/// of rectangles, not a polygon: a software rasteriser shades every 4x4 block a triangle edge crosses once
/// per triangle, and the spokes of a polygon cost more than the vignette they save. Edges are kept on
/// multiples of four pixels for the same reason.
/// </summary>
public static class VignetteBands
{
    public const int MaxBands = 11;
    private const int Snap = 4;

    /// <summary>
    /// Fills <paramref name="bands"/> with rectangles that cover a <paramref name="width"/> by
    /// <paramref name="height"/> screen once each, and returns how many. Every pixel of one marked without
    /// the vignette lies inside the circle of <paramref name="inner"/> pixels around the screen's centre
    /// (none when it is 0: a vignette that soft starts at the centre).
    /// </summary>
    public static int Cut(int width, int height, float inner, Span<ScreenBand> bands)
    {
        if (width <= 0 || height <= 0) return 0;
        float cx = width * 0.5f, cy = height * 0.5f;
        float reach = MathF.Min(inner, cy);
        if (reach < Snap)
        {
            bands[0] = new ScreenBand(0, 0, width, height, true);
            return 1;
        }
        // Row edges at distances b1 < b2 from the centre line: the middle row spans ±b1 and is as wide as
        // the circle at b1, the rows above and below reach b2 and are as wide as it at b2. Chosen for the
        // largest area without the vignette.
        float best = -1f, b1 = 0f, b2 = 0f;
        for (float a = Snap; a <= reach; a += Snap)
        {
            for (float b = a; b <= reach; b += Snap)
            {
                float area = a * HalfWidth(inner, a) + (b - a) * HalfWidth(inner, b);
                if (area > best) (best, b1, b2) = (area, a, b);
            }
        }
        int n = 0;
        int top2 = SnapUp(cy - b2), top1 = SnapUp(cy - b1), bottom1 = SnapDown(cy + b1), bottom2 = SnapDown(cy + b2);
        // Snapping moves each row edge toward the centre line, so no row reaches past its distance.
        if (bottom2 >= height - Snap) bottom2 = height;
        if (top2 <= Snap) top2 = 0;
        if (top2 > 0) bands[n++] = new ScreenBand(0, 0, width, top2, true);
        Row(width, cx, top2, top1, HalfWidth(inner, cy - top2), bands, ref n);
        Row(width, cx, top1, bottom1, HalfWidth(inner, MathF.Max(cy - top1, bottom1 - cy)), bands, ref n);
        Row(width, cx, bottom1, bottom2, HalfWidth(inner, bottom2 - cy), bands, ref n);
        if (bottom2 < height) bands[n++] = new ScreenBand(0, bottom2, width, height - bottom2, true);
        return n;
    }

    private static float HalfWidth(float r, float dy) => dy >= r ? 0f : MathF.Sqrt(r * r - dy * dy);

    /// <summary>One row: the vignette at both sides, the part inside the circle without it.</summary>
    private static void Row(int width, float cx, int y0, int y1, float halfWidth, Span<ScreenBand> bands, ref int n)
    {
        if (y1 <= y0) return;
        int x0 = Math.Max(0, SnapUp(cx - halfWidth)), x1 = Math.Min(width, SnapDown(cx + halfWidth));
        if (x1 - x0 < Snap)
        {
            bands[n++] = new ScreenBand(0, y0, width, y1 - y0, true);
            return;
        }
        if (x0 > 0) bands[n++] = new ScreenBand(0, y0, x0, y1 - y0, true);
        bands[n++] = new ScreenBand(x0, y0, x1 - x0, y1 - y0, false);
        if (x1 < width) bands[n++] = new ScreenBand(x1, y0, width - x1, y1 - y0, true);
    }

    private static int SnapUp(float v) => (int)MathF.Ceiling(v / Snap) * Snap;

    private static int SnapDown(float v) => (int)MathF.Floor(v / Snap) * Snap;
}

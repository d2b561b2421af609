namespace Varnel.Platform.UI;

/// <summary>A rounded rectangle in window pixels (y down); the radius is already clamped to half the short side.</summary>
public readonly record struct RoundedBox(float X, float Y, float W, float H, float Radius)
{
    /// <summary>Radii below half a pixel are drawn square.</summary>
    public static RoundedBox Of(float x, float y, float w, float h, float radius)
    {
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(w, h) * 0.5f));
        return new RoundedBox(x, y, w, h, r < 0.5f ? 0f : r);
    }

    public bool IsEmpty => W <= 0f || H <= 0f;

    /// <summary>The part drawn solid whatever the corners: the full-height column between the corners.</summary>
    public (float X0, float Y0, float X1, float Y1) Column => (X + Radius, Y, X + W - Radius, Y + H);

    /// <summary>The full-width band between the corners.</summary>
    public (float X0, float Y0, float X1, float Y1) Band => (X, Y + Radius, X + W, Y + H - Radius);

    /// <summary>Whether a point is inside the rounded outline (for tests and tools).</summary>
    public bool Contains(float px, float py)
    {
        if (px < X || px > X + W || py < Y || py > Y + H) return false;
        float cx = Math.Clamp(px, X + Radius, X + W - Radius), cy = Math.Clamp(py, Y + Radius, Y + H - Radius);
        float dx = px - cx, dy = py - cy;
        return dx * dx + dy * dy <= Radius * Radius;
    }
}

/// <summary>
/// One quad of a rounded rectangle: where it goes and which part of a unit disc it shows (0 to 1,
/// the centre at 0.5). A flat piece shows only the disc's solid middle, so it can be drawn untextured.
/// </summary>
public readonly record struct ShapePiece(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, bool Flat)
{
    public float Area => (X1 - X0) * (Y1 - Y0);
}

/// <summary>
/// Cuts a rounded rectangle into the quads worth drawing. An opaque one becomes flat quads for its
/// interior and only the four corners from the disc. A shape under an opaque one (a drop shadow, a
/// border) loses the quads the one on top hides and has the half-hidden ones cut back, so pixels
/// nobody sees are neither textured nor blended.
/// </summary>
public static class RoundedRectCut
{
    /// <summary>Enough room for any cut: nine slices, each split in two by each of the cover's two solid parts.</summary>
    public const int MaxPieces = 40;

    private const float M = 0.5f;

    /// <summary>
    /// Writes the pieces of <paramref name="box"/> into <paramref name="output"/> and returns how many.
    /// <paramref name="opaque"/>: the shape's colour hides what is under it, so its interior is flat.
    /// <paramref name="cover"/>: an opaque shape drawn right after this one, over it.
    /// </summary>
    public static int Cut(in RoundedBox box, bool opaque, RoundedBox? cover, Span<ShapePiece> output)
    {
        if (output.Length < MaxPieces) throw new ArgumentException("the output holds fewer than MaxPieces pieces");
        if (box.IsEmpty) return 0;
        Span<ShapePiece> raw = stackalloc ShapePiece[9];
        int n = Slices(box, opaque, raw);
        if (cover is not { IsEmpty: false } c) return Copy(raw[..n], output);
        // Each of the cover's two solid parts, one after the other; a piece can split in two each time.
        Span<ShapePiece> mid = stackalloc ShapePiece[MaxPieces];
        int m = 0;
        for (int i = 0; i < n; i++) m += Subtract(raw[i], c.Column, mid[m..]);
        int k = 0;
        for (int i = 0; i < m; i++) k += Subtract(mid[i], c.Band, output[k..]);
        return k;
    }

    private static int Copy(ReadOnlySpan<ShapePiece> from, Span<ShapePiece> to)
    {
        from.CopyTo(to);
        return from.Length;
    }

    private static int Slices(in RoundedBox b, bool opaque, Span<ShapePiece> o)
    {
        float r = b.Radius;
        float x1 = b.X + b.W, y1 = b.Y + b.H;
        if (r <= 0f)
        {
            o[0] = new ShapePiece(b.X, b.Y, x1, y1, M, M, M, M, true);
            return 1;
        }
        float xa = b.X + r, xb = x1 - r, ya = b.Y + r, yb = y1 - r;
        int n = 0;
        // Corners always come from the disc.
        n += Add(o, n, b.X, b.Y, xa, ya, 0f, 0f, M, M);
        n += Add(o, n, xb, b.Y, x1, ya, M, 0f, 1f, M);
        n += Add(o, n, b.X, yb, xa, y1, 0f, M, M, 1f);
        n += Add(o, n, xb, yb, x1, y1, M, M, 1f, 1f);
        if (opaque)
        {
            // The disc is solid between its corners: the interior needs no texture at all.
            n += AddFlat(o, n, xa, b.Y, xb, y1);
            n += AddFlat(o, n, b.X, ya, xa, yb);
            n += AddFlat(o, n, xb, ya, x1, yb);
            return n;
        }
        n += Add(o, n, xa, b.Y, xb, ya, M, 0f, M, M);
        n += Add(o, n, b.X, ya, xa, yb, 0f, M, M, M);
        n += AddFlat(o, n, xa, ya, xb, yb);
        n += Add(o, n, xb, ya, x1, yb, M, M, 1f, M);
        n += Add(o, n, xa, yb, xb, y1, M, M, M, 1f);
        return n;
    }

    private static int Add(Span<ShapePiece> o, int at, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return 0;
        o[at] = new ShapePiece(x0, y0, x1, y1, u0, v0, u1, v1, false);
        return 1;
    }

    private static int AddFlat(Span<ShapePiece> o, int at, float x0, float y0, float x1, float y1)
    {
        if (x1 - x0 <= 0f || y1 - y0 <= 0f) return 0;
        o[at] = new ShapePiece(x0, y0, x1, y1, M, M, M, M, true);
        return 1;
    }

    /// <summary>The piece minus a solid rectangle, as up to two pieces; the texture coordinates follow the cut.</summary>
    private static int Subtract(in ShapePiece p, (float X0, float Y0, float X1, float Y1) s, Span<ShapePiece> o)
    {
        if (s.X1 - s.X0 <= 0f || s.Y1 - s.Y0 <= 0f || s.X0 >= p.X1 || s.X1 <= p.X0 || s.Y0 >= p.Y1 || s.Y1 <= p.Y0)
        {
            o[0] = p;
            return 1;
        }
        // A hundredth of a pixel of slack: a border's corner and its shape's corner meet at sums that round differently.
        const float Slack = 0.01f;
        bool spansX = s.X0 <= p.X0 + Slack && s.X1 >= p.X1 - Slack, spansY = s.Y0 <= p.Y0 + Slack && s.Y1 >= p.Y1 - Slack;
        if (spansX && spansY) return 0;
        int n = 0;
        if (spansX)
        {
            if (s.Y0 > p.Y0) o[n++] = Part(p, p.X0, p.Y0, p.X1, s.Y0);
            if (s.Y1 < p.Y1) o[n++] = Part(p, p.X0, s.Y1, p.X1, p.Y1);
            return n;
        }
        if (spansY)
        {
            if (s.X0 > p.X0) o[n++] = Part(p, p.X0, p.Y0, s.X0, p.Y1);
            if (s.X1 < p.X1) o[n++] = Part(p, s.X1, p.Y0, p.X1, p.Y1);
            return n;
        }
        // Hidden only at a corner of the piece: what is left is not a rectangle, so keep it whole.
        o[0] = p;
        return 1;
    }

    private static ShapePiece Part(in ShapePiece p, float x0, float y0, float x1, float y1)
    {
        float du = (p.U1 - p.U0) / (p.X1 - p.X0), dv = (p.V1 - p.V0) / (p.Y1 - p.Y0);
        return new ShapePiece(x0, y0, x1, y1, p.U0 + (x0 - p.X0) * du, p.V0 + (y0 - p.Y0) * dv, p.U0 + (x1 - p.X0) * du, p.V0 + (y1 - p.Y0) * dv, p.Flat);
    }
}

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

    /// <summary>Pixels of the outline smoothed from the disc: what lies under them still shows a little.</summary>
    public const float Fringe = 1f;

    /// <summary>The column without its smoothed top and bottom rows: what the shape hides completely.</summary>
    public (float X0, float Y0, float X1, float Y1) SolidColumn => (X + Radius, Y + Fringe, X + W - Radius, Y + H - Fringe);

    /// <summary>The band without its smoothed side columns.</summary>
    public (float X0, float Y0, float X1, float Y1) SolidBand => (X + Fringe, Y + Radius, X + W - Fringe, Y + H - Radius);

    /// <summary>The largest rectangle inside the corners' arcs: all a circle hides beyond its cross, which for a circle is empty.</summary>
    public (float X0, float Y0, float X1, float Y1) SolidCore
    {
        get
        {
            float k = Radius * (1f - 0.70710677f) + Fringe;
            return (X + k, Y + k, X + W - k, Y + H - k);
        }
    }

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
    /// <summary>Room for the cuts that happen: a piece is split only while there is room for four more, else kept whole.</summary>
    public const int MaxPieces = 96;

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
        for (int i = 0; i < n; i++) m += Subtract(raw[i], c.SolidColumn, mid[m..]);
        int k = 0;
        for (int i = 0; i < m; i++) k += Subtract(mid[i], c.SolidBand, output[k..]);
        if (c.Radius <= 0f) return k;
        // What the arcs leave between the cross's arms; the pieces move back to the scratch for it.
        output[..k].CopyTo(mid);
        int j = 0;
        for (int i = 0; i < k; i++) j += Subtract(mid[i], c.SolidCore, output[j..]);
        return j;
    }

    /// <summary>
    /// A see-through <paramref name="top"/> over its own drop shadow <paramref name="under"/> (the same
    /// shape moved straight down): the shadow's pieces without what the top's solid column hides, and
    /// the top's pieces, each flagged when it lies over that hidden part, where it is drawn in the two
    /// colours mixed. −1 when the shadow is not such a copy, so the caller draws both whole.
    /// </summary>
    public static int CutOver(in RoundedBox top, in RoundedBox under, Span<ShapePiece> output, Span<bool> over, Span<ShapePiece> shadow, out int shadowCount)
    {
        if (output.Length < MaxPieces || over.Length < MaxPieces || shadow.Length < MaxPieces) throw new ArgumentException("the outputs hold fewer than MaxPieces pieces");
        shadowCount = 0;
        const float Slack = 0.01f;
        float d = under.Y - top.Y;
        if (top.IsEmpty || MathF.Abs(under.X - top.X) > Slack || MathF.Abs(under.W - top.W) > Slack || MathF.Abs(under.H - top.H) > Slack
            || MathF.Abs(under.Radius - top.Radius) > Slack || d < 0f) return -1;
        // Deeper than half the radius, the shadow's corners reach under the top's band: the cut would take part of them.
        if (top.Radius > 0f && d > top.Radius * 0.5f) return -1;
        Span<ShapePiece> raw = stackalloc ShapePiece[9];
        // The shadow loses only what the top's solid column hides: its corners and sides keep what they cover.
        int m = Slices(under, false, raw);
        for (int i = 0; i < m; i++) shadowCount += Subtract(raw[i], top.SolidColumn, shadow[shadowCount..]);
        int n = Slices(top, false, raw);
        float sy0 = under.Y, sy1 = under.Y + under.H;
        var (c0x, c0y, c1x, _) = top.SolidColumn;
        float c1y = top.SolidColumn.Y1;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var p = raw[i];
            bool inColumn = p.X0 >= c0x - Slack && p.X1 <= c1x + Slack;
            float y0 = MathF.Max(MathF.Max(c0y, sy0), p.Y0), y1 = MathF.Min(MathF.Min(c1y, sy1), p.Y1);
            if (!inColumn || y1 - y0 <= Slack)
            {
                output[k] = p;
                over[k++] = false;
                continue;
            }
            if (y0 > p.Y0 + Slack)
            {
                output[k] = Part(p, p.X0, p.Y0, p.X1, y0);
                over[k++] = false;
            }
            output[k] = Part(p, p.X0, y0, p.X1, y1);
            over[k++] = true;
            if (y1 < p.Y1 - Slack)
            {
                output[k] = Part(p, p.X0, y1, p.X1, p.Y1);
                over[k++] = false;
            }
        }
        return k;
    }

    /// <summary>
    /// Pieces, each with its flag, without what <paramref name="cover"/> (an opaque shape drawn right after
    /// them, over them) hides, cut as <see cref="Cut"/> cuts; returns how many.
    /// </summary>
    public static int Without(ReadOnlySpan<ShapePiece> pieces, ReadOnlySpan<bool> flags, in RoundedBox cover, Span<ShapePiece> output, Span<bool> outFlags)
    {
        if (output.Length < MaxPieces || outFlags.Length < MaxPieces || pieces.Length > MaxPieces) throw new ArgumentException("the outputs hold fewer than MaxPieces pieces, or the input more");
        Span<ShapePiece> mid = stackalloc ShapePiece[MaxPieces];
        Span<bool> midFlags = stackalloc bool[MaxPieces];
        int m = Minus(pieces, flags, cover.SolidColumn, mid, midFlags);
        int k = Minus(mid[..m], midFlags, cover.SolidBand, output, outFlags);
        if (cover.Radius <= 0f) return k;
        output[..k].CopyTo(mid);
        outFlags[..k].CopyTo(midFlags);
        return Minus(mid[..k], midFlags, cover.SolidCore, output, outFlags);
    }

    private static int Minus(ReadOnlySpan<ShapePiece> pieces, ReadOnlySpan<bool> flags, (float X0, float Y0, float X1, float Y1) hole, Span<ShapePiece> o, Span<bool> of)
    {
        int k = 0;
        for (int i = 0; i < pieces.Length; i++)
        {
            int m = Subtract(pieces[i], hole, o[k..]);
            of.Slice(k, m).Fill(flags[i]);
            k += m;
        }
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

    /// <summary>The piece minus a solid rectangle, as up to four pieces; the texture coordinates follow the cut.</summary>
    private static int Subtract(in ShapePiece p, (float X0, float Y0, float X1, float Y1) s, Span<ShapePiece> o)
    {
        // A hundredth of a pixel of slack: a border's corner and its shape's corner meet at sums that round differently.
        const float Slack = 0.01f;
        if (s.X1 - s.X0 <= 0f || s.Y1 - s.Y0 <= 0f || s.X0 >= p.X1 - Slack || s.X1 <= p.X0 + Slack || s.Y0 >= p.Y1 - Slack || s.Y1 <= p.Y0 + Slack
            || o.Length < 4)
        {
            o[0] = p;
            return 1;
        }
        float y0 = MathF.Max(p.Y0, s.Y0), y1 = MathF.Min(p.Y1, s.Y1);
        int n = 0;
        // Whole rows above and below the hole, then what is left of it beside the hole.
        if (s.Y0 > p.Y0 + Slack) o[n++] = Part(p, p.X0, p.Y0, p.X1, s.Y0);
        if (s.Y1 < p.Y1 - Slack) o[n++] = Part(p, p.X0, s.Y1, p.X1, p.Y1);
        if (s.X0 > p.X0 + Slack) o[n++] = Part(p, p.X0, y0, s.X0, y1);
        if (s.X1 < p.X1 - Slack) o[n++] = Part(p, s.X1, y0, p.X1, y1);
        return n;
    }

    private static ShapePiece Part(in ShapePiece p, float x0, float y0, float x1, float y1)
    {
        float du = (p.U1 - p.U0) / (p.X1 - p.X0), dv = (p.V1 - p.V0) / (p.Y1 - p.Y0);
        return new ShapePiece(x0, y0, x1, y1, p.U0 + (x0 - p.X0) * du, p.V0 + (y0 - p.Y0) * dv, p.U0 + (x1 - p.X0) * du, p.V0 + (y1 - p.Y0) * dv, p.Flat);
    }
}

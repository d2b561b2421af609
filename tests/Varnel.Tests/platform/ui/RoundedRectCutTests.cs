/*
 * Checks how RoundedRectCut splits rounded boxes into rectangular pieces, either flat or sampling
 * a disc texture, so that hidden pixels need not be drawn. Cut handles one box with an optional
 * cover, CutOver bakes a see-through box together with its drop shadow, and Without removes from
 * baked pieces what an opaque shape hides. The methods fill buffers that the caller supplies and
 * return a count, so entries past that count must not be read. The tests walk a grid of points,
 * ask which pieces hold each point, and compare that with RoundedBox.Contains or with an uncovered
 * cut. Area sums then show that enough was left out.
 */
using Varnel.Platform.UI;

namespace Varnel.Tests.Platform.UI;

public sealed class RoundedRectCutTests
{
    /// <summary>
    /// Gives Cut the largest buffer it can need and trims the result to the count returned, so that
    /// unused slots do not enter the sums and searches.
    /// </summary>
    private static ShapePiece[] Cut(RoundedBox box, bool opaque, RoundedBox? cover = null)
    {
        var buf = new ShapePiece[RoundedRectCut.MaxPieces];
        int n = RoundedRectCut.Cut(box, opaque, cover, buf);
        return buf[..n];
    }

    /// <summary>
    /// Each comparison is strict, so a point on the seam between two pieces belongs to neither. The
    /// odd starting offsets of the sampling loops help to keep points off the seams.
    /// </summary>
    private static bool Inside(ShapePiece p, float x, float y) => x > p.X0 && x < p.X1 && y > p.Y0 && y < p.Y1;

    /// <summary>Where a point of the shape samples the unit disc, read through whichever piece holds it.</summary>
    private static (float U, float V)? Uv(ShapePiece[] pieces, float x, float y)
    {
        foreach (var p in pieces)
        {
            if (!Inside(p, x, y)) continue;
            // A flat piece has no texture coordinates to interpolate, so it counts as sampling the
            // middle of the disc.
            if (p.Flat) return (0.5f, 0.5f);
            // Takes the point's place in the piece as a fraction from 0 to 1 on each axis, then
            // carries it over to the piece's range on the disc.
            float tx = (x - p.X0) / (p.X1 - p.X0), ty = (y - p.Y0) / (p.Y1 - p.Y0);
            return (p.U0 + (p.U1 - p.U0) * tx, p.V0 + (p.V1 - p.V0) * ty);
        }
        return null;
    }

    public static TheoryData<float, float, float, float, float> Boxes => new()
    {
        { 10.3f, 20.7f, 600f, 667f, 37.3f }, // a card
        { 30f, 40f, 267f, 73f, 36.5f },      // a pill: no band between its corners
        { 0f, 0f, 90f, 90f, 45f },           // a circle: corners only
        { 5f, 5f, 200f, 50f, 0f },           // square corners
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void An_opaque_shape_is_flat_inside_and_reads_the_disc_only_at_its_four_corners(float x, float y, float w, float h, float r)
    {
        var box = RoundedBox.Of(x, y, w, h, r);
        var opaque = Cut(box, opaque: true);
        var textured = opaque.Where(p => !p.Flat).ToArray();
        // A box with a radius has one textured piece for each corner, even a circle, which is
        // nothing but corners; with radius 0 there is nothing to smooth and so no textured piece.
        Assert.Equal(box.Radius > 0f ? 4 : 0, textured.Length);
        Assert.All(textured, p => Assert.True(p.X1 - p.X0 <= box.Radius + 1e-3f && p.Y1 - p.Y0 <= box.Radius + 1e-3f, "a textured piece larger than a corner"));
        // Opaque or not, the pieces tile the box exactly and sample the disc in the same places.
        var plain = Cut(box, opaque: false);
        foreach (var pieces in new[] { opaque, plain })
        {
            // Equal area alone would let a gap hide behind an overlap, so the pair check below is
            // needed as well. The tolerance is one square pixel for the whole box.
            Assert.Equal(w * h, pieces.Sum(p => p.Area), 1.0);
            for (int i = 0; i < pieces.Length; i++)
            {
                for (int j = i + 1; j < pieces.Length; j++)
                {
                    var (a, b) = (pieces[i], pieces[j]);
                    // Two rectangles overlap only if their spans do on both axes. The 1e-3 lets
                    // neighbours share an edge despite float rounding.
                    Assert.False(a.X0 < b.X1 - 1e-3f && b.X0 < a.X1 - 1e-3f && a.Y0 < b.Y1 - 1e-3f && b.Y0 < a.Y1 - 1e-3f, $"pieces {i} and {j} overlap");
                }
            }
        }
        for (float py = y + 0.37f; py < y + h; py += h / 23f)
        {
            for (float px = x + 0.41f; px < x + w; px += w / 29f)
            {
                var (a, b) = (Uv(opaque, px, py), Uv(plain, px, py));
                // Null means that the point fell on a seam of one of the cuts, so there is nothing
                // to compare.
                if (a is null || b is null) continue;
                var (u0, v0) = a.Value;
                var (u1, v1) = b.Value;
                // The plain cut's edge slices read the disc's solid middle along one axis: that is what flat means.
                bool corner = (px < x + box.Radius || px > x + w - box.Radius) && (py < y + box.Radius || py > y + h - box.Radius);
                // Only corner points are compared, because elsewhere one cut may be flat while the
                // other reads the disc. Here the coordinates must be exactly equal.
                if (corner) Assert.Equal((u1, v1), (u0, v0));
            }
        }
    }

    public static TheoryData<string, float, float, float, float, float, float, float> Covers => new()
    {
        // name, box x, y, w, h, radius, then the drop shadow's depth and the border's width
        { "card", 340f, 60f, 600f, 667f, 37.3f, 8f, 2.67f },
        { "pill", 24f, 22f, 267f, 73f, 36.5f, 3.3f, 0f },
        { "round button", 20f, 120f, 80f, 80f, 40f, 4f, 4f },
        { "square tile", 50f, 50f, 120f, 40f, 0f, 5f, 2f },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_shadow_or_border_under_an_opaque_shape_draws_everything_left_visible_and_little_else(string name, float x, float y, float w, float h, float r, float depth, float border)
    {
        var top = RoundedBox.Of(x, y, w, h, r);
        var under = new List<(RoundedBox Shape, RoundedBox Cover)> { (RoundedBox.Of(x, y + depth, w, h, r), top) };
        // The border is the same box grown on each side, with its radius grown by the same amount
        // so that both outlines stay parallel. A width of 0 adds no border case.
        if (border > 0f) under.Add((RoundedBox.Of(x - border, y - border, w + border * 2f, h + border * 2f, r + border), top));
        foreach (var (shape, cover) in under)
        {
            // The uncovered cut is the reference: it says how much would be drawn and where on the
            // disc each point must be read.
            var whole = Cut(shape, opaque: false);
            var cut = Cut(shape, opaque: false, cover);
            float drawn = cut.Sum(p => p.Area), full = whole.Sum(p => p.Area);
            for (float py = shape.Y + 0.13f; py < shape.Y + shape.H; py += 0.5f)
            {
                for (float px = shape.X + 0.29f; px < shape.X + shape.W; px += 0.5f)
                {
                    // The corners outside the curve belong to the box's rectangle but not to its
                    // shape, so nothing is asked of them.
                    if (!shape.Contains(px, py)) continue;
                    var seen = Uv(cut, px, py);
                    if (cover.Contains(px, py))
                    {
                        // Hidden: may or may not be drawn, but never inside the cover's solid cross.
                        var (c0x, c0y, c1x, c1y) = cover.SolidColumn;
                        var (b0x, b0y, b1x, b1y) = cover.SolidBand;
                        var (k0x, k0y, k1x, k1y) = cover.SolidCore;
                        bool solid = (px > c0x && px < c1x && py > c0y && py < c1y) || (px > b0x && px < b1x && py > b0y && py < b1y)
                            || (px > k0x && px < k1x && py > k0y && py < k1y);
                        // Only the cover's solid column, band and core must be left out. Close to
                        // its curved corners a hidden point may still be drawn, since the pieces
                        // are rectangles and cannot follow the curve.
                        if (solid && seen != null) Assert.Fail($"{name}: a hidden point ({px}, {py}) is drawn");
                        continue;
                    }
                    // Visible: drawn, with the disc read where the whole shape reads it.
                    Assert.True(seen != null, $"{name}: the visible point ({px}, {py}) is not drawn");
                    var (u, v) = seen!.Value;
                    var (wu, wv) = Uv(whole, px, py)!.Value;
                    // Cutting a corner piece must also trim its disc coordinates. If the full
                    // range were kept on a smaller piece, the curve would be squeezed and these
                    // values would differ.
                    Assert.Equal(wu, u, 3);
                    Assert.Equal(wv, v, 3);
                }
            }
            // Drawing everything would pass the visibility checks above, so this bound makes sure
            // that at least 35% of the area is really saved.
            Assert.True(drawn < full * 0.65f, $"{name}: {drawn:F0} of {full:F0} pixels still drawn");
        }
    }

    public static TheoryData<string, float, float, float, float, float, float> Drops => new()
    {
        // name, box x, y, w, h, radius, shadow depth
        { "hint pill", 373.3f, 60f, 533.3f, 80f, 40f, 3.3f },
        { "money pill", 24f, 22f, 267f, 73f, 36.5f, 3.3f },
        { "square", 50f, 50f, 120f, 40f, 0f, 5f },
        { "soft card", 100f, 100f, 300f, 200f, 30f, 8f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_see_through_shape_over_its_drop_shadow_blends_each_pixel_once_and_looks_the_same(string name, float x, float y, float w, float h, float r, float depth)
    {
        var top = RoundedBox.Of(x, y, w, h, r);
        var shadow = RoundedBox.Of(x, y + depth, w, h, r);
        var pieces = new ShapePiece[RoundedRectCut.MaxPieces];
        var over = new bool[RoundedRectCut.MaxPieces];
        var under = new ShapePiece[RoundedRectCut.MaxPieces];
        // The count n covers both pieces and over, where over[i] marks a piece painted in the
        // mixed colour of top and shadow. The count m covers the shadow pieces that are still
        // drawn on their own.
        int n = RoundedRectCut.CutOver(top, shadow, pieces, over, under, out int m);
        var cutShadow = under[..m];
        Assert.True(n > 0, name);
        // Layers as "a" = shadow alone, "b" = top alone, "c" = the two mixed: painted the old way and the baked way.
        for (float py = y - 2.13f; py < y + h + depth + 2f; py += 0.5f)
        {
            for (float px = x - 2.29f; px < x + w + 2f; px += 0.5f)
            {
                bool inShadow = shadow.Contains(px, py), inTop = top.Contains(px, py);
                // Pixels on an outline are smoothed from the disc either way; compare the solid ones.
                bool edge = Near(shadow, px, py) || Near(top, px, py);
                if (edge) continue;
                // The old way paints the shadow first and the top on it, so a point in both gives
                // "ab".
                string old = (inShadow ? "a" : "") + (inTop ? "b" : "");
                string baked = "";
                int drawnShadow = cutShadow.Count(p => Inside(p, px, py));
                if (inShadow && drawnShadow > 0) baked += "a";
                for (int i = 0; i < n; i++)
                {
                    if (inTop && Inside(pieces[i], px, py)) baked += over[i] ? "c" : "b";
                }
                // Where both shapes lie, two results are allowed: shadow then top as "ab", or one
                // mixed piece as "c". A lost shadow gives "b" and fails against "c"; a shadow
                // drawn under a mixed piece gives "ac" and fails against "ab", as it would darken
                // the point twice.
                string expected = old == "ab" && !baked.StartsWith('a') ? "c" : old;
                Assert.True(expected == baked, $"{name}: at ({px}, {py}) painted '{baked}', the old way '{old}'");
                // Overlapping pieces within one layer would blend a see-through colour twice, so
                // at most one shadow piece may hold a point.
                Assert.True(drawnShadow <= 1 && baked.Length <= 2, $"{name}: ({px}, {py}) painted twice by one layer");
            }
        }
        // Most of the shadow is no longer drawn under the top.
        Assert.True(cutShadow.Sum(p => p.Area) < shadow.W * shadow.H * 0.6f, name);
    }

    /// <summary>Within a pixel of the outline, where the disc smooths the edge.</summary>
    private static bool Near(RoundedBox b, float px, float py)
    {
        bool inside = b.Contains(px, py);
        // Looks 1.1 pixels away in eight directions, 45 degrees apart. If any of those points is
        // on the other side of the outline, the outline is close by.
        for (int k = 0; k < 8; k++)
        {
            var (sn, cs) = MathF.SinCos(k * MathF.PI / 4f);
            if (b.Contains(px + cs * 1.1f, py + sn * 1.1f) != inside) return true;
        }
        return false;
    }

    public static TheoryData<string, float, float, float, float, float, float, float> Pictures => new()
    {
        // name, see-through frame x, y, w, h, radius, the opaque shape's inset and radius over it
        { "minimap", 1089f, 200f, 167f, 167f, 18.7f, 5.3f, 0f },
        { "badge in a pill", 24f, 22f, 267f, 73f, 36.5f, 6f, 30.5f },
    };

    /// <summary>
    /// A see-through frame baked with its drop shadow, then an opaque picture drawn on it: what the
    /// picture hides is left out, and every point still seen is drawn once, as before, in the same colour.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_baked_shape_under_an_opaque_one_leaves_out_only_what_that_one_hides(string name, float x, float y, float w, float h, float r, float inset, float pictureRadius)
    {
        var top = RoundedBox.Of(x, y, w, h, r);
        // The picture is the frame shrunk by the inset on every side; the minimap's 167 becomes
        // 167 − 10.6 = 156.4, with square corners.
        var picture = RoundedBox.Of(x + inset, y + inset, w - inset * 2f, h - inset * 2f, pictureRadius);
        var pieces = new ShapePiece[RoundedRectCut.MaxPieces];
        var over = new bool[RoundedRectCut.MaxPieces];
        var shadow = new ShapePiece[RoundedRectCut.MaxPieces];
        // The shadow is the same box 3 pixels further along Y. Its count is discarded because only
        // the top's baked pieces are cut again.
        int n = RoundedRectCut.CutOver(top, top with { Y = y + 3f }, pieces, over, shadow, out _);
        Assert.True(n > 0, name);
        var cut = new ShapePiece[RoundedRectCut.MaxPieces];
        var cutOver = new bool[RoundedRectCut.MaxPieces];
        // The spans are trimmed to n so that unused slots are not taken for pieces. Each surviving
        // piece is written to cut and its mixed flag to the same index in cutOver.
        int k = RoundedRectCut.Without(pieces.AsSpan(0, n), over.AsSpan(0, n), picture, cut, cutOver);
        var (c0x, c0y, c1x, c1y) = picture.SolidColumn;
        var (b0x, b0y, b1x, b1y) = picture.SolidBand;
        var (k0x, k0y, k1x, k1y) = picture.SolidCore;
        for (float py = y + 0.13f; py < y + h; py += 0.5f)
        {
            for (float px = x + 0.29f; px < x + w; px += 0.5f)
            {
                int before = Array.FindIndex(pieces, 0, n, p => Inside(p, px, py));
                var hits = Enumerable.Range(0, k).Where(i => Inside(cut[i], px, py)).ToList();
                // With radius 0 the core is left out of the test, and the column and band alone
                // decide what is solid.
                bool solid = (px > c0x && px < c1x && py > c0y && py < c1y) || (px > b0x && px < b1x && py > b0y && py < b1y)
                    || (picture.Radius > 0f && px > k0x && px < k1x && py > k0y && py < k1y);
                if (solid)
                {
                    Assert.True(hits.Count == 0, $"{name}: the hidden point ({px}, {py}) is drawn");
                    continue;
                }
                // Points that no piece held before are skipped, as are those under the picture but
                // outside its solid parts, where drawing is allowed but not required.
                if (before < 0 || picture.Contains(px, py)) continue;
                Assert.True(hits.Count == 1, $"{name}: the visible point ({px}, {py}) is drawn {hits.Count} times");
                // The mixed flag must survive the cut; a piece that lost it would be painted in
                // the top's colour alone and the shadow would vanish there.
                Assert.Equal(over[before], cutOver[hits[0]]);
                var (u, v) = Uv(cut[..k], px, py)!.Value;
                var (wu, wv) = Uv(pieces[..n], px, py)!.Value;
                Assert.Equal(wu, u, 3);
                Assert.Equal(wv, v, 3);
            }
        }
        // The picture hides well over half of the frame, so less than half of the baked area may
        // remain.
        Assert.True(cut[..k].Sum(p => p.Area) < pieces[..n].Sum(p => p.Area) * 0.5f, $"{name}: little left out");
    }

    [Fact]
    public void A_shadow_that_is_not_a_straight_drop_is_left_to_be_drawn_whole()
    {
        var top = RoundedBox.Of(0f, 0f, 200f, 60f, 30f);
        var pieces = new ShapePiece[RoundedRectCut.MaxPieces];
        var over = new bool[RoundedRectCut.MaxPieces];
        var under = new ShapePiece[RoundedRectCut.MaxPieces];
        // Three shadows are refused with −1: one moved 3 sideways, one dropped 20 under a box only
        // 60 tall, and one rounded by 10 where the top has 30. The −1 is no usable count, so a
        // caller has to check for it before slicing the buffers.
        Assert.Equal(-1, RoundedRectCut.CutOver(top, top with { X = 3f }, pieces, over, under, out _));
        Assert.Equal(-1, RoundedRectCut.CutOver(top, top with { Y = 20f }, pieces, over, under, out _));
        Assert.Equal(-1, RoundedRectCut.CutOver(top, RoundedBox.Of(0f, 4f, 200f, 60f, 10f), pieces, over, under, out _));
    }

    [Fact]
    public void A_cover_elsewhere_changes_nothing_and_an_empty_shape_has_no_pieces()
    {
        var box = RoundedBox.Of(0f, 0f, 100f, 40f, 12f);
        // A cover that does not touch the box must give the same pieces in the same order, not
        // just the same area.
        Assert.Equal(Cut(box, false), Cut(box, false, RoundedBox.Of(500f, 500f, 50f, 50f, 5f)));
        // A box of zero width yields no pieces at all, not pieces of zero area.
        Assert.Empty(Cut(RoundedBox.Of(0f, 0f, 0f, 40f, 12f), true));
        // A buffer of nine slots is too short and throws instead of returning a partial cut, which
        // is why callers size theirs by MaxPieces.
        Assert.Throws<ArgumentException>(() => RoundedRectCut.Cut(box, false, null, new ShapePiece[9]));
    }
}

/*
 * Packs lists of cell sizes with ShelfPacker.Pack, which returns the page size and fills the
 * caller's position array, then checks the margins and the page area; fixed seeds make a failing
 * list repeatable.
 */
using Varnel.Platform.Rendering;

namespace Varnel.Tests.Platform.Rendering;

public sealed class ShelfPackerTests
{
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Rectangles_land_inside_the_page_apart_by_the_margin_and_the_page_stays_compact(int seed)
    {
        var rng = new System.Random(seed);
        int n = 40 + rng.Next(260);
        var sizes = new (int W, int H)[n];
        long area = 0;
        for (int i = 0; i < n; i++)
        {
            // Glyph-like cells, some empty (spaces), one large disc now and then.
            sizes[i] = rng.Next(20) == 0 ? (128, 128) : rng.Next(15) == 0 ? (0, 0) : (1 + rng.Next(60), 1 + rng.Next(80));
            area += (long)(sizes[i].W + 2) * (sizes[i].H + 2);
        }
        var at = new (int X, int Y)[n];
        var (w, h) = ShelfPacker.Pack(sizes, at, new int[n], 2);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(at[i].X, 2, w - sizes[i].W - 2);
            Assert.InRange(at[i].Y, 2, h - sizes[i].H - 2);
            for (int j = i + 1; j < n; j++)
            {
                // A gap of 2 on either axis is enough, so cells may share a row or a column. Empty
                // cells are held to it too.
                bool apart = at[i].X + sizes[i].W + 2 <= at[j].X || at[j].X + sizes[j].W + 2 <= at[i].X
                    || at[i].Y + sizes[i].H + 2 <= at[j].Y || at[j].Y + sizes[j].H + 2 <= at[i].Y;
                Assert.True(apart, $"cells {i} and {j} overlap or touch");
            }
        }
        // The area counts one margin per axis for each cell, so a 10 by 10 cell adds 144.
        Assert.True((long)w * h < area * 2, $"page {w}x{h} wastes more than half of its area");
    }

    [Fact]
    public void A_rectangle_wider_than_the_square_estimate_still_fits()
    {
        var at = new (int X, int Y)[2];
        var (w, _) = ShelfPacker.Pack([(500, 4), (3, 3)], at, new int[2], 2);
        // 504 is the 500 of the widest cell plus a margin of 2 on both sides.
        Assert.True(w >= 504);
    }
}

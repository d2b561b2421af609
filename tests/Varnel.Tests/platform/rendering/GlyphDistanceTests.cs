using Varnel.Platform.Rendering;

namespace Varnel.Tests.Platform.Rendering;

public sealed class GlyphDistanceTests
{
    private const int W = 40, H = 30;

    /// <summary>A cell with a solid block of glyph at x 10..19, y 8..17 and a soft (under half covered) rim column at x 20.</summary>
    private static byte[] Codes()
    {
        var cover = new byte[W * H];
        for (int y = 8; y < 18; y++)
        {
            for (int x = 10; x < 20; x++) cover[y * W + x] = 255;
            cover[y * W + 20] = 90;
        }
        var code = new byte[W * H];
        GlyphDistance.Encode(cover, W, H, code);
        return code;
    }

    [Theory]
    [InlineData(15, 12, 0f)]      // on the glyph
    [InlineData(20, 12, 0.5f)]    // the soft rim lies outside the half-covered edge
    [InlineData(22, 12, 2.5f)]    // straight out, three texel centres away
    [InlineData(9, 12, 0.5f)]     // the first texel left of the glyph
    [InlineData(6, 4, 5.157f)]    // off the corner (10, 8): √32 less half a texel
    [InlineData(39, 29, 16f)]     // far away: clamped to the range
    public void Codes_hold_the_distance_out_from_the_glyphs_half_covered_edge(int x, int y, float distance)
    {
        Near(distance, GlyphDistance.Decode(Codes()[y * W + x]));
    }

    /// <summary>Codes step by a sixteenth of a texel.</summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.04f, expected + 0.04f);

    [Fact]
    public void Distances_are_Euclidean_and_grow_evenly_away_from_the_glyph()
    {
        var code = Codes();
        // Along a row the distance grows by one texel per texel; along the diagonal by √2.
        for (int k = 1; k < 8; k++)
        {
            Near(k - 0.5f, GlyphDistance.Decode(code[12 * W + (10 - k)]));
            Near(k * MathF.Sqrt(2f) - 0.5f, GlyphDistance.Decode(code[(8 - k) * W + (10 - k)]));
        }
        var empty = new byte[W * H];
        GlyphDistance.Encode(new byte[W * H], W, H, empty);
        Assert.All(empty, c => Assert.Equal(0, c));
    }

    [Fact]
    public void A_workspace_kept_from_cell_to_cell_codes_each_as_a_fresh_one_does()
    {
        // Large, small, then tall and narrow: what a larger cell left in the space must not leak into a smaller one.
        var space = new GlyphDistance.Workspace();
        var rng = new Random(3);
        foreach (var (w, h) in new[] { (40, 30), (7, 5), (3, 41), (40, 30) })
        {
            var cover = new byte[w * h];
            for (int i = 0; i < cover.Length; i++) cover[i] = rng.Next(5) == 0 ? (byte)255 : (byte)0;
            var fresh = new byte[w * h];
            var kept = new byte[w * h];
            GlyphDistance.Encode(cover, w, h, fresh);
            GlyphDistance.Encode(cover, w, h, kept, space);
            Assert.Equal(fresh, kept);
        }
    }

    [Theory]
    [InlineData(10, 4)]
    [InlineData(56, 6)]
    [InlineData(128, 13)]
    [InlineData(400, 16)]
    public void Padding_grows_with_the_page_and_stays_inside_the_coded_range(int pagePx, int padding)
        => Assert.Equal(padding, GlyphDistance.Padding(pagePx));
}

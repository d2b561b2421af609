namespace Varnel.Platform.Rendering;

/// <summary>
/// The distance channel of a glyph page: how far each texel of a glyph's cell lies outside the
/// glyph's half-covered edge, so an outline of any width up to the cell's padding is drawn in the
/// same quad as the glyph instead of as eight shifted copies.
/// </summary>
public static class GlyphDistance
{
    /// <summary>Texels from the glyph's edge at which the code reaches 0, on every page: steps of 1/16 texel.</summary>
    public const int Range = 16;

    /// <summary>Texels of clear padding around each glyph on a page of <paramref name="pagePx"/> pixels: the widest outline the page can draw is one less.</summary>
    public static int Padding(int pagePx) => Math.Clamp((pagePx + 9) / 10, 4, Range);

    /// <summary>The distance in texels from the glyph's edge that a code stands for.</summary>
    public static float Decode(byte code) => (255 - code) / 255f * Range;

    /// <summary>
    /// Writes the distance code of every texel of a <paramref name="w"/>×<paramref name="h"/> cell
    /// (coverage in, row-major) into <paramref name="code"/>: 255 on the glyph, falling to 0 at
    /// <see cref="Range"/> texels out from its edge. The edge lies half a texel beyond the centres of
    /// the texels covered at least half; distances between centres are exact.
    /// </summary>
    public static void Encode(ReadOnlySpan<byte> coverage, int w, int h, Span<byte> code) => Encode(coverage, w, h, code, new Workspace());

    /// <summary>
    /// Room for <see cref="Encode(ReadOnlySpan{byte}, int, int, Span{byte}, Workspace)"/>, grown as cells need: a page
    /// builder encoding glyph after glyph keeps one and allocates nothing per glyph. Not for two threads at once.
    /// </summary>
    public sealed class Workspace
    {
        internal double[] sq = [], f = [], d = [], z = [];
        internal int[] v = [];

        internal void Fit(int cells, int n)
        {
            if (sq.Length < cells) sq = new double[cells];
            if (f.Length < n)
            {
                f = new double[n];
                d = new double[n];
                v = new int[n];
                z = new double[n + 1];
            }
        }
    }

    /// <inheritdoc cref="Encode(ReadOnlySpan{byte}, int, int, Span{byte})"/>
    public static void Encode(ReadOnlySpan<byte> coverage, int w, int h, Span<byte> code, Workspace space)
    {
        if (coverage.Length < w * h || code.Length < w * h) throw new ArgumentException("the spans are smaller than the cell");
        if (w <= 0 || h <= 0) return;
        // Larger than any squared distance inside a cell, small enough to stay exact in a double.
        const double Far = 1e12;
        int n = Math.Max(w, h);
        space.Fit(w * h, n);
        var sq = space.sq;
        for (int i = 0; i < w * h; i++) sq[i] = coverage[i] >= 128 ? 0.0 : Far;
        var f = space.f;
        var d = space.d;
        var v = space.v;
        var z = space.z;
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = sq[y * w + x];
            Transform(f, d, v, z, h);
            for (int y = 0; y < h; y++) sq[y * w + x] = d[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = sq[y * w + x];
            Transform(f, d, v, z, w);
            for (int x = 0; x < w; x++) sq[y * w + x] = d[x];
        }
        for (int i = 0; i < w * h; i++)
        {
            float dist = (float)Math.Sqrt(sq[i]);
            float outside = dist <= 0f ? 0f : dist - 0.5f;
            code[i] = (byte)Math.Clamp((int)MathF.Round(255f - outside / Range * 255f), 0, 255);
        }
    }

    /// <summary>One-dimensional squared distance transform (lower envelope of parabolas) of <paramref name="f"/> into <paramref name="d"/>.</summary>
    private static void Transform(double[] f, double[] d, int[] v, double[] z, int n)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Meet(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    private static double Meet(double[] f, int q, int p) => (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
}

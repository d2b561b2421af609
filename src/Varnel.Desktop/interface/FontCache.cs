using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Interface;

/// <summary>
/// Glyph atlases built at the exact pixel size drawn (crisper than scaling one big atlas),
/// with a second font for the symbols the main one lacks. Drawing and measuring walk the
/// string themselves, so neither allocates.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    private const int MinSize = 6;
    private const int MaxSize = 160;
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string mainPath;
    private readonly string fallbackPath;
    private readonly Dictionary<int, SizedFont> sizes = new();
    private readonly List<int> evict = new();
    private long frame;

    public FontCache(string mainPath, string fallbackPath)
    {
        this.mainPath = mainPath;
        this.fallbackPath = fallbackPath;
        if (!File.Exists(mainPath)) DevLog.Warning($"font missing: {mainPath}");
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // Latin-1 only: with more glyphs the atlas packer misjudges its size at some pixel sizes and crashes.
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2717, 0x2665, 0x263A, 0x2639, 0x266A, 0x25B6, 0x25C0, 0x2699, 0x23F8]);
        return list.ToArray();
    }

    private sealed class SizedFont
    {
        public Font Main;
        public Font Fallback;
        public bool HasFallback;
        public readonly Dictionary<int, (bool Fallback, int Index)> Glyphs = new();
        public long LastUsed;
        public float LineHeight;
        public float Ascent;
        public Vector4 DiscUv;
        public int Px;
    }

    private SizedFont? current;

    /// <summary>A disc picture (RGBA) to copy into every main atlas, so shapes drawn from it batch with the text.</summary>
    public Image? Disc { get; set; }

    /// <summary>The main atlas of the size used last and where its disc copy lies (u0, v0, u1, v1); texture 0 when none has one.</summary>
    public (uint Texture, Vector4 DiscUv) Sheet => current is { DiscUv.Z: > 0f } c ? (c.Main.Texture.Id, c.DiscUv) : (0u, default);

    public static int SnapSize(float px) => Math.Clamp((int)MathF.Round(px), MinSize, MaxSize);

    private SizedFont Get(int px)
    {
        if (current != null && current.Px == px && current.LastUsed == frame) return current;
        if (sizes.TryGetValue(px, out var f))
        {
            f.LastUsed = frame;
            current = f;
            return f;
        }
        f = new SizedFont { LastUsed = frame, Px = px };
        f.Main = Raylib.LoadFontEx(mainPath, px, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(f.Main.Texture, TextureFilter.Bilinear);
        if (Disc is { } disc && f.Main.Texture.Id != 0) AddDisc(f, disc);
        var missing = new List<int>();
        foreach (int cp in Codepoints)
        {
            int gi = Raylib.GetGlyphIndex(f.Main, cp);
            var info = f.Main.Glyphs[gi];
            // A missing glyph comes back as an empty image (or the fallback '?'), drawn silently as nothing.
            bool present = info.Value == cp && (cp == 32 || cp == 160 || info.Image.Width > 0);
            if (present) f.Glyphs[cp] = (false, gi);
            else missing.Add(cp);
        }
        if (missing.Count > 0 && File.Exists(fallbackPath))
        {
            // The full set, not just the missing few: small sets of wide glyphs are what the packer gets wrong.
            f.Fallback = Raylib.LoadFontEx(fallbackPath, px, Codepoints, Codepoints.Length);
            Raylib.SetTextureFilter(f.Fallback.Texture, TextureFilter.Bilinear);
            f.HasFallback = true;
            foreach (int cp in missing)
            {
                int gi = Raylib.GetGlyphIndex(f.Fallback, cp);
                if (f.Fallback.Glyphs[gi].Value == cp) f.Glyphs[cp] = (true, gi);
            }
        }
        f.LineHeight = px * 1.2f;
        f.Ascent = px;
        sizes[px] = f;
        current = f;
        return f;
    }

    /// <summary>
    /// Rebuilds the main atlas with the disc below the glyphs. The disc sits on a 128-texel grid inside a
    /// margin that repeats its edge, so every mip level down to the sizes corners are drawn at reads as
    /// if the disc were a texture of its own clamped at its edges. Glyphs are drawn at one texel per
    /// pixel, so the mip chain does not touch them.
    /// </summary>
    private static void AddDisc(SizedFont f, Image disc)
    {
        const int Pad = 128;
        int size = disc.Width;
        var atlas = Raylib.LoadImageFromTexture(f.Main.Texture);
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        int top = (atlas.Height + Pad - 1) / Pad * Pad + Pad;
        int width = Math.Max(atlas.Width, size + 2 * Pad);
        int height = top + size + Pad;
        var sheet = Raylib.GenImageColor(width, height, new RlColor(255, 255, 255, 0));
        var dst = (RlColor*)sheet.Data;
        var src = (RlColor*)atlas.Data;
        for (int y = 0; y < atlas.Height; y++)
        {
            for (int x = 0; x < atlas.Width; x++) dst[y * width + x] = src[y * atlas.Width + x];
        }
        var dp = (RlColor*)disc.Data;
        for (int y = top - Pad; y < top + size + Pad; y++)
        {
            int sy = Math.Clamp(y - top, 0, size - 1);
            for (int x = 0; x < size + 2 * Pad; x++)
            {
                int sx = Math.Clamp(x - Pad, 0, size - 1);
                dst[y * width + x] = dp[sy * size + sx];
            }
        }
        Raylib.UnloadImage(atlas);
        var tex = Raylib.LoadTextureFromImage(sheet);
        Raylib.UnloadImage(sheet);
        if (tex.Id == 0) return;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Raylib.UnloadTexture(f.Main.Texture);
        f.Main.Texture = tex;
        f.DiscUv = new Vector4(Pad / (float)width, top / (float)height, (Pad + size) / (float)width, (top + size) / (float)height);
    }

    /// <summary>Called once a frame: atlases not drawn for a while go, so resizing does not pile them up.</summary>
    public void EndFrame()
    {
        frame++;
        if (sizes.Count <= 12) return;
        evict.Clear();
        foreach (var (px, f) in sizes)
        {
            if (frame - f.LastUsed > 120) evict.Add(px);
        }
        foreach (int px in evict)
        {
            if (ReferenceEquals(current, sizes[px])) current = null;
            Unload(sizes[px]);
            sizes.Remove(px);
        }
    }

    private static void Unload(SizedFont f)
    {
        Raylib.UnloadFont(f.Main);
        if (f.HasFallback) Raylib.UnloadFont(f.Fallback);
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    private static bool TryGlyph(SizedFont f, int cp, out Font font, out int index)
    {
        if (f.Glyphs.TryGetValue(cp, out var g) || f.Glyphs.TryGetValue('?', out g))
        {
            font = g.Fallback ? f.Fallback : f.Main;
            index = g.Index;
            return true;
        }
        font = f.Main;
        index = 0;
        return false;
    }

    private static float Advance(Font font, int index)
    {
        var info = font.Glyphs[index];
        return info.AdvanceX != 0 ? info.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>Width of one line in pixels at <paramref name="px"/>.</summary>
    public float MeasureLine(ReadOnlySpan<char> text, int px)
    {
        var f = Get(px);
        float w = 0f;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (TryGlyph(f, cp, out var font, out int gi)) w += Advance(font, gi);
        }
        return w;
    }

    public float LineHeight(int px) => Get(px).LineHeight;

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, int px, RlColor tint)
    {
        var f = Get(px);
        float x = MathF.Round(topLeft.X);
        float y = MathF.Round(topLeft.Y + (f.LineHeight - px) * 0.5f);
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (!TryGlyph(f, cp, out var font, out int gi)) continue;
            var info = font.Glyphs[gi];
            var rec = font.Recs[gi];
            if (cp != ' ' && rec.Width > 0)
            {
                // Atlas rectangles carry the font's padding around each glyph.
                var src = new Rectangle(rec.X - font.GlyphPadding, rec.Y - font.GlyphPadding, rec.Width + 2 * font.GlyphPadding, rec.Height + 2 * font.GlyphPadding);
                var dst = new Rectangle(x + info.OffsetX - font.GlyphPadding, y + info.OffsetY - font.GlyphPadding, src.Width, src.Height);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(font, gi);
        }
    }

    public void Dispose()
    {
        foreach (var f in sizes.Values) Unload(f);
        sizes.Clear();
        current = null;
    }
}

using System.Runtime.InteropServices;
using Raylib_cs;
using Varnel.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Interface;

/// <summary>
/// The game font (with a second font for the symbols it lacks) on a few fixed-size glyph pages, drawn
/// scaled to any size. Widths come from one reference size, so layout never depends on which page is
/// resident. A page missing from the ladder is built on a worker thread and uploaded between frames;
/// until then the nearest resident page stands in. Pages are grey-and-alpha without mipmaps and also
/// carry a ladder of discs, so rounded shapes batch with the text. Each glyph sits in clear padding
/// whose grey holds its distance from the glyph, so outlined text is one quad per glyph drawn through
/// <see cref="InterfaceShader"/>. Drawing and measuring allocate nothing.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    /// <summary>Widths are measured at this size and scaled: large enough that rounding of advances stays under a pixel.</summary>
    private const int ReferencePx = 128;
    private const int Margin = 2;
    private const long BudgetBytes = 24L << 20;
    private static readonly int[] Codepoints = BuildCodepoints();
    /// <summary>Disc diameters on each page, √2 apart: a corner is drawn from the smallest not smaller than it, shrunk by at most that.</summary>
    public static readonly int[] DiscSizes = [256, 181, 128, 91, 64, 45, 32, 23, 16, 11, 8];

    private readonly FontFile main;
    private readonly FontFile fallback;
    private readonly int[] mainCodepoints = [];
    private readonly int[] fallbackCodepoints = [];
    /// <summary>Glyph slot of each codepoint: the main font's first, then the fallback's.</summary>
    private readonly Dictionary<int, int> slots = new();
    private readonly int[] latin = new int[256];
    private readonly float[] advance = [];
    private readonly int question = -1;
    private readonly byte[][] discs;
    private readonly TextAtlasLadder ladder = new(BudgetBytes);
    private readonly Page?[] pages = new Page?[TextAtlasLadder.Rungs.Length];
    private readonly bool[] wanted = new bool[TextAtlasLadder.Rungs.Length];
    private readonly bool[] failed = new bool[TextAtlasLadder.Rungs.Length];
    private Task<Built?>? building;
    private int buildingRung = -1;
    private Page? current;
    private long frame;

    public FontCache(string mainPath, string fallbackPath)
    {
        main = FontFile.Load(mainPath);
        fallback = FontFile.Load(fallbackPath);
        Array.Fill(latin, -1);
        discs = new byte[DiscSizes.Length][];
        for (int i = 0; i < DiscSizes.Length; i++) discs[i] = DiscCoverage(DiscSizes[i]);
        if (main.Data == null)
        {
            DevLog.Warning($"font missing: {mainPath}");
            return;
        }
        // Which font draws each codepoint, and every width, decided once at the reference size.
        var mainList = new List<int>();
        var missing = new List<int>();
        var widths = new List<float>();
        var glyphs = main.Load(ReferencePx, Codepoints);
        for (int i = 0; i < Codepoints.Length; i++)
        {
            var g = glyphs[i];
            int cp = Codepoints[i];
            // A missing glyph comes back as an empty image, which would draw silently as nothing.
            if (g.Value == cp && (cp == 32 || cp == 160 || g.Image.Width > 0))
            {
                mainList.Add(cp);
                widths.Add(g.AdvanceX / (float)ReferencePx);
            }
            else missing.Add(cp);
        }
        Raylib.UnloadFontData(glyphs, Codepoints.Length);
        var fallbackList = new List<int>();
        if (missing.Count > 0 && fallback.Data != null)
        {
            var cps = missing.ToArray();
            var fg = fallback.Load(ReferencePx, cps);
            for (int i = 0; i < cps.Length; i++)
            {
                if (fg[i].Value != cps[i] || fg[i].Image.Width <= 0) continue;
                fallbackList.Add(cps[i]);
                widths.Add(fg[i].AdvanceX / (float)ReferencePx);
            }
            Raylib.UnloadFontData(fg, cps.Length);
        }
        mainCodepoints = mainList.ToArray();
        fallbackCodepoints = fallbackList.ToArray();
        advance = widths.ToArray();
        int slot = 0;
        foreach (int cp in mainCodepoints) AddSlot(cp, slot++);
        foreach (int cp in fallbackCodepoints) AddSlot(cp, slot++);
        question = SlotOf('?');
    }

    private void AddSlot(int cp, int slot)
    {
        slots[cp] = slot;
        if (cp < latin.Length) latin[cp] = slot;
    }

    private int SlotOf(int cp) => cp >= 0 && cp < latin.Length ? latin[cp] : slots.TryGetValue(cp, out int s) ? s : -1;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2717, 0x2665, 0x263A, 0x2639, 0x266A, 0x25B6, 0x25C0, 0x2699, 0x23F8]);
        return list.ToArray();
    }

    /// <summary>A font file read once into native memory, where the rasteriser reads it on any thread.</summary>
    private sealed class FontFile
    {
        public byte* Data;
        public int Length;

        public static FontFile Load(string path)
        {
            var f = new FontFile();
            if (!File.Exists(path)) return f;
            var bytes = File.ReadAllBytes(path);
            f.Data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(f.Data, bytes.Length));
            f.Length = bytes.Length;
            return f;
        }

        public GlyphInfo* Load(int px, int[] codepoints)
        {
            fixed (int* cps = codepoints)
            {
                return Raylib.LoadFontData(Data, Length, px, cps, codepoints.Length, FontType.Default);
            }
        }

        public void Free()
        {
            if (Data != null) NativeMemory.Free(Data);
            Data = null;
        }
    }

    /// <summary>Where one glyph or disc lies on a page, in page pixels, and how it sits on the pen.</summary>
    private struct Cell
    {
        public float X, Y, W, H, OffX, OffY;
    }

    /// <summary>A page made on the worker: pixels in native memory until uploaded.</summary>
    private sealed class Built
    {
        public int Rung;
        public byte* Pixels;
        public int Width, Height;
        public Cell[] Glyphs = [];
        public Cell[] Discs = [];
        public int Range;
    }

    /// <summary>A resident page.</summary>
    private sealed class Page
    {
        public Texture2D Texture;
        public int Px;
        /// <summary>Texels of distance padding around each glyph.</summary>
        public int Range;
        public Cell[] Glyphs = [];
        public DiscSheet Sheet = null!;
    }

    /// <summary>Pages uploaded since start; each is a build the worker did.</summary>
    public int PagesBuilt { get; private set; }

    /// <summary>Bytes of the pages resident now.</summary>
    public long ResidentBytes => ladder.ResidentBytes;

    public int ResidentPages => ladder.ResidentCount;

    /// <summary>No page is being built or waiting to be: the text drawn lately all has its own page.</summary>
    public bool Idle => building == null && Array.IndexOf(wanted, true) < 0;

    /// <summary>The discs of the page text used last, for shapes drawn in the same batch; null before any page exists.</summary>
    public DiscSheet? Sheet => current?.Sheet;

    /// <summary>Where the quads drawn are counted; null counts nothing.</summary>
    public InterfaceStats? Stats { get; set; }

    public static int SnapSize(float px) => Math.Clamp((int)MathF.Round(px), 6, 200);

    // Kept by the worker between glyphs and pages, so building a page allocates little beyond the page itself.
    private (int W, int H)[] sizes = [];
    private (int X, int Y)[] at = [];
    private int[] shelves = [];
    private byte[] cell = [];
    private byte[] code = [];
    private readonly GlyphDistance.Workspace distances = new();

    private Built? Build(int rung)
    {
        int px = TextAtlasLadder.Rungs[rung];
        int nm = mainCodepoints.Length, nf = fallbackCodepoints.Length, nd = DiscSizes.Length;
        int pad = GlyphDistance.Padding(px);
        GlyphInfo* mg = nm > 0 ? main.Load(px, mainCodepoints) : null;
        GlyphInfo* fg = nf > 0 ? fallback.Load(px, fallbackCodepoints) : null;
        try
        {
            int n = nm + nf;
            // The worker's own room, kept from page to page (one page is built at a time).
            if (sizes.Length != n + nd)
            {
                sizes = new (int W, int H)[n + nd];
                at = new (int X, int Y)[n + nd];
                shelves = new int[n + nd];
            }
            for (int i = 0; i < n; i++)
            {
                var img = Glyph(mg, fg, nm, i).Image;
                bool usable = img.Data != null && img.Format == PixelFormat.UncompressedGrayscale;
                sizes[i] = usable && img.Width > 0 && img.Height > 0 ? (img.Width + pad * 2, img.Height + pad * 2) : (0, 0);
            }
            for (int d = 0; d < nd; d++) sizes[n + d] = (DiscSizes[d], DiscSizes[d]);
            var (w, h) = ShelfPacker.Pack(sizes, at, shelves, Margin);
            var b = new Built { Rung = rung, Width = w, Height = h, Glyphs = new Cell[n], Discs = new Cell[nd], Range = pad };
            b.Pixels = (byte*)NativeMemory.AllocZeroed((nuint)(w * h * 2));
            // Grey stays white everywhere, so tinting and bilinear edges work on the alpha alone.
            for (int p = 0; p < w * h; p++) b.Pixels[p * 2] = 255;
            for (int i = 0; i < n; i++)
            {
                var g = Glyph(mg, fg, nm, i);
                var (cw, ch) = sizes[i];
                int gw = Math.Max(0, cw - pad * 2), gh = Math.Max(0, ch - pad * 2);
                if (gw > 0)
                {
                    // The glyph in its padding, then the distance of every texel of the cell from it.
                    if (cell.Length < cw * ch)
                    {
                        cell = new byte[cw * ch];
                        code = new byte[cw * ch];
                    }
                    Array.Clear(cell, 0, cw * ch);
                    var src = (byte*)g.Image.Data;
                    for (int y = 0; y < gh; y++) new ReadOnlySpan<byte>(src + y * gw, gw).CopyTo(cell.AsSpan((y + pad) * cw + pad, gw));
                    GlyphDistance.Encode(cell, cw, ch, code, distances);
                    fixed (byte* a = cell, l = code) Blit(b, at[i], cw, ch, a, l);
                }
                b.Glyphs[i] = new Cell { X = at[i].X + pad, Y = at[i].Y + pad, W = gw, H = gh, OffX = g.OffsetX, OffY = g.OffsetY };
            }
            for (int d = 0; d < nd; d++)
            {
                int s = DiscSizes[d];
                fixed (byte* src = discs[d]) Blit(b, at[n + d], s, s, src, null);
                b.Discs[d] = new Cell { X = at[n + d].X, Y = at[n + d].Y, W = s, H = s };
            }
            return b;
        }
        finally
        {
            if (mg != null) Raylib.UnloadFontData(mg, nm);
            if (fg != null) Raylib.UnloadFontData(fg, nf);
        }
    }

    private static GlyphInfo Glyph(GlyphInfo* mg, GlyphInfo* fg, int nm, int i) => i < nm ? mg[i] : fg[i - nm];

    /// <summary>Coverage into the alpha of a cell, and its distance code into the grey (left white without one).</summary>
    private static void Blit(Built b, (int X, int Y) at, int w, int h, byte* coverage, byte* code)
    {
        for (int y = 0; y < h; y++)
        {
            byte* row = b.Pixels + ((at.Y + y) * b.Width + at.X) * 2;
            for (int x = 0; x < w; x++)
            {
                row[x * 2 + 1] = coverage[y * w + x];
                if (code != null) row[x * 2] = code[y * w + x];
            }
        }
    }

    /// <summary>A disc whose edge texels hold their exact coverage (4×4 samples).</summary>
    private static byte[] DiscCoverage(int size)
    {
        var a = new byte[size * size];
        const int Sub = 4;
        float c = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < Sub; sy++)
                {
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        float dx = x + (sx + 0.5f) / Sub - c, dy = y + (sy + 0.5f) / Sub - c;
                        if (dx * dx + dy * dy <= c * c) inside++;
                    }
                }
                a[y * size + x] = (byte)(inside * 255 / (Sub * Sub));
            }
        }
        return a;
    }

    private void Upload(Built b)
    {
        try
        {
            var img = new Image { Data = b.Pixels, Width = b.Width, Height = b.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = Raylib.LoadTextureFromImage(img);
            if (tex.Id == 0)
            {
                failed[b.Rung] = true;
                return;
            }
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            var uv = new Vector4[b.Discs.Length];
            var radius = new float[b.Discs.Length];
            for (int d = 0; d < b.Discs.Length; d++)
            {
                var c = b.Discs[d];
                uv[d] = new Vector4(c.X / b.Width, c.Y / b.Height, (c.X + c.W) / b.Width, (c.Y + c.H) / b.Height);
                radius[d] = c.W * 0.5f;
            }
            var page = new Page { Texture = tex, Px = TextAtlasLadder.Rungs[b.Rung], Range = b.Range, Glyphs = b.Glyphs, Sheet = new DiscSheet(tex.Id, uv, radius) };
            Drop(b.Rung);
            pages[b.Rung] = page;
            ladder.Added(b.Rung, (long)b.Width * b.Height * 2, frame);
            PagesBuilt++;
        }
        finally
        {
            NativeMemory.Free(b.Pixels);
            b.Pixels = null;
        }
    }

    private void Drop(int rung)
    {
        if (pages[rung] is not { } p) return;
        if (ReferenceEquals(current, p)) current = null;
        Raylib.UnloadTexture(p.Texture);
        pages[rung] = null;
        ladder.Removed(rung);
    }

    /// <summary>The page to draw <paramref name="px"/> from: its rung when resident, else a stand-in while the rung is built.</summary>
    private Page? PageFor(int px)
    {
        if (current != null && current.Px == TextAtlasLadder.Rungs[TextAtlasLadder.RungFor(px)]) return Use(current);
        int rung = TextAtlasLadder.RungFor(px);
        if (pages[rung] is { } p) return Use(p);
        if (!failed[rung]) wanted[rung] = true;
        int sub = ladder.Substitute(rung);
        if (sub >= 0) return Use(pages[sub]!);
        // Nothing resident yet (the first frame): this one build has to wait.
        if (failed[rung] || main.Data == null) return null;
        wanted[rung] = false;
        FinishBuilding();
        var b = Build(rung);
        if (b == null) failed[rung] = true;
        else Upload(b);
        return pages[rung] is { } q ? Use(q) : null;
    }

    private Page Use(Page p)
    {
        ladder.Touch(TextAtlasLadder.RungFor(p.Px), frame);
        current = p;
        return p;
    }

    /// <summary>Called once a frame, after the interface is drawn: uploads a finished page, starts the next, keeps the budget.</summary>
    public void EndFrame()
    {
        frame++;
        if (building is { IsCompleted: true }) FinishBuilding();
        if (building == null)
        {
            for (int i = 0; i < wanted.Length; i++)
            {
                if (!wanted[i] || pages[i] != null || failed[i]) continue;
                StartBuilding(i);
                break;
            }
        }
        for (int v = ladder.Victim(frame); v >= 0; v = ladder.Victim(frame)) Drop(v);
    }

    // Its own method: a lambda in the loop above would allocate its closure on every pass.
    private void StartBuilding(int rung)
    {
        wanted[rung] = false;
        buildingRung = rung;
        building = Task.Run(() => Build(rung));
    }

    private void FinishBuilding()
    {
        if (building == null) return;
        Built? b = null;
        try
        {
            b = building.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            DevLog.Warning($"glyph page of {TextAtlasLadder.Rungs[buildingRung]} px failed: {e.Message}");
        }
        if (b == null) failed[buildingRung] = true;
        else Upload(b);
        building = null;
        buildingRung = -1;
    }

    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    private int Slot(int cp)
    {
        int s = SlotOf(cp);
        return s >= 0 ? s : question;
    }

    /// <summary>Width of one line in pixels at <paramref name="px"/>.</summary>
    public float MeasureLine(ReadOnlySpan<char> text, int px)
    {
        float w = 0f;
        for (int i = 0; i < text.Length;)
        {
            int s = Slot(NextCodepoint(text, ref i));
            if (s >= 0) w += advance[s];
        }
        return w * px;
    }

    public float LineHeight(int px) => px * 1.2f;

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (window pixels, y down).</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, int px, RlColor tint) => DrawLine(text, topLeft, px, tint, default, 0f);

    /// <summary>
    /// Draws one line, with an outline <paramref name="outlineWidth"/> pixels wide in
    /// <paramref name="outline"/> when its alpha is above 0, each glyph one quad. False, with nothing
    /// drawn, when the page cannot hold an outline that wide: the caller draws it another way.
    /// </summary>
    public bool DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, int px, RlColor tint, RlColor outline, float outlineWidth)
    {
        var page = PageFor(px);
        if (page == null) return true;
        float k = px / (float)page.Px;
        // Beyond the glyph box: one texel of the clear margin so the scaled edge fades, or the outline and its soft edge.
        float grow = 1f, depth = 0f;
        bool outlined = outline.A > 0 && outlineWidth > 0f;
        if (outlined)
        {
            float texels = outlineWidth / k;
            grow = MathF.Ceiling(texels + 0.5f / k);
            if (grow > page.Range - 1) return false;
            InterfaceShader.Outline(outline, texels, out depth);
        }
        else InterfaceShader.Glyphs();
        float tw = page.Texture.Width, th = page.Texture.Height;
        float pen = MathF.Round(topLeft.X);
        float top = MathF.Round(topLeft.Y + (LineHeight(px) - px) * 0.5f);
        Rlgl.CheckRenderBatchLimit(4 * text.Length);
        Rlgl.SetTexture(page.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            int s = Slot(cp);
            if (s < 0) continue;
            ref readonly var g = ref page.Glyphs[s];
            if (cp != ' ' && g.W > 0)
            {
                float x0 = MathF.Round(pen + g.OffX * k) - grow * k, y0 = MathF.Round(top + g.OffY * k) - grow * k;
                float x1 = x0 + (g.W + grow * 2f) * k, y1 = y0 + (g.H + grow * 2f) * k;
                float u0 = (g.X - grow) / tw, v0 = (g.Y - grow) / th, u1 = (g.X + g.W + grow) / tw, v1 = (g.Y + g.H + grow) / th;
                if (outlined)
                {
                    // The outline's colour rides in the depth, which the interface shader does not use as depth.
                    Rlgl.TexCoord2f(u0, v0);
                    Rlgl.Vertex3f(x0, y0, depth);
                    Rlgl.TexCoord2f(u0, v1);
                    Rlgl.Vertex3f(x0, y1, depth);
                    Rlgl.TexCoord2f(u1, v1);
                    Rlgl.Vertex3f(x1, y1, depth);
                    Rlgl.TexCoord2f(u1, v0);
                    Rlgl.Vertex3f(x1, y0, depth);
                }
                else
                {
                    Rlgl.TexCoord2f(u0, v0);
                    Rlgl.Vertex2f(x0, y0);
                    Rlgl.TexCoord2f(u0, v1);
                    Rlgl.Vertex2f(x0, y1);
                    Rlgl.TexCoord2f(u1, v1);
                    Rlgl.Vertex2f(x1, y1);
                    Rlgl.TexCoord2f(u1, v0);
                    Rlgl.Vertex2f(x1, y0);
                }
                Stats?.Quad(page.Texture.Id, x0, y0, x1, y1);
            }
            pen += advance[s] * px;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.Normal3f(0f, 0f, 1f);
        return true;
    }

    public void Dispose()
    {
        if (building != null)
        {
            try
            {
                if (building.GetAwaiter().GetResult() is { } b) NativeMemory.Free(b.Pixels);
            }
            catch (Exception)
            {
                // A page that failed to build holds nothing to free.
            }
            building = null;
        }
        for (int i = 0; i < pages.Length; i++) Drop(i);
        current = null;
        main.Free();
        fallback.Free();
    }
}

/// <summary>Discs of several sizes on one texture (u0, v0, u1, v1 each) and their radii in texels.</summary>
public sealed class DiscSheet(uint texture, Vector4[] uv, float[] radius)
{
    public uint Texture { get; } = texture;

    public Vector4[] Uv { get; } = uv;

    public float[] Radius { get; } = radius;

    /// <summary>The disc to draw a corner of <paramref name="r"/> pixels from: the smallest not smaller, else the largest.</summary>
    public int LevelFor(float r)
    {
        int best = 0;
        for (int i = 0; i < Radius.Length; i++)
        {
            if (Radius[i] >= r && Radius[i] <= Radius[best]) best = i;
        }
        return Radius[best] >= r ? best : Largest();
    }

    private int Largest()
    {
        int best = 0;
        for (int i = 1; i < Radius.Length; i++)
        {
            if (Radius[i] > Radius[best]) best = i;
        }
        return best;
    }
}

using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Interface;

/// <summary>
/// Smooth rounded shapes without multisampling: a disc whose edge pixels hold their exact
/// coverage, mipmapped, cut into nine slices for rounded rectangles of any size and radius.
/// Everything goes through the 2D batch, so a screen full of pills is one draw call; with
/// <see cref="UseSheet"/> the discs come from a glyph page, so pills and their labels share one too.
/// Shapes are cut by <see cref="RoundedRectCut"/>: an opaque one reads the disc only at its corners, and
/// a large opaque interior is written in a draw of its own with blending off and no texture.
/// </summary>
public sealed unsafe class ShapeSprites : IDisposable
{
    public const int Size = 256;
    /// <summary>Flat opaque area (pixels) worth two extra draw calls to write without blending.</summary>
    public const float FlatDrawArea = 20000f;
    private readonly DiscSheet own;
    private readonly InterfaceShader shaders;
    private readonly InterfaceStats stats;
    private DiscSheet sheet;
    private Vector4 discUv = new(0f, 0f, 1f, 1f);

    public ShapeSprites(InterfaceShader shaders, InterfaceStats stats)
    {
        this.shaders = shaders;
        this.stats = stats;
        var img = MakeDiscImage();
        Disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var tex = Disc;
        // The own disc is one texture drawn at every size: it needs its mip chain, read from the nearest level.
        Raylib.GenTextureMipmaps(ref tex);
        Disc = tex;
        Raylib.SetTextureFilter(Disc, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(Disc, TextureWrap.Clamp);
        White = MakeWhite();
        own = new DiscSheet(Disc.Id, [new Vector4(0f, 0f, 1f, 1f)], [Size * 0.5f]);
        sheet = own;
    }

    public Texture2D Disc { get; }

    /// <summary>Draws the shapes from the discs of a glyph page; null means the own disc.</summary>
    public void UseSheet(DiscSheet? discs) => sheet = discs ?? own;

    /// <summary>A plain white texel, for flat quads drawn in the same batch as the shapes.</summary>
    public Texture2D White { get; }

    private static Image MakeDiscImage()
    {
        var img = Raylib.GenImageColor(Size, Size, new RlColor(255, 255, 255, 0));
        var px = (RlColor*)img.Data;
        const int Sub = 4;
        float c = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < Sub; sy++)
                {
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        float dx = x + (sx + 0.5f) / Sub - c;
                        float dy = y + (sy + 0.5f) / Sub - c;
                        if (dx * dx + dy * dy <= c * c) inside++;
                    }
                }
                px[y * Size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(inside * 255 / (Sub * Sub)));
            }
        }
        return img;
    }

    private static Texture2D MakeWhite()
    {
        var img = Raylib.GenImageColor(4, 4, RlColor.White);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return tex;
    }

    private void SheetQuad(in ShapePiece p)
    {
        float du = discUv.Z - discUv.X, dv = discUv.W - discUv.Y;
        Quad(p.X0, p.Y0, p.X1, p.Y1, discUv.X + p.U0 * du, discUv.Y + p.V0 * dv, discUv.X + p.U1 * du, discUv.Y + p.V1 * dv);
        stats.Quad(sheet.Texture, p.X0, p.Y0, p.X1, p.Y1);
    }

    private static void Quad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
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

    /// <summary>A rounded rectangle in window pixels (y down); the radius is clamped to half the short side.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, RlColor color) => Shape(RoundedBox.Of(x, y, w, h, radius), color, false, null);

    /// <summary>
    /// A rounded rectangle; <paramref name="opaque"/> when nothing under it shows through, so its
    /// interior is flat; <paramref name="cover"/> is an opaque shape drawn next over this one, whose hidden part is skipped.
    /// </summary>
    public void Shape(in RoundedBox box, RlColor color, bool opaque, RoundedBox? cover)
    {
        if (box.IsEmpty || color.A == 0) return;
        Span<ShapePiece> pieces = stackalloc ShapePiece[RoundedRectCut.MaxPieces];
        int n = RoundedRectCut.Cut(box, opaque && color.A == 255, cover, pieces);
        if (n == 0) return;
        float flatArea = 0f;
        if (opaque && color.A == 255)
        {
            for (int i = 0; i < n; i++) flatArea += pieces[i].Flat ? pieces[i].Area : 0f;
        }
        bool flatDraw = flatArea >= FlatDrawArea;
        if (flatDraw)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(shaders.Flat);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = 0; i < n; i++)
            {
                ref readonly var p = ref pieces[i];
                if (!p.Flat) continue;
                Quad(p.X0, p.Y0, p.X1, p.Y1, 0f, 0f, 1f, 1f);
                stats.Quad(0, p.X0, p.Y0, p.X1, p.Y1, blended: false);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.BeginShaderMode(shaders.Main);
            stats.Flushed();
        }
        var level = sheet.LevelFor(box.Radius);
        discUv = sheet.Uv[level];
        Rlgl.CheckRenderBatchLimit(4 * n);
        Rlgl.SetTexture(sheet.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            if (flatDraw && pieces[i].Flat) continue;
            SheetQuad(pieces[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Pieces already cut, in <paramref name="color"/>, or <paramref name="overColor"/> where flagged.</summary>
    public void Pieces(float radius, ReadOnlySpan<ShapePiece> pieces, ReadOnlySpan<bool> over, RlColor color, RlColor overColor)
    {
        if (pieces.Length == 0) return;
        discUv = sheet.Uv[sheet.LevelFor(radius)];
        Rlgl.CheckRenderBatchLimit(4 * pieces.Length);
        Rlgl.SetTexture(sheet.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < pieces.Length; i++)
        {
            var c = over[i] ? overColor : color;
            if (c.A == 0) continue;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            SheetQuad(pieces[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Circle(Vector2 centre, float radius, RlColor color) => RoundedRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f, radius, color);

    /// <summary>A textured quad through the same batch.</summary>
    public void Sprite(Texture2D tex, float x, float y, float w, float h, RlColor color, float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f, bool blended = true)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Quad(x, y, x + w, y + h, u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        stats.Quad(tex.Id, x, y, x + w, y + h, blended);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Disc);
        Raylib.UnloadTexture(White);
    }
}

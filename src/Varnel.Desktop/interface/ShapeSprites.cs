using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Interface;

/// <summary>
/// Smooth rounded shapes without multisampling: a disc whose edge pixels hold their exact
/// coverage, mipmapped, cut into nine slices for rounded rectangles of any size and radius.
/// Everything goes through the 2D batch, so a screen full of pills is one draw call; with
/// <see cref="UseSheet"/> the discs come from a glyph page, so pills and their labels share one too.
/// </summary>
public sealed unsafe class ShapeSprites : IDisposable
{
    public const int Size = 256;
    private readonly DiscSheet own;
    private DiscSheet sheet;
    private Vector4 discUv = new(0f, 0f, 1f, 1f);

    public ShapeSprites()
    {
        var img = MakeDiscImage();
        Disc = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var tex = Disc;
        // The own disc is one texture drawn at every size: it needs its mip chain.
        Raylib.GenTextureMipmaps(ref tex);
        Disc = tex;
        Raylib.SetTextureFilter(Disc, TextureFilter.Trilinear);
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

    private void SheetQuad(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        float du = discUv.Z - discUv.X, dv = discUv.W - discUv.Y;
        Quad(x0, y0, x1, y1, discUv.X + u0 * du, discUv.Y + v0 * dv, discUv.X + u1 * du, discUv.Y + v1 * dv);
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
    public void RoundedRect(float x, float y, float w, float h, float radius, RlColor color)
    {
        if (w <= 0f || h <= 0f || color.A == 0) return;
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(w, h) * 0.5f));
        discUv = sheet.Uv[sheet.LevelFor(r)];
        Rlgl.SetTexture(sheet.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        const float M = 0.5f;
        if (r < 0.5f)
        {
            // The disc's solid middle stands in for a white texel.
            SheetQuad(x, y, x + w, y + h, M, M, M, M);
        }
        else
        {
            float xa = x + r, xb = x + w - r, ya = y + r, yb = y + h - r;
            // Rows: top corners and edge, middle band, bottom corners and edge.
            SheetQuad(x, y, xa, ya, 0f, 0f, M, M);
            SheetQuad(xa, y, xb, ya, M, 0f, M, M);
            SheetQuad(xb, y, x + w, ya, M, 0f, 1f, M);
            SheetQuad(x, ya, xa, yb, 0f, M, M, M);
            SheetQuad(xa, ya, xb, yb, M, M, M, M);
            SheetQuad(xb, ya, x + w, yb, M, M, 1f, M);
            SheetQuad(x, yb, xa, y + h, 0f, M, M, 1f);
            SheetQuad(xa, yb, xb, y + h, M, M, M, 1f);
            SheetQuad(xb, yb, x + w, y + h, M, M, 1f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Circle(Vector2 centre, float radius, RlColor color) => RoundedRect(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f, radius, color);

    /// <summary>A textured quad through the same batch.</summary>
    public static void Sprite(Texture2D tex, float x, float y, float w, float h, RlColor color, float u0 = 0f, float v0 = 0f, float u1 = 1f, float v1 = 1f)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Quad(x, y, x + w, y + h, u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(Disc);
        Raylib.UnloadTexture(White);
    }
}

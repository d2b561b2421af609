using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Interface;

/// <summary>
/// Smooth rounded shapes without multisampling: a disc whose edge pixels hold their exact
/// coverage, mipmapped, cut into nine slices for rounded rectangles of any size and radius.
/// Everything goes through the 2D batch, so a screen full of pills is one draw call; with
/// <see cref="UseSheet"/> the disc comes from a glyph atlas, so pills and their labels share one too.
/// </summary>
public sealed unsafe class ShapeSprites : IDisposable
{
    public const int Size = 256;
    private uint sheet;
    private Vector4 discUv = new(0f, 0f, 1f, 1f);

    public ShapeSprites()
    {
        DiscImage = MakeDiscImage();
        Disc = Raylib.LoadTextureFromImage(DiscImage);
        var tex = Disc;
        Raylib.GenTextureMipmaps(ref tex);
        Disc = tex;
        Raylib.SetTextureFilter(Disc, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(Disc, TextureWrap.Clamp);
        White = MakeWhite();
        sheet = Disc.Id;
    }

    public Texture2D Disc { get; }

    /// <summary>The disc's coverage picture (RGBA, <see cref="Size"/> square), for atlases that carry a copy.</summary>
    public Image DiscImage { get; }

    /// <summary>Draws the shapes from a copy of the disc at <paramref name="uv"/> (u0, v0, u1, v1) in <paramref name="textureId"/>; 0 means the own disc.</summary>
    public void UseSheet(uint textureId, Vector4 uv)
    {
        if (textureId == 0)
        {
            sheet = Disc.Id;
            discUv = new Vector4(0f, 0f, 1f, 1f);
            return;
        }
        sheet = textureId;
        discUv = uv;
    }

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
        Rlgl.SetTexture(sheet);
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
        Raylib.UnloadImage(DiscImage);
    }
}

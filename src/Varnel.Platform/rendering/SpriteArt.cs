namespace Varnel.Platform.Rendering;

/// <summary>
/// The few pictures the game paints itself instead of shipping files: the emoji over customers
/// and the ad overlay. Shapes are signed distances, sampled 4×4 per texel so edges come out smooth.
/// </summary>
public static class SpriteArt
{
    public const int Size = 128;

    public static IReadOnlyList<string> Names { get; } = ["emoji_angry", "emoji_star"];

    /// <summary>The picture of that name, or null when the game does not paint it.</summary>
    public static PixelTexture? Make(string name) => name switch
    {
        "emoji_angry" => Paint(name, Angry),
        "emoji_star" => Paint(name, Star),
        _ => null,
    };

    /// <summary>A layer's colour at a point (−1..1 across, y up), or transparent.</summary>
    private delegate Color Shader(float x, float y);

    private static PixelTexture Paint(string name, Shader shade)
    {
        var tex = new PixelTexture(Size, Size, name);
        var px = tex.Writable;
        const int Sub = 4;
        for (int ty = 0; ty < Size; ty++)
        {
            for (int tx = 0; tx < Size; tx++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Sub; sy++)
                {
                    for (int sx = 0; sx < Sub; sx++)
                    {
                        float x = (tx + (sx + 0.5f) / Sub) / Size * 2f - 1f;
                        float y = 1f - (ty + (sy + 0.5f) / Sub) / Size * 2f;
                        var c = shade(x, y);
                        // Premultiplied sums, so edge texels keep their colour and not a dark fringe.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                float n = Sub * Sub;
                px[ty * Size + tx] = a <= 0f ? default : Texel.From(new Color(r / a, g / a, b / a, a / n));
            }
        }
        tex.MarkDirty(0, 0, Size, Size);
        return tex;
    }

    private static readonly Color Clear = new(0f, 0f, 0f, 0f);
    private static readonly Color Ink = new(0.23f, 0.09f, 0.07f, 1f);

    private static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>Distance to a segment of some thickness: brows and mouth are rounded strokes.</summary>
    private static float Stroke(float x, float y, float x0, float y0, float x1, float y1, float half)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy), 0f, 1f);
        float ex = x - (x0 + t * dx), ey = y - (y0 + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey) - half;
    }

    private static Color Angry(float x, float y)
    {
        float face = Circle(x, y, 0f, 0f, 0.94f);
        if (face > 0f) return Clear;
        // Brows slanting down to the middle, eyes under them, a frown.
        bool ink = Stroke(x, y, -0.62f, 0.5f, -0.16f, 0.3f, 0.085f) < 0f
            || Stroke(x, y, 0.62f, 0.5f, 0.16f, 0.3f, 0.085f) < 0f
            || Circle(x, y, -0.34f, 0.08f, 0.12f) < 0f
            || Circle(x, y, 0.34f, 0.08f, 0.12f) < 0f
            || (Circle(x, y, 0f, -0.78f, 0.42f) < 0f && Circle(x, y, 0f, -0.78f, 0.26f) > 0f && y > -0.5f);
        if (ink) return Ink;
        if (face > -0.07f) return new Color(0.70f, 0.16f, 0.10f, 1f);
        // Lighter towards the top: the flat disc reads as a round face.
        float light = Math.Clamp(0.5f + y * 0.5f, 0f, 1f);
        return new Color(0.93f + 0.05f * light, 0.33f + 0.17f * light, 0.20f + 0.08f * light, 1f);
    }

    private static Color Star(float x, float y)
    {
        // Five points: the radius swings between the inner and outer one with the angle.
        float angle = MathF.Atan2(x, y);
        float sector = MathF.Tau / 5f;
        float k = MathF.Abs(((angle % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        float radius = 0.42f + (0.95f - 0.42f) * k * k;
        float d = MathF.Sqrt(x * x + y * y);
        if (d > radius) return Clear;
        if (d > radius - 0.08f) return new Color(0.86f, 0.55f, 0.05f, 1f);
        return new Color(1f, 0.82f + 0.1f * Math.Clamp(y, 0f, 1f), 0.25f, 1f);
    }
}

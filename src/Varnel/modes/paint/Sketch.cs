/*
 * Paints pictures in layers: Sky sets each texel, each Shape blends its fill and outline over what
 * is there, and Finish turns the result into a texture. Sky overwrites everything, so it belongs
 * first. The static helpers return distance functions, which Shape calls for each texel and Union
 * combines into one outline.
 */
namespace Varnel.Modes.Paint;

/// <summary>
/// Draws the colouring pictures into a <see cref="PixelTexture"/>: shapes given by signed distances
/// (negative inside, in texels), filled with smooth edges and drawn round with an ink line.
/// Coordinates are texels from the top-left.
/// </summary>
public sealed class Sketch
{
    public static readonly Color Ink = new(0.16f, 0.16f, 0.22f, 1f);

    private readonly PixelTexture texture;
    /// <summary>
    /// Row by row, index y * Size + x. Blending stays in floating point here and is converted to
    /// texels only in Finish.
    /// </summary>
    private readonly Color[] colour;

    public Sketch(int size, string name)
    {
        texture = new PixelTexture(size, size, name);
        colour = new Color[size * size];
    }

    public int Size => texture.Width;

    /// <summary>A top-to-bottom gradient over the whole picture.</summary>
    public Sketch Sky(Color top, Color bottom)
    {
        for (int y = 0; y < Size; y++)
        {
            // Dividing by Size - 1 makes the last row exactly the bottom colour.
            var c = Color.Lerp(top, bottom, y / (float)(Size - 1));
            for (int x = 0; x < Size; x++) colour[y * Size + x] = c;
        }
        return this;
    }

    /// <summary>Fills a shape and draws its outline (<paramref name="line"/> texels wide; 0 draws none).</summary>
    public Sketch Shape(Func<float, float, float> distance, Color fill, float line = 3f)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                if (d > line + 1f) continue;
                int i = y * Size + x;
                var c = colour[i];
                // Share of the texel covered: 1 at d = -0.5, a half on the edge, 0 at d = 0.5.
                float inside = Math.Clamp(0.5f - d, 0f, 1f);
                if (inside > 0f) c = Color.Lerp(c, fill, inside);
                if (line > 0f)
                {
                    // The line straddles the edge: at width 3 it is full up to 1 texel either side
                    // and gone at 2.
                    float ink = Math.Clamp(line * 0.5f + 0.5f - MathF.Abs(d), 0f, 1f);
                    if (ink > 0f) c = Color.Lerp(c, Ink, ink);
                }
                colour[i] = c;
            }
        }
        return this;
    }

    public PixelTexture Finish()
    {
        var px = texture.Writable;
        for (int i = 0; i < colour.Length; i++) px[i] = Texel.From(colour[i].WithAlpha(1f));
        // Comes after the texels are written, to flag them all as changed.
        texture.MarkAllDirty();
        return texture;
    }

    // Signed distances.

    public static Func<float, float, float> Circle(float cx, float cy, float r)
        => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry)
        => (x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            // Exact on the edge, an estimate elsewhere: with radii 72 and 50, a point 10 past the
            // long end gives about 6.9, so outlines look thicker there.
            return (MathF.Sqrt(u * u + v * v) - 1f) * MathF.Min(rx, ry);
        };

    /// <summary>A box of half-size (hw, hh) with corners rounded by <paramref name="round"/>.</summary>
    public static Func<float, float, float> Box(float cx, float cy, float hw, float hh, float round = 0f)
        => (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hw + round, qy = MathF.Abs(y - cy) - hh + round;
            float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            // Outside, the length to the nearest edge or corner; inside, the negative distance to
            // the nearest side. Half-size (10, 5) gives -5 at the centre and 5 at offset (13, 9).
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - round;
        };

    /// <summary>A convex polygon, corners in either winding.</summary>
    public static Func<float, float, float> Polygon(params Vector2[] corners)
    {
        var n = corners.Length;
        var centre = Vector2.Zero;
        foreach (var c in corners) centre += c / n;
        var normals = new Vector2[n];
        var offsets = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % n];
            var e = Vector2.Normalize(b - a);
            var normal = new Vector2(e.Y, -e.X);
            // Turned away from the centre, which is why the winding does not matter. Neighbouring
            // corners must differ, or the edge has no direction.
            if (Vector2.Dot(normal, centre - a) > 0f) normal = -normal;
            normals[i] = normal;
            offsets[i] = Vector2.Dot(normal, a);
        }
        return (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MinValue;
            // The farthest edge line decides, so the value is negative only when the point is
            // inside them all.
            for (int i = 0; i < n; i++) d = MathF.Max(d, Vector2.Dot(normals[i], p) - offsets[i]);
            return d;
        };
    }

    public static Func<float, float, float> Union(params Func<float, float, float>[] parts)
        => (x, y) =>
        {
            // The nearest part wins: a point on one circle's edge but 10 inside another gives -10,
            // so no ink is drawn there.
            float d = float.MaxValue;
            foreach (var p in parts) d = MathF.Min(d, p(x, y));
            return d;
        };
}

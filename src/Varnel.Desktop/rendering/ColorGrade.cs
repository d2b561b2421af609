using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// Exposure, colour filter, saturation and contrast folded into one affine map (three rows and an
/// offset), so the world's shaders can grade as they draw; blending commutes with it.
/// </summary>
public readonly struct ColorGrade
{
    public readonly Vector3 R, G, B, Offset;

    public static readonly ColorGrade Identity = new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero);

    private ColorGrade(Vector3 r, Vector3 g, Vector3 b, Vector3 offset)
    {
        R = r;
        G = g;
        B = b;
        Offset = offset;
    }

    /// <summary>The grade a frame asks for, leaving out the hue rotation (not affine).</summary>
    public static ColorGrade Of(WorldFrame f)
    {
        var k = f.ColorFilter * MathF.Pow(2f, f.Exposure);
        float s = 1f + f.Saturation / 100f;
        float c = 1f + f.Contrast / 100f;
        // Towards the luma by saturation: s·k_i on the diagonal plus (1 − s) of the weighted luma in every row.
        var luma = new Vector3(0.2126f, 0.7152f, 0.0722f) * k * (1f - s);
        var r = (luma + new Vector3(s * k.X, 0f, 0f)) * c;
        var g = (luma + new Vector3(0f, s * k.Y, 0f)) * c;
        var b = (luma + new Vector3(0f, 0f, s * k.Z)) * c;
        return new ColorGrade(r, g, b, new Vector3(0.5f * (1f - c)));
    }

    /// <summary>A colour in 0..1 graded and clamped to 0..1.</summary>
    public Vector3 Apply(Vector3 c)
    {
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        var o = new Vector3(Vector3.Dot(R, c), Vector3.Dot(G, c), Vector3.Dot(B, c)) + Offset;
        return Vector3.Clamp(o, Vector3.Zero, Vector3.One);
    }

    public RlColor Apply(RlColor c)
    {
        var o = Apply(new Vector3(c.R, c.G, c.B) / 255f) * 255f;
        return new RlColor((byte)MathF.Round(o.X), (byte)MathF.Round(o.Y), (byte)MathF.Round(o.Z), c.A);
    }
}

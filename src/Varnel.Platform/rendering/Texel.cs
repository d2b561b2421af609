using System.Runtime.InteropServices;

namespace Varnel.Platform.Rendering;

/// <summary>One texel of a <see cref="PixelTexture"/>: 8 bits per channel, laid out as the host uploads it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public record struct Texel(byte R, byte G, byte B, byte A)
{
    public static Texel From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

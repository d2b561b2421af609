namespace Varnel.Presentation;

/// <summary>An 8-bit-per-channel colour as authors type it (0..255).</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}

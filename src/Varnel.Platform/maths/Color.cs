/*
 * Float colour arithmetic, with conversion from bytes and to and from hex text. Construction and
 * the operators leave channels unclamped, so products and scaled colours can leave 0..1 until
 * ToHtmlRgb clamps them. Parsed hex digits pass through FromBytes, while names return the
 * constants here.
 */
using System.Globalization;

namespace Varnel.Platform.Maths;

/// <summary>An RGBA colour with channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>
    /// Not pure yellow: ToHtmlRgb gives FFEB04, so the name "yellow" and "#FFFF00" parse to
    /// different colours.
    /// </summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha too; use WithAlpha afterwards to keep the opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Parses "#RGB", "#RRGGBB", "#RRGGBBAA" (the '#' optional) and a few colour names.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Callers get White whenever parsing fails.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "yellow": color = Yellow; return true;
            case "gray" or "grey": color = Gray; return true;
        }
        if (s[0] == '#') s = s[1..];
        // Short forms double each digit: "f80" becomes "ff8800", and a fourth digit becomes the
        // alpha byte.
        if (s.Length is 3 or 4)
        {
            Span<char> expanded = stackalloc char[s.Length * 2];
            for (int i = 0; i < s.Length; i++) { expanded[2 * i] = s[i]; expanded[2 * i + 1] = s[i]; }
            s = new string(expanded);
        }
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha byte, FF8000 becoming FF8000FF, so one unpacking serves
        // both lengths.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public string ToHtmlRgb()
    {
        // Rounding, not truncating, brings a channel made by FromBytes back to the same byte;
        // clamping keeps it to two hex digits.
        static int Byte(float f) => (int)MathF.Round(Mathf.Clamp01(f) * 255f);
        return $"{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}";
    }
}

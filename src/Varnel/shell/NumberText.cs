using System.Globalization;

namespace Varnel.Shell;

/// <summary>
/// The last number a label showed and its text. Labels refreshed every frame format again only when
/// the number (or the current culture) changed, so a steady screen makes no garbage; <see cref="Show"/>
/// formats into a buffer kept here and hands the characters to the label, so a changing number makes
/// none either. Keep it in a mutable field and call the methods on the field itself.
/// </summary>
public struct NumberText
{
    /// <summary>Writes the text for a value; false when <paramref name="into"/> is too short.</summary>
    public delegate bool Formatter(double value, Span<char> into, out int written);

    private long bits;
    private CultureInfo? culture;
    private string? text;

    private long charBits;
    private CultureInfo? charCulture;
    private char[]? chars;
    private int length;

    /// <summary>The text for <paramref name="value"/>; pass a static lambda so no delegate is made per call.</summary>
    public string Of(double value, Func<double, string> format)
    {
        long b = BitConverter.DoubleToInt64Bits(value);
        var c = CultureInfo.CurrentCulture;
        if (text == null || b != bits || !ReferenceEquals(c, culture))
        {
            text = format(value);
            bits = b;
            culture = c;
        }
        return text;
    }

    /// <summary>The characters for <paramref name="value"/>, valid until the next call; pass a static lambda.</summary>
    public ReadOnlySpan<char> Format(double value, Formatter format)
    {
        long b = BitConverter.DoubleToInt64Bits(value);
        var c = CultureInfo.CurrentCulture;
        if (chars == null || b != charBits || !ReferenceEquals(c, charCulture))
        {
            chars ??= new char[32];
            int written;
            while (!format(value, chars, out written)) chars = new char[chars.Length * 2];
            length = written;
            charBits = b;
            charCulture = c;
        }
        return chars.AsSpan(0, length);
    }

    /// <summary>Puts the text for <paramref name="value"/> on <paramref name="label"/> without making a string.</summary>
    public void Show(Text? label, double value, Formatter format)
    {
        if (label != null) label.SetChars(Format(value, format));
    }
}

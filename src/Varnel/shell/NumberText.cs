using System.Globalization;

namespace Varnel.Shell;

/// <summary>
/// The last number a label showed and its text. Labels refreshed every frame format again only when
/// the number (or the current culture) changed, so a steady screen makes no garbage. Keep it in a
/// mutable field and call <see cref="Of"/> on the field itself.
/// </summary>
public struct NumberText
{
    private long bits;
    private CultureInfo? culture;
    private string? text;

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
}

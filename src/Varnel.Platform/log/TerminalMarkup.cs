using System.Globalization;
using System.Text;

namespace Varnel.Platform.Log;

/// <summary>
/// Log lines carry the rich-text tags the in-game log panel understands (<c>&lt;color=#ff9900&gt;</c>,
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=..&gt;</c>). A terminal shows them as escape colours
/// and bold, or not at all when it cannot; the stored line keeps its tags. Text that only looks
/// like a tag (an unknown name, "&lt;3") is left as it is.
/// </summary>
public static class TerminalMarkup
{
    private static readonly Dictionary<string, (byte R, byte G, byte B)> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = (255, 0, 0),
        ["green"] = (0, 128, 0),
        ["blue"] = (0, 0, 255),
        ["yellow"] = (255, 255, 0),
        ["orange"] = (255, 165, 0),
        ["white"] = (255, 255, 255),
        ["black"] = (0, 0, 0),
        ["grey"] = (128, 128, 128),
        ["gray"] = (128, 128, 128),
        ["cyan"] = (0, 255, 255),
        ["magenta"] = (255, 0, 255),
        ["lime"] = (0, 255, 0),
    };

    /// <summary>Whether a stream should get escape colours: a terminal, not told otherwise (NO_COLOR, TERM=dumb).</summary>
    public static bool ColourFor(bool redirected)
        => !redirected && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR")) && Environment.GetEnvironmentVariable("TERM") != "dumb";

    public static string Render(string text, bool colour)
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder(text.Length);
        var colours = new Stack<string>();
        int bold = 0;
        int i = 0;
        while (i < text.Length)
        {
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                sb.Append(text[i++]);
                continue;
            }
            string tag = text.Substring(i + 1, close - i - 1);
            if (!Apply(tag, colour, sb, colours, ref bold))
            {
                sb.Append(text[i++]);
                continue;
            }
            i = close + 1;
        }
        // A line that forgot to close its tags must not colour the rest of the terminal.
        if (colour && (colours.Count > 0 || bold > 0)) sb.Append("\u001b[0m");
        return sb.ToString();
    }

    private static bool Apply(string tag, bool colour, StringBuilder sb, Stack<string> colours, ref int bold)
    {
        switch (tag.ToLowerInvariant())
        {
            case "b":
                if (colour && bold++ == 0) sb.Append("\u001b[1m");
                return true;
            case "/b":
                if (bold > 0 && --bold == 0 && colour) sb.Append("\u001b[22m");
                return true;
            case "i":
                if (colour) sb.Append("\u001b[3m");
                return true;
            case "/i":
                if (colour) sb.Append("\u001b[23m");
                return true;
            case "/size":
                return true;
            case "/color":
                if (colours.Count > 0) colours.Pop();
                if (colour) sb.Append(colours.Count > 0 ? colours.Peek() : "\u001b[39m");
                return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        if (!tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) || !TryColour(tag[6..].Trim('"', '\''), out var rgb)) return false;
        string code = $"\u001b[38;2;{rgb.R};{rgb.G};{rgb.B}m";
        colours.Push(code);
        if (colour) sb.Append(code);
        return true;
    }

    private static bool TryColour(string value, out (byte R, byte G, byte B) rgb)
    {
        if (Named.TryGetValue(value, out rgb)) return true;
        rgb = default;
        if (!value.StartsWith('#') || (value.Length != 7 && value.Length != 9)) return false;
        if (!uint.TryParse(value.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        rgb = ((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}

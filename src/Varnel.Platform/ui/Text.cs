namespace Varnel.Platform.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    Wrap,

    /// <summary>One line per newline, running past the rect if it must.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rect's height are not drawn.</summary>
    Truncate,
    Overflow,
}

/// <summary>
/// A label. The host draws <see cref="Value"/> in the game font at <see cref="FontSize"/> canvas units
/// (times the canvas scale on screen), aligned inside the rect; with <see cref="BestFit"/> it picks the
/// largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits. Labels do not catch
/// the pointer by default, so a button's caption lets clicks through to the button.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
        Color = new Color(0.2f, 0.2f, 0.2f);
    }

    private string? value = "";
    // Set through SetChars: the label's own characters, made into a string only if someone reads Value.
    private char[]? chars;
    private int charCount = -1;

    public string Value
    {
        get
        {
            if (charCount >= 0)
            {
                value = new string(chars!, 0, charCount);
                charCount = -1;
            }
            return value!;
        }
        set
        {
            this.value = value;
            charCount = -1;
        }
    }

    /// <summary>What is shown, without making a string: the renderer reads this every frame.</summary>
    public ReadOnlySpan<char> Chars => charCount >= 0 ? chars.AsSpan(0, charCount) : value.AsSpan();

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the label's own buffer, so a number or clock that changes
    /// often makes no garbage (reading <see cref="Value"/> afterwards makes the string once).
    /// </summary>
    public void SetChars(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Chars)) return;
        if (chars == null || chars.Length < text.Length) chars = new char[Math.Max(16, text.Length * 2)];
        text.CopyTo(chars);
        charCount = text.Length;
        value = null;
    }

    public float FontSize { get; set; } = 40f;

    public bool Bold { get; set; } = true;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    public bool BestFit { get; set; }

    public float MinSize { get; set; } = 10f;

    public float MaxSize { get; set; } = 80f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Font name in the game's assets; null for the game font.</summary>
    public string? Font { get; set; }

    /// <summary>Horizontal placement of the alignment: 0 left, 0.5 centre, 1 right.</summary>
    public float AlignX => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical placement of the alignment: 0 bottom, 0.5 middle, 1 top.</summary>
    public float AlignY => 1f - (int)Alignment / 3 * 0.5f;

    public override string ToString() => $"{Name}: \"{Value}\"";
}

namespace Varnel.Platform.Save;

public enum PrefKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value; a key holds one kind at a time, and a read of another kind gets the default.</summary>
public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? Text)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);

    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);

    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v);

    // Floats compare by bits, so NaN and −0 survive a "did it change" check.
    public bool SameAs(PrefValue o) => Kind == o.Kind && Int == o.Int && BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(o.Float) && Text == o.Text;
}

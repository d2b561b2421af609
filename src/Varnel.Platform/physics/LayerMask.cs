namespace Varnel.Platform.Physics;

/// <summary>
/// A set of layers as a bit mask (bit n = layer n). Converts to and from int, so masks can be
/// written as <c>1 &lt;&lt; layer</c> or built from names.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private static readonly string[] DefaultNames = BuildDefaults();
    private static string[] names = (string[])DefaultNames.Clone();

    public int Value;

    public LayerMask(int value)
    {
        Value = value;
    }

    /// <summary>Layer 8: objects that room visibility and similar sweeps leave alone.</summary>
    public const int Exclude = 8;

    public static implicit operator int(LayerMask m) => m.Value;

    public static implicit operator LayerMask(int v) => new(v);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
        {
            if (names[i].Length > 0 && names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>Names a layer for this session (content that brings its own layers).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layer must be 0..31");
        names[layer] = name ?? "";
    }

    [ResetOnNewSession]
    internal static void ResetNames() => names = (string[])DefaultNames.Clone();

    private static string[] BuildDefaults()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[Exclude] = "Exclude";
        n[20] = "Assets";
        n[21] = "Floors";
        n[22] = "Backgrounds";
        return n;
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

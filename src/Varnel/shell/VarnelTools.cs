using System.Globalization;
using System.Text.Json;

namespace Varnel;

/// <summary>The game's static toolbox: the short number format, time format, remapping, small checks and random names.</summary>
public static class VarnelTools
{
    public const string NamesResourcePath = "Resources/GamerTags";

    /// <summary>Shape of the names resource: a JSON object with one member "names".</summary>
    public sealed class NamesList
    {
        public List<string> names = new();
    }

    private static NamesList namesList = new();

    // Bounds and divisors from "aa" on are the powers of ten rounded to single precision, so money
    // held as a float lands on the same side of each bound as its float value.
    private static readonly (double Bound, double Divisor, string Suffix)[] Rows =
    {
        (1e6, 1e3, "K"),
        (1e9, 1e6, "M"),
        (1e12, 1e9, "B"),
        (1e15, 1e12, "T"),
        (9.999999843067494e17, 999999986991104.0, "aa"),
        (1.0000000200408773e21, 9.999999843067494e17, "ab"),
        (1.0000000138484279e24, 1.0000000200408773e21, "ac"),
        (9.999999884841548e26, 1.0000000138484279e24, "ad"),
        (1.0000000150474662e30, 9.999999884841548e26, "ae"),
        (9.999999944957273e32, 1.0000000150474662e30, "af"),
        (9.999999616903162e35, 9.999999944957273e32, "ag"),
    };

    [ResetOnNewSession]
    private static void ResetNames() => namesList = new NamesList();

    /// <summary>Money and counts in the short form: 999, 1000, 1.00K, 2.50B, 1000.00aa.</summary>
    public static string CrunchNumbers(double x)
    {
        // Long enough for the plain digits of the largest negative number.
        Span<char> into = stackalloc char[400];
        TryCrunchNumbers(x, into, out int n);
        return new string(into[..n]);
    }

    /// <summary><see cref="CrunchNumbers"/> written into <paramref name="into"/>; false when it is too short.</summary>
    public static bool TryCrunchNumbers(double x, Span<char> into, out int written)
    {
        var culture = CultureInfo.CurrentCulture;
        if (double.IsNaN(x)) return TryAppend(into, 0, "0", out written);
        if (x <= 1000) return TryFixed(x, 0, culture, into, out written);
        foreach (var (bound, divisor, suffix) in Rows)
        {
            if (x <= bound) return TryFixed(x / divisor, 2, culture, into, out written) && TryAppend(into, written, suffix, out written);
        }
        // Past the table: keep the same step of a thousand with the next letters ("ah".."az"),
        // then plain scientific notation; float money tops out near 3.4e38, inside "ah".
        double div = 1e36;
        for (char c = 'h'; c <= 'z'; c++)
        {
            if (x <= div * 1000)
            {
                ReadOnlySpan<char> letters = ['a', c];
                return TryFixed(x / div, 2, culture, into, out written) && TryAppend(into, written, letters, out written);
            }
            div *= 1000;
        }
        return x.TryFormat(into, out written, "0.00E+0", culture);
    }

    private static bool TryAppend(Span<char> into, int at, ReadOnlySpan<char> tail, out int written)
    {
        written = at + tail.Length;
        return tail.TryCopyTo(into[at..]);
    }

    // Halves round away from zero on the decimal digits (the runtime's own formatting rounds them to even).
    private static bool TryFixed(double x, int decimals, CultureInfo culture, Span<char> into, out int written)
    {
        string format = decimals == 0 ? "F0" : "F2";
        if (Math.Abs(x) >= 1e15) return x.TryFormat(into, out written, format, culture);
        decimal rounded = Math.Round((decimal)x, decimals, MidpointRounding.AwayFromZero);
        // -0.4 would read "-0"; a minus sign on nothing is noise.
        if (rounded == 0m) rounded = 0m;
        return rounded.TryFormat(into, out written, format, culture);
    }

    /// <summary>Seconds as minutes and seconds, "m:ss"; minutes are floored, so -5 gives -1:55.</summary>
    public static string TimeFormatter(int x)
    {
        Span<char> into = stackalloc char[32];
        TryTimeFormatter(x, into, out int n);
        return new string(into[..n]);
    }

    /// <summary><see cref="TimeFormatter"/> written into <paramref name="into"/>, for the play clock that changes every second.</summary>
    public static bool TryTimeFormatter(int x, Span<char> into, out int written)
    {
        int minutes = (int)MathF.Floor(x / 60f);
        int seconds = x - 60 * minutes;
        // By hand rather than through an interpolated write, whose generic parts box the numbers until
        // the method is fully compiled, which for a call once a second takes minutes.
        if (!minutes.TryFormat(into, out written, default, CultureInfo.CurrentCulture) || into.Length < written + 3) return false;
        into[written] = ':';
        into[written + 1] = (char)('0' + seconds / 10);
        into[written + 2] = (char)('0' + seconds % 10);
        written += 3;
        return true;
    }

    public static float Remap(float value, float min, float max, float newMin, float newMax)
    {
        if (Mathf.Approximately(min, max)) return value;
        return (value - min) * (newMax - newMin) / (max - min) + newMin;
    }

    public static float Remap01(float value, float min, float max) => Remap(value, min, max, 0f, 1f);

    public static bool IsPortraitMode() => (float)Screen.Width / Screen.Height < 1f;

    public static float CorrectedRotationAngle(float x) => x > 180f ? x - 360f : x;

    public static bool ListCheck<T>(IReadOnlyCollection<T>? x) => x is { Count: > 0 };

    public static bool IntegerToBool(int x) => x == 1;

    /// <summary>Throws the standard format error on text that is not a whole number.</summary>
    public static int StringToInteger(string x) => int.Parse(x, NumberStyles.Integer, CultureInfo.CurrentCulture);

    public static NamesList CurrentNamesList
    {
        get
        {
            if (namesList.names.Count == 0) namesList = LoadNames();
            return namesList;
        }
    }

    private static NamesList LoadNames()
    {
        string? json = TextResources.Load(NamesResourcePath);
        if (json == null)
        {
            DevLog.Error("Names resource missing: " + NamesResourcePath);
            return new NamesList();
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var list = new NamesList();
            if (doc.RootElement.TryGetProperty("names", out var names) && names.ValueKind == JsonValueKind.Array)
            {
                foreach (var n in names.EnumerateArray())
                {
                    if (n.ValueKind == JsonValueKind.String) list.names.Add(n.GetString()!);
                }
            }
            return list;
        }
        catch (JsonException e)
        {
            DevLog.Error("Names resource unreadable: " + e.Message);
            return new NamesList();
        }
    }

    /// <summary>A random name; "Player" when the list is empty, so a label never shows nothing.</summary>
    public static string GetRandomName()
    {
        var names = CurrentNamesList.names;
        if (names.Count == 0) return "Player";
        return names[Rng.Range(0, names.Count)];
    }

    /// <summary><paramref name="names"/> different entries in random order; the cached list is left as it is.</summary>
    public static List<string> GetRandomNames(int names)
    {
        var source = CurrentNamesList.names;
        if (source.Count < names) throw new InvalidOperationException("Names count exceeded!");
        var pool = new List<string>(source);
        var result = new List<string>(Math.Max(names, 0));
        for (int i = 0; i < names; i++)
        {
            int at = Rng.Range(0, pool.Count);
            result.Add(pool[at]);
            pool.RemoveAt(at);
        }
        return result;
    }
}

namespace Varnel.Progression;

/// <summary>
/// One achievement: its number, texts and the band of its statistic, <see cref="Min"/> inclusive
/// to <see cref="Max"/> exclusive. Bands are compared in 32-bit floats, like the counters.
/// </summary>
public sealed record AchievementRule(int Number, string Title, string Subtitle, AchievementFamily Family, float Min, float Max)
{
    /// <summary>A band of one value: only met when the statistic takes exactly that value.</summary>
    public static AchievementRule Exactly(int number, string title, string subtitle, AchievementFamily family, float value)
        => new(number, title, subtitle, family, value, MathF.BitIncrement(value));

    public static AchievementRule Band(int number, string title, string subtitle, AchievementFamily family, float min, float max)
        => new(number, title, subtitle, family, min, max);

    public static AchievementRule AtLeast(int number, string title, string subtitle, AchievementFamily family, float min)
        => new(number, title, subtitle, family, min, float.PositiveInfinity);

    public bool Contains(float value) => value >= Min && value < Max;

    /// <summary>The stored flag's key: title, subtitle and number joined without separators.</summary>
    public string Key => KeyOf(Title, Subtitle, Number);

    public static string KeyOf(string title, string subtitle, int number)
        => title + subtitle + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string KeyOf(string title, string subtitle, string number) => title + subtitle + number;
}

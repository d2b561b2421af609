namespace Varnel.Platform.Services;

/// <summary>Turns a term the game shows ("Level", "HIGH", "LOW", ...) into the current language's text.</summary>
public interface ILocalization
{
    string Language { get; }

    string Lookup(string term);
}

/// <summary>
/// The built-in table: English, and German when the system language is German. An unknown term
/// comes back as itself, so a missing translation shows the English word rather than nothing.
/// </summary>
public sealed class BuiltInLocalization : ILocalization
{
    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new(StringComparer.OrdinalIgnoreCase)
    {
        ["German"] = new(StringComparer.Ordinal)
        {
            ["Level"] = "Stufe",
            ["HIGH"] = "HOCH",
            ["LOW"] = "NIEDRIG",
            ["Settings"] = "Einstellungen",
            ["Music"] = "Musik",
            ["Sounds"] = "Geräusche",
            ["Haptics"] = "Vibration",
            ["Quality"] = "Qualität",
            ["Paused"] = "Pause",
            ["Resume"] = "Weiter",
            ["Retry"] = "Nochmal",
            ["Next"] = "Weiter",
            ["Levels"] = "Stufen",
            ["Achievements"] = "Erfolge",
            ["Statistics"] = "Statistik",
            ["Upgrade"] = "Verbessern",
            ["MAX"] = "MAX",
            ["Privacy Policy"] = "Datenschutz",
        },
    };

    private readonly Dictionary<string, string>? table;

    public BuiltInLocalization(string systemLanguage)
    {
        Language = Tables.ContainsKey(systemLanguage ?? "") ? systemLanguage! : "English";
        Tables.TryGetValue(Language, out table);
    }

    /// <summary>The language named by the usual locale variables ("de_DE.UTF-8" is German); English otherwise.</summary>
    public static string LanguageFromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = read(name);
            if (string.IsNullOrWhiteSpace(v) || v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) continue;
            return v.StartsWith("de", StringComparison.OrdinalIgnoreCase) ? "German" : "English";
        }
        return "English";
    }

    public static IReadOnlyCollection<string> Languages => new[] { "English" }.Concat(Tables.Keys).ToArray();

    public string Language { get; }

    public string Lookup(string term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        return table != null && table.TryGetValue(term, out var text) ? text : term;
    }
}

/// <summary>Static access to the running game's localisation, chosen from the system language on first use.</summary>
public static class Localization
{
    public static ILocalization Current
        => Runtime.Current.Services.GetOrAdd<ILocalization>(static () => new BuiltInLocalization(Runtime.Current.Services.Application.SystemLanguage));

    public static string Lookup(string term) => Current.Lookup(term);
}

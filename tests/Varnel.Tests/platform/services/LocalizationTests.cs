/*
 * Checks the lookup of terms by language, the choice of language from locale variables, and the
 * static Localization that follows the running host's application language.
 */
using Varnel.Platform.Services;

namespace Varnel.Tests.Platform.Services;

public sealed class LocalizationTests
{
    [Theory]
    [InlineData("English", "HIGH", "HIGH")]
    [InlineData("German", "HIGH", "HOCH")]
    [InlineData("German", "LOW", "NIEDRIG")]
    [InlineData("German", "Level", "Stufe")]
    [InlineData("German", "Unknown term", "Unknown term")]
    [InlineData("Klingon", "LOW", "LOW")]
    public void Terms_follow_the_system_language_and_fall_back_to_the_term(string language, string term, string expected)
        => Assert.Equal(expected, new BuiltInLocalization(language).Lookup(term));

    [Theory]
    [InlineData("de_DE.UTF-8", null, "German")]
    [InlineData("en_GB.UTF-8", null, "English")]
    [InlineData("C.UTF-8", "de_AT", "German")]
    [InlineData(null, null, "English")]
    public void The_language_comes_from_the_locale_variables(string? lcAll, string? lang, string expected)
        => Assert.Equal(expected, BuiltInLocalization.LanguageFromEnvironment(n => n switch { "LC_ALL" => lcAll, "LANG" => lang, _ => null }));

    [Fact]
    public void The_game_uses_the_application_language()
    {
        using var host = HeadlessHost.With(_ => { });
        // Set after the host has started, so the lookup must not rely on the language at startup.
        host.Runtime.Services.Application.SystemLanguage = "German";
        Assert.Equal("HOCH", Localization.Lookup("HIGH"));
    }
}

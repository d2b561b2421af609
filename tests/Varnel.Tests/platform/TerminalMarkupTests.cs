/*
 * Pins what TerminalMarkup.Render makes of the markup in a log line. Without colour, known tags
 * vanish and other angle brackets stay; with colour, tags become ANSI escape codes. Expected
 * strings are written out in full, so a changed order of codes fails.
 */
using Varnel.Shell;

namespace Varnel.Tests.Platform;

public sealed class TerminalMarkupTests
{
    private const string Esc = "\u001b[";

    /// <summary>
    /// In the bad hex case only the opening tag stays as text; its closing tag is still stripped.
    /// </summary>
    [Theory]
    [InlineData("plain line", "plain line")]
    [InlineData("<color=#ff9900><b>[Varnel] Level 2 loaded</b></color>", "[Varnel] Level 2 loaded")]
    [InlineData("<color=red>a</color> <i>b</i> <size=20>c</size>", "a b c")]
    [InlineData("<COLOR=#00FF00>shouting</COLOR>", "shouting")]
    [InlineData("I <3 this shop, 2 < 3 > 1", "I <3 this shop, 2 < 3 > 1")]
    [InlineData("<unknown>kept</unknown>", "<unknown>kept</unknown>")]
    [InlineData("<color=#zzzzzz>bad hex stays</color>", "<color=#zzzzzz>bad hex stays")]
    [InlineData("<b>never closed", "never closed")]
    public void Without_colour_the_tags_are_stripped_and_other_angle_brackets_kept(string text, string shown)
        => Assert.Equal(shown, TerminalMarkup.Render(text, colour: false));

    [Fact]
    public void With_colour_the_game_prefix_becomes_an_orange_bold_run_that_ends_with_the_line()
    {
        string line = SettingsControl.LogPrefix + "Shop opened" + SettingsControl.LogSuffix;
        string shown = TerminalMarkup.Render(line, colour: true);
        // Code 22 ends bold and 39 restores the default colour, so the runs close in reverse
        // order.
        Assert.Equal($"{Esc}38;2;255;153;0m{Esc}1m[Varnel] Shop opened{Esc}22m{Esc}39m", shown);
        Assert.DoesNotContain("<", shown);
    }

    [Fact]
    public void Nested_colours_come_back_in_order_and_an_unclosed_line_resets_the_terminal()
    {
        string shown = TerminalMarkup.Render("<color=red>r<color=#0000ff>b</color>r</color>n", colour: true);
        // ANSI codes do not nest, so closing blue has to send red again; only the outer close
        // sends 39.
        Assert.Equal($"{Esc}38;2;255;0;0mr{Esc}38;2;0;0;255mb{Esc}38;2;255;0;0mr{Esc}39mn", shown);
        Assert.EndsWith($"{Esc}0m", TerminalMarkup.Render("<color=red>left open", colour: true));
    }
}

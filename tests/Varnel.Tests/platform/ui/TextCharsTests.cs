/*
 * Checks that a label written through SetChars and one written through Value stay in step,
 * whichever side wrote last. Both tests build their label on a 1080 by 1920 headless canvas that
 * lives as long as the test. The second follows an emptied label through to the draw list.
 */
namespace Varnel.Tests.Platform.UI;

public sealed class TextCharsTests
{
    [Fact]
    public void Characters_set_on_a_label_read_back_as_its_value_and_a_copy_keeps_its_own()
    {
        Text label = null!;
        using var host = UiTestScenes.Host(1080, 1920, c => label = c.GameObject.AddText("Money", "600"));
        label.SetChars("12:34");
        Assert.Equal("12:34", label.Chars.ToString());
        Assert.Equal("12:34", label.Value);
        // A longer text than the buffer held, then a string again, then characters again.
        label.SetChars("1000.00aa and more than sixteen");
        Assert.Equal("1000.00aa and more than sixteen", label.Value);
        label.Value = "plain";
        Assert.Equal("plain", label.Chars.ToString());
        label.SetChars("9:59");

        // The copy is taken while the text came from SetChars, so a character buffer shared by
        // both labels would show its "0:00" in the source.
        var copy = EngineObject.Instantiate(label.GameObject, label.Transform.Parent).GetComponent<Text>()!;
        Assert.Equal("9:59", copy.Value);
        copy.SetChars("0:00");
        Assert.Equal("9:59", label.Chars.ToString());
        Assert.Equal("0:00", copy.Chars.ToString());
    }

    [Fact]
    public void A_label_emptied_through_its_characters_is_left_out_of_the_draw_list()
    {
        Text label = null!;
        using var host = UiTestScenes.Host(1080, 1920, c => label = c.GameObject.AddText("Clock", "0:00"));
        bool Drawn() => EventSystem.Current!.BuildDrawList().Find(label) != null;
        Assert.True(Drawn());
        label.SetChars("");
        Assert.False(Drawn());
        label.SetChars("0:01");
        Assert.True(Drawn());
    }
}

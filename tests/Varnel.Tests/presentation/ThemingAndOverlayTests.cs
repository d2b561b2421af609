/*
 * Covers three tools that work on whole groups of UI elements: sprite recolouring, font selection
 * and the advertising overlay. Each test builds a small canvas or overlay in a headless host. The
 * overlay tests share Overlay, which creates it and applies settings before the first step, and
 * Press, which feeds it keys. Results are read from the components and from DevLog.
 */
using Varnel.Content;
using Varnel.Presentation;

namespace Varnel.Tests.Presentation;

public sealed class ThemingAndOverlayTests
{
    [Fact]
    public void Change_color_swaps_only_the_recognised_sprites_and_skips_images_without_one()
    {
        CustomizeButtons? cb = null;
        Image? blue = null, bg = null, other = null;
        using var host = HeadlessHost.With(_ =>
        {
            var canvas = UIElement.CreateCanvas();
            cb = canvas.GameObject.CreateChild("Theme").AddComponent<CustomizeButtons>();
            // The two arrays run in the same colour order, because one index selects from both:
            // ChangeColor(2) gives Btn_Green to the button and bg_green to the background.
            cb.coloredButtons = new[] { "Btn_Blue", "Btn_Yellow", "Btn_Green", "Btn_Purple" }.Select(n => new Sprite(n)).ToArray();
            cb.coloredBackgrounds = new[] { "bg_blue", "bg_yellow", "bg_green", "bg_purple" }.Select(n => new Sprite(n)).ToArray();
            blue = canvas.GameObject.AddImage("Play", Color.White);
            blue.Sprite = new Sprite("Btn_Blue");
            bg = canvas.GameObject.AddImage("Back", Color.White);
            bg.Sprite = new Sprite("bg_purple");
            other = canvas.GameObject.AddImage("Logo", Color.White);
            other.Sprite = new Sprite("logo");
            // Inactive and without a sprite. The count of 4 below shows that GetAllBG still
            // collects it, and the recolouring then logs it by name and carries on.
            var hidden = canvas.GameObject.AddImage("Blank", Color.White);
            hidden.GameObject.SetActive(false);
        });
        cb!.GetAllBG();
        Assert.Equal(4, cb.images.Count);
        cb.ChangeColor(2);
        Assert.Equal("Btn_Green", blue!.Sprite!.Name);
        Assert.Equal("bg_green", bg!.Sprite!.Name);
        Assert.Equal("logo", other!.Sprite!.Name);
        Assert.True(DevLog.Contains("No Image Found Blank"));
        Assert.True(DevLog.Contains("Operation Complete"));

        // The new sprites carry recognised names, so the next recolouring finds them again.
        cb.ChangeColor(0);
        Assert.Equal("Btn_Blue", blue.Sprite.Name);
        cb.hue = new Color32(255, 0, 0, 255);
        cb.ApplyHue();
        // The hue tints the logo too, although ChangeColor left its sprite alone. The byte value
        // 255 becomes 1 in the float colour.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), other.Color);
    }

    [Fact]
    public void The_font_selector_lists_the_labels_under_its_parent_and_gives_them_one_font()
    {
        FontSelector? fs = null;
        Text? a = null, b = null;
        using var host = HeadlessHost.With(_ =>
        {
            var canvas = UIElement.CreateCanvas();
            a = canvas.GameObject.AddText("A", "one");
            // Nested one level deeper than the first label, so the list must come from a search
            // through all descendants of the selector's parent.
            b = canvas.GameObject.CreateElement("Row").GameObject.AddText("B", "two");
            fs = canvas.GameObject.CreateChild("Fonts").AddComponent<FontSelector>();
        });
        // The list is already filled when the host returns, without a call from the test.
        Assert.Equal(new[] { a, b }, fs!.texts);
        Assert.Null(fs.CurrentFont());
        fs.selectedFont = "Rounded";
        fs.ChangeFont();
        Assert.All(fs.texts, t => Assert.Equal("Rounded", t.Font));
        Assert.Equal("Rounded", fs.CurrentFont());
        Assert.True(DevLog.Contains("Font changed to Rounded"));
    }

    /// <summary>
    /// The setup callback runs right after Build and before the first step, so the overlay's
    /// start-up sees the changed fields. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost, VideoAdControl) Overlay(Action<VideoAdControl> setup)
    {
        VideoAdControl? ad = null;
        var host = HeadlessHost.With(_ =>
        {
            ad = AdOverlayContent.Build();
            setup(ad);
        });
        host.Step();
        return (host, ad!);
    }

    /// <summary>
    /// A hold of zero seconds serves as one key press, and repeating it gives separate presses.
    /// </summary>
    private static void Press(HeadlessHost host, Key k, int times = 1)
    {
        for (int i = 0; i < times; i++) host.HoldKey(k, 0f);
    }

    [Fact]
    public void Headlines_stop_at_either_end_and_both_variants_carry_the_same_text()
    {
        var (host, ad) = Overlay(a => a.adTexts = ["one", "two", "three"]);
        using var _ = host;
        Assert.Equal(2, ad.texts.Count);
        // Five presses on three headlines stop at index 2 rather than wrapping to the start. One
        // press back gives index 1, and four more stop at 0.
        Press(host, Key.RightArrow, 5);
        Assert.Equal(2, ad.adTextNumber);
        Assert.All(ad.texts, t => Assert.Equal("three", t.Value));
        Press(host, Key.LeftArrow);
        Assert.All(ad.texts, t => Assert.Equal("two", t.Value));
        Press(host, Key.LeftArrow, 4);
        Assert.Equal(0, ad.adTextNumber);

        // A hidden banner freezes its headline.
        Press(host, Key.UpArrow);
        Press(host, Key.RightArrow);
        Assert.All(ad.texts, t => Assert.Equal("one", t.Value));
    }

    [Fact]
    public void Banner_and_emoji_hide_together_and_the_click_mode_overrides_the_pointer_switch()
    {
        var (host, ad) = Overlay(a =>
        {
            a.includeEmoji = true;
            a.cursorEnabledOnClick = true;
        });
        using var _ = host;
        // With includeEmoji set, the header variant with the emoji is shown and the plain one is
        // hidden.
        Assert.True(ad.emojiObj!.ActiveSelf);
        Assert.True(ad.adHeaderEmoji!.ActiveSelf);
        Assert.False(ad.adHeaderText!.ActiveSelf);
        Press(host, Key.UpArrow);
        Assert.False(ad.topBanner!.ActiveSelf);
        Assert.False(ad.emojiObj.ActiveSelf);
        Press(host, Key.UpArrow);
        Assert.True(ad.topBanner.ActiveSelf && ad.emojiObj.ActiveSelf);

        // Left Control is the pointer switch, yet here the pointer stays hidden after it. In click
        // mode the pointer shows while the button is down, at the pressed position, and goes on
        // release.
        Press(host, Key.LeftControl);
        Assert.False(ad.cursorObj!.ActiveSelf);
        host.PointerDown(new Vector2(100f, 200f));
        host.Step();
        Assert.True(ad.cursorObj.ActiveSelf);
        Assert.Equal(new Vector2(100f, 200f), UIElement.RectOf(ad.cursorObj).Position);
        host.PointerUp(new Vector2(100f, 200f));
        host.Step();
        Assert.False(ad.cursorObj.ActiveSelf);
    }

    [Fact]
    public void The_pointer_follows_the_mouse_and_its_scale_has_no_lower_limit()
    {
        var (host, ad) = Overlay(_ => { });
        using var __ = host;
        host.PointerMove(new Vector2(300f, 400f));
        host.Step();
        Assert.Equal(new Vector2(300f, 400f), UIElement.RectOf(ad.cursorObj!).Position);
        // The scale starts at 1 and moves by 0.2 a press: once up gives 1.2, then seven times down
        // gives 1.2 - 1.4 = -0.2. A negative scale is accepted, not clamped at zero.
        Press(host, Key.Keypad9);
        Assert.Equal(1.2f, ad.cursorObj!.Transform.LocalScale.X, 3);
        Press(host, Key.Keypad6, 7);
        Assert.Equal(-0.2f, ad.cursorObj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Missing_texts_are_reported_on_creation_and_the_overlay_runs_on()
    {
        // Null is set before the first step, so the report in DevLog comes from start-up and not
        // from a key press.
        var (host, ad) = Overlay(a => a.adTexts = null);
        using var _ = host;
        Assert.True(DevLog.Contains("Error : Please add some texts to Ad Texts container"));
        Press(host, Key.RightArrow);
        // With no headlines to choose from, the key leaves the index at 0 and does not throw.
        Assert.Equal(0, ad.adTextNumber);
    }
}

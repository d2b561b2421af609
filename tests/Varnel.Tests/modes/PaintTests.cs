/*
 * Runs the paint mode headless and follows one value, the share of painted texels, from the
 * texture to the HUD, the reward and the next picture. A texel's alpha holds its painted state:
 * tests either drag the pointer over the picture or write alpha directly with PaintTexels, which
 * then has the counter recount. After that the host must be stepped for the bar, the text and the
 * panel to react. A swap replaces the picture object, so tests keep the first one and look up the
 * current one through the controller again.
 */
using Varnel.Content;
using Varnel.Modes.Paint;
using Varnel.Platform.Painting;
using Varnel.Presentation;

namespace Varnel.Tests.Modes;

/// <summary>The colour counter: painting with the pointer, the share on the HUD, the reward at 99.5 % and the picture swap.</summary>
public sealed class PaintTests
{
    private static PaintableTextureController Controller(HeadlessHost host) => host.Find<PaintableTextureController>();

    /// <summary>
    /// Takes picture coordinates, where (0, 0) is the centre and 0.5 the edge, through world space
    /// to the screen pixels that the pointer calls expect. It looks up the current picture on each
    /// call, so it stays valid after a swap.
    /// </summary>
    private static Vector2 ScreenOf(HeadlessHost host, Vector2 local)
    {
        var picture = Controller(host).paintalbeTextureGO!;
        var p = Camera.Main!.WorldToScreenPoint(picture.Transform.TransformPoint(new Vector3(local.X, local.Y, 0f)));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Marks the first <paramref name="count"/> texels painted, as if brushed, and lets the counter see them.</summary>
    private static void PaintTexels(HeadlessHost host, int count)
    {
        var c = Controller(host);
        var px = c.paintableTexture!.Current!.Writable;
        // Texels past the count are set back to 0, so the result doesn't depend on earlier
        // painting. A count above the length simply paints them all.
        for (int i = 0; i < px.Length; i++) px[i].A = i < count ? (byte)255 : (byte)0;
        c.channelCounter!.Recount();
    }

    [Fact]
    public void Dragging_over_the_picture_paints_it_and_the_bar_and_percent_follow()
    {
        using var host = ModeHost.Load(GameScenes.Paint);
        host.Step(2);
        var c = Controller(host);
        var ui = host.Find<UIControl>();
        Assert.Equal("%0", ui.colorCounterText!.Value);
        Assert.Equal(0, c.channelCounter!.CountA);

        host.PointerDown(ScreenOf(host, new Vector2(-0.4f, 0f)));
        // Gives the press a frame of its own, so the stroke begins at the left end before the
        // pointer moves.
        host.Step();
        for (int i = 0; i <= 10; i++)
        {
            // Eleven moves in steps of 0.08 go from -0.4 to 0.4, one per frame, and the sixth
            // crosses the exact centre, which is sampled below.
            host.PointerMove(ScreenOf(host, new Vector2(-0.4f + i * 0.08f, 0f)));
            host.Step();
        }
        host.PointerUp(ScreenOf(host, new Vector2(0.4f, 0f)));
        host.Step(2);

        var centre = c.paintableTexture!.Current!;
        // The centre lies on the stroke and must be fully painted; the texel in row 2 is near the
        // edge, far from the stroke, and must be untouched.
        Assert.Equal(255, centre[centre.Width / 2, centre.Height / 2].A);
        Assert.Equal(0, centre[centre.Width / 2, 2].A);
        float share = c.channelCounter.CountA * 100f / c.channelCounter.Total;
        Assert.InRange(share, 5f, 30f);
        Assert.Equal(share, ui.completeSlider!.Value, 3);
        // The bar takes the raw share and the text the rounded one: a share of 12.4 shows as %12.
        Assert.Equal("%" + MathF.Round(share).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.colorCounterText.Value);
    }

    [Fact]
    public void A_press_that_starts_on_a_button_does_not_paint()
    {
        using var host = ModeHost.Load(GameScenes.Paint);
        host.Step(2);
        var ui = host.Find<UIControl>();
        var pause = ui.inGamePanel!.Transform.Find("PauseButton")!.GameObject;
        var at = UIElement.RectOf(pause).ScreenRect.Center;
        host.PointerDown(at);
        host.Step();
        // The pointer is still held when it reaches the picture's centre, so what blocks the paint
        // is where the press began, not where the pointer is now.
        host.PointerMove(ScreenOf(host, Vector2.Zero));
        host.Step(3);
        Assert.Equal(0, Controller(host).channelCounter!.CountA);
    }

    [Fact]
    public void At_99_4_percent_nothing_is_paid_and_the_text_shows_99()
    {
        using var host = ModeHost.Load(GameScenes.Paint);
        host.Step();
        int total = Controller(host).channelCounter!.Total;
        // The cast cuts off the fraction and the added texel makes up for it: of 10000 texels 9941
        // are painted, 99.41 %, which is under the limit and rounds to 99.
        PaintTexels(host, (int)(total * 0.994f) + 1);
        // Longer than the two seconds a finished picture waits for its swap, so a late reward or
        // swap would be caught too.
        host.RunFor(3f);
        var ui = host.Find<UIControl>();
        Assert.Equal("%99", ui.colorCounterText!.Value);
        Assert.Equal(0, ModeHost.Game(host).playerMoney, 3);
        Assert.Equal(1, Controller(host).picturesShown);
    }

    [Fact]
    public void At_99_5_percent_the_panel_pays_1500_once_and_two_seconds_later_a_new_picture_starts_at_zero()
    {
        using var host = ModeHost.Load(GameScenes.Paint);
        host.Step();
        var c = Controller(host);
        var first = c.paintalbeTextureGO;
        int total = c.channelCounter!.Total;
        // Rounded up so the share can't fall just short of the limit: 995 of 1000 texels is
        // exactly 99.5 %. The bar then has to read a full 100 rather than the raw share.
        PaintTexels(host, (int)MathF.Ceiling(total * 0.995f));
        host.Step();
        var ui = host.Find<UIControl>();
        var panel = host.Find<ColorCounterPanel>();
        Assert.Equal("%100", ui.colorCounterText!.Value);
        Assert.Equal(100f, ui.completeSlider!.Value);
        Assert.Equal("Congrats!\nYou won $1500!", panel.rewardText!.Value);
        Assert.Equal("PopIn", panel.animator!.CurrentStateName);

        // At 1.5 s the money is in but the old picture still stands; another 0.6 s passes the
        // two-second mark and the swap must have happened.
        host.RunFor(1.5f);
        Assert.Equal(1500, ModeHost.Game(host).playerMoney, 3);
        Assert.Same(first, c.paintalbeTextureGO);
        host.RunFor(0.6f);
        Assert.NotSame(first, c.paintalbeTextureGO);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(2, c.picturesShown);
        host.Step();
        Assert.Equal("%0", ui.colorCounterText.Value);
        Assert.Equal(0f, ui.completeSlider.Value);

        // Three more seconds would reveal a second payment, and give the panel time to return to
        // its hidden state.
        host.RunFor(3f);
        Assert.Equal(1500, ModeHost.Game(host).playerMoney, 3);
        Assert.Equal("Hidden", panel.animator.CurrentStateName);
    }

    [Fact]
    public void Space_replaces_the_picture_at_once_without_a_reward()
    {
        using var host = ModeHost.Load(GameScenes.Paint);
        host.Step();
        var c = Controller(host);
        var first = c.paintalbeTextureGO;
        // Half painted, so the zero count after the swap shows a real reset while the share stays
        // well under the reward limit.
        PaintTexels(host, c.channelCounter!.Total / 2);
        host.PressKey(Key.Space);
        host.Step();
        host.ReleaseKey(Key.Space);
        host.Step();
        Assert.NotSame(first, c.paintalbeTextureGO);
        Assert.Equal(2, c.picturesShown);
        Assert.Equal(0, c.channelCounter!.CountA);
        Assert.NotNull(c.paintalbeTextureGO!.GetComponent<PaintableSurface>());
        // Waits past the reward and swap delay, so a payment that came late would still fail the
        // test.
        host.RunFor(3f);
        Assert.Equal(0, ModeHost.Game(host).playerMoney, 3);
    }
}

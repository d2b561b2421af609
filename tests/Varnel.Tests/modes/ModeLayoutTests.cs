/*
 * Loads the shipped ball and paint modes headless at a portrait and a landscape size and checks
 * that the playfield stays clear of the HUD. ScreenBox projects world points through the main
 * camera, Hud reads the rectangle of a named HUD element, and both give screen pixels with Y
 * growing upward, so the two can be compared directly. Both read the live scene, so a host must be
 * loaded and stepped before they are called. The last test drives the paint mode by gamepad and
 * compares the cursor position and the painted count between steps.
 */
using Varnel.Content;
using Varnel.Modes.Balls;
using Varnel.Modes.Paint;
using Varnel.Platform.Painting;
using Varnel.Presentation;

namespace Varnel.Tests.Modes;

/// <summary>What the camera frames in both orientations: the arena and the picture whole, clear of the HUD.</summary>
public sealed class ModeLayoutTests
{
    /// <summary>
    /// Starts from an inside-out box, so the first corner replaces both bounds and later ones only
    /// widen it. An empty sequence would leave the box inverted. Depth is dropped, so the result
    /// means something only for points in front of the camera.
    /// </summary>
    private static Rect ScreenBox(IEnumerable<Vector3> corners)
    {
        var cam = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = cam.WorldToScreenPoint(c);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// Takes the first element with this name under the in-game panel. A missing name throws with
    /// that name, so a renamed element doesn't end up as a rectangle comparison that fails for an
    /// unclear reason.
    /// </summary>
    private static Rect Hud(HeadlessHost host, string name)
    {
        var ui = host.Find<UIControl>();
        foreach (var t in ui.inGamePanel!.GetComponentsInChildren<RectTransform>(true))
        {
            if (t.GameObject.Name == name) return t.ScreenRect;
        }
        throw new InvalidOperationException("no " + name);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_whole_arena_is_on_screen_between_the_money_bar_and_the_cards(int width, int height)
    {
        using var host = ModeHost.Load(GameScenes.Balls, width: width, height: height);
        host.Step(3);
        // The tested volume reaches 4 units past the arena's half size on each side and from
        // height 0 to 3, which gives eight corners. The upper four matter because the camera may
        // show them higher on the screen than the floor.
        float r = BallsScene.HalfSize + 4f;
        var corners = new List<Vector3>();
        foreach (var x in new[] { -r, r })
        {
            foreach (var z in new[] { -r, r })
            {
                corners.Add(new Vector3(x, 0f, z));
                corners.Add(new Vector3(x, 3f, z));
            }
        }
        var arena = ScreenBox(corners);
        Assert.InRange(arena.X, 0f, width);
        Assert.InRange(arena.XMax, 0f, width);
        // The cards lie at the bottom, so their top edge must be under the arena's lowest pixel;
        // the money bar is the mirror case at the top.
        Assert.True(arena.Y > Hud(host, "BallsPanel").YMax, $"arena {arena} reaches down into the cards");
        Assert.True(arena.YMax < Hud(host, "Money").Y, $"arena {arena} reaches up into the money bar");
        // The "TAP ANYWHERE" pill of the first seconds covers none of it, also once the screen has turned.
        var hint = UIElement.RectOf(host.Find<UIControl>().tutorial!.Transform.Find("Pill")!.GameObject);
        Assert.False(hint.ScreenRect.Overlaps(arena), $"the hint {hint.ScreenRect} covers the arena {arena}");
        var first = hint.ScreenRect;
        // Turns the screen and back, for example 540x960 to 960x540 to 540x960, with two frames
        // each time for the layout to follow. The hint must return to exactly its first rectangle,
        // so a layout that adds up offsets at each turn fails here.
        host.Runtime.ScreenWidth = height;
        host.Runtime.ScreenHeight = width;
        host.Step(2);
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        host.Step(2);
        Assert.Equal(first, hint.ScreenRect);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_picture_is_whole_between_the_progress_bar_and_the_tip(int width, int height)
    {
        using var host = ModeHost.Load(GameScenes.Paint, width: width, height: height);
        host.Step(3);
        var picture = host.Find<PaintableTextureController>().paintalbeTextureGO!.Transform;
        // Local corners of a unit quad; TransformPoint brings in the picture's position, rotation
        // and scale, so the box follows the picture wherever the scene puts it.
        var corners = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f) }.Select(picture.TransformPoint);
        var shown = ScreenBox(corners);
        Assert.InRange(shown.X, 0f, width);
        Assert.InRange(shown.XMax, 0f, width);
        Assert.True(shown.YMax < Hud(host, "PaintPanel").Y, $"picture {shown} reaches up under the progress bar");
        Assert.True(shown.Y > Hud(host, "NewPictureTip").YMax, $"picture {shown} reaches down over the tip");
        // Big enough to paint comfortably: at least two fifths of the short side.
        Assert.True(shown.Width > 0.4f * Math.Min(width, height), $"picture {shown} is small");
        // The "DRAG TO PAINT" pill of the first seconds sits under the frame, not over the picture's bottom.
        float f = 0.5f * (1f + 1.4f / PaintScene.PictureSize);
        // In local units the picture ends at 0.5, and f lies 0.7 / PictureSize beyond that, so
        // this box takes in the frame's border on all four sides.
        var frame = ScreenBox(new[] { new Vector3(-f, -f, 0f), new Vector3(f, -f, 0f), new Vector3(-f, f, 0f), new Vector3(f, f, 0f) }.Select(picture.TransformPoint));
        var hint = UIElement.RectOf(host.Find<UIControl>().tutorial!).ScreenRect;
        Assert.True(frame.Y > hint.YMax, $"frame {frame} reaches down under the hint {hint}");
        // Nor over the tip under it.
        var pill = UIElement.RectOf(host.Find<UIControl>().tutorial!.Transform.Find("Pill")!.GameObject).ScreenRect;
        Assert.False(pill.Overlaps(Hud(host, "NewPictureTip")), $"the hint {pill} covers the tip {Hud(host, "NewPictureTip")}");
    }

    [Fact]
    public void A_gamepad_steers_the_brush_cursor_and_paints_where_it_goes()
    {
        using var host = ModeHost.Load(GameScenes.Paint);
        host.Step(2);
        var brush = host.Find<PaintBrush>();
        var counter = host.Find<PaintableTextureController>().channelCounter!;
        var cursor = host.Find<BrushCursor>().ring!;
        // The ring is hidden until a gamepad is used, so it doesn't show for players who paint
        // with the pointer.
        Assert.False(cursor.ActiveSelf);

        host.Input.GamepadConnected = true;
        host.Input.GamepadStick = new Vector2(1f, 0f);
        var start = brush.CursorPosition;
        host.RunFor(0.3f);
        Assert.True(brush.UsingGamepad);
        Assert.True(cursor.ActiveSelf);
        // The stick points right only: X must gain more than 50 pixels in 0.3 seconds while Y
        // stays the same to two decimals.
        Assert.True(brush.CursorPosition.X > start.X + 50f);
        Assert.Equal(start.Y, brush.CursorPosition.Y, 2);
        int painted = counter.CountA;
        Assert.True(painted > 0);

        // Let go: the cursor stays, painting stops; the south button paints where the cursor is.
        host.Input.GamepadStick = Vector2.Zero;
        host.RunFor(0.2f);
        Assert.Equal(painted, counter.CountA);
        // Moves the cursor 150 pixels above the first stroke, onto unpainted texels. Painting over
        // the old stroke would not raise the count, and the last check could not tell whether the
        // button works.
        brush.CursorPosition = start + new Vector2(0f, 150f);
        host.Input.GamepadButtons = GamepadButton.South;
        host.RunFor(0.2f);
        Assert.True(counter.CountA > painted);
    }
}

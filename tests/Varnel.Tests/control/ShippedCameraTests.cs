/*
 * Runs the shipped shop in a tall and a wide window and checks what its camera shows. The tests
 * cover the first goals being in view at the start, the view keeping its direction while the
 * player takes a small step, and the tutorial's pan to a spot that is out of view. They judge by
 * projected points and label rectangles, so they depend on the window size handed to Shop. The pan
 * test also prepares saved progress, which has to be in place before the shop starts.
 */
using Varnel.Content;
using Varnel.Control;
using Varnel.Progression;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Control;

/// <summary>The shipped camera as a new player meets it, on a phone held upright and on a wide screen.</summary>
public class ShippedCameraTests
{
    private static HeadlessHost Shop(int width, int height, Action<PrefsData>? prefs = null)
        => Shipped.Start(width: width, height: height, saved: prefs, steps: 3);

    /// <summary>
    /// Viewport coordinates run from 0 to 1 across the screen. The depth test is needed because a
    /// point behind the camera can also project into that range.
    /// </summary>
    private static bool OnScreen(Camera cam, Vector3 world)
    {
        var v = cam.WorldToViewportPoint(world);
        return v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void AFreshStartShowsTheFirstGoalWithItsWholeLabelAndTheShelfNext(int width, int height)
    {
        using var host = Shop(width, height);
        var cam = Camera.Main!;
        var first = host.FindAll<TutorialLogic>().Single(m => m.tutorialID == "Shop1-Fruit-0");
        var second = host.FindAll<TutorialLogic>().Single(m => m.tutorialID == "Shop1-Fruit-1");
        Assert.True(OnScreen(cam, first.Transform.Position), "the first marker");
        Assert.True(OnScreen(cam, second.Transform.Position), "where the goods go next");
        // The markers only need their own point in view, but the label is checked by its whole
        // rectangle, so text cut off at an edge fails.
        var label = UIElement.RectOf(first.GetComponentInChildren<Canvas>()!.GameObject).ScreenRect;
        Assert.True(label.Min.X >= 0f && label.Max.X <= width && label.Min.Y >= 0f && label.Max.Y <= height, $"label {label} on {width}x{height}");
    }

    [Theory]
    [InlineData(540, 960, Key.D)]
    [InlineData(540, 960, Key.W)]
    [InlineData(1280, 720, Key.A)]
    public void ASmallStepMovesTheViewWithoutTurningIt(int width, int height, Key key)
    {
        using var host = Shop(width, height);
        var cam = Camera.Main!;
        var player = host.FindObject("Player").Transform;
        var start = player.Position;
        var forward = cam.Transform.Forward;
        // Keeps the largest angle seen on any frame, so a view that swings away and comes back is
        // caught too.
        float worst = 0f;
        host.PressKey(key);
        for (int i = 0; i < 90; i++)
        {
            // The key is down for the first 15 frames; the remaining 75 watch the camera settle
            // after the player is let go.
            if (i == 15) host.ReleaseKey(key);
            host.Step();
            // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
            // returns NaN, so it is clamped first.
            float cos = Math.Clamp(Vector3.Dot(forward, cam.Transform.Forward), -1f, 1f);
            worst = MathF.Max(worst, MathF.Acos(cos) * Mathf.Rad2Deg);
        }
        // Without this, a player who never moved would pass the turning check for nothing.
        Assert.True(Vector3.Distance(start, player.Position) > 1f, "the player moved");
        Assert.True(worst < 0.5f, $"the view turned {worst:0.00}°");
    }

    // The last step's pad lies across the shop from the start spot: the camera shows it. From beside
    // the pad it is in view and the player keeps the camera. Either way the player walks again
    // within half a second and labels keep their size.
    [Theory]
    [InlineData(540, 960, false, true)]
    [InlineData(1280, 720, false, true)]
    [InlineData(540, 960, true, false)]
    [InlineData(1280, 720, true, false)]
    public void TheTutorialPanShowsAnUnseenSpotBrieflyWithoutShrinkingLabels(int width, int height, bool besideThePad, bool pans)
    {
        using var host = Shop(width, height, p =>
        {
            // Marks steps 0 to 3 as done and step 4 as reached, so the shop opens on the last step
            // without playing through the others.
            for (int i = 0; i < 4; i++) p.SetInt(TutorialLogic.DoneKey + "Shop1-Fruit-" + i, 1);
            p.SetInt(TutorialLogic.AtStepKey + "Shop1-Fruit-4", 1);
            // Leaves only this callback. The progress above stays saved, and with no position
            // saved the player begins at the usual start spot.
            if (!besideThePad) return;
            // A saved spot beside the drinks shelf's pad.
            p.SetFloat("CharacterX", -5.2f);
            p.SetFloat("CharacterY", 0f);
            p.SetFloat("CharacterZ", -4.5f);
        });
        var cam = Camera.Main!;
        var follower = host.Find<CameraFollower>();
        var joystick = host.FindObject("Player").GetComponent<JoystickControl>()!;
        var marker = host.FindAll<TutorialLogic>().Single(m => m.tutorialID == "Shop1-Fruit-4");
        var label = marker.GetComponentInChildren<Canvas>()!.GameObject;
        float Height() => UIElement.RectOf(label).ScreenRect.Height;

        host.Find<Varnel.Shell.GameControl>().isGameStarted = true;
        float before = cam.FieldOfView;
        float smallest = float.MaxValue;
        bool panned = false;
        float held = 0f;
        for (int i = 0; i < 60 * 5; i++)
        {
            host.Step();
            // Adds up all frames without movement over the run, so several short holds count
            // against the half second together.
            if (!joystick.canMove) held += host.FrameTime;
            // Latched, because the pan is over by the time the loop ends and the follower has gone
            // back to its usual target.
            panned |= follower.target == marker.Transform;
            // The label's height counts only while its marker is in view, since that is when the
            // player could read it.
            if (OnScreen(cam, marker.Transform.Position)) smallest = MathF.Min(smallest, Height());
        }
        Assert.Equal(pans, panned);
        Assert.True(held <= 0.5f, $"movement held {held:0.00} s");
        Assert.True(cam.FieldOfView <= before + 0.01f, "back to the follow view");
        // Read after the loop, when the camera follows the player again, as the size to compare
        // with. A label 40 px high here may not have dropped below 30 px during the pan.
        float following = Height();
        Assert.True(smallest >= 0.75f * following, $"label {smallest:0} px during the pan against {following:0} px following");
    }
}

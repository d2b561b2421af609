/*
 * Loads the game's demo scene into a headless host and works its buttons and slider by tapping, so
 * the built scene and the event system are tested together. Both tests set a 540×960 screen before
 * loading and step once before looking anything up. Each then finds objects by name, taps at
 * rectangles read from the live layout and checks the effect on the scene.
 */
using Varnel.Content;

namespace Varnel.Tests.Platform.UI;

public sealed class DemoSceneUiTests
{
    [Fact]
    public void The_demo_buttons_and_slider_work_through_taps_and_the_label_sits_over_its_box()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        host.Load(GameScenes.Demo);
        host.Step();

        var box0 = host.FindObject("Box 0").GetComponent<MeshRenderer>()!;
        var before = box0.GetSharedMaterial(0).Color;
        var button = host.FindObject("Recolour Button").GetComponent<Button>()!;
        host.Tap(button.RectTransform().ScreenRect.Center);
        Assert.NotEqual(before, box0.GetSharedMaterial(0).Color);

        var slider = host.FindObject("Speed Slider").GetComponent<Slider>()!;
        var track = slider.DragRect;
        // A quarter of the way along the track gives 0.5, shown as 50%, so the slider's range is
        // wider than 0 to 1.
        host.Tap(new Vector2(track.X + track.Width * 0.25f, track.Center.Y));
        Assert.Equal(0.5f, slider.Value, 2);
        Assert.Equal("Spin speed 50%", host.FindObject("Speed Label").GetComponent<Text>()!.Value);

        var label = host.FindObject("Box Label").GetComponent<Canvas>()!;
        var box1 = host.FindObject("Box 1").Transform.Position;
        var over = Camera.Main!.WorldToScreenPoint(box1);
        var pill = host.FindObject("Pill").GetComponent<Image>()!.RectTransform.ScreenRect;
        Assert.InRange(over.X, pill.X, pill.XMax);
        // Screen Y grows upwards, so pill.Y is the bottom edge: the whole pill must clear the
        // box's position.
        Assert.True(pill.Y > over.Y, "the label floats above the box");
        Assert.Equal(RenderMode.WorldSpace, label.RenderMode);
    }

    [Fact]
    public void The_next_scene_button_takes_the_demo_on_to_the_camera_yard()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        host.Load(GameScenes.Demo);
        host.Step();
        var button = host.FindObject("Next Button").GetComponent<Button>()!;
        host.Tap(button.RectTransform().ScreenRect.Center);
        host.Step(3);
        Assert.Equal(GameScenes.Cameras, host.Scene.BuildIndex);
        Assert.NotNull(host.FindObject("Yard"));
    }
}

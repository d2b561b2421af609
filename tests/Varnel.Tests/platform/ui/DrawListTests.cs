/*
 * Checks the draw list that EventSystem builds: the order of its items, their final colours, how
 * they are grouped by canvas and what is left out. Each test builds a small scene through a host,
 * changes some state and calls BuildDrawList again, because the assertions are about a list built
 * after the change. Items are matched by their Graphic, and a canvas entry gives the index at
 * which its items start. The world-space canvas is checked against the camera's own projection.
 */
namespace Varnel.Tests.Platform.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Items_come_parents_first_with_group_alpha_and_state_tints_multiplied_in()
    {
        Image panel = null!, icon = null!;
        Button button = null!;
        using var host = UiTestScenes.Host(1080, 1920, c =>
        {
            panel = c.GameObject.AddImage("Panel", new Color(1f, 1f, 1f, 0.8f), 30f);
            panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            icon = panel.GameObject.AddImage("Icon", Color.Red);
            button = c.GameObject.AddButton("Play", "PLAY", Color.White);
        });
        button.Interactable = false;
        // The disabled tint fades in over time, so thirty steps pass before the list is built;
        // sooner, the button's colour could still be on its way.
        host.Step(30);
        var list = EventSystem.Current.BuildDrawList();
        // Minus one means not found. The chained comparison below needs iPanel to be at least 0
        // and the other two larger still, so it also proves that all three were found.
        int iPanel = -1, iIcon = -1, iButton = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Graphic == panel) iPanel = i;
            if (list[i].Graphic == icon) iIcon = i;
            if (list[i].Graphic == button.TargetGraphic) iButton = i;
        }
        Assert.True(iPanel >= 0 && iPanel < iIcon && iIcon < iButton);
        // The panel's own 0.8 times the group's 0.5 gives 0.4. The icon gets 1 × 0.5 = 0.5: it
        // takes the group's alpha but not that of its parent image.
        Assert.Equal(0.4f, list[iPanel].Color.A, 3);
        Assert.Equal(0.5f, list[iIcon].Color.A, 3);
        // Disabled tint: 0.78 grey at half alpha, faded in.
        Assert.Equal(0.78f, list[iButton].Color.R, 2);
        Assert.Equal(0.5f, list[iButton].Color.A, 2);
        Assert.Equal(1f, list[iButton].Scale, 3);
        Assert.Single(list.Canvases);
    }

    [Fact]
    public void A_world_label_is_drawn_over_its_point_below_the_overlay_and_hidden_behind_the_camera()
    {
        Canvas label = null!;
        using var host = HeadlessHost.With(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0f, 5f, -10f);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>();
            label = UIElement.CreateWorldCanvas("Price", new Vector3(1f, 1f, 0f), new Vector2(200f, 80f), 0.01f);
            label.GameObject.AddImage("Pill", Color.Black, 40f);
            var hud = UIElement.CreateCanvas("HUD");
            hud.GameObject.AddImage("Top", Color.White);
        });
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        var list = EventSystem.Current.BuildDrawList();
        Assert.Equal(2, list.Canvases.Count);
        Assert.True(list.Canvases[0].WorldSpace);
        Assert.False(list.Canvases[1].WorldSpace);

        var pill = list[list.Canvases[0].Start];
        var expected = Camera.Main!.WorldToScreenPoint(new Vector3(1f, 1f, 0f));
        Assert.Equal(expected.X, pill.Rect.Center.X, 2);
        Assert.Equal(expected.Y, pill.Rect.Center.Y, 2);
        // 200 units at 0.01 is 2 m wide; it covers as many pixels as 2 m at that depth.
        Assert.Equal(2f * Camera.Main.PixelsPerUnitAt(expected.Z), pill.Rect.Width, 2);
        Assert.Equal(pill.Rect, label.GetComponentInChildren<Image>()!.RectTransform.ScreenRect);

        // In the world the pill spans 2 m by 0.8 m around the canvas position.
        Span<Vector3> corners = stackalloc Vector3[4];
        label.GetComponentInChildren<Image>()!.RectTransform.GetWorldCorners(corners);
        // The centre (1, 1, 0) less half of 2 by 0.8 gives (0, 0.6, 0) for corner 0, the bottom
        // left; corner 2 is the top right.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.6f, 0f), corners[0]) < 1e-4f, corners[0].ToString());
        Assert.True(Vector3.Distance(new Vector3(2f, 1.4f, 0f), corners[2]) < 1e-4f, corners[2].ToString());

        // The camera stands at z = −10 and looks towards the origin, so a label at z = −20 is
        // behind it and only the HUD canvas stays in the list.
        label.Transform.Position = new Vector3(0f, 5f, -20f);
        list = EventSystem.Current.BuildDrawList();
        Assert.Single(list.Canvases);
    }

    [Fact]
    public void A_toggle_flips_on_a_tap_and_its_mark_is_drawn_only_while_on()
    {
        Toggle toggle = null!;
        Image mark = null!;
        var heard = new List<bool>();
        using var host = UiTestScenes.Host(1080, 1920, c =>
        {
            var box = c.GameObject.AddImage("Haptics", Color.White, 12f);
            box.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
            toggle = box.GameObject.AddComponent<Toggle>();
            mark = box.GameObject.AddImage("Check", Color.Green);
            // The mark is no raycast target, so a tap lands on the box that carries the toggle and
            // not on the mark above it.
            mark.RaycastTarget = false;
            toggle.Graphic = mark;
            toggle.OnValueChanged.AddListener(heard.Add);
        });
        Assert.Null(EventSystem.Current.DrawList.Find(mark));
        host.Tap(UiTestScenes.CenterOf(toggle));
        Assert.True(toggle.IsOn);
        Assert.NotNull(EventSystem.Current.BuildDrawList().Find(mark));
        toggle.SetIsOnWithoutNotify(false);
        Assert.Null(EventSystem.Current.BuildDrawList().Find(mark));
        // Only the tap is heard: SetIsOnWithoutNotify took the mark away without calling the
        // listener.
        Assert.Equal(new[] { true }, heard);
    }
}

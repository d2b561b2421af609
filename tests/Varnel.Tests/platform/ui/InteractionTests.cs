/*
 * Drives taps, drags, the wheel, keys and a gamepad through a headless host and checks which UI
 * element answers and how its state changes. Input given to the host takes effect when it steps,
 * so a pointer move or key press is followed by Step before its result is asserted. Pointer
 * positions are screen pixels with Y growing upwards, while sizes passed to Place are canvas
 * units; at 540×960 a unit is half a pixel. ScrollList and StickScene build the scenes for the
 * scroll and joystick tests and hand over a host that the caller must dispose.
 */
namespace Varnel.Tests.Platform.UI;

public sealed class InteractionTests
{
    [Fact]
    public void The_topmost_target_wins_and_groups_inactive_objects_and_labels_let_the_pointer_through()
    {
        Image back = null!, front = null!, shielded = null!;
        GameObject shieldGroup = null!;
        Canvas popup = null!;
        using var host = UiTestScenes.Host(1080, 1920, c =>
        {
            // The screen centre is (540, 960) and a unit is one pixel, so Back covers x 340 to 740
            // and y 760 to 1160, and Front covers x 540 to 740 and y 860 to 1060.
            back = UiTestScenes.Box(c.GameObject, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
            front = UiTestScenes.Box(c.GameObject, "Front", new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(200f, 200f));
            var caption = c.GameObject.AddText("Caption", "over everything");
            // The caption is stretched over the whole canvas and added after both boxes, so if
            // text took hits it would win at every point cast below on this canvas.
            caption.RectTransform.Stretch();
            // A group that does not block: its image is drawn but clicks go through it.
            shieldGroup = c.GameObject.CreateElement("Group").GameObject;
            shieldGroup.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            // Shielded covers x 390 to 490 and y 910 to 1010, which holds both (400, 960) and
            // (440, 960). The casts at those points must go through it to Back.
            shielded = UiTestScenes.Box(shieldGroup, "Shielded", new Vector2(0.5f, 0.5f), new Vector2(-100f, 0f), new Vector2(100f, 100f));

            popup = UIElement.CreateCanvas("Popup", sortingOrder: 10);
            UiTestScenes.Box(popup.GameObject, "Popup Box", new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(100f, 100f));
        });
        var es = EventSystem.Current;
        Assert.Equal(front.GameObject, es.Raycast(new Vector2(640f, 960f)));
        Assert.Equal(back.GameObject, es.Raycast(new Vector2(400f, 960f)));
        Assert.Equal(back.GameObject, es.Raycast(new Vector2(440f, 960f)));
        // Only the stretched caption lies under (100, 100), so the result is null and not the
        // label.
        Assert.Null(es.Raycast(new Vector2(100f, 100f)));
        // The popup canvas sorts above the main canvas even though it was made later and covers 'front' less.
        Assert.Equal("Popup Box", es.Raycast(new Vector2(540f, 1110f))!.Name);
        Assert.NotNull(es.DrawList.Find(shielded));

        front.GameObject.SetActive(false);
        popup.GameObject.SetActive(false);
        host.Step();
        // With Front and the popup inactive, the two points that they held before now fall through
        // to Back, which lies under both.
        Assert.Equal(back.GameObject, es.Raycast(new Vector2(640f, 960f)));
        Assert.Equal(back.GameObject, es.Raycast(new Vector2(540f, 1110f)));
        Assert.Null(es.DrawList.Find(front));
    }

    [Fact]
    public void A_tap_clicks_an_interactable_button_once_and_nothing_else()
    {
        Button button = null!;
        int clicks = 0;
        using var host = UiTestScenes.Host(540, 960, c =>
        {
            button = c.GameObject.AddButton("Buy", "BUY", Color.White, () => clicks++);
            // At 540×960 the 300×120 units become 150×60 pixels around (270, 480), so the point
            // (10, 10) used below is well clear of the button.
            button.RectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
        });
        var at = UiTestScenes.CenterOf(button);

        host.Tap(at);
        Assert.Equal(1, clicks);
        // A tap also selects the button, which the last check of this test relies on when it
        // clears the selection.
        Assert.Equal(button.GameObject, EventSystem.Current.CurrentSelectedGameObject);

        // Pressed on the button, released off it: no click.
        host.PointerDown(at);
        host.Step();
        // The pressed state is read after a step but before the release, the only time at which it
        // can be seen.
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        host.PointerUp(new Vector2(10f, 10f));
        host.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        host.Tap(at);
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);

        button.Interactable = true;
        // The button's own flag is true again here, so it is the group's flag alone that stops the
        // click.
        button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        host.Tap(at);
        Assert.Equal(1, clicks);

        // Tapping empty screen drops the selection.
        host.Tap(new Vector2(10f, 10f));
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void Copies_of_a_button_template_keep_their_own_listeners()
    {
        var fired = new List<string>();
        Button template = null!;
        using var host = UiTestScenes.Host(1080, 1920, c =>
        {
            template = c.GameObject.AddButton("Level", "1", Color.White);
            template.OnClick.AddListener(() => fired.Add("template"));
        });
        var copy = EngineObject.Instantiate(template, template.Transform.Parent);
        copy.OnClick.AddListener(() => fired.Add("copy"));
        // Press fires the click without a pointer. If the copy shared the template's event or had
        // taken over its listeners, "template" would be in the list too.
        copy.Press();
        Assert.Equal(new[] { "copy" }, fired);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_tells_each_change()
    {
        Slider slider = null!;
        var heard = new List<float>();
        using var host = UiTestScenes.Host(1280, 720, c =>
        {
            slider = c.GameObject.AddSlider("Music", Color.Gray, Color.Blue, Color.White);
            slider.RectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 80f));
            slider.MaxValue = 10f;
            slider.WholeNumbers = true;
            slider.OnValueChanged.AddListener(heard.Add);
        });
        // Pointer positions are fractions of the drag rectangle and not fixed pixels, so the test
        // holds whatever margins the slider keeps around its track.
        var r = slider.DragRect;
        float y = r.Center.Y;

        host.PointerDown(new Vector2(r.X + r.Width * 0.26f, y));
        host.Step();
        // 0.26 of a range of 10 is 2.6, which whole numbers round to 3; further on, 0.74 gives 7.4
        // and so 7.
        Assert.Equal(3f, slider.Value);
        host.PointerMove(new Vector2(r.X + r.Width * 0.74f, y));
        host.Step();
        Assert.Equal(7f, slider.Value);
        // 500 pixels past the end would be far above 10, so this checks that the value is held at
        // MaxValue while the drag goes on outside the slider.
        host.PointerMove(new Vector2(r.XMax + 500f, y));
        host.Step();
        host.PointerUp(new Vector2(r.XMax + 500f, y));
        host.Step();
        Assert.Equal(10f, slider.Value);
        // The release repeats the last position and adds no fourth entry: a listener hears changes
        // of value, not pointer events.
        Assert.Equal(new[] { 3f, 7f, 10f }, heard);

        // The fill follows the value and the handle sits at its end.
        var fill = slider.FillRect!.ScreenRect;
        Assert.Equal(r.XMax, fill.XMax, 2);
        // The fill and handle are read straight after this call with no step between, so their
        // rectangles must follow the value at once. The listener's count stays at 3.
        slider.SetValueWithoutNotify(5f);
        Assert.Equal(r.X + r.Width * 0.5f, slider.FillRect.ScreenRect.XMax, 2);
        Assert.Equal(r.X + r.Width * 0.5f, slider.HandleRect!.ScreenRect.Center.X, 2);
        Assert.Equal(3, heard.Count);
    }

    /// <summary>
    /// Builds a 600×500 viewport in the middle of a 1080×1920 screen over 54 rows, each 100 tall.
    /// The viewport spans y 710 to 1210, so rows 0 to 4 show at first. Tapping a row adds its index
    /// to Clicks. The host is returned undisposed.
    /// </summary>
    private static (HeadlessHost Host, ScrollRect Scroll, List<Button> Items, List<int> Clicks) ScrollList()
    {
        ScrollRect scroll = null!;
        var items = new List<Button>();
        var clicks = new List<int>();
        var host = UiTestScenes.Host(1080, 1920, c =>
        {
            var view = c.GameObject.AddImage("Scroll View", Color.White);
            view.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 500f));
            scroll = view.GameObject.AddComponent<ScrollRect>();
            var content = view.GameObject.CreateElement("Content");
            // The content is pinned to the viewport's top edge across its full width, with its
            // pivot there too. It therefore grows downwards, and a positive AnchoredPosition.Y
            // means that it has been scrolled up by that much.
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = Vector2.Zero;
            var v = content.GameObject.AddComponent<VerticalLayoutGroup>();
            // The height starts at zero and comes from the rows: 54 × 100 = 5400. The scroll
            // limits below depend on this.
            v.FitContent = true;
            for (int i = 0; i < 54; i++)
            {
                // A for loop has one variable for all its rounds, so the lambda needs its own
                // copy; capturing i would make each row report 54.
                int n = i;
                var b = content.GameObject.AddButton("Achievement " + i, "#" + i, Color.White, () => clicks.Add(n));
                b.RectTransform().SizeDelta = new Vector2(0f, 100f);
                items.Add(b);
            }
            scroll.Content = content;
        });
        return (host, scroll, items, clicks);
    }

    [Fact]
    public void A_scroll_area_clips_hits_to_its_viewport_and_a_drag_scrolls_instead_of_clicking()
    {
        var (host, scroll, items, clicks) = ScrollList();
        using var _ = host;
        var view = scroll.ViewRect.ScreenRect;
        // Item 6 lies below the 500-tall viewport: its rect is there but clipped away.
        var hidden = items[6].RectTransform().ScreenRect;
        // Row 6 spans y 510 to 610, wholly under the viewport's lower edge at 710. The viewport's
        // own image does not reach there either, so the cast finds nothing.
        Assert.True(hidden.YMax < view.Y);
        Assert.Null(EventSystem.Current.Raycast(hidden.Center));
        var drawn = EventSystem.Current.DrawList.Find(items[0].TargetGraphic!)!.Value;
        Assert.True(drawn.Clipped);
        Assert.Equal(view, drawn.Clip);

        host.Tap(items[1].RectTransform().ScreenRect.Center);
        Assert.Equal(new[] { 1 }, clicks);

        // Drag up by 300 px starting on item 2: the list moves, nothing is clicked.
        scroll.Inertia = false;
        // The start point is taken once, before the list moves; reading the rectangle again during
        // the drag would add the scroll to the pointer's own travel.
        var start = items[2].RectTransform().ScreenRect.Center;
        host.PointerDown(start);
        host.Step();
        // The travel is split into three moves of 100 with a step after each, so the drag is seen
        // over several frames before the release.
        for (int i = 1; i <= 3; i++)
        {
            host.PointerMove(start + new Vector2(0f, 100f * i));
            host.Step();
        }
        host.PointerUp(start + new Vector2(0f, 300f));
        host.Step();
        Assert.Equal(new[] { 1 }, clicks);
        // The list follows the pointer by the full 300 pixels, with nothing lost at the start of
        // the drag. With inertia on, it could glide on after the release and miss this figure.
        Assert.Equal(300f, scroll.Content!.AnchoredPosition.Y, 1);
        // Row 0 now spans y 1410 to 1510, above the viewport's top at 1210, so clipping works at
        // that end as well.
        Assert.Null(EventSystem.Current.Raycast(items[0].RectTransform().ScreenRect.Center));

        // Item 6 is now inside the viewport and takes a tap.
        host.Tap(items[6].RectTransform().ScreenRect.Center);
        Assert.Equal(new[] { 1, 6 }, clicks);

        // The wheel scrolls, and the content never leaves the viewport.
        host.Input.QueuePointerMove(view.Center);
        // The pointer is moved over the viewport first, then the wheel turns far enough to hit the
        // lower limit. That limit is 5400 − 500 = 4900, where the normalized position reads 0; 1
        // would be the top.
        host.Input.QueueScroll(-1000f);
        host.Step();
        Assert.Equal(54 * 100f - 500f, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Builds a joystick with a hidden-until-pressed background and a handle inside it, plus a
    /// button in the top right corner. The joystick gets its visuals through Background and Handle,
    /// which must be set by hand. The host is returned undisposed.
    /// </summary>
    private static (HeadlessHost Host, Joystick Stick, Button Button) StickScene()
    {
        Joystick stick = null!;
        Button button = null!;
        var host = UiTestScenes.Host(540, 960, c =>
        {
            var area = c.GameObject.CreateElement("Joystick");
            area.GameObject.Tag = "Joystick";
            stick = area.GameObject.AddComponent<Joystick>();
            stick.HandleRange = 100f;
            stick.DeadZone = 0.1f;
            var bg = area.GameObject.AddImage("Background", Color.White, 1000f);
            bg.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
            // Neither visual takes hits, so when the background appears under the pointer it does
            // not become the target of the press.
            bg.RaycastTarget = false;
            var knob = bg.GameObject.AddImage("Handle", Color.White, 1000f);
            knob.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
            knob.RaycastTarget = false;
            stick.Background = bg.RectTransform;
            stick.Handle = knob.RectTransform;
            button = c.GameObject.AddButton("Pause", "II", Color.White);
            // In pixels the button covers x 490 to 540 and y 910 to 960, far from the point (200,
            // 300) where the joystick test presses.
            button.RectTransform().Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(100f, 100f));
        });
        return (host, stick, button);
    }

    [Fact]
    public void The_joystick_appears_where_the_pointer_goes_down_and_reads_the_drag()
    {
        var (host, stick, _) = StickScene();
        using var _host = host;
        Assert.False(stick.IsVisible);
        Assert.False(stick.Background!.GameObject.ActiveSelf);
        // Range 100 canvas units is 50 px at 540×960.
        Assert.Equal(50f, stick.RadiusPixels, 3);

        var down = new Vector2(200f, 300f);
        host.PointerDown(down);
        host.Step();
        Assert.True(stick.IsVisible);
        Assert.Equal(down, stick.BackgroundPosition);
        Assert.Equal(down, stick.Background.ScreenRect.Center);

        host.PointerMove(down + new Vector2(25f, 0f));
        host.Step();
        // 25 pixels of a 50 pixel radius read 0.5. The dead zone of 0.1 only cuts off small values
        // and does not rescale the rest, which would give about 0.44.
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        Assert.Equal(down + new Vector2(25f, 0f), stick.Handle!.ScreenRect.Center);

        // Inside the dead zone reads zero.
        host.PointerMove(down + new Vector2(0f, 3f));
        host.Step();
        // 3 of 50 pixels is 0.06, under the dead zone of 0.1.
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Beyond the rim the handle stops at the rim and the centre follows the finger.
        host.PointerMove(down + new Vector2(0f, -80f));
        host.Step();
        // 80 pixels down is 30 past the rim, so the centre is pulled down by 30 to (200, 270), the
        // handle stays under the finger at (200, 220) and the reading stops at −1.
        Assert.Equal(-1f, stick.Vertical, 3);
        Assert.Equal(down + new Vector2(0f, -30f), stick.BackgroundPosition);
        Assert.Equal(down + new Vector2(0f, -80f), stick.HandlePosition);

        host.PointerUp(down + new Vector2(0f, -80f));
        host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsVisible);
        Assert.False(stick.Background.GameObject.ActiveSelf);
    }

    [Fact]
    public void Presses_on_other_elements_do_not_start_the_joystick_and_a_gamepad_feeds_it()
    {
        var (host, stick, button) = StickScene();
        using var _host = host;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Tap(UiTestScenes.CenterOf(button));
        Assert.Equal(1, clicks);
        // The button takes the press for itself: it counts its click and the joystick stays
        // hidden.
        Assert.False(stick.IsVisible);

        host.Input.GamepadConnected = true;
        host.Input.GamepadStick = new Vector2(0f, 0.8f);
        host.Step();
        // No pointer is down here, so the value comes from the gamepad alone and passes through
        // unchanged.
        Assert.Equal(0.8f, stick.Vertical, 3);
        Assert.True(stick.FromGamepad);
        host.Input.GamepadStick = new Vector2(0.05f, 0f);
        host.Step();
        // A tilt of 0.05 is under the joystick's dead zone of 0.1, which applies to the gamepad as
        // it does to a drag.
        Assert.Equal(Vector2.Zero, stick.Direction);
        host.Input.GamepadConnected = false;
        host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_text_field_takes_typing_after_a_tap_and_reports_the_edit_on_enter()
    {
        InputField field = null!;
        var ended = new List<string>();
        using var host = UiTestScenes.Host(1080, 1920, c =>
        {
            var bg = c.GameObject.AddImage("Asset Color", Color.White, 12f);
            bg.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 90f));
            field = bg.GameObject.AddComponent<InputField>();
            field.TextComponent = bg.GameObject.AddText("Text", "");
            field.CharacterLimit = 6;
            field.ContentType = ContentType.HexColor;
            field.OnEndEdit.AddListener(ended.Add);
        });
        foreach (char ch in "ff") host.Input.QueueChar(ch);
        host.Step();
        // Characters typed without focus are dropped and not kept for later: the text checked
        // after the tap starts "ff8", not "ffff8".
        Assert.Equal("", field.Text);

        host.Tap(UiTestScenes.CenterOf(field));
        Assert.True(field.IsFocused);
        foreach (char ch in "ff8zz80a0b") host.Input.QueueChar(ch);
        host.Step();
        // The hex filter drops "zz", leaving "ff880a0b", and the limit of 6 then cuts it to
        // "ff880a". A rejected character does not use up the limit.
        Assert.Equal("ff880a", field.Text);
        host.PressKey(Key.Backspace);
        host.Step();
        host.ReleaseKey(Key.Backspace);
        // The field was full at six characters, so the backspace gets its own step first; 'c' then
        // has room and "ff880" becomes "ff880c".
        host.Input.QueueChar('c');
        host.Step();
        Assert.Equal("ff880c", field.Text);
        Assert.Equal("ff880c", field.TextComponent!.Value);

        host.PressKey(Key.Enter);
        host.Step();
        host.ReleaseKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ff880c" }, ended);
        // The field holds the digits alone, so the "#" is put in front before the text is parsed
        // as a colour.
        Assert.True(Color.TryParseHtml("#" + field.Text, out _));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void A_tap_after_a_drawn_frame_lands_on_the_button_as_laid_out_for_the_screen_it_is_on(int width, int height)
    {
        Button button = null!;
        int clicks = 0;
        using var host = UiTestScenes.Host(1080, 1920, c =>
        {
            // In the top right corner, so its place on screen moves with the screen's size.
            var img = UiTestScenes.Box(c.GameObject, "Corner", Vector2.One, new Vector2(-100f, -100f), new Vector2(120f, 120f));
            button = img.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks++);
        });
        // As the desktop does after each step: the draw list is built, then the next frame reads input.
        EventSystem.Current.BuildDrawList();
        // The size changes after the list was built, so that list is out of date when the tap
        // arrives. In the 1920×1080 case the scale stays 1 but the button's centre moves from
        // (920, 1760) to (1760, 920), and a hit test on the old places would miss. The 1080×1920
        // case changes nothing and serves as the control.
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        host.Tap(UiTestScenes.CenterOf(button));
        Assert.Equal(1, clicks);
        EventSystem.Current.BuildDrawList();
        // The second tap comes after a list built at the new size, so both a stale and a fresh
        // list are covered.
        host.Tap(UiTestScenes.CenterOf(button));
        Assert.Equal(2, clicks);
    }
}

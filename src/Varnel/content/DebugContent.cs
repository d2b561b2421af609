/*
 * Assembles the testers' tools in code and connects them to DebugControl, whose handlers the
 * buttons call and whose text, slider and field references are filled in here. Build is the entry
 * point: it finds or creates the control, sets layers on the level prefabs, makes the hidden
 * monitor and lets BuildPanel fill the debug panel. BuildPanel creates the section rectangles and
 * passes them to the section builders, which place their content through the row helpers at the
 * bottom. The HUD must be built before this runs if its own debug panel is to be used; when
 * ui.debugPanel is null, OwnPanel makes a separate canvas.
 */
using Varnel.Debugging;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using static Varnel.Presentation.UiKit;

namespace Varnel.Content;

/// <summary>
/// The testers' panel of the shipped game: four tabbed sections inside the HUD's debug panel, the
/// performance monitor under the settings object, the on-screen debug buttons, the replacement
/// materials, and the level pieces put on the asset, floor and background layers.
/// </summary>
public static class DebugContent
{
    /// <summary>
    /// Anchors are fractions of the parent, with y pointing up: (0, 1) is the top left corner.
    /// Offsets from a top anchor are therefore negative to go down.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopCenter = new(0.5f, 1f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>Above the HUD and its panels, so the numbers stay readable over the debug panel too.</summary>
    public const int MonitorOrder = 30;

    /// <summary>
    /// The 900 width leaves 40 units on both sides of the 980-wide card. The height runs from 160
    /// under the card's top to 1340, inside its 1420.
    /// </summary>
    private const float SectionWidth = 900f;
    private const float SectionHeight = 1180f;

    public static DebugControl Build(ShellObjects shell)
    {
        // The search includes inactive objects, so a control that is switched off is reused
        // instead of getting a second one beside it.
        var debug = shell.Settings.GetComponentInChildren<DebugControl>(true)
            ?? shell.Settings.CreateChild("Debug").AddComponent<DebugControl>();
        foreach (var level in shell.Levels)
        {
            // Levels without a prefab are skipped. The layers are written to the prefab object
            // itself.
            if (level.levelPrefab != null) AssignLayers(level.levelPrefab);
        }
        BuildMonitor(shell.Settings);
        // Looked up before BuildPanel, which stores the HUD button in it. The result may be null,
        // and both uses allow for that.
        var ads = shell.Settings.GetComponentInChildren<AdsControl>(true);
        // The testers' switch that starts the event log also puts the debug button on the HUD.
        if (ads != null && shell.SettingsControl.debugEnabled) ads.debugger = 1;
        BuildPanel(debug, shell.UI, ads);
        // Testers (and screenshots) can start with the monitor on (VARNEL_FPS=1) and the panel open
        // on a section (VARNEL_DEBUG_PANEL=camera).
        string? section = Environment.GetEnvironmentVariable("VARNEL_DEBUG_PANEL");
        // Only the exact value 1 switches the monitor on; "true" or "yes" counts as off.
        bool fps = Environment.GetEnvironmentVariable("VARNEL_FPS") == "1";
        // Without either variable no TesterStart is added. VARNEL_FPS=1 alone adds one with
        // monitor true and no section named, while VARNEL_DEBUG_PANEL=camera alone names the
        // section and leaves monitor false.
        if (fps || !string.IsNullOrEmpty(section))
        {
            var start = debug.GameObject.AddComponent<TesterStart>();
            start.section = section ?? "";
            start.monitor = fps;
        }
        return debug;
    }

    /// <summary>Floors on the floor layer, walls on the background layer, each station's root on the asset layer.</summary>
    public static void AssignLayers(GameObject levelRoot)
    {
        foreach (var child in levelRoot.Transform.Children)
        {
            var go = child.GameObject;
            // A layer other than 0 counts as a deliberate choice and is kept, so a second pass
            // over the same level changes nothing. For "Stations" this also skips its children.
            if (go.Layer != 0) continue;
            // The name is tested before the tag, so an object called "Floor" goes to the floor
            // layer even if it is tagged as a wall.
            if (go.Name == "Floor") go.Layer = DebugControl.FloorLayer;
            else if (go.Tag == Tags.Wall) go.Layer = DebugControl.BackgroundLayer;
            else if (go.Name == "Stations")
            {
                // Only the direct children of "Stations" are changed; parts deeper inside a
                // station keep their own layer.
                foreach (var station in child.Children)
                {
                    if (station.GameObject.Layer == 0) station.GameObject.Layer = DebugControl.AssetLayer;
                }
            }
        }
    }

    /// <summary>The frame-rate and memory readout: a dark card under the pause button, hidden until switched on.</summary>
    public static PerformanceMonitor BuildMonitor(GameObject settings)
    {
        var canvas = UIElement.CreateCanvas("Performance Monitor", MonitorOrder);
        // Parented to the settings object, so the readout lives and dies with it and not with the
        // HUD canvas.
        canvas.Transform.SetParent(settings.Transform, false);
        var monitor = canvas.GameObject.AddComponent<PerformanceMonitor>();
        var card = Box(canvas.Transform, "Card", new Vector2(1f, 1f), new Vector2(-260f, -420f), new Vector2(480f, 170f), new Color(0.05f, 0.07f, 0.10f, 0.8f), 24f);
        // The card must not take touches, or it would block the game under that corner of the
        // screen.
        card.RaycastTarget = false;
        monitor.fpsText = LabelAt(card.Transform, "Fps", "-- FPS", TopLeft, new Vector2(240f, -38f), new Vector2(440f, 56f), 46f, White, TextAnchor.MiddleLeft);
        monitor.frameTimeText = LabelAt(card.Transform, "FrameTime", "-- ms", TopLeft, new Vector2(240f, -90f), new Vector2(440f, 40f), 30f, Track, TextAnchor.MiddleLeft, false);
        monitor.memoryText = LabelAt(card.Transform, "Memory", "-- MB", TopLeft, new Vector2(240f, -134f), new Vector2(440f, 40f), 30f, Track, TextAnchor.MiddleLeft, false);
        // The whole canvas is switched off, which hides the card and its three texts together.
        canvas.GameObject.SetActive(false);
        return monitor;
    }

    /// <summary>Builds the sections into the HUD's debug panel (or a panel of its own) and wires them to <paramref name="debug"/>.</summary>
    public static void BuildPanel(DebugControl debug, UIControl ui, AdsControl? ads = null)
    {
        var panel = ui.debugPanel ?? OwnPanel(ui);
        // The parent is normally the canvas that holds the panel. A panel without a parent serves
        // as its own container for the button added at the end.
        var canvas = panel.Transform.Parent ?? panel.Transform;
        debug.inGameUIPanel = ui.inGamePanel;

        var card = Drop(Edge(Box(panel.Transform, "Card", Center, new Vector2(0f, 20f), new Vector2(980f, 1420f), Card, 48f), CardEdge), 12f);
        var c = card.Transform;
        // A landscape screen is too short for the tall card: it shrinks to fit the height, and the
        // title and close button move out to its sides instead of hiding under it.
        card.GameObject.AddComponent<LandscapeFit>();
        var turn = panel.GetComponentInParent<OrientationLayout>();
        // The two offsets are for tall and wide screens. On a wide one the title goes 660 units
        // left of the middle, past the card's 490-unit half width. OwnPanel creates no title, so a
        // missing one is simply passed over.
        if (turn != null && panel.Transform.Find("Title") is { } title) turn.Add(UIElement.RectOf(title.GameObject), TopCenter, new Vector2(0f, -120f), new Vector2(-660f, -120f));
        if (turn != null && panel.Transform.Find("CloseButton") is { } close) turn.Add(UIElement.RectOf(close.GameObject), new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(660f, 140f));
        // The three arrays below share this index: entry i gives the tab's caption, face colour
        // and lip colour. Their order must also match the assignments to debug after the loop.
        var sections = new GameObject[4];
        string[] names = ["STATS", "CAMERA", "LOG", "GENERAL"];
        Color[] faces = [Blue, Purple, Green, Orange];
        Color[] lips = [BlueDeep, PurpleDeep, GreenDeep, GoldDeep];
        for (int i = 0; i < sections.Length; i++)
        {
            // The click handler needs its own copy of the index. A for loop has one shared i,
            // which is 4 once the loop ends, so handlers using it would match no section and hide
            // all four.
            int shown = i;
            // Tab centres are 230 apart, at -345, -115, 115 and 345, which leaves 16 units between
            // the 214-wide buttons.
            Button(c, names[i] + "Tab", names[i], TopCenter, new Vector2(-345f + 230f * i, -80f), new Vector2(214f, 100f), faces[i], lips[i], () =>
            {
                // The handler reads the array when clicked, so it also reaches sections that did
                // not exist yet when this tab was made.
                for (int k = 0; k < sections.Length; k++) sections[k].SetActive(k == shown);
            }, 36f);
            sections[i] = Rect(c, names[i].ToLowerInvariant() + "Panel", TopCenter, new Vector2(0f, -160f - SectionHeight * 0.5f), new Vector2(SectionWidth, SectionHeight)).GameObject;
        }
        debug.statsPanel = sections[0];
        debug.cameraPanel = sections[1];
        debug.logPanel = sections[2];
        debug.generalPanel = sections[3];

        BuildStats(debug, sections[0].Transform);
        BuildCamera(debug, sections[1].Transform);
        BuildLog(debug, sections[2].Transform);
        BuildGeneral(debug, sections[3].Transform);
        // Starts from index 1, leaving STATS open, the same state a click on its tab gives.
        for (int k = 1; k < sections.Length; k++) sections[k].SetActive(false);

        // On the HUD, under the panel: the testers' button (shown by the tuning switch) and its
        // stand-in that stays while the HUD is hidden.
        int under = panel.Transform.GetSiblingIndex();
        if (ui.inGamePanel != null)
        {
            // A child of the in-game panel, so it disappears whenever that panel is hidden. It
            // starts inactive and is handed to the ads control, if there is one.
            var hudButton = DebugButton(ui.inGamePanel.Transform, "TesterDebugButton", ui);
            hudButton.SetActive(false);
            if (ads != null) ads.debugBtn = hudButton;
        }
        // Placed on the canvas instead of the in-game panel, because it has to remain visible when
        // that panel is switched off.
        var noUi = DebugButton(canvas, "NoUIDebugButton", ui);
        // Later siblings draw on top. Taking the panel's old index pushes the panel one place up,
        // so the open panel covers this button; left as the last child, the button would show over
        // it.
        noUi.Transform.SetSiblingIndex(under);
        noUi.SetActive(false);
        debug.noUIDebugButton = noUi;
    }

    private static GameObject OwnPanel(UIControl ui)
    {
        // Order 15 puts this canvas above the HUD at 10 and below the performance monitor at 30.
        var canvas = UIElement.CreateCanvas("Debug Canvas", HudContent.CanvasOrder + 5);
        var root = Fill(canvas.Transform, "DebugPanel");
        Panel(root, new Color(0.08f, 0.10f, 0.14f, 0.88f), 0f);
        Button(root.Transform, "CloseButton", "CLOSE", new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(480f, 130f), Slate, SlateDeep, ui.ReturnToGame, 54f);
        // Stored back on the control, so opening the debugger and any later BuildPanel call find
        // this panel instead of making another.
        ui.debugPanel = root.GameObject;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static GameObject DebugButton(Transform parent, string name, UIControl ui)
    {
        var button = Button(parent, name, "DBG", TopLeft, new Vector2(90f, -520f), new Vector2(120f, 120f), Slate, SlateDeep, ui.OpenDebugger, 38f).GameObject;
        // Under the left column's buttons, which a wide screen moves down.
        var at = new Vector2(90f, -520f);
        // Registers (90, -520) for tall screens and, 75 lower, (90, -595) for wide ones. The tall
        // value has to equal the position used at creation. Without an OrientationLayout above the
        // parent the button just stays where it was made.
        parent.GameObject.GetComponentInParent<OrientationLayout>()?.Add(UIElement.RectOf(button), TopLeft, at, at - new Vector2(0f, HudContent.LeftColumnLandscapeDrop));
        return button;
    }

    private static void BuildStats(DebugControl debug, Transform s)
    {
        Heading(s, "Game", 0);
        debug.totalGameTimeText = InfoRow(s, "PlayTime", "Play time", "0:00", 1);
        debug.loadedLevelText = InfoRow(s, "LoadedLevel", "Loaded level", "-", 2);
        debug.totalLevelText = InfoRow(s, "LevelCount", "Levels", "0", 3);
        debug.isRatingShownText = InfoRow(s, "RatingShown", "Rating shown", "False", 4);

        Heading(s, "Game speed", 5.3f);
        (debug.timeScaleSlider, debug.timeScaleValue) = ValueSlider(s, "TimeScale", "Speed", 6.3f, 0f, 3f, Gold);
        // 1 is normal speed. It is set after ValueSlider has applied the 0 to 3 range, so the
        // value falls inside the limits.
        debug.timeScaleSlider.Value = 1f;

        Heading(s, "Performance", 7.8f);
        debug.fpsEnabledText = SwitchRow(s, "Fps", "FPS MONITOR", "OFF", 8.9f, Blue, BlueDeep, debug.ToggleFPS);
    }

    private static void BuildCamera(DebugControl debug, Transform s)
    {
        Heading(s, "Follow offset", 0);
        (debug.camXSlider, debug.camXcurrValue) = ValueSlider(s, "CamX", "X", 1f, -40f, 40f, Red);
        (debug.camYSlider, debug.camYcurrValue) = ValueSlider(s, "CamY", "Y", 2.2f, -40f, 40f, Green);
        (debug.camZSlider, debug.camZcurrValue) = ValueSlider(s, "CamZ", "Z", 3.4f, -40f, 40f, Blue);
        Heading(s, "Field of view", 4.8f);
        (debug.camFOVSlider, debug.camFOVcurrValue) = ValueSlider(s, "CamFOV", "FOV", 5.8f, 20f, 120f, Purple);
        LabelAt(s, "Hint", "Sliders act while this panel is open.", TopCenter, new Vector2(0f, -RowY(7.1f)), new Vector2(SectionWidth, 60f), 34f, InkSoft, TextAnchor.MiddleCenter, false);
        Button(s, "RefreshButton", "READ CAMERA", TopCenter, new Vector2(0f, -RowY(8.4f)), new Vector2(520f, 120f), Slate, SlateDeep, debug.SetDebuggerTexts, 44f);
    }

    private static void BuildLog(DebugControl debug, Transform s)
    {
        debug.debugEnabledText = SwitchRow(s, "Log", "EVENT LOG", "False", 0.2f, Green, GreenDeep, debug.ToggleDebug);

        // Centred 570 down and 760 high, the view spans 190 to 950: below the switch row, which
        // ends at 123, and above the clear button, which starts at 1000.
        var view = Rect(s, "LogView", TopCenter, new Vector2(0f, -190f - 380f), new Vector2(SectionWidth, 760f));
        Edge(Panel(view, new Color(0.10f, 0.12f, 0.16f, 0.95f), 24f), CardEdge, 3f);
        view.GameObject.AddComponent<RectMask>();
        var content = UIElement.CreateElement(view.GameObject, "Content");
        // Stretched across the view's width and pinned to its top edge, with the pivot at the top,
        // so a taller content grows downwards and the first line keeps its place.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = new Vector2(0f, -16f);
        // With stretched anchors the width is relative to the parent: -40 means 20 units narrower
        // on both sides. The height of 60 is absolute.
        content.SizeDelta = new Vector2(-40f, 60f);
        var logs = content.GameObject.AddComponent<Text>();
        logs.Value = "";
        logs.FontSize = 30f;
        logs.Color = new Color(0.86f, 0.92f, 0.86f);
        logs.Alignment = TextAnchor.UpperLeft;
        logs.Bold = false;
        logs.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Long lines wrap instead of running sideways, which suits the vertical-only scrolling.
        // Lines are cut at the content's height, so that height bounds what the log can show.
        logs.VerticalOverflow = VerticalWrapMode.Truncate;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        debug.logsText = logs;

        Button(s, "ClearLogButton", "CLEAR LOG", TopCenter, new Vector2(0f, -1060f), new Vector2(520f, 120f), Slate, SlateDeep, debug.ClearLogs, 44f);
    }

    private static void BuildGeneral(DebugControl debug, Transform s)
    {
        Heading(s, "Build", 0);
        debug.versionText = InfoRow(s, "Version", "Version", "v0", 1);
        debug.platformText = InfoRow(s, "Platform", "Platform", "-", 2);
        debug.gameNameText = InfoRow(s, "Product", "Product", "-", 3);
        debug.systemLanguageText = InfoRow(s, "Language", "Language", "-", 4);

        debug.uiEnabledText = SwitchRow(s, "UI", "HUD", "ON", 5.3f, Blue, BlueDeep, debug.ToggleUI);
        // The pair sits at -230 and 230 with a width of 420, leaving a gap of 40 in the middle.
        Button(s, "AddMoneyButton", "+100K", TopCenter, new Vector2(-230f, -RowY(6.75f)), new Vector2(420f, 120f), Gold, GoldDeep, debug.AddMoney, 46f);
        Button(s, "ClearSaveButton", "CLEAR SAVE", TopCenter, new Vector2(230f, -RowY(6.75f)), new Vector2(420f, 120f), Red, new Color(0.72f, 0.18f, 0.18f, 1f), debug.ClearPrefs, 46f);

        Heading(s, "Flat materials (hex colour)", 8.0f);
        // The three codes are repeated as placeholders in the rows below. Change both together, or
        // the hint will show a colour the material does not start with.
        debug.assetMat = Material.FromColor(Hex("F4A259"), "Debug Assets");
        debug.floorMat = Material.FromColor(Hex("B8C0CC"), "Debug Floors");
        debug.bgMat = Material.FromColor(Hex("5B8DEF"), "Debug Backgrounds");
        debug.assetColors = MaterialRow(s, "Assets", "ASSETS", "F4A259", 9.1f, debug.ToggleAssetMaterial, debug.SetAssetMaterialColor);
        debug.floorColor = MaterialRow(s, "Floors", "FLOORS", "B8C0CC", 10.3f, debug.ToggleFloorMaterial, debug.SetFloorMaterialColor);
        // The lowest row: 11.5 is centred at 50 + 1035 = 1085 and its buttons end at 1135, inside
        // the 1180-high section. Another full row would not fit.
        debug.bgColor = MaterialRow(s, "Backgrounds", "WALLS", "5B8DEF", 11.5f, debug.ToggleBGMaterial, debug.SetBackgroundMaterialColor);
    }

    /// <summary>
    /// Codes are passed without the leading "#". One that cannot be parsed gives white instead of
    /// an error.
    /// </summary>
    private static Color Hex(string code) => DebugControl.TryParseHex(code, out var c) ? c : Color.White;

    // Rows: every row is 90 units of height, row 0 at the top of the section.

    private static float RowY(float row) => 50f + row * 90f;

    /// <summary>
    /// Row numbers may be fractional to open gaps between groups: row 5.3 lies at 50 + 477 = 527
    /// units from the top.
    /// </summary>
    private static void Heading(Transform s, string text, float row)
        => LabelAt(s, "Heading " + text, text.ToUpperInvariant(), TopLeft, new Vector2(SectionWidth * 0.5f, -RowY(row)), new Vector2(SectionWidth, 70f), 36f, InkSoft, TextAnchor.MiddleLeft);

    /// <summary>
    /// Returns only the value label, which the caller keeps so the text can be updated; the caption
    /// is fixed. The caption covers 20 to 360 from the left and the value 400 to 880, so they do
    /// not overlap.
    /// </summary>
    private static Text InfoRow(Transform s, string name, string caption, string value, float row)
    {
        var line = Rect(s, name, TopCenter, new Vector2(0f, -RowY(row)), new Vector2(SectionWidth, 80f));
        Panel(line, Track, 20f).RaycastTarget = false;
        LabelAt(line.Transform, "Caption", caption, Left, new Vector2(190f, 0f), new Vector2(340f, 70f), 38f, InkSoft, TextAnchor.MiddleLeft, false);
        return LabelAt(line.Transform, "Value", value, Right, new Vector2(-260f, 0f), new Vector2(480f, 70f), 40f, Ink, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// The slider row covers -450 to 310 around the centre and the number 310 to 450, filling the
    /// section's width exactly. Widening one means narrowing the other.
    /// </summary>
    private static (Slider slider, Text value) ValueSlider(Transform s, string name, string caption, float row, float min, float max, Color fill)
    {
        var slider = SliderRow(s, name, caption, new Vector2(-70f, -RowY(row)), 760f, fill);
        slider.MinValue = min;
        slider.MaxValue = max;
        var value = LabelAt(s, name + "Value", "0", TopCenter, new Vector2(380f, -RowY(row)), new Vector2(140f, 80f), 42f, Ink, TextAnchor.MiddleRight);
        return (slider, value);
    }

    /// <summary>
    /// The pill shows only the starting state given here. The click handler is responsible for
    /// writing the new state through the returned label; nothing in the row does it.
    /// </summary>
    private static Text SwitchRow(Transform s, string name, string caption, string state, float row, Color face, Color lip, Action onClick)
    {
        Button(s, name + "Button", caption, TopCenter, new Vector2(-150f, -RowY(row)), new Vector2(560f, 110f), face, lip, onClick, 42f);
        var pill = Box(s, name + "State", TopCenter, new Vector2(300f, -RowY(row)), new Vector2(260f, 90f), Shade, 45f);
        pill.RaycastTarget = false;
        return Label(pill.Transform, "Value", state, 40f, White);
    }

    /// <summary>
    /// Typing alone changes no material: toggle runs from the left button and apply from SET, and
    /// the caller stores the returned field so that apply can read the code.
    /// </summary>
    private static InputField MaterialRow(Transform s, string name, string caption, string code, float row, Action toggle, Action apply)
    {
        float y = -RowY(row);
        Button(s, name + "Swap", caption, TopCenter, new Vector2(-290f, y), new Vector2(300f, 100f), Slate, SlateDeep, toggle, 38f);
        var box = Edge(Box(s, name + "Color", TopCenter, new Vector2(50f, y), new Vector2(320f, 90f), White, 20f), CardEdge, 3f);
        LabelAt(box.Transform, "Hash", "#", Left, new Vector2(30f, 0f), new Vector2(40f, 80f), 40f, InkSoft);
        // The typed text and the hint share one rectangle because the field shows one or the
        // other. Both begin at 50, right after the "#", which is a separate label and not part of
        // the field's text.
        var typed = LabelAt(box.Transform, "Text", "", Left, new Vector2(170f, 0f), new Vector2(240f, 80f), 40f, Ink, TextAnchor.MiddleLeft);
        var hint = LabelAt(box.Transform, "Placeholder", code, Left, new Vector2(170f, 0f), new Vector2(240f, 80f), 40f, CardEdge, TextAnchor.MiddleLeft, false);
        var field = box.GameObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.TextComponent = typed;
        field.Placeholder = hint;
        field.CharacterLimit = 9;
        Button(s, name + "Set", "SET", TopCenter, new Vector2(340f, y), new Vector2(200f, 100f), Green, GreenDeep, apply, 40f);
        return field;
    }

}

using Varnel.Presentation;
using Varnel.Progression;
using static Varnel.Presentation.UiKit;

namespace Varnel.Content;

/// <summary>
/// The screen layer of the shipped game, built in code: HUD, panels and pop-up templates wired into
/// the <see cref="UIControl"/> that uses them, the celebration effect, and the audio sources and clips.
/// </summary>
public static class HudContent
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopCenter = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 BottomCenter = new(0.5f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>Sorting order of the HUD canvas: above world labels and other overlays.</summary>
    public const int CanvasOrder = 10;

    // Top bar rows, in canvas units from the top edge: the counters' row, then (portrait) the experience
    // bar and the level tag under it. The side buttons start below all of them.
    private const float Margin = 36f;
    private const float TopRow = 88f;
    private const float XpRowPortrait = 208f;
    private const float TagRowPortrait = 318f;
    private const float TagRowLandscape = 182f;
    private const float SideRow = 240f;

    /// <summary>
    /// On a wide screen the shop tag hangs under the money counter instead of under the experience bar,
    /// so the band the HUD takes off the top of a low screen is only the counters' row.
    /// </summary>
    public static readonly Vector2 ShopTagLandscape = new(Margin + 140f, -(TopRow + 55f + 16f + 38f));

    /// <summary>The achievement banner's place on a tall screen: centred between the left buttons (to 150) and the minimap (from 794).</summary>
    private static readonly Vector2 BannerPortrait = new(-68f, -322f);

    /// <summary>The left column's buttons on a wide screen start this far down, below the shop tag.</summary>
    public const float LeftColumnLandscapeDrop = 75f;

    public static Canvas Build(ShellObjects shell)
    {
        AddWinParticles(shell.MainCamera);
        return Build(shell.UI);
    }

    /// <summary>Builds the canvas with every panel and pop-up template and hands them to <paramref name="ui"/>.</summary>
    public static Canvas Build(UIControl ui)
    {
        var canvas = UIElement.CreateCanvas("HUD Canvas", CanvasOrder);
        var root = canvas.Transform;
        BuildInGame(ui, root);
        // Inside the in-game panel: whatever hides the play HUD (the pause card, a full panel) hides the hint too.
        BuildStartHint(ui, ui.inGamePanel!.Transform);
        // Pop-ups sit above the HUD and under the menus, so a banner never covers the pause card.
        BuildTemplates(ui, Fill(root, "Popups").Transform);
        var modes = ModesPanelContent.Build(ui, root);
        var selector = BuildLevelSelect(ui, root, modes);
        BuildPause(ui, root, selector, modes);
        AddLevelTag(ui, selector);
        BuildEndPanels(ui, root);
        BuildDebugPanel(ui, root);
        BuildFade(ui, root);
        return canvas;
    }

    private static void BuildInGame(UIControl ui, Transform canvas)
    {
        var hud = Fill(canvas, "InGamePanel");
        ui.inGamePanel = hud.GameObject;
        var t = hud.Transform;
        var layout = canvas.GameObject.AddComponent<OrientationLayout>();

        // Top bar: money on the left, gems on the right, the experience bar between them (landscape)
        // or under them (portrait, where the three do not fit in one row).
        var money = Drop(Box(t, "Money", TopLeft, new Vector2(Margin + 200f, -TopRow), new Vector2(400f, 110f), HudShade, 55f), 5f, 0.18f);
        money.RaycastTarget = false;
        var coin = Edge(Circle(money.Transform, "MoneyIcon", Left, new Vector2(56f, 0f), 92f, GoldDeep), new Color(1f, 0.92f, 0.6f, 1f), 3f);
        Circle(coin.Transform, "Face", Center, new Vector2(0f, 4f), 76f, Gold);
        LabelAt(coin.Transform, "Sign", "$", Center, new Vector2(0f, 4f), new Vector2(80f, 80f), 52f, GoldDeep);
        ui.moneyUIImage = coin.RectTransform;
        // The coin the cash flies into pops, not the whole counter: grown by a quarter, the counter ran
        // off the screen's left edge and over the bar beside it.
        ui.moneyBump = coin.GameObject.AddComponent<UIBump>();
        ui.moneyText = LabelAt(money.Transform, "MoneyText", "0", Left, new Vector2(252f, 2f), new Vector2(270f, 100f), 62f, White, TextAnchor.MiddleLeft);
        ui.moneyDetailText = ui.moneyText;

        // Gems: shown, not yet earned by any rule.
        var gems = Drop(Box(t, "Gems", TopRight, new Vector2(-Margin - 130f, -TopRow), new Vector2(260f, 110f), HudShade, 55f), 5f, 0.18f);
        gems.RaycastTarget = false;
        var gem = Edge(Circle(gems.Transform, "GemIcon", Left, new Vector2(56f, 0f), 86f, Purple), new Color(0.85f, 0.75f, 1f, 1f), 3f);
        LabelAt(gem.Transform, "Star", "★", Center, new Vector2(0f, 2f), new Vector2(80f, 80f), 50f, White);
        ui.gemText = LabelAt(gems.Transform, "GemText", "0", Left, new Vector2(180f, 2f), new Vector2(150f, 100f), 60f, White, TextAnchor.MiddleLeft);

        // Compact experience view: a level badge at the left end of a wide bar.
        var xp = Rect(t, "PlayerXpInGame", TopCenter, new Vector2(0f, -XpRowPortrait), new Vector2(640f, 104f));
        ui.playerXpInGame = xp.GameObject;
        var xpBar = Bar(xp.Transform, "XPBar", Center, new Vector2(24f, 0f), new Vector2(592f, 68f), HudShade, Green, 7f);
        Drop(xpBar.GameObject.GetComponent<Image>()!, 5f, 0.18f);
        ui.playerXPBarHUD = xpBar;
        ui.playerXpValueHUD = LabelAt(xp.Transform, "XPValue", "0xp", Center, new Vector2(48f, 2f), new Vector2(480f, 64f), 42f, White);
        Edge(ui.playerXpValueHUD, new Color(0.05f, 0.2f, 0.08f, 0.55f), 2f);
        var badge = Drop(Edge(Circle(xp.Transform, "LevelBadge", Left, new Vector2(52f, 0f), 104f, Blue), White, 6f), 5f, 0.22f);
        badge.RaycastTarget = false;
        ui.levelValueHUD = Label(badge.Transform, "LevelValue", "1", 52f, White);
        layout.Add(xp, TopCenter, new Vector2(0f, -XpRowPortrait), new Vector2(0f, -TopRow));
        var fit = xp.GameObject.AddComponent<RowFit>();
        fit.left = money.RectTransform;
        fit.right = gems.RectTransform;

        // Detailed experience card, shown in the close-up view.
        var detail = Drop(Edge(Box(t, "PlayerXpDetail", BottomCenter, new Vector2(0f, 300f), new Vector2(900f, 330f), Card, 48f), CardEdge));
        ui.playerXpDetail = detail.GameObject;
        ui.levelTitle = LabelAt(detail.Transform, "LevelTitle", "Newcomer", TopCenter, new Vector2(0f, -62f), new Vector2(820f, 80f), 58f, Ink);
        ui.levelValueDetail = LabelAt(detail.Transform, "LevelValue", "Level 1", TopCenter, new Vector2(0f, -132f), new Vector2(820f, 60f), 42f, InkSoft);
        ui.playerXPBarDetail = Bar(detail.Transform, "XPBar", TopCenter, new Vector2(0f, -212f), new Vector2(780f, 56f), Track, Orange);
        ui.playerXpValueDetail = LabelAt(detail.Transform, "XPValue", "0xp", TopCenter, new Vector2(0f, -280f), new Vector2(780f, 60f), 40f, InkSoft);
        detail.GameObject.SetActive(false);
        layout.Add(detail.RectTransform, BottomCenter, new Vector2(0f, 300f), new Vector2(0f, 230f));

        // Mode variants, under the experience bar: the arcade idle level tag (it opens the level
        // selector), or the runner's progress bar.
        var levels = Rect(t, "LevelsPanel", TopCenter, new Vector2(0f, -TagRowPortrait), new Vector2(280f, 76f));
        ui.levelsPanel = levels.GameObject;
        layout.Add(levels, TopCenter, new Vector2(0f, -TagRowPortrait), TopLeft, ShopTagLandscape);
        var runner = Rect(t, "RunnerPanel", TopCenter, new Vector2(0f, -TagRowPortrait), new Vector2(700f, 70f));
        ui.runnerPanel = runner.GameObject;
        ui.completeSlider = Bar(runner.Transform, "Progress", Center, Vector2.Zero, new Vector2(700f, 60f), Shade, Gold);
        var runnerLabel = LabelAt(runner.Transform, "LevelLabel", "Level 1", Center, Vector2.Zero, new Vector2(600f, 60f), 38f, White);
        ui.colorCounterText = LabelAt(runner.Transform, "ColorCounter", "", Center, new Vector2(0f, -80f), new Vector2(600f, 60f), 40f, White);
        runner.GameObject.SetActive(false);
        layout.Add(runner, TopCenter, new Vector2(0f, -TagRowPortrait), new Vector2(0f, -TagRowLandscape));

        // Round buttons on the right edge, clear of the top bar: pause under the gems, close-up low on the side.
        var pause = Button(t, "PauseButton", "II", TopRight, new Vector2(-Margin - 60f, -SideRow), new Vector2(120f, 120f), Blue, BlueDeep, () => ui.TogglePausePanel(ui.pausePanel!), 52f, round: true);
        layout.Add(pause.RectTransform(), TopRight, new Vector2(-Margin - 60f, -SideRow), new Vector2(-Margin - 60f, -SideRow));
        var zoom = Button(t, "CloseUpButton", "ZOOM", BottomRight, new Vector2(-Margin - 70f, 640f), new Vector2(140f, 140f), Purple, PurpleDeep, ui.TogglePlayerCam, 34f, round: true);
        layout.Add(zoom.RectTransform(), BottomRight, new Vector2(-Margin - 70f, 640f), new Vector2(-Margin - 70f, 110f));

        var joystick = Rect(t, "JoystickPanel", BottomCenter, new Vector2(0f, 420f), new Vector2(1080f, 840f));
        ui.joystickPanel = joystick.GameObject;
        joystick.GameObject.SetActive(false);

        // Upgrade panel: a bottom card the upgrade zones open.
        var upgrade = Drop(Edge(Box(t, "UpgradePanel", BottomCenter, new Vector2(0f, 260f), new Vector2(960f, 420f), Card, 48f), CardEdge));
        LabelAt(upgrade.Transform, "Title", "Upgrades", TopLeft, new Vector2(240f, -60f), new Vector2(400f, 70f), 48f, Ink, TextAnchor.MiddleLeft);
        ui.upgradePanel = upgrade.GameObject;
        upgrade.GameObject.SetActive(false);
        layout.Add(upgrade.RectTransform, BottomCenter, new Vector2(0f, 260f), new Vector2(0f, 240f));

        ui.levelVariables = new[] { runnerLabel };

        // Under the shop tag (on a wide screen under the experience bar), clear of the side buttons and
        // the map: shown only while the save cannot be written.
        var saveOff = Drop(Box(t, "SaveWarning", TopCenter, new Vector2(0f, -TagRowPortrait - 100f), new Vector2(460f, 72f), Red, 36f), 4f, 0.18f);
        layout.Add(saveOff.RectTransform, TopCenter, new Vector2(0f, -TagRowPortrait - 100f), new Vector2(0f, -TagRowLandscape));
        saveOff.RaycastTarget = false;
        LabelAt(saveOff.Transform, "Text", SaveWarning.Message, Center, new Vector2(0f, 1f), new Vector2(430f, 60f), 34f, White).RaycastTarget = false;
        hud.GameObject.AddComponent<SaveWarning>().pill = saveOff.GameObject;
        saveOff.GameObject.SetActive(false);

        // World labels fade out under the top bar: the counters, the experience bar and (on a tall
        // screen) the level tag; they hide under the side buttons and, on a wide screen, the tag.
        var band = canvas.GameObject.AddComponent<HudSafeArea>();
        band.topCovers.AddRange([money.RectTransform, gems.RectTransform, xp, runner]);
        band.tallTopCovers.Add(levels);
        band.sideCovers.AddRange([pause.RectTransform(), zoom.RectTransform()]);
        if (GameObject.FindFirstObjectByType<ProgressionPanels>(true)?.hudButtons is { } progression)
        {
            foreach (var button in progression.GetComponentsInChildren<Button>(true)) band.sideCovers.Add(UIElement.RectOf(button.GameObject));
        }
    }

    private static void AddLevelTag(UIControl ui, GameObject selector)
    {
        var levels = ui.levelsPanel!.Transform;
        // It names the shop ("Shop 1"): beside the player's level circle, "Level 1" read as a second level.
        var tag = Button(levels, "LevelTag", "Shop 1", Center, Vector2.Zero, new Vector2(280f, 76f), new Color(1f, 1f, 1f, 0.95f), CardEdge, () => ui.TogglePausePanel(selector), 40f);
        var caption = tag.GameObject.GetComponentInChildren<Text>(true)!;
        caption.Color = Ink;
        ui.shopNameTexts = [.. ui.shopNameTexts, caption];
    }

    /// <summary>Canvas units from the bottom edge to the start hint's middle, on a tall and on a wide screen.</summary>
    public const float StartHintRaisePortrait = 150f;
    public const float StartHintRaiseLandscape = 80f;

    private static void BuildStartHint(UIControl ui, Transform panel)
    {
        // A pill at the bottom edge; the hand inside it sways to show the drag. Nothing floats over the world.
        // On a low screen it hugs the edge: higher, it covered the fruit pile the first instruction points at.
        var hint = Rect(panel, "StartHint", BottomCenter, new Vector2(0f, StartHintRaisePortrait), new Vector2(800f, 130f));
        panel.GameObject.GetComponentInParent<OrientationLayout>()?.Add(hint, BottomCenter, new Vector2(0f, StartHintRaisePortrait), new Vector2(0f, StartHintRaiseLandscape));
        ui.tutorial = hint.GameObject;
        var pill = Drop(Box(hint.Transform, "Pill", Center, Vector2.Zero, new Vector2(800f, 120f), HudShade, 60f), 5f, 0.18f);
        pill.RaycastTarget = false;
        var text = LabelAt(pill.Transform, "Text", "HOLD & DRAG TO MOVE", Center, new Vector2(70f, 2f), new Vector2(600f, 100f), 48f, White);
        text.RaycastTarget = false;
        var track = Box(pill.Transform, "Track", Left, new Vector2(110f, 0f), new Vector2(150f, 16f), new Color(1f, 1f, 1f, 0.25f), 8f);
        track.RaycastTarget = false;
        var hand = Drop(Circle(pill.Transform, "Hand", Left, new Vector2(110f, 0f), 76f, White), 4f);
        hand.RaycastTarget = false;
        var ring = Circle(hand.Transform, "Ring", Center, Vector2.Zero, 40f, Blue);
        ring.RaycastTarget = false;
        var sway = hint.GameObject.AddComponent<Sway>();
        sway.target = hand.RectTransform;
        sway.centre = new Vector2(110f, 0f);
        sway.reach = 52f;
    }

    /// <summary>Hides <paramref name="from"/> and shows <paramref name="to"/>, still paused.</summary>
    private static void Swap(GameObject from, GameObject to)
    {
        from.SetActive(false);
        to.SetActive(true);
    }

    private static GameObject BuildPause(UIControl ui, Transform canvas, GameObject selector, GameObject modes)
    {
        var root = Fill(canvas, "PausePanel");
        Panel(root, Dim, 0f);
        ui.pausePanel = root.GameObject;
        var card = Drop(Edge(Box(root.Transform, "Card", Center, Vector2.Zero, new Vector2(900f, 1000f), Card, 56f), CardEdge), 12f);
        var c = card.Transform;
        LabelAt(c, "Title", "PAUSED", TopCenter, new Vector2(0f, -85f), new Vector2(800f, 100f), 76f, Ink);
        ui.bgmSlider = SliderRow(c, "Music", "Music", new Vector2(0f, -195f), 780f, Blue);
        ui.sfxSlider = SliderRow(c, "Effects", "Effects", new Vector2(0f, -295f), 780f, Green);
        ui.hapticSlider = SliderRow(c, "Haptics", "Haptics", new Vector2(0f, -395f), 780f, Purple);

        var quality = Button(c, "QualityButton", Localization.Lookup("HIGH"), TopCenter, new Vector2(-195f, -515f), new Vector2(360f, 110f), Blue, BlueDeep, ui.ToggleQuality, 46f);
        ui.qualityText = quality.GameObject.GetComponentInChildren<Text>(true);
        // "HIGH" alone did not say what is high: a small heading names the setting over the value.
        var face = quality.Transform.Find("Face")!;
        ui.qualityText!.RectTransform.OffsetMax = new Vector2(0f, -30f);
        ui.qualityText.FontSize = 40f;
        LabelAt(face, "Heading", "GRAPHICS", TopCenter, new Vector2(0f, -24f), new Vector2(320f, 34f), 30f, White.WithAlpha(0.85f));
        Button(c, "LevelsButton", "LEVELS", TopCenter, new Vector2(195f, -515f), new Vector2(360f, 110f), Purple, PurpleDeep, () => Swap(root.GameObject, selector), 46f);
        Button(c, "ModesButton", "MODES", TopCenter, new Vector2(-195f, -640f), new Vector2(360f, 110f), Orange, GoldDeep, () => Swap(root.GameObject, modes), 46f);
        Button(c, "PrivacyButton", "PRIVACY", TopCenter, new Vector2(195f, -640f), new Vector2(360f, 110f), Slate, SlateDeep, ui.PrivacyPolicy, 46f);
        Button(c, "DebugButton", "DEBUG", TopCenter, new Vector2(0f, -765f), new Vector2(360f, 110f), Slate, SlateDeep, ui.OpenDebugger, 46f);
        Button(c, "ResumeButton", "RESUME", BottomCenter, new Vector2(0f, 95f), new Vector2(640f, 130f), Green, GreenDeep, () => ui.TogglePausePanel(ui.pausePanel!), 60f);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static GameObject BuildLevelSelect(UIControl ui, Transform canvas, GameObject modes)
    {
        var root = Fill(canvas, "LevelSelectPanel");
        Panel(root, Dim, 0f);
        var card = Drop(Edge(Box(root.Transform, "Card", Center, Vector2.Zero, new Vector2(900f, 1000f), Card, 56f), CardEdge), 12f);
        var c = card.Transform;
        LabelAt(c, "Title", "LEVELS", TopCenter, new Vector2(0f, -85f), new Vector2(800f, 100f), 72f, Ink);
        // A scrolling grid: any number of levels fits the card.
        var view = Rect(c, "Viewport", TopCenter, new Vector2(0f, -495f), new Vector2(800f, 620f));
        Panel(view, new Color(1f, 1f, 1f, 0f), 0f);
        view.GameObject.AddComponent<RectMask>();
        var grid = UIElement.CreateElement(view.GameObject, "Grid");
        grid.AnchorMin = new Vector2(0f, 1f);
        grid.AnchorMax = new Vector2(1f, 1f);
        grid.Pivot = new Vector2(0.5f, 1f);
        grid.AnchoredPosition = Vector2.Zero;
        grid.SizeDelta = new Vector2(0f, 620f);
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(170f, 150f);
        layout.CellSpacing = new Vector2(32f, 28f);
        layout.Padding = new Padding(0f, 0f, 8f, 16f);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.FitContent = true;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = grid;
        scroll.Horizontal = false;
        // The template of the level buttons; the start-up copies it once per level and names each copy its number.
        var template = Button(grid.Transform, "LevelButton", "1", TopLeft, Vector2.Zero, new Vector2(170f, 150f), Orange, GoldDeep, null, 60f);
        template.GameObject.AddComponent<LevelButton>();
        template.Colors = template.Colors with { DisabledColor = new Color(0.75f, 0.75f, 0.78f, 0.9f) };
        ui.buttonPrefab = template;
        Button(c, "BackButton", "BACK", BottomCenter, new Vector2(-200f, 110f), new Vector2(360f, 130f), Blue, BlueDeep, () => ui.TogglePausePanel(root.GameObject), 54f);
        Button(c, "ModesButton", "MODES", BottomCenter, new Vector2(200f, 110f), new Vector2(360f, 130f), Purple, PurpleDeep, () => Swap(root.GameObject, modes), 54f);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static void BuildEndPanels(UIControl ui, Transform canvas)
    {
        ui.winPanel = EndPanel(canvas, "WinPanel", "LEVEL COMPLETE!", "Great work, the shop is booming.", "NEXT", "★", Green, GreenDeep, ui.NextLevel);
        ui.losePanel = EndPanel(canvas, "LosePanel", "LEVEL FAILED", "Don't give up, try again!", "RETRY", "!", Orange, GoldDeep, ui.Restart);
    }

    private static GameObject EndPanel(Transform canvas, string name, string title, string line, string action, string mark, Color face, Color lip, Action onClick)
    {
        var root = Fill(canvas, name);
        Panel(root, Dim, 0f);
        var card = Drop(Edge(Box(root.Transform, "Card", Center, Vector2.Zero, new Vector2(880f, 640f), Card, 56f), CardEdge), 12f);
        var c = card.Transform;
        var badge = Edge(Circle(c, "Badge", TopCenter, Vector2.Zero, 200f, face), White, 8f);
        Label(badge.Transform, "Mark", mark, 110f, White);
        LabelAt(c, "Title", title, TopCenter, new Vector2(0f, -190f), new Vector2(820f, 100f), 72f, Ink);
        LabelAt(c, "Line", line, TopCenter, new Vector2(0f, -285f), new Vector2(800f, 80f), 42f, InkSoft, TextAnchor.MiddleCenter, false);
        Button(c, "ActionButton", action, BottomCenter, new Vector2(0f, 120f), new Vector2(560f, 160f), face, lip, onClick, 64f);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static void BuildDebugPanel(UIControl ui, Transform canvas)
    {
        // The testers' panel fills this; its own close button brings the game back.
        var root = Fill(canvas, "DebugPanel");
        Panel(root, new Color(0.08f, 0.10f, 0.14f, 0.88f), 0f);
        LabelAt(root.Transform, "Title", "DEBUG", TopCenter, new Vector2(0f, -120f), new Vector2(800f, 100f), 64f, White);
        Button(root.Transform, "CloseButton", "CLOSE", BottomCenter, new Vector2(0f, 140f), new Vector2(480f, 130f), Slate, SlateDeep, ui.ReturnToGame, 54f);
        ui.debugPanel = root.GameObject;
        root.GameObject.SetActive(false);
    }

    private static void BuildTemplates(UIControl ui, Transform canvas)
    {
        // Message pop-up: a pill in the upper middle; copies are made next to the template.
        var popup = Drop(Box(canvas, "Communicator", Center, new Vector2(0f, 140f), new Vector2(820f, 120f), new Color(0.10f, 0.14f, 0.18f, 0.86f), 60f), 6f);
        popup.RaycastTarget = false;
        var comm = popup.GameObject.AddComponent<UICommunicator>();
        comm.message = Label(popup.Transform, "Message", "", 52f, White);
        popup.GameObject.SetActive(false);
        ui.communicator = popup.GameObject;

        // Achievement banner: a compact white card clear of the counters and the experience bar, which an
        // achievement often fills at the same moment. Tall screen: over the shop tag, in the span between
        // the left buttons and the minimap; wide screen: under the middle of the counters' row. It rises
        // into place from below, so it never passes over the bar either.
        var banner = Drop(Edge(Box(canvas, "AchievementBanner", TopCenter, BannerPortrait, new Vector2(620f, 104f), Card, 34f), Gold, 4f), 8f);
        banner.RaycastTarget = false;
        banner.GameObject.AddComponent<CanvasGroup>();
        var slots = banner.GameObject.AddComponent<AchievementCommunicator>();
        slots.icon = Edge(Circle(banner.Transform, "Icon", Left, new Vector2(60f, 0f), 80f, Gold), GoldDeep, 3f);
        Label(slots.icon.Transform, "Star", "★", 48f, White);
        slots.header = LabelAt(banner.Transform, "Header", "", TopLeft, new Vector2(368f, -34f), new Vector2(480f, 46f), 38f, Ink, TextAnchor.MiddleLeft);
        slots.subText = LabelAt(banner.Transform, "SubText", "", TopLeft, new Vector2(368f, -74f), new Vector2(480f, 38f), 28f, InkSoft, TextAnchor.MiddleLeft, false);
        banner.GameObject.SetActive(false);
        ui.achievementCommunicator = banner.GameObject;
        canvas.GameObject.GetComponentInParent<OrientationLayout>()?.Add(banner.RectTransform, TopCenter, BannerPortrait, new Vector2(0f, -200f));

        // Flying cash icon: a small gold coin.
        var cash = Rect(canvas, "CashIcon", Center, Vector2.Zero, new Vector2(84f, 84f));
        Panel(cash, GoldDeep, 42f).RaycastTarget = false;
        var face = Circle(cash.Transform, "Face", Center, new Vector2(0f, 3f), 70f, Gold);
        face.RaycastTarget = false;
        LabelAt(face.Transform, "Sign", "$", Center, Vector2.Zero, new Vector2(70f, 70f), 44f, GoldDeep);
        cash.GameObject.SetActive(false);
        ui.collectiblePrefab = cash.GameObject;
    }

    private static void BuildFade(UIControl ui, Transform canvas)
    {
        var fade = Fill(canvas, "Fade");
        var image = Panel(fade, new Color(0.04f, 0.05f, 0.08f, 0f), 0f);
        image.RaycastTarget = false;
        var animator = fade.GameObject.AddComponent<Animator>();
        animator.Controller = Animators.FadePanel;
        animator.UseUnscaledTime = true;
        fade.GameObject.AddComponent<ScreenFade>();
        ui.fadePanel = animator;
    }

    /// <summary>The celebration on a win: confetti in front of the main camera, its first child (shown by a win).</summary>
    public static GameObject AddWinParticles(GameObject mainCamera)
    {
        var fx = new GameObject("WinParticles");
        fx.Transform.SetParent(mainCamera.Transform, false);
        fx.Transform.SetSiblingIndex(0);
        fx.Transform.LocalPosition = new Vector3(0f, -1.5f, 6f);
        var confetti = fx.AddComponent<ParticleSystem>();
        confetti.PlayOnAwake = true;
        confetti.Looping = true;
        confetti.Duration = 2f;
        confetti.StartLifetime = new FloatRange(1.4f, 2.2f);
        confetti.StartSpeed = new FloatRange(6f, 9f);
        confetti.StartSize = new FloatRange(0.12f, 0.22f);
        confetti.StartColor = new Color(1f, 0.78f, 0.2f);
        confetti.StartColorAlt = new Color(0.35f, 0.7f, 1f);
        confetti.GravityModifier = 0.5f;
        confetti.RateOverTime = 40f;
        confetti.Bursts = [new ParticleBurst(0f, 80)];
        confetti.Shape = ParticleShape.Cone;
        confetti.ShapeAngle = 35f;
        confetti.ShapeRadius = 1.5f;
        confetti.AngularVelocity = new FloatRange(-6f, 6f);
        confetti.SimulationSpace = ParticleSimulationSpace.Local;
        confetti.UseUnscaledTime = true;
        fx.SetActive(false);
        return fx;
    }

    /// <summary>Four effect sources, two music sources and the ambient one under the audio object, and the clips.</summary>
    public static void BuildAudio(AudioControl audio)
    {
        var obj = audio.GameObject;
        for (int i = 0; i < 4; i++) obj.CreateChild("SFX" + i).Tag = "SFX";
        for (int i = 0; i < 2; i++) obj.CreateChild("BGM" + i).Tag = "BGM";
        obj.CreateChild("Ambient").Tag = "Ambient";
        foreach (var child in obj.Transform.Children) child.GameObject.AddComponent<AudioSource>();
        audio.winSFX = Sounds.Get(Sounds.Win);
        audio.loseSFX = Sounds.Get(Sounds.Lose);
        audio.exclamations = Sounds.Cheers;
        audio.collect = Sounds.Get(Sounds.Collect);
        audio.drop = Sounds.Get(Sounds.Drop);
        audio.unlock = Sounds.Get(Sounds.Unlock);
        audio.purchase = Sounds.Get(Sounds.Purchase);
        audio.powerup = Sounds.Get(Sounds.Powerup);
        audio.cash = Sounds.Get(Sounds.Cash);
        audio.levelUp = Sounds.Get(Sounds.LevelUp);
        audio.achievement = Sounds.Get(Sounds.Achievement);
        audio.buttonSFX = Sounds.Get(Sounds.Button);
        audio.errorSFX = Sounds.Get(Sounds.Error);
        audio.bgm = Sounds.Music;
    }

}

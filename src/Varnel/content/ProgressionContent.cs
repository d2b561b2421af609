using System.Globalization;
using Varnel.Presentation;
using Varnel.Progression;

namespace Varnel.Content;

/// <summary>The progression pieces of the shipped scene: level titles, the level-up effect, the statistics and achievements panels.</summary>
public static class ProgressionContent
{
    /// <summary>One title per level, indexed by level number (entry 0 is never shown).</summary>
    public static readonly IReadOnlyList<string> LevelTitles =
    [
        "Newcomer",
        "Shop Hand",
        "Stock Runner",
        "Shelf Filler",
        "Till Minder",
        "Floor Walker",
        "Friendly Face",
        "Crate Carrier",
        "Aisle Keeper",
        "Counter Pro",
        "Junior Clerk",
        "Clerk",
        "Senior Clerk",
        "Stock Keeper",
        "Restock Ace",
        "Cash Handler",
        "Queue Tamer",
        "Shift Lead",
        "Floor Captain",
        "Supervisor",
        "Assistant Manager",
        "Store Manager",
        "Merchant",
        "Trader",
        "Dealmaker",
        "Shopkeeper",
        "Master Shopkeeper",
        "Bazaar Boss",
        "Market Runner",
        "Market Maven",
        "Retail Star",
        "Retail Veteran",
        "Retail Legend",
        "Franchise Owner",
        "Chain Founder",
        "District Mogul",
        "City Mogul",
        "Trade Baron",
        "Merchant Prince",
        "Commerce King",
        "Tycoon",
        "Grand Tycoon",
        "Magnate",
        "Mega Magnate",
        "Industry Titan",
        "Empire Builder",
        "Retail Emperor",
        "Living Legend",
        "Hall of Famer",
        "Mythic Merchant",
        "Shopkeeper Supreme",
    ];

    /// <summary>Background of an achievement entry once earned (faded to alpha 75 until then).</summary>
    public static readonly Color EntryColor = Color.FromBytes(255, 196, 64);

    public static void Build(ShellObjects shell) => Build(shell.Settings);

    /// <summary>
    /// Gives the <see cref="LevelControl"/> of the "Settings" object its titles and level-up effect,
    /// makes sure the statistics and the achievement check are in its hierarchy, and builds the panels
    /// with their HUD buttons.
    /// </summary>
    public static void Build(GameObject settings)
    {
        var level = settings.GetComponent<LevelControl>() ?? settings.AddComponent<LevelControl>();
        if (level.levelTitles.Count == 0) level.levelTitles = [.. LevelTitles];
        level.levelUpParticles ??= CreateLevelUpParticles();

        var stats = settings.GetComponentInChildren<StatsManager>(true) ?? settings.CreateChild("Stats").AddComponent<StatsManager>();
        var achievements = settings.GetComponentInChildren<AchievementsControl>(true) ?? settings.CreateChild("Achievements").AddComponent<AchievementsControl>();

        // Under the HUD canvas: the HUD hides while a panel is open, and banners and the fade stay on top.
        var canvas = UIElement.CreateCanvas("Progression Canvas", HudContent.CanvasOrder - 1);
        var panels = canvas.GameObject.AddComponent<ProgressionPanels>();
        panels.ui = settings.GetComponent<UIControl>();
        panels.stats = stats;
        panels.statsPanel = BuildStatsPanel(canvas.Transform, stats, panels);
        var list = BuildAchievementsWindow(canvas.Transform, panels);
        // The entries' container is what the list scrolls.
        achievements.achievementContainers = BuildAchievementsPanel(list.GameObject, stats);
        list.Content = UIElement.RectOf(achievements.achievementContainers);
        panels.hudButtons = BuildHudButtons(canvas.Transform, panels);
    }

    /// <summary>The level-up effect: a template that <see cref="LevelControl"/> puts on the player.</summary>
    public static GameObject CreateLevelUpParticles()
    {
        var fx = GameObject.CreateTemplate("LevelUpParticles");
        // A golden fountain that rises around the player and fades within the two seconds it lives.
        var sparks = fx.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = true;
        sparks.Looping = false;
        sparks.Duration = 1.2f;
        sparks.StartLifetime = new FloatRange(0.6f, 0.9f);
        sparks.StartSpeed = new FloatRange(3f, 5.5f);
        sparks.StartSize = new FloatRange(0.12f, 0.25f);
        sparks.StartColor = new Color(1f, 0.84f, 0.25f);
        sparks.StartColorAlt = new Color(1f, 0.97f, 0.7f);
        sparks.GravityModifier = 0.6f;
        sparks.RateOverTime = 30f;
        sparks.Bursts = [new ParticleBurst(0f, 40)];
        sparks.Shape = ParticleShape.Cone;
        sparks.ShapeAngle = 30f;
        sparks.ShapeRadius = 0.5f;
        sparks.SimulationSpace = ParticleSimulationSpace.Local;
        sparks.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        sparks.ColorOverLifetime = new Gradient(
            [new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);
        return fx;
    }

    /// <summary>
    /// One entry per rule, in rule order, each object named with the rule's number and carrying its
    /// exact title and subtitle (the stored flag is keyed on all three). Under a vertical layout each
    /// entry is a card row: badge, title, subtitle, and the tick on the right.
    /// </summary>
    public static GameObject BuildAchievementsPanel(GameObject parent, StatsManager stats)
    {
        var container = UIElement.CreateElement(parent, "AchievementContainers");
        container.AnchorMin = new Vector2(0f, 1f);
        container.AnchorMax = new Vector2(1f, 1f);
        container.Pivot = new Vector2(0.5f, 1f);
        container.SizeDelta = Vector2.Zero;
        var list = container.GameObject.AddComponent<VerticalLayoutGroup>();
        list.FitContent = true;
        list.Spacing = 14f;
        list.Padding = Padding.All(16f);
        foreach (var rule in AchievementRules.All)
        {
            var row = UIElement.CreateElement(container.GameObject, rule.Number.ToString(CultureInfo.InvariantCulture));
            row.SizeDelta = new Vector2(0f, EntryHeight);
            var t = row.Transform;
            var entry = row.GameObject.AddComponent<Achievement>();
            entry.sm = stats;
            entry.header = rule.Title;
            entry.subText = rule.Subtitle;
            entry.achievementID = row.GameObject.Name;
            entry.backgroundColor = EntryColor;
            // Entry graphics let the pointer through to the list, which scrolls on a drag.
            entry.background = UiKit.Panel(row, EntryColor, 30f);
            entry.background.RaycastTarget = false;
            var badge = UiKit.Circle(t, "Badge", new Vector2(0f, 0.5f), new Vector2(78f, 0f), 100f, UiKit.White);
            badge.RaycastTarget = false;
            Quiet(UiKit.Label(badge.Transform, "Star", "★", 58f, UiKit.GoldDeep));
            entry.headerText = Quiet(UiKit.LabelAt(t, "Header", rule.Title, new Vector2(0f, 0.5f), new Vector2(460f, 24f), new Vector2(580f, 60f), 44f, UiKit.Ink, TextAnchor.MiddleLeft));
            entry.subTextText = Quiet(UiKit.LabelAt(t, "SubText", rule.Subtitle, new Vector2(0f, 0.5f), new Vector2(460f, -30f), new Vector2(580f, 50f), 34f, UiKit.Ink, TextAnchor.MiddleLeft, false));
            var tick = UiKit.Edge(UiKit.Circle(t, "Tick", new Vector2(1f, 0.5f), new Vector2(-72f, 0f), 86f, UiKit.Green), UiKit.White, 4f);
            tick.RaycastTarget = false;
            Quiet(UiKit.Label(tick.Transform, "Mark", "✓", 56f, UiKit.White));
            entry.tick = tick.GameObject;
            entry.tick.SetActive(false);
        }
        return container.GameObject;
    }

    /// <summary>Height of one achievement row, in canvas units.</summary>
    public const float EntryHeight = 140f;

    private static Text Quiet(Text label)
    {
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>The eight counters in labelled rows on a card, wired to the statistics' text fields.</summary>
    private static GameObject BuildStatsPanel(Transform canvas, StatsManager stats, ProgressionPanels panels)
    {
        var root = UiKit.Fill(canvas, "StatsPanel");
        UiKit.Panel(root, UiKit.Dim, 0f);
        var card = UiKit.Drop(UiKit.Edge(UiKit.Box(root.Transform, "Card", Center, Vector2.Zero, new Vector2(900f, 1000f), UiKit.Card, 56f), UiKit.CardEdge), 12f);
        var c = card.Transform;
        UiKit.LabelAt(c, "Title", "STATISTICS", TopCenter, new Vector2(0f, -80f), new Vector2(800f, 100f), 72f, UiKit.Ink);
        var rows = new (string Name, string Caption, Action<Text> Wire)[]
        {
            ("Visitors", "Customers in the shop", t => stats.visitorTM = t),
            ("TotalCustomers", "Total customers", t => stats.totalCustomersTM = t),
            ("Satisfied", "Happy customers", t => stats.satisfiedCustomersTM = t),
            ("Frustrated", "Frustrated customers", t => stats.frustratedTM = t),
            ("MoneyEarned", "Money earned", t => stats.moneyEarnedTM = t),
            ("Refills", "Station refills", t => stats.totalrefillTM = t),
            ("StationsPurchased", "Stations bought this visit", t => stats.stationsPurchasedTM = t),
            ("Achievements", "Achievements unlocked", t => stats.unlockedAchievementsText = t),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, caption, wire) = rows[i];
            var row = UiKit.Box(c, name, TopCenter, new Vector2(0f, -180f - i * 82f), new Vector2(800f, 74f), i % 2 == 0 ? UiKit.Track : UiKit.Card, 24f);
            row.RaycastTarget = false;
            Quiet(UiKit.LabelAt(row.Transform, "Caption", caption, new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(540f, 70f), 38f, UiKit.InkSoft, TextAnchor.MiddleLeft, false));
            var value = Quiet(UiKit.LabelAt(row.Transform, "Value", "0", new Vector2(1f, 0.5f), new Vector2(-150f, 0f), new Vector2(260f, 70f), 44f, UiKit.Ink, TextAnchor.MiddleRight));
            wire(value);
        }
        UiKit.Button(c, "CloseButton", "CLOSE", BottomCenter, new Vector2(0f, 100f), new Vector2(480f, 130f), UiKit.Blue, UiKit.BlueDeep, panels.ToggleStats, 54f);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>A card as tall as the screen allows, with a scrolling list between its title and its close button.</summary>
    private static ScrollRect BuildAchievementsWindow(Transform canvas, ProgressionPanels panels)
    {
        var root = UiKit.Fill(canvas, "AchievementsPanel");
        panels.achievementsPanel = root.GameObject;
        UiKit.Panel(root, UiKit.Dim, 0f);
        var cardRt = UIElement.CreateElement(root.GameObject, "Card");
        cardRt.AnchorMin = new Vector2(0.5f, 0f);
        cardRt.AnchorMax = new Vector2(0.5f, 1f);
        cardRt.OffsetMin = new Vector2(-480f, 110f);
        cardRt.OffsetMax = new Vector2(480f, -110f);
        var card = UiKit.Drop(UiKit.Edge(UiKit.Panel(cardRt, UiKit.Card, 56f), UiKit.CardEdge), 12f);
        var c = card.Transform;
        UiKit.LabelAt(c, "Title", "ACHIEVEMENTS", TopCenter, new Vector2(0f, -72f), new Vector2(860f, 100f), 72f, UiKit.Ink);
        panels.unlockedCount = UiKit.LabelAt(c, "Unlocked", "", TopCenter, new Vector2(0f, -138f), new Vector2(860f, 50f), 38f, UiKit.InkSoft, TextAnchor.MiddleCenter, false);
        var viewRt = UIElement.CreateElement(cardRt.GameObject, "ScrollView");
        viewRt.OffsetMin = new Vector2(40f, 200f);
        viewRt.OffsetMax = new Vector2(-40f, -180f);
        UiKit.Panel(viewRt, UiKit.Track, 32f);
        var scroll = viewRt.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewRt;
        UiKit.Button(c, "CloseButton", "CLOSE", BottomCenter, new Vector2(0f, 100f), new Vector2(480f, 130f), UiKit.Blue, UiKit.BlueDeep, panels.ToggleAchievements, 54f);
        root.GameObject.SetActive(false);
        return scroll;
    }

    /// <summary>Two round buttons on the left edge, under the money counter; they move into the HUD when there is one.</summary>
    private static GameObject BuildHudButtons(Transform canvas, ProgressionPanels panels)
    {
        var group = UiKit.Fill(canvas, "ProgressionButtons");
        var t = group.Transform;
        var statsButton = UiKit.Button(t, "StatsButton", "", TopLeft, new Vector2(90f, -240f), new Vector2(120f, 120f), UiKit.Green, UiKit.GreenDeep, panels.ToggleStats);
        // A small bar chart on the face.
        var face = statsButton.Transform.Find("Face")!;
        float[] heights = [26f, 46f, 36f];
        for (int i = 0; i < heights.Length; i++)
        {
            var bar = UiKit.Box(face, "Bar" + i, Center, new Vector2((i - 1) * 24f, heights[i] * 0.5f - 22f), new Vector2(16f, heights[i]), UiKit.White, 5f);
            bar.RaycastTarget = false;
        }
        var achievementsButton = UiKit.Button(t, "AchievementsButton", "★", TopLeft, new Vector2(90f, -380f), new Vector2(120f, 120f), UiKit.Orange, UiKit.GoldDeep, panels.ToggleAchievements, 64f);
        // On a wide screen the shop tag sits under the money counter: the column starts below it.
        var turn = group.GameObject.AddComponent<OrientationLayout>();
        foreach (var (button, y) in new[] { (statsButton, -240f), (achievementsButton, -380f) })
        {
            turn.Add(UIElement.RectOf(button.GameObject), TopLeft, new Vector2(90f, y), new Vector2(90f, y - HudContent.LeftColumnLandscapeDrop));
        }
        return group.GameObject;
    }

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopCenter = new(0.5f, 1f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 BottomCenter = new(0.5f, 0f);

}

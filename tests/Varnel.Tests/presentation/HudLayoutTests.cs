using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Presentation;

/// <summary>The shipped HUD in both orientations: every top-level widget on screen and clear of the others.</summary>
public sealed class HudLayoutTests
{
    private static readonly string[] Widgets =
    [
        "Money", "Gems", "XPBar", "LevelBadge", "LevelTag", "PauseButton", "CloseUpButton", "StatsButton", "AchievementsButton", "Pill",
    ];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1080)]
    [InlineData(1024, 768)] // nearer square: a centred experience bar ran into the money counter
    [InlineData(1280, 1024)]
    public void No_widget_overlaps_another_or_leaves_the_screen(int width, int height)
    {
        using var host = new HeadlessHost(Varnel.Content.GameScenes.Create());
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        host.Load(0);
        host.Step(2);
        var screen = new Rect(0f, 0f, width, height);
        var rects = Widgets.Select(name => (name, rect: UIElement.RectOf(host.FindObject(name)).ScreenRect)).ToArray();
        foreach (var (name, rect) in rects)
        {
            Assert.True(rect.Width > 0f && rect.Height > 0f, name + " has no size");
            Assert.True(screen.Contains(rect.Min) && screen.Contains(rect.Max), $"{name} {rect} is off a {width}x{height} screen");
        }
        // The badge sits on the end of its own bar; every other pair must stay apart.
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
            {
                var (a, ra) = rects[i];
                var (b, rb) = rects[j];
                if ((a, b) is ("XPBar", "LevelBadge")) continue;
                Assert.False(ra.Overlaps(rb), $"{a} {ra} overlaps {b} {rb} on {width}x{height}");
            }
        }
    }

    private static readonly string[] TopBar = ["Money", "Gems", "XPBar", "LevelBadge", "LevelTag"];

    // The pad's square on screen: its corners on the floor, projected.
    private static Rect PadOnScreen(Camera cam, Vector3 centre)
    {
        const float half = 0.85f;
        return Projected(cam, new[] { (-half, -half), (-half, half), (half, -half), (half, half) }.Select(d => centre + new Vector3(d.Item1, 0f, d.Item2)));
    }

    // The screen rectangle around world points.
    private static Rect Projected(Camera cam, IEnumerable<Vector3> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in points)
        {
            var p = cam.WorldToScreenPoint(w);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    // A new player's first screen: every price pad in view, and every price shown over one, is clear of
    // the counters, the experience bar and the shop tag, and the back row's prices are shown. On a low screen the top bar takes a larger
    // share of the height, and the back row of pads used to sit under the bar and the gem counter.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void On_the_first_screen_no_price_pad_or_price_sits_under_the_top_bar(int width, int height)
    {
        using var host = Shipped.Start(width: width, height: height, steps: 3);
        var cam = Camera.Main!;
        var bar = TopBar.Select(name => (name, rect: UIElement.RectOf(host.FindObject(name)).ScreenRect)).ToArray();
        var screen = new Rect(0f, 0f, width, height);
        var faults = new List<string>();
        int pads = 0, prices = 0;
        host.Scene.Walk(go =>
        {
            if (go.Name != "PricePad" || !go.ActiveInHierarchy) return;
            var pad = PadOnScreen(cam, go.Transform.Position);
            if (!screen.Overlaps(pad)) return;
            pads++;
            string owner = go.Transform.Parent?.GameObject.Name ?? "?";
            var label = go.Transform.Find("PriceLabel")?.GameObject;
            bool priced = label != null && label.ActiveInHierarchy && (label.GetComponent<CanvasGroup>()?.Alpha ?? 1f) > 0.99f;
            if (priced) prices++;
            foreach (var (name, rect) in bar)
            {
                if (rect.Overlaps(pad)) faults.Add($"{owner}'s pad {pad} under {name} {rect}");
                if (priced && rect.Overlaps(UIElement.RectOf(label!).ScreenRect)) faults.Add($"{owner}'s price under {name} {rect}");
            }
        });
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
        // Both back-row prices read: in portrait the second used to hide under the minimap.
        Assert.True(pads >= 2 && prices >= 2, $"{pads} pads and {prices} prices in view on {width}x{height}");
    }

    // The union of a thing's meshes on screen, from the corners of their bounds.
    private static Rect OnScreen(Camera cam, GameObject thing)
        => Projected(cam, thing.GetComponentsInChildren<MeshRenderer>().SelectMany(r => Enumerable.Range(0, 8).Select(i =>
        {
            var b = r.Bounds;
            return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
        })));

    // A new player's first seconds, before moving: the fruit pile the first instruction points at, full, is
    // in view whole, with the "HOLD & DRAG" pill below it and the instruction above it. On a low screen the
    // pill covered the pile's lower half and the instruction its top crates.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Before_the_first_move_the_hint_and_the_first_instruction_leave_the_fruit_pile_in_view(int width, int height)
    {
        using var host = Shipped.Start(width: width, height: height, steps: 3);
        host.RunFor(6f);
        var cam = Camera.Main!;
        var gate = host.FindAll<TutorialGate>().Single(g => g.GameObject.ActiveInHierarchy && g.IsShown);
        var source = gate.source!;
        Assert.Equal(source.collectionZoneLimit, source.collectibles.Count);
        var pile = OnScreen(cam, source.GameObject);
        var hint = host.FindObject("StartHint");
        Assert.True(hint.ActiveInHierarchy);
        var pill = UIElement.RectOf(hint.Transform.Find("Pill")!.GameObject).ScreenRect;
        var label = UIElement.RectOf(gate.GetComponentInChildren<Canvas>()!.GameObject).ScreenRect;
        var screen = new Rect(0f, 0f, width, height);
        Assert.True(screen.Contains(pile.Min) && screen.Contains(pile.Max), $"pile {pile} is cut by the {width}x{height} screen");
        // Screen positions run from the bottom; a few pixels of air for the pill's shadow.
        Assert.True(pill.YMax + 6f <= pile.Y, $"the hint {pill} covers the pile {pile} on {width}x{height}");
        Assert.True(label.Y >= pile.YMax, $"the instruction {label} covers the pile's top {pile} on {width}x{height}");
        // And the arrow points at the pile from over its top crate, not from inside it.
        var arrow = gate.Transform.Find("Arrow")!.GameObject.GetComponent<MeshRenderer>()!.Bounds;
        Assert.True(arrow.Min.Y > source.collectibles[^1].GetComponentInChildren<MeshRenderer>()!.Bounds.Max.Y, "the arrow is buried in the pile");
    }

    [Fact]
    public void Turning_the_screen_moves_the_experience_bar_into_the_counters_row()
    {
        using var host = new HeadlessHost(Varnel.Content.GameScenes.Create());
        host.Load(0);
        host.Step(2);
        var ui = host.Find<UIControl>();
        float Top(string name) => UIElement.RectOf(host.FindObject(name)).ScreenRect.Center.Y;
        Assert.True(Top("XPBar") < Top("Money") - 50f, "portrait: the bar is under the counters");
        host.Runtime.ScreenWidth = 1920;
        host.Runtime.ScreenHeight = 1080;
        host.Step(2);
        Assert.Equal(Top("Money"), Top("XPBar"), 1);
        Assert.NotNull(ui.playerXPBarHUD);
    }
}

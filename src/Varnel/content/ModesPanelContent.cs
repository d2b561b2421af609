using Varnel.Debugging;
using Varnel.Presentation;
using Varnel.Shell;
using static Varnel.Presentation.UiKit;

namespace Varnel.Content;

/// <summary>
/// The Modes panel: one button per entry of <see cref="GameModes.All"/>, the loaded mode marked as
/// playing. Opened from the pause panel and the level selector, both of which keep the game paused.
/// </summary>
public static class ModesPanelContent
{
    private const float RowHeight = 150f;

    public static GameObject Build(UIControl ui, Transform canvas)
    {
        var root = Fill(canvas, "ModesPanel");
        Panel(root, Dim, 0f);
        var card = Drop(Edge(Box(root.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1000f), Card, 56f), CardEdge), 12f);
        var c = card.Transform;
        LabelAt(c, "Title", "MODES", new Vector2(0.5f, 1f), new Vector2(0f, -85f), new Vector2(800f, 100f), 72f, Ink);

        // A scrolling list, so every mode that lands fits the card.
        var view = Rect(c, "Viewport", new Vector2(0.5f, 1f), new Vector2(0f, -495f), new Vector2(800f, 620f));
        Panel(view, new Color(1f, 1f, 1f, 0f), 0f);
        view.GameObject.AddComponent<RectMask>();
        var list = UIElement.CreateElement(view.GameObject, "List");
        list.AnchorMin = new Vector2(0f, 1f);
        list.AnchorMax = new Vector2(1f, 1f);
        list.Pivot = new Vector2(0.5f, 1f);
        list.AnchoredPosition = Vector2.Zero;
        list.SizeDelta = new Vector2(0f, 620f);
        var layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 24f;
        layout.Padding = new Padding(0f, 0f, 8f, 16f);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.FitContent = true;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = list;
        scroll.Horizontal = false;

        var current = GameModes.Current;
        foreach (var mode in GameModes.All) AddRow(ui, list.Transform, mode, mode == current, root.GameObject);

        Button(c, "BackButton", "BACK", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(480f, 130f), Blue, BlueDeep, () => ui.TogglePausePanel(root.GameObject), 54f);
        root.GameObject.SetActive(false);
        canvas.GameObject.AddComponent<TesterPanel>().modes = root.GameObject;
        return root.GameObject;
    }

    private static void AddRow(UIControl ui, Transform list, GameMode mode, bool playing, GameObject panel)
    {
        var deep = Color.Lerp(mode.Colour, new Color(0f, 0f, 0f, 1f), 0.28f);
        // The loaded mode only closes the panel: reloading it would throw away the run in progress.
        Action onClick = playing ? () => ui.TogglePausePanel(panel) : () => ui.settings?.LoadMode(mode);
        var button = Button(list, mode.Id + "Mode", "", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(780f, RowHeight), mode.Colour, deep, onClick);
        button.GameObject.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var face = button.Transform.Find("Face")!;
        LabelAt(face, "Name", mode.Title.ToUpperInvariant(), new Vector2(0f, 0.5f), new Vector2(300f, 22f), new Vector2(540f, 70f), 56f, White, TextAnchor.MiddleLeft);
        LabelAt(face, "Blurb", mode.Blurb, new Vector2(0f, 0.5f), new Vector2(300f, -36f), new Vector2(540f, 48f), 34f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft, false);
        if (playing)
        {
            var tag = Box(face, "Playing", new Vector2(1f, 0.5f), new Vector2(-115f, 0f), new Vector2(200f, 64f), new Color(1f, 1f, 1f, 0.92f), 32f);
            tag.RaycastTarget = false;
            Label(tag.Transform, "Caption", "PLAYING", 32f, deep);
        }
    }

}

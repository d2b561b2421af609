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
    private const float TileWidth = 390f;
    private const float TileHeight = 200f;

    public static GameObject Build(UIControl ui, Transform canvas)
    {
        var root = Fill(canvas, "ModesPanel");
        Panel(root, Dim, 0f);
        var card = Drop(Edge(Box(root.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1000f), Card, 56f), CardEdge), 12f);
        var c = card.Transform;
        LabelAt(c, "Title", "MODES", new Vector2(0.5f, 1f), new Vector2(0f, -85f), new Vector2(800f, 100f), 72f, Ink);

        // Two columns of tiles, so six modes fit the card in either orientation without a hidden
        // row; the list still scrolls if more land.
        var view = Rect(c, "Viewport", new Vector2(0.5f, 1f), new Vector2(0f, -495f), new Vector2(800f, 620f));
        Panel(view, new Color(1f, 1f, 1f, 0f), 0f);
        view.GameObject.AddComponent<RectMask>();
        var list = UIElement.CreateElement(view.GameObject, "List");
        list.AnchorMin = new Vector2(0f, 1f);
        list.AnchorMax = new Vector2(1f, 1f);
        list.Pivot = new Vector2(0.5f, 1f);
        list.AnchoredPosition = Vector2.Zero;
        list.SizeDelta = new Vector2(0f, 620f);
        var layout = list.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(TileWidth, TileHeight);
        layout.CellSpacing = new Vector2(800f - 2f * TileWidth, 10f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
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
        var button = Button(list, mode.Id + "Mode", "", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(TileWidth, TileHeight), mode.Colour, deep, onClick);
        var face = button.Transform.Find("Face")!;
        LabelAt(face, "Name", mode.Title.ToUpperInvariant(), new Vector2(0f, 1f), new Vector2(TileWidth * 0.5f, -46f), new Vector2(TileWidth - 44f, 60f), 44f, White, TextAnchor.MiddleLeft);
        var blurb = LabelAt(face, "Blurb", mode.Blurb, new Vector2(0f, 1f), new Vector2(TileWidth * 0.5f, -124f), new Vector2(TileWidth - 44f, 96f), 32f, new Color(1f, 1f, 1f, 0.88f), TextAnchor.UpperLeft, false);
        blurb.HorizontalOverflow = HorizontalWrapMode.Wrap;
        if (playing)
        {
            // A white rim marks the loaded mode; its tag sits in the tile's top-right corner.
            Edge(face.GameObject.GetComponent<Image>()!, White, 6f);
            var tag = Box(face, "Playing", new Vector2(1f, 1f), new Vector2(-92f, -34f), new Vector2(140f, 44f), new Color(1f, 1f, 1f, 0.92f), 22f);
            tag.RaycastTarget = false;
            Label(tag.Transform, "Caption", "PLAYING", 32f, deep);
        }
    }

}

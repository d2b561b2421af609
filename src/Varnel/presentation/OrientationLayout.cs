
namespace Varnel.Presentation;

/// <summary>
/// Moves HUD widgets between their portrait and landscape places when the screen turns, so the
/// top bar stays one row wide where it fits and nothing stacks over anything else.
/// </summary>
public sealed class OrientationLayout : Component
{
    private readonly List<(RectTransform Rect, Vector2 Anchor, Vector2 Portrait, Vector2 Landscape)> entries = [];
    private int shown = -1;

    public bool Landscape => Screen.Width > Screen.Height;

    public void Add(RectTransform rect, Vector2 anchor, Vector2 portrait, Vector2 landscape)
    {
        entries.Add((rect, anchor, portrait, landscape));
        shown = -1;
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        int now = Landscape ? 1 : 0;
        if (now == shown) return;
        shown = now;
        foreach (var (rect, anchor, portrait, landscape) in entries)
        {
            if (rect == null) continue;
            rect.AnchorMin = anchor;
            rect.AnchorMax = anchor;
            rect.AnchoredPosition = now == 1 ? landscape : portrait;
        }
    }
}

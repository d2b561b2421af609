
namespace Varnel.Presentation;

/// <summary>
/// Moves HUD widgets between their portrait and landscape places when the screen turns, so the
/// top bar stays one row wide where it fits and nothing stacks over anything else.
/// </summary>
public sealed class OrientationLayout : Component
{
    private readonly List<(RectTransform Rect, Vector2 PortraitAnchor, Vector2 Portrait, Vector2 LandscapeAnchor, Vector2 Landscape)> entries = [];
    private int shown = -1;

    public bool Landscape => Screen.Width > Screen.Height;

    public void Add(RectTransform rect, Vector2 anchor, Vector2 portrait, Vector2 landscape)
        => Add(rect, anchor, portrait, anchor, landscape);

    /// <summary>A widget that also changes the corner it hangs from when the screen turns.</summary>
    public void Add(RectTransform rect, Vector2 portraitAnchor, Vector2 portrait, Vector2 landscapeAnchor, Vector2 landscape)
    {
        entries.Add((rect, portraitAnchor, portrait, landscapeAnchor, landscape));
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
        foreach (var (rect, portraitAnchor, portrait, landscapeAnchor, landscape) in entries)
        {
            if (rect == null) continue;
            var anchor = now == 1 ? landscapeAnchor : portraitAnchor;
            rect.AnchorMin = anchor;
            rect.AnchorMax = anchor;
            rect.AnchoredPosition = now == 1 ? landscape : portrait;
        }
    }
}

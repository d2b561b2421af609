namespace Varnel.Presentation;

/// <summary>Applies one font to every text label under the common parent. Fonts are named assets; null is the game font.</summary>
public sealed class FontSelector : Component
{
    public List<Text> texts = new();
    public string? appliedFont;
    public string? selectedFont;

    protected override void Awake() => GetTexts();

    public void GetTexts()
    {
        var root = Transform.Parent?.GameObject ?? GameObject;
        texts = root.GetComponentsInChildren<Text>(true).ToList();
        DevLog.Info("All texts are listed");
    }

    public void ChangeFont()
    {
        foreach (var t in texts) t.Font = selectedFont;
        DevLog.Info("Font changed to " + (selectedFont ?? "the game font"));
    }

    public string? CurrentFont()
    {
        appliedFont = texts.Count > 0 ? texts[0].Font : null;
        DevLog.Info("Current font is " + (appliedFont ?? "the game font"));
        return appliedFont;
    }
}

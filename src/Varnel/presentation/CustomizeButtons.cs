/*
 * Fills one list of images with GetAllBG, which ApplyHue and ChangeColor then walk, so while that
 * list is empty both change nothing and only log.
 */
namespace Varnel.Presentation;

/// <summary>Recolours the interface: swaps button and background sprites to another colour set, or tints every image.</summary>
public sealed class CustomizeButtons : Component
{
    private static readonly string[] ButtonNames = ["Btn_Blue", "Btn_Yellow", "Btn_Green", "Btn_Purple"];
    private static readonly string[] BackgroundNames = ["bg_blue", "bg_yellow", "bg_green", "bg_purple"];

    public Sprite[] coloredButtons = Array.Empty<Sprite>();
    public Sprite[] coloredBackgrounds = Array.Empty<Sprite>();
    public List<Image> images = new();
    public Color32 hue = new(255, 255, 255, 255);

    public void GetAllBG()
    {
        // Starting from the parent takes in sibling objects too; the result is a snapshot, so
        // images created later need another call.
        var root = Transform.Parent?.GameObject ?? GameObject;
        images = root.GetComponentsInChildren<Image>(true).ToList();
        DevLog.Info("All Images are listed");
    }

    public void ApplyHue()
    {
        // Alpha is overwritten along with the tint, so a hue with A = 0 makes the images
        // transparent.
        var c = hue.ToColor();
        foreach (var image in images) image.Color = c;
        DevLog.Info("Hue changed");
    }

    /// <summary>
    /// The index picks the new sprite whichever name matched: with x = 2, "Btn_Blue" and
    /// "Btn_Yellow" both become coloredButtons[2]. An index outside the array throws only once a
    /// name matches.
    /// </summary>
    public void ChangeColor(int x)
    {
        foreach (var image in images)
        {
            if (image.Sprite == null)
            {
                DevLog.Info("No Image Found " + image.GameObject.Name);
                continue;
            }
            // Each comparison reads the sprite the image holds at that moment.
            foreach (var name in ButtonNames)
            {
                if (image.Sprite.Name == name) image.Sprite = coloredButtons[x];
            }
            foreach (var name in BackgroundNames)
            {
                if (image.Sprite.Name == name) image.Sprite = coloredBackgrounds[x];
            }
        }
        DevLog.Info("Operation Complete");
    }
}

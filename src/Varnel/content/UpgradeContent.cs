/*
 * Adds the PlayerUpgrades component to the settings object and builds two offer cards under the
 * HUD's upgrade panel. Build passes each card's position, texts, colour and level count to Offer,
 * which lays out the widgets and returns an UpgradeRow holding references to those that change.
 * Those rows are stored on PlayerUpgrades, so it can reach the widgets without searching for them.
 */
using Varnel.Presentation;
using Varnel.Progression;
using static Varnel.Presentation.UiKit;

namespace Varnel.Content;

/// <summary>
/// Fills the HUD's upgrade panel (the card the upgrade pad opens) with the two offers, side by side:
/// carry capacity and collect speed, each with its level pips, the next step of its stat and a BUY button.
/// </summary>
public static class UpgradeContent
{
    private static readonly Vector2 TopCenter = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 BottomCenter = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static PlayerUpgrades Build(ShellObjects shell) => Build(shell.Settings, shell.UI);

    public static PlayerUpgrades Build(GameObject settings, UIControl ui)
    {
        var upgrades = settings.AddComponent<PlayerUpgrades>();
        var panel = ui.upgradePanel;
        // With no panel the component is still returned, but its two rows are left unassigned
        // here.
        if (panel == null) return upgrades;
        // The centres are 472 apart and each card is 440 wide, which leaves a gap of 32. The pip
        // count is fixed by maxLevel as it stands now.
        upgrades.capacityRow = Offer(panel.Transform, "CapacityOffer", -236f, "CAPACITY", "+", Blue, upgrades.maxLevel);
        upgrades.speedRow = Offer(panel.Transform, "SpeedOffer", 236f, "SPEED", "»", Purple, upgrades.maxLevel);
        return upgrades;
    }

    private static UpgradeRow Offer(Transform panel, string name, float x, string title, string glyph, Color tint, int levels)
    {
        var card = Box(panel, name, TopCenter, new Vector2(x, -245f), new Vector2(440f, 290f), new Color(0.94f, 0.95f, 0.97f, 1f), 36f);
        card.RaycastTarget = false;
        var c = card.Transform;
        var row = card.GameObject.AddComponent<UpgradeRow>();

        var icon = Drop(Circle(c, "Icon", TopLeft, new Vector2(70f, -62f), 92f, tint), 4f, 0.2f);
        icon.RaycastTarget = false;
        LabelAt(icon.Transform, "Glyph", glyph, Center, new Vector2(0f, 2f), new Vector2(80f, 80f), 50f, White);
        LabelAt(c, "Title", title, TopLeft, new Vector2(250f, -44f), new Vector2(260f, 56f), 44f, Ink, TextAnchor.MiddleLeft);
        row.levelText = LabelAt(c, "Level", "LV 1", TopLeft, new Vector2(370f, -44f), new Vector2(110f, 50f), 32f, InkSoft, TextAnchor.MiddleRight);

        // One pip per level bought, under the title.
        var pips = new Image[levels];
        for (int i = 0; i < levels; i++)
        {
            // Pips step 36 to the right, so the third sits at 142 + 2 * 36 = 214; a higher
            // maxLevel lengthens the row towards the card's 440 edge.
            pips[i] = Circle(c, "Pip" + i, TopLeft, new Vector2(142f + i * 36f, -92f), 24f, Track);
            pips[i].RaycastTarget = false;
        }
        row.pips = pips;
        row.statText = LabelAt(c, "Stat", "", TopCenter, new Vector2(0f, -148f), new Vector2(400f, 52f), 38f, Ink);

        var buy = Button(c, "BuyButton", "", BottomCenter, new Vector2(0f, 62f), new Vector2(380f, 100f), Green, GreenDeep, null, 46f);
        row.buyButton = buy;
        // Looked up by child name: without a "Face" child, buyFace stays null.
        row.buyFace = buy.Transform.Find("Face")?.GameObject.GetComponent<Image>();
        row.priceText = buy.GameObject.GetComponentInChildren<Text>(true);
        return row;
    }
}

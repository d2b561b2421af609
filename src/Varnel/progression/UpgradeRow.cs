/*
 * Shows one PlayerUpgrades entry as a row and forwards its button to PlayerUpgrades.Buy. Bind
 * supplies the owner and the kind; until then Refresh returns at once, so OnEnable and Update may
 * run earlier. Refresh polls every frame and compares level and purchase state with the last ones
 * shown, touching the widgets only on a difference.
 */
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Progression;

/// <summary>
/// One offer on the upgrade panel: its level pips, what the next level gives, and the BUY button with the
/// next price. Texts change only when the level or the affordability does, so an open panel costs nothing per frame.
/// </summary>
public sealed class UpgradeRow : Component
{
    public Text? levelText;
    public Text? statText;
    public Text? priceText;
    public Button? buyButton;
    public Image? buyFace;
    public Image[] pips = Array.Empty<Image>();

    public Color affordable = UiKit.Green;
    public Color unaffordable = UiKit.Slate;
    public Color pipOn = UiKit.Gold;
    public Color pipOff = UiKit.Track;

    private PlayerUpgrades? upgrades;
    private UpgradeKind kind;
    /// <summary>
    /// No real level or state is -1, so the first Refresh after Bind writes everything.
    /// </summary>
    private int shownLevel = -1;
    private int shownState = -1;

    public UpgradeKind Kind => kind;

    public void Bind(PlayerUpgrades owner, UpgradeKind what)
    {
        upgrades = owner;
        kind = what;
        // Each call adds another listener and none is removed, so bind a row once; a second Bind
        // would make one press buy twice.
        buyButton?.OnClick.AddListener(() => owner.Buy(kind));
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (upgrades == null) return;
        int level = upgrades.LevelOf(kind);
        bool maxed = upgrades.IsMaxed(kind);
        // 2 is maxed, 1 can be bought, 0 cannot be bought now. Only 1 enables the button.
        int state = maxed ? 2 : upgrades.CanBuy(kind) ? 1 : 0;
        // The texts are redrawn on a level change alone, so whatever they show must depend on
        // nothing but the level.
        if (level != shownLevel)
        {
            shownLevel = level;
            if (levelText != null) levelText.Value = maxed ? "MAX" : "LV " + (level + 1);
            if (statText != null) statText.Value = Describe(level, maxed);
            if (priceText != null) priceText.Value = maxed ? "MAX" : "$" + VarnelTools.CrunchNumbers(upgrades.PriceOf(kind));
            // Levels count from 0: at level 2 the label says "LV 3" and the first two pips are
            // lit.
            for (int i = 0; i < pips.Length; i++) pips[i].Color = i < level ? pipOn : pipOff;
        }
        if (state != shownState)
        {
            shownState = state;
            if (buyButton != null) buyButton.Interactable = state == 1;
            if (buyFace != null) buyFace.Color = state == 1 ? affordable : unaffordable;
        }
    }

    private string Describe(int level, bool maxed)
    {
        var u = upgrades!;
        if (kind == UpgradeKind.Capacity)
        {
            int now = u.CapacityAt(level);
            return maxed ? now + " items" : now + " → " + u.CapacityAt(level + 1) + " items";
        }
        // Turns seconds per action into actions per second, with at most one decimal: 0.5 gives
        // "2/s" and 0.4 gives "2.5/s".
        string Rate(int l) => (1f / u.IntervalAt(l)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "/s";
        return maxed ? Rate(level) : Rate(level) + " → " + Rate(level + 1);
    }
}


namespace Varnel.Progression;

/// <summary>
/// Shows the upgrade hint (and counts its touch) only while the player can pay for an upgrade, and
/// hides the pad's own label while the hint stands in for it.
/// </summary>
public sealed class ShowWhenAffordable : Component
{
    public GameObject? label;
    public GameObject? touch;
    public GameObject? other;
    private PlayerUpgrades? upgrades;

    public bool IsShown => label != null && label.ActiveSelf;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    protected override void OnDisable()
    {
        if (other != null) other.SetActive(true);
    }

    private void Refresh()
    {
        upgrades ??= GameObject.FindFirstObjectByType<PlayerUpgrades>();
        bool show = upgrades != null && (upgrades.CanBuy(UpgradeKind.Capacity) || upgrades.CanBuy(UpgradeKind.Speed));
        if (label != null && label.ActiveSelf != show) label.SetActive(show);
        if (touch != null && touch.ActiveSelf != show) touch.SetActive(show);
        if (other != null && other.ActiveSelf == show) other.SetActive(!show);
    }
}

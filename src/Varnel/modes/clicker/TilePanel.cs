namespace Varnel.Modes.Clicker;

/// <summary>
/// The parts of a tile's board the tile itself does not write: the hire button's crew count, the
/// income per cube, and the cube group that stays underground until the tile is bought.
/// </summary>
public sealed class TilePanel : Component
{
    public ClickerTile? tile;
    public ClickerSpawner? spawner;
    public Button? hireButton;
    public Text? hireText;
    public Text? incomeText;

    /// <summary>Where a level-based tile's upgrade button stands while its bar fills: how much ore is still wanted.</summary>
    public Text? needText;

    /// <summary>The tile's cubes: hidden while locked, so they rise out of the ground when it is bought.</summary>
    public GameObject? cubes;

    /// <summary>Shown only while locked (padlock, dimmed ground).</summary>
    public GameObject? lockedLook;

    private int shownCrew = -1;
    private float shownIncome = float.NaN;
    private int shownNeed = -1;

    protected override void Update()
    {
        if (tile == null) return;
        bool open = tile.isPurchased >= 1;
        if (cubes != null && cubes.ActiveSelf != open) cubes.SetActive(open);
        if (lockedLook != null && lockedLook.ActiveSelf == open) lockedLook.SetActive(!open);
        if (spawner != null && shownCrew != spawner.currentWorkers.Count)
        {
            shownCrew = spawner.currentWorkers.Count;
            if (hireText != null) hireText.Value = "HIRE " + ClickerControl.Decimal(shownCrew) + "/" + ClickerControl.Decimal(spawner.maxWorkerCount);
        }
        if (hireButton != null && spawner != null) hireButton.Interactable = spawner.CanHire;
        if (needText != null)
        {
            int need = OreWanted(tile);
            if (need != shownNeed)
            {
                shownNeed = need;
                needText.GameObject.SetActive(need > 0);
                if (need > 0) needText.Value = ClickerControl.Decimal(need) + " MORE ORE";
            }
        }
        if (incomeText != null && tile.currentIncome != shownIncome)
        {
            shownIncome = tile.currentIncome;
            incomeText.Value = "+" + ClickerControl.Amount(shownIncome) + "$ a cube";
        }
    }

    /// <summary>Cubes still to mine before a level-based tile can upgrade; 0 when nothing is wanted.</summary>
    public static int OreWanted(ClickerTile tile)
    {
        if (!tile.isLevelBased || tile.isPurchased < 1 || tile.AtMaxLevel() || tile.CanUpgrade()) return 0;
        return Math.Max(1, (int)MathF.Ceiling((tile.nextLevelXp - tile.currentXp) / ClickerTile.XpPerCube));
    }

    /// <summary>The hire button's handler.</summary>
    public void Hire() => spawner?.SpawnWorker(0);
}

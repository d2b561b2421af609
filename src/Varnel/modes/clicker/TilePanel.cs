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

    /// <summary>The tile's cubes: hidden while locked, so they rise out of the ground when it is bought.</summary>
    public GameObject? cubes;

    /// <summary>Shown only while locked (padlock, dimmed ground).</summary>
    public GameObject? lockedLook;

    private int shownCrew = -1;
    private float shownIncome = float.NaN;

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
        if (incomeText != null && tile.currentIncome != shownIncome)
        {
            shownIncome = tile.currentIncome;
            incomeText.Value = "+" + ClickerControl.Amount(shownIncome) + "$ a cube";
        }
    }

    /// <summary>The hire button's handler.</summary>
    public void Hire() => spawner?.SpawnWorker(0);
}

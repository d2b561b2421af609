namespace Varnel.Modes.Clicker;

/// <summary>
/// A tile's front yard, where its visitors stand: hands out their spots in order, and brings one
/// more visitor for each level the tile reaches (a bought tile draws its first at once).
/// </summary>
public sealed class MineYard : Component
{
    /// <summary>Standing spots in the tile's own space.</summary>
    public List<Vector3> spots = new();

    public ClickerTile? tile;
    public ClickerSpawner? spawner;

    private int spotIndex;
    private bool crowded;

    protected override void Start()
    {
        tile ??= GetComponent<ClickerTile>();
        spawner ??= GetComponent<ClickerSpawner>();
        if (tile != null) tile.Changed += _ => Crowd();
    }

    protected override void Update()
    {
        // Tiles read their save on their first frame; the crowd follows once that is in.
        if (!crowded && tile != null && tile.isPurchased >= 1) Crowd();
    }

    /// <summary>Visitors a tile of this level draws: one when bought and one more per level, up to the spawner's cap.</summary>
    public static int Wanted(ClickerTile tile) => tile.isPurchased >= 1 ? tile.currentLevel : 0;

    private void Crowd()
    {
        if (tile == null || spawner == null) return;
        int wanted = Math.Min(Wanted(tile), spawner.maxCustomerCount);
        while (spawner.currentCustomers.Count < wanted)
        {
            if (spawner.SpawnCustomer() == null) break;
        }
        crowded = true;
    }

    public Vector3 NextSpot()
    {
        if (spots.Count == 0) return Transform.Position;
        return Transform.TransformPoint(spots[spotIndex++ % spots.Count]);
    }
}

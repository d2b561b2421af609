using Varnel.Content;
using Varnel.Modes.Clicker;
using Varnel.Shell;

namespace Varnel.Bot;

/// <summary>
/// The mine at its busiest, for measuring: every plot bought, a full crew of miners on each, every
/// visitor spot taken, and the ore left to rise before the measuring starts.
/// </summary>
public sealed class BusyMine : Component
{
    /// <summary>Seconds of game time before the mine counts as settled: the ore has risen and the crews are at work.</summary>
    public float settleTime = 8f;

    private bool filled;

    /// <summary>The mine scene alone, made busy once it is built.</summary>
    public static SceneRegistry Wrap(SceneRegistry scenes)
    {
        var only = new SceneRegistry();
        var mine = scenes.Get(GameScenes.Clicker) ?? throw new InvalidOperationException("no mine scene");
        only.Register(mine.BuildIndex, mine.Name, mine.Build);
        return only.WithAfterBuild(_ => new GameObject("Busy Mine").AddComponent<BusyMine>(), GameScenes.Clicker);
    }

    public bool Settled => filled && Time.TimeSinceStart >= settleTime;

    public static BusyMine? Current => GameObject.FindFirstObjectByType<BusyMine>();

    public static int Miners() => GameObject.FindObjectsByType<ClickerWorker>(false).Length;

    public static int Visitors() => GameObject.FindObjectsByType<ClickerCustomer>(false).Length;

    protected override void Update()
    {
        // The tiles read their save on their first frame; buy on the next.
        if (filled || Time.FrameCount < 2) return;
        var game = GameSingleton.Shell.Game;
        foreach (var tile in GameObject.FindObjectsByType<ClickerTile>(false))
        {
            if (tile.isPurchased < 1)
            {
                if (game != null) game.playerMoney += tile.purchasePrice;
                tile.Unlock();
            }
            var spawner = tile.GetComponent<ClickerSpawner>();
            if (spawner == null) continue;
            while (spawner.CanHire) spawner.SpawnWorker(0);
            while (spawner.currentCustomers.Count < spawner.maxCustomerCount && spawner.SpawnCustomer() != null) { }
        }
        filled = true;
    }
}

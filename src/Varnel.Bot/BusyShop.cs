using Varnel.Content;
using Varnel.Actors;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Bot;

/// <summary>
/// The first shop at its busiest, for measuring: every price pad paid in, the clerk hired, the shelves
/// and reserves kept stocked, juice poured, and the spawners sending customers as fast as the stations free up.
/// </summary>
public sealed class BusyShop : Component
{
    /// <summary>Seconds between customers of each spawner while busy.</summary>
    public float spawnInterval = 0.1f;

    public float stockEvery = 0.25f;

    private float stockElapsed;
    /// <summary>Seconds after which the lists stop being looked up again, so the settled shop is measured without the stand-in's own garbage.</summary>
    public float settleTime = 45f;

    private readonly List<StationIdentity> stations = new();
    private readonly List<PurchaseZone> zones = new();
    private readonly List<CustomerSpawner> spawners = new();
    private GameControl? game;

    /// <summary>Shoppers who only stroll the front aisle, on top of the stations' customers, so the crowd reaches its target.</summary>
    public int strollers = 18;

    /// <summary>Strollers let in per stocking round while there are fewer than <see cref="strollers"/>.</summary>
    public int strollersPerRound = 1;

    private readonly List<CustomerLogic> strolling = new();

    /// <summary>
    /// Where strollers walk instead of the front aisle, if set: each next point lies within
    /// <see cref="strollHop"/> of where the stroller stands, so a walk is as long in a large area as in a small one.
    /// </summary>
    public Bounds? strollArea;

    public float strollHop = 4f;

    /// <summary>
    /// Cash bundles a station's pile may hold before the stand-in takes the top one, as the player
    /// would: nobody else collects, and a pile that only grows would keep the measured shop growing.
    /// </summary>
    public int pileLimit = 6;

    private readonly List<WaitZoneLogic> waitZones = new();
    private readonly List<FillableLogic> fillables = new();

    /// <summary>The shipped scenes with the shop made busy once it is built.</summary>
    public static SceneRegistry Wrap(SceneRegistry scenes)
        => scenes.WithAfterBuild(_ => new GameObject("Busy Shop").AddComponent<BusyShop>(), GameScenes.ArcadeIdle);

    /// <summary>
    /// The shop as it is measured: past <see cref="settleTime"/>, everything bought, the win card and its
    /// confetti put away and the playing interface back, so no panel sits over the busy floor.
    /// </summary>
    public bool Settled { get; private set; }

    /// <summary>The busy shop of the running scene, if it has one.</summary>
    public static BusyShop? Current => GameObject.FindFirstObjectByType<BusyShop>();

    /// <summary>Customers in the scene now.</summary>
    public static int Customers() => GameObject.FindObjectsByType<CustomerLogic>(false).Length;

    protected override void Update()
    {
        stockElapsed += Time.DeltaTime;
        if (stockElapsed < stockEvery) return;
        stockElapsed = 0f;
        if (Time.TimeSinceStart < settleTime || game == null)
        {
            game = GameSingleton.Shell.Game;
            zones.Clear();
            zones.AddRange(GameObject.FindObjectsByType<PurchaseZone>(false));
            stations.Clear();
            stations.AddRange(GameObject.FindObjectsByType<StationIdentity>(false));
            spawners.Clear();
            spawners.AddRange(GameObject.FindObjectsByType<CustomerSpawner>(false));
            waitZones.Clear();
            waitZones.AddRange(GameObject.FindObjectsByType<WaitZoneLogic>(false));
            fillables.Clear();
            fillables.AddRange(GameObject.FindObjectsByType<FillableLogic>(false));
        }
        if (game != null && game.playerMoney < 1e6) game.playerMoney = 1e6;
        if (!Settled && Time.TimeSinceStart >= settleTime && game != null && game.isGameFinished) Settle(game.GetComponent<UIControl>());
        foreach (var zone in zones)
        {
            if (zone.isPurchased == PurchaseState.Locked) zone.investedPrice = zone.purchasePrice;
        }
        foreach (var s in stations)
        {
            if (s.purchaseLogic != null && s.purchaseLogic.isPurchased == PurchaseState.Locked) s.purchaseLogic.investedPrice = s.purchaseLogic.purchasePrice;
            if (s.itemLogic != null && s.itemLogic.collectibles.Count < s.itemLogic.collectibleLimit) s.itemLogic.AddCollectible();
            if (s.fillingLogic != null && s.fillingLogic.filled == 0) s.fillingLogic.CompleteFill();
            if (s.moneyLogic != null && s.moneyLogic.spawnedCash.Count > pileLimit) ItemControl.Instance?.Remove(s.moneyLogic.spawnedCash);
        }
        foreach (var w in waitZones)
        {
            if (w.spawnedCash.Count > pileLimit) w.Remove(w.spawnedCash);
        }
        foreach (var f in fillables)
        {
            if (f.spawnedCash.Count > pileLimit) f.Remove(f.spawnedCash);
        }
        foreach (var spawner in spawners) spawner.spawnTimer = spawnInterval;
        for (int k = 0; k < strollersPerRound && strolling.Count < strollers && spawners.Count > 0; k++) AddStroller(spawners[0]);
        foreach (var c in strolling)
        {
            if (c != null && Vector3.Distance(c.Transform.Position, c.endPos) < 1.2f) c.endPos = StrollPoint(c.Transform.Position);
        }
    }

    private float quietFor;
    private bool reserved;
    private readonly List<AchievementCommunicator> shownBanners = new();

    private bool quieted;

    /// <summary>
    /// Puts the end card and the start hint away and counts every achievement as earned (the shop keeps
    /// selling, and its next milestone would bring a banner up in the middle of the measurement), then
    /// waits for the banners already queued to pass.
    /// </summary>
    private void Settle(UIControl? ui)
    {
        if (ui == null) return;
        if (!reserved)
        {
            // Everything is bought: the pools have grown to the crowd seen so far, and as much again (up to
            // eight of a kind: the goods' pools are large and steady) covers the busier moments to come.
            // Spares are taken first, so each is in use once while the banners pass, and the settled shop is
            // measured reusing copies rather than making them.
            reserved = true;
            Runtime.Current.GetSystem<ObjectPools>().Reserve(1f, 8);
        }
        if (!quieted)
        {
            quieted = true;
            foreach (var rule in AchievementRules.All) PrefsStore.SetInt(rule.Key, 1);
            ui.tutorial?.SetActive(false);
        }
        if (ui.EndPanelOpen)
        {
            ui.winPanel?.SetActive(false);
            ui.losePanel?.SetActive(false);
            ui.winParticles?.SetActive(false);
            ui.inGamePanel?.SetActive(true);
        }
        var banners = ui.achievementCommunicator?.Transform.Parent;
        shownBanners.Clear();
        banners?.GameObject.GetComponentsInChildren(shownBanners, false);
        bool banner = shownBanners.Count > 0;
        shownBanners.Clear();
        // Banners follow each other half a second apart: two quiet seconds means the queue is empty.
        quietFor = banner ? 0f : quietFor + stockEvery;
        Settled = quietFor >= 2f;
    }

    // The strip between the door and the front row holds no station trigger, so a stroller never starts a visit.
    private static Vector3 AislePoint() => new(Rng.Range(-10.5f, -7f), 0f, Rng.Range(-10f, 10f));

    private Vector3 StrollPoint(Vector3 from)
    {
        if (strollArea is not { } area) return AislePoint();
        var min = Vector3.Max(area.Min, from - new Vector3(strollHop));
        var max = Vector3.Min(area.Max, from + new Vector3(strollHop));
        // Still on the way in: any point of the area.
        if (min.X >= max.X || min.Z >= max.Z) (min, max) = (area.Min, area.Max);
        return new Vector3(Rng.Range(min.X, max.X), 0f, Rng.Range(min.Z, max.Z));
    }

    private void AddStroller(CustomerSpawner spawner)
    {
        if (spawner.customerPrefabs.Length == 0 || spawner.spawnLocations.Count == 0) return;
        var template = spawner.customerPrefabs[Rng.Range(0, spawner.customerPrefabs.Length)];
        var go = EngineObject.Instantiate(template, spawner.spawnLocations[0].Position, Quaternion.Identity);
        var c = go.GetComponentInChildren<CustomerLogic>(true);
        if (!go.ActiveSelf) go.SetActive(true);
        if (c == null) return;
        c.endPos = StrollPoint(go.Transform.Position);
        c.exitPos = c.endPos;
        strolling.Add(c);
    }
}

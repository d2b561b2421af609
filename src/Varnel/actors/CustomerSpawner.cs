using Varnel.Stations;

namespace Varnel.Actors;

/// <summary>
/// Brings customers into a room: on its interval it draws one of the room's stations and, when
/// that station is unlocked and nobody is on the way to it or standing at it, sends a new
/// customer from a random door to the station's customer point. The station list doubles as the
/// helpers' work list, in list order.
/// </summary>
public sealed class CustomerSpawner : Component
{
    public GameObject[] customerPrefabs = Array.Empty<GameObject>();

    public GameObject? room;

    /// <summary>May hold a station several times: each collection appends the whole current set again.</summary>
    public List<StationIdentity> stationIDs = new();

    public List<Transform> spawnLocations = new();

    public float spawnTimer = 1f;

    public float stationSpawnElapsed;

    /// <summary>Customers created by this spawner since the scene loaded.</summary>
    public int SpawnedCount { get; private set; }

    private bool warned;

    protected override void Awake() => CollectSpawnPoints();

    protected override void Start()
    {
        FillZones();
        if (customerPrefabs.Length == 0 || spawnLocations.Count == 0)
        {
            // Without a template or a door there is nothing sensible to create: stay idle, say so once.
            warned = true;
            DevLog.Warning($"CustomerSpawner '{Name}' has {customerPrefabs.Length} templates and {spawnLocations.Count} spawn points; it creates no customers.");
        }
    }

    protected override void Update() => CountTime();

    /// <summary>Appends the room's stations on active objects, in hierarchy order; duplicates are kept on purpose.</summary>
    public void FillZones()
    {
        if (room == null) return;
        Collect(room.Transform);
    }

    public void CountTime()
    {
        if (customerPrefabs.Length == 0 || spawnLocations.Count == 0)
        {
            if (!warned)
            {
                warned = true;
                DevLog.Warning($"CustomerSpawner '{Name}' has no templates or no spawn points; it creates no customers.");
            }
            return;
        }
        int index = Rng.Range(0, customerPrefabs.Length);
        if (stationIDs.Count == 0) return;
        SpawnCitizenStation(customerPrefabs[index]);
    }

    public void SpawnCitizenStation(GameObject x)
    {
        stationSpawnElapsed += Time.DeltaTime;
        if (stationSpawnElapsed < spawnTimer) return;
        var station = stationIDs[Rng.Range(0, stationIDs.Count)];
        if (!IsFree(station)) return;
        stationSpawnElapsed = 0f;

        var customerObject = EngineObject.InstantiatePooled(x, Transform.Position, Quaternion.Identity);
        var customer = customerObject.GetComponentInChildren<CustomerLogic>(true);
        var spawn = spawnLocations[Rng.Range(0, spawnLocations.Count)].Position;
        customerObject.Transform.Position = spawn;
        var exit = spawnLocations[Rng.Range(0, spawnLocations.Count)].Position;
        if (customer != null)
        {
            customer.exitPos = exit;
            customer.endPos = station.customerStandPoint!.Position;
        }
        // A template kept switched off inside the level (so its path follows the level's copy) comes out switched on.
        if (!customerObject.ActiveSelf) customerObject.SetActive(true);
        station.isInbound = true;
        SpawnedCount++;
    }

    /// <summary>
    /// Unlocked and nobody inbound or at it. A station without a price pad has nothing to unlock and
    /// counts as open; one without a customer point (or destroyed since it was listed) is never chosen,
    /// nor one switched off since (a station the tutorial has not revealed yet).
    /// </summary>
    public static bool IsFree(StationIdentity? station)
    {
        if (station == null || station.customerStandPoint == null || !station.GameObject.ActiveInHierarchy) return false;
        if (station.isOccupied || station.isInbound) return false;
        return station.purchaseLogic == null || station.purchaseLogic.isPurchased == PurchaseState.Open;
    }

    private void CollectSpawnPoints()
    {
        spawnLocations.Clear();
        string own = GameObject.Name;
        AddPoints(Transform, own);
    }

    private void AddPoints(Transform t, string own)
    {
        // Own switches, not the hierarchy's: while a level is being copied in, its activity is not settled yet.
        if (!t.GameObject.ActiveSelf) return;
        if (t.GameObject.Name != own) spawnLocations.Add(t);
        for (int i = 0; i < t.ChildCount; i++) AddPoints(t.GetChild(i), own);
    }

    private void Collect(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var station = t.GameObject.GetComponent<StationIdentity>();
        if (station != null) stationIDs.Add(station);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }
}

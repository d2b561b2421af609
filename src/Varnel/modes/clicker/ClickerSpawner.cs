namespace Varnel.Modes.Clicker;

/// <summary>
/// Puts workers and customers on its tile at the spawn point. Both caps count every character
/// spawned over the spawner's life: the lists are never pruned.
/// </summary>
public sealed class ClickerSpawner : Component
{
    public ClickerTile? clickerTile;
    public ClickerControl? clickerControl;
    public Transform? spawnPoint;
    public int maxWorkerCount = 5;
    public GameObject[] workerPrefabs = Array.Empty<GameObject>();
    public List<GameObject> currentWorkers = new();
    public int maxCustomerCount = 15;
    public GameObject[] customerPrefabs = Array.Empty<GameObject>();
    public List<GameObject> currentCustomers = new();

    /// <summary>Raised with each new worker.</summary>
    public event Action<GameObject>? WorkerSpawned;

    protected override void Start()
    {
        clickerControl = ClickerControl.Find();
        clickerTile = GetComponent<ClickerTile>();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) SpawnWorker(0);
    }

    /// <summary>Whether the tile can take another worker now.</summary>
    public bool CanHire => Open && currentWorkers.Count < maxWorkerCount;

    // Characters work only an unlocked plot: a worker on a locked tile would mine what is not yet bought.
    private bool Open => clickerTile == null || clickerTile.isPurchased >= 1;

    public GameObject? SpawnWorker(int workerIndex)
    {
        if (!Open || currentWorkers.Count >= maxWorkerCount) return null;
        if (workerIndex < 0 || workerIndex >= workerPrefabs.Length) return null;
        var worker = Spawn(workerPrefabs[workerIndex]);
        currentWorkers.Add(worker);
        WorkerSpawned?.Invoke(worker);
        return worker;
    }

    public GameObject? SpawnCustomer()
    {
        if (!Open || currentCustomers.Count >= maxCustomerCount || customerPrefabs.Length == 0) return null;
        var customer = Spawn(customerPrefabs[Rng.Range(0, customerPrefabs.Length)]);
        currentCustomers.Add(customer);
        return customer;
    }

    private GameObject Spawn(GameObject template)
    {
        var at = spawnPoint ?? Transform;
        return Instantiate(template, at.Position, at.Rotation, Transform);
    }
}

using Varnel.Progression;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>
/// The one factory of items, processed items and cash. Piles and stacks are plain lists built by
/// appending, so taking from the top is always <see cref="Remove"/>.
/// </summary>
public sealed class ItemControl : Component
{
    private static ItemControl? instance;

    public StatsManager? statsManager;

    public GameObject? cashPrefab;

    public float cashSpacing = 0.12f;

    public List<GameObject> items = new();

    public List<Vector3> itemRotations = new();

    public List<GameObject> processedItem = new();

    public List<Vector3> processedRotation = new();

    public static ItemControl? Instance
    {
        get
        {
            if (instance == null) DevLog.Error("ItemControl is null!");
            return instance;
        }
    }

    [ResetOnNewSession]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        statsManager = FindStats();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public GameObject SpawnedItem(int itemIndex, Transform spawnPos, bool resize)
        => Spawn(items[itemIndex], RotationOf(itemRotations, itemIndex), spawnPos, resize);

    public GameObject SpawnProcessedItem(int itemIndex, Transform spawnPos, bool resize)
        => Spawn(processedItem[itemIndex], RotationOf(processedRotation, itemIndex), spawnPos, resize);

    /// <summary>One more cash object on a pile; it counts as earned money as it appears.</summary>
    public void SpawnMoney(List<GameObject> spawnedCash, Transform spawnPos, float rewardAmount)
    {
        if (!AppendCash(spawnedCash, spawnPos)) return;
        var stats = Stats;
        if (stats == null) return;
        stats.totalEarned += rewardAmount;
        stats.CheckAchievements();
    }

    /// <summary>
    /// Rebuilds a saved pile. The money in it was counted as earned when it first appeared, so a
    /// restart must not count it again.
    /// </summary>
    public void RestoreMoney(List<GameObject> spawnedCash, Transform spawnPos, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (!AppendCash(spawnedCash, spawnPos)) return;
        }
    }

    /// <summary>Destroys the last object of a list: the top of a pile or stack.</summary>
    public void Remove(List<GameObject> list)
    {
        if (list.Count == 0) return;
        var top = list[^1];
        list.RemoveAt(list.Count - 1);
        EngineObject.Destroy(top);
    }

    internal StatsManager? Stats => statsManager ??= FindStats();

    private bool AppendCash(List<GameObject> spawnedCash, Transform spawnPos)
    {
        if (cashPrefab == null)
        {
            DevLog.Error("ItemControl has no cash template");
            return false;
        }
        int n = spawnedCash.Count;
        var cash = EngineObject.InstantiatePooled(cashPrefab, spawnPos);
        spawnedCash.Add(cash);
        cash.Transform.Position += Transform.Up * (cashSpacing * n);
        return true;
    }

    private static GameObject Spawn(GameObject template, Vector3 euler, Transform spawnPos, bool resize)
    {
        var item = EngineObject.InstantiatePooled(template);
        if (resize)
        {
            item.Transform.SetParent(null);
            item.Transform.LocalScale = Vector3.One;
        }
        item.Transform.SetParent(spawnPos, true);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalEulerAngles = euler;
        return item;
    }

    private static Vector3 RotationOf(List<Vector3> rotations, int index) => index < rotations.Count ? rotations[index] : Vector3.Zero;

    private StatsManager? FindStats()
    {
        var parent = Transform.Parent;
        if (parent != null)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var found = parent.GetChild(i).GameObject.GetComponentInChildren<StatsManager>(true);
                if (found != null) return found;
            }
        }
        return GameSingleton.Shell.Stats
            ?? GameObject.FindFirstObjectByType<StatsManager>(true);
    }
}

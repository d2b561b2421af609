using System.Collections;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Actors;

/// <summary>
/// A hired worker that keeps its room's item stations stocked: it serves the first station of its
/// spawner's list that is unlocked and short of items, fetches that type from the last matching
/// collectible zone into its own carried column and hands the items over one by one. An idle
/// helper walks home; one stuck with goods nobody can use empties them at its trash point.
/// </summary>
public sealed class HelperLogic : Component, ISavesState
{
    public const string CollectTimerKey = "CollectTimer";
    public const string CarryLimitKey = "CarryLimit";

    /// <summary>Within this distance of its target the helper hands over at a station.</summary>
    public const float ReachDistance = 1.5f;

    public string helperID = "";

    public string helperIndex = "";

    /// <summary>Its station list is the helper's work list, in list order.</summary>
    public CustomerSpawner? spawner;

    public List<CollectibleZone> zones = new();

    public StationIdentity? assignedStation;

    /// <summary>Bottom of the column first, grouped by type.</summary>
    public List<GameObject> carriedObjs = new();

    /// <summary>Carried items per item type.</summary>
    public List<int> carriedObjCount = new();

    /// <summary>Filled up at a zone and on the way to deliver.</summary>
    public bool filled;

    public Vector3 endPos;

    public float carryLimit = 4f;

    public float objectSpacing = 0.35f;

    public Transform? carryPos;

    public float refillTimer = 0.25f;

    /// <summary>Restored from the store on creation.</summary>
    public float collectTimer = 0.25f;

    public float refillElapsed = 0.02f;

    public float collectElapsed = 0.02f;

    public Animator? animator;

    public NavMeshAgent? navMeshAgent;

    public Vector3 startPos;

    /// <summary>Suffix of the stored keys.</summary>
    public string helper = "";

    public bool canMove = true;

    public bool canCollide;

    /// <summary>With nothing to do the helper walks back to where it started and waits there.</summary>
    public bool returnHome = true;

    /// <summary>
    /// Where a helper full of goods its station cannot take goes to empty them (a "CollectDestroy"
    /// trigger stands there); without one it drops them where it stands.
    /// </summary>
    public Transform? trashPoint;

    /// <summary>The emptying sequence is running.</summary>
    public bool IsEmptying => emptying;

    /// <summary>Full, assigned, and carrying nothing its station takes.</summary>
    public bool IsJammed
    {
        get
        {
            if (assignedStation == null || carriedObjs.Count == 0 || carriedObjs.Count < carryLimit) return false;
            return CountOf(assignedStation.itemType) <= 0;
        }
    }

    [NonCloned] private readonly List<GameObject> doomed = new();
    [NonCloned] private bool emptying;
    [NonCloned] private bool resetFilledAfterEmptying;

    protected override void Awake() => InitializeData();

    protected override void Start()
    {
        startPos = Transform.Position;
        EnsureCounts();
        CheckStations();
        CheckFilled();
    }

    protected override void Update()
    {
        CheckStations();
        CheckAnimations();
        // Checked before the assignment may drop below, so a full column of the wrong goods is noticed at once.
        if (IsJammed) ThrowAway();
        if (assignedStation != null && !filled && CountOf(assignedStation.itemType) == 0) assignedStation = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "CollectDestroy") RemoveAllObjects(false);
    }

    protected override void OnTriggerStay(Collider other)
    {
        string tag = other.GameObject.Tag;
        if (tag == "Collect") Collect(other.GameObject);
        if (tag == "Refill" && canCollide) Refill(other.GameObject);
    }

    public void InitializeData()
    {
        animator = GetComponent<Animator>();
        navMeshAgent = GetComponent<NavMeshAgent>();
        helper = helperID + helperIndex;
        collectTimer = PrefsStore.GetFloat(CollectTimerKey + helper, 0.25f);
    }

    public void CheckStations()
    {
        if (endPos.LengthSquared() >= 1e-10f && navMeshAgent != null)
        {
            // Planning again towards the same point would change nothing but cost a search.
            if (!navMeshAgent.HasPath || navMeshAgent.Destination != endPos) navMeshAgent.SetDestination(endPos);
        }
        if (assignedStation == null)
        {
            if (spawner != null)
            {
                var list = spawner.stationIDs;
                for (int i = 0; i < list.Count; i++)
                {
                    var s = list[i];
                    if (!NeedsItems(s)) continue;
                    assignedStation = s;
                    CheckZones(s.itemType);
                    return;
                }
            }
            if (returnHome) endPos = startPos;
        }
        else if (assignedStation.itemLogic == null || !assignedStation.itemLogic.helperRefill)
        {
            assignedStation = null;
        }
    }

    /// <summary>The last zone of the list with the type wins.</summary>
    public void CheckZones(int itemType)
    {
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone == null || zone.itemType != itemType) continue;
            endPos = (zone.collectionZone ?? zone.Transform).Position;
        }
    }

    public void CheckFilled()
    {
        if (filled && assignedStation != null) endPos = DropPoint(assignedStation);
    }

    public void CheckAnimations()
    {
        canCollide = Vector3.Distance(Transform.Position, endPos) < ReachDistance;
        var v = navMeshAgent != null ? navMeshAgent.Velocity : Vector3.Zero;
        canMove = v.LengthSquared() >= 0.2f;
        animator?.SetBool("canMove", canMove);
        animator?.SetBool("carry", carriedObjs.Count > 0);
    }

    /// <summary>Whether a station of the work list wants goods now: an unlocked item station with an empty slot.</summary>
    public static bool NeedsItems(StationIdentity? s)
    {
        if (s == null || !s.itemsEnabled || s.itemLogic == null) return false;
        if (s.purchaseLogic != null && s.purchaseLogic.isPurchased != PurchaseState.Open) return false;
        return s.itemLogic.filledItems.Count < s.itemLogic.itemSpawnPos.Count;
    }

    /// <summary>
    /// Where the helper stands to hand over: the station's reserve pile, which its "Refill" trigger
    /// surrounds, or the station itself when it has none.
    /// </summary>
    public static Vector3 DropPoint(StationIdentity station)
    {
        var pile = station.itemLogic?.collectiblePos;
        return pile != null ? pile.Position : station.Transform.Position;
    }

    private void Collect(GameObject touched)
    {
        if (carriedObjs.Count >= carryLimit)
        {
            filled = true;
            CheckStations();
            if (assignedStation != null) CheckZones(assignedStation.itemType);
        }
        var zone = touched.GetComponent<CollectibleZone>();
        collectElapsed += Time.DeltaTime;
        if (zone != null && collectElapsed >= collectTimer && zone.collectibles.Count > 0 && carriedObjs.Count < carryLimit && !emptying)
        {
            collectElapsed = 0f;
            var factory = ItemControl.Instance;
            if (factory != null)
            {
                factory.Remove(zone.collectibles);
                AddObject(zone.itemType);
            }
        }
        CheckFilled();
    }

    private void Refill(GameObject touched)
    {
        if (carriedObjs.Count == 0)
        {
            assignedStation = null;
            filled = false;
        }
        var station = touched.GetComponentInParent<StationIdentity>();
        var items = station?.itemLogic;
        if (station == null || items == null)
        {
            CheckFilled();
            return;
        }
        if (items.filledItems.Count >= items.itemSpawnPos.Count || CountOf(station.itemType) <= 0) assignedStation = null;
        refillElapsed += Time.DeltaTime;
        if (refillElapsed >= refillTimer && carriedObjs.Count > 0 && items.collectibles.Count < items.collectibleLimit)
        {
            if (CountOf(station.itemType) == 0) return;
            refillElapsed = 0f;
            items.AddCollectible();
            RemoveObject(station.itemType);
        }
        CheckFilled();
    }

    public void AddObject(int index)
    {
        var factory = ItemControl.Instance;
        if (factory == null || index < 0 || index >= factory.items.Count) return;
        CarryStack.Add(factory, carriedObjs, carriedObjCount, index, Transform, carryPos, objectSpacing);
    }

    /// <summary>Hands over the lowest carried item of a type; the items above close the gap.</summary>
    public void RemoveObject(int index) => CarryStack.RemoveLowest(carriedObjs, carriedObjCount, index, Transform, objectSpacing);

    /// <summary>Groups the column by type (copies of a template share its name), oldest first, and lays it out along the helper's up axis.</summary>
    public void ReshuffleObjects() => CarryStack.Reshuffle(carriedObjs, Transform, objectSpacing);

    /// <summary>
    /// Empties the column over several frames, one item a frame. The argument is kept for the
    /// callers' sake and does nothing. A call while a run is under way is ignored.
    /// </summary>
    public void RemoveAllObjects(bool destroy)
    {
        _ = destroy;
        if (carriedObjs.Count == 0 || emptying) return;
        RunSequence(ObjDestroyer());
    }

    /// <summary>
    /// Destroys the items the column held when it started, one per frame. Items handed over in the
    /// meantime are skipped; items picked up in the meantime stay, and the counts are rebuilt from
    /// what is left rather than zeroed, so they always match the column.
    /// </summary>
    private IEnumerator ObjDestroyer()
    {
        emptying = true;
        doomed.Clear();
        doomed.AddRange(carriedObjs);
        for (int i = 0; i < doomed.Count; i++)
        {
            var item = doomed[i];
            if (item != null) EngineObject.Destroy(item);
            yield return null;
        }
        for (int i = carriedObjs.Count - 1; i >= 0; i--)
        {
            var item = carriedObjs[i];
            if (item == null || doomed.Contains(item)) carriedObjs.RemoveAt(i);
        }
        doomed.Clear();
        for (int i = 0; i < carriedObjCount.Count; i++) carriedObjCount[i] = 0;
        for (int i = 0; i < carriedObjs.Count; i++)
        {
            var info = carriedObjs[i].GetComponent<ItemInfo>();
            if (info != null && info.itemType >= 0 && info.itemType < carriedObjCount.Count) carriedObjCount[info.itemType]++;
        }
        if (carriedObjs.Count > 0) ReshuffleObjects();
        emptying = false;
        if (resetFilledAfterEmptying)
        {
            resetFilledAfterEmptying = false;
            filled = false;
            assignedStation = null;
        }
    }

    public void SavePlayerData()
    {
        if (!GameSingleton.isGameClosed) return;
        SaveState();
        PrefsStore.Save();
    }

    public void SaveState()
    {
        if (!ReferenceEquals(keysOf, helper))
        {
            keysOf = helper;
            collectTimerKey = CollectTimerKey + helper;
            carryLimitKey = CarryLimitKey + helper;
        }
        PrefsStore.SetFloat(collectTimerKey, collectTimer);
        PrefsStore.SetInt(carryLimitKey, (int)carryLimit);
    }

    // Built once per name: the helper is saved at every checkpoint.
    private string? keysOf;
    private string collectTimerKey = "", carryLimitKey = "";

    // Like the other savers: written every frame while the game is closed (paused or out of focus).
    protected override void LateUpdate() => SavePlayerData();

    public int CountOf(int itemType) => itemType >= 0 && itemType < carriedObjCount.Count ? carriedObjCount[itemType] : 0;

    /// <summary>The way out for a full column its station cannot use: to the trash, or emptied on the spot.</summary>
    private void ThrowAway()
    {
        if (emptying) return;
        if (trashPoint != null)
        {
            endPos = trashPoint.Position;
            resetFilledAfterEmptying = true;
            return;
        }
        resetFilledAfterEmptying = true;
        RemoveAllObjects(false);
    }

    private void EnsureCounts() => CarryStack.EnsureCounts(carriedObjCount);
}

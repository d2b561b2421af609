using System.Collections;
using Varnel.Progression;

namespace Varnel.Stations;

/// <summary>
/// A station's stock: a reserve stack that carriers fill, and display slots that a fill sequence
/// stocks from the reserve one slot at a time for customers to take.
/// </summary>
public sealed class ItemLogic : Component
{
    /// <summary>False: the reserve takes one item while a slot is free and none while the display is full.</summary>
    public bool canHoard = true;

    public Transform? collectiblePos;

    public float collectibleSpacing = 0.3f;

    public int collectibleLimit = 6;

    /// <summary>Parent of the display slots; a slot is empty exactly when it has no children.</summary>
    public GameObject? itemLocations;

    /// <summary>Real-time pause between two slots of a fill sequence.</summary>
    public float refillTimer = 0.05f;

    public bool canRefill = true;

    public bool helperRefill = true;

    public int refillModifier;

    public int fillAtStart;

    public StatsManager? statsManager;

    public StationIdentity? stationIdentity;

    public List<GameObject> collectibles = new();

    public List<Transform> itemSpawnPos = new();

    public List<GameObject> filledItems = new();

    public int filledItemCounter;

    /// <summary>Puts one item of the station's type on the reserve stack (a carrier dropped it).</summary>
    public void AddCollectible() => AddCollectible(countRefill: true);

    /// <summary>A restored reserve is not a new refill, so it leaves the lifetime counter alone.</summary>
    internal void AddCollectible(bool countRefill)
    {
        if (collectibles.Count * refillModifier >= collectibleLimit) return;
        var factory = ItemControl.Instance;
        if (factory == null) return;
        int n = collectibles.Count;
        var anchor = collectiblePos ?? Transform;
        var item = factory.SpawnedItem(Station.itemType, anchor, false);
        collectibles.Add(item);
        item.Transform.Position += Transform.Up * (collectibleSpacing * n);
        if (!countRefill || statsManager == null) return;
        statsManager.totalRefilled += 1f;
        statsManager.CheckAchievements();
    }

    /// <summary>Collects the slots and puts the restored display items on them.</summary>
    public void InitializeReferences()
    {
        canRefill = true;
        itemSpawnPos.Clear();
        if (itemLocations != null)
        {
            var root = itemLocations.Transform;
            for (int i = 0; i < root.ChildCount; i++) CollectSlots(root.GetChild(i));
        }
        if (filledItemCounter == 0) return;
        if (filledItemCounter == itemSpawnPos.Count) canRefill = false;
        for (int i = 0; i < itemSpawnPos.Count && filledItemCounter > 0; i++)
        {
            filledItemCounter--;
            SpawnItem(itemSpawnPos[i], isStart: true);
        }
        // More saved than there are slots (the layout shrank): the rest cannot be shown.
        filledItemCounter = 0;
    }

    /// <summary>The per-frame step: start a fill sequence and recompute what the station needs.</summary>
    public void CollectUpdate()
    {
        // A new fill sequence every frame, the earlier ones still running; one started on an
        // empty reserve ends at once, so only a stocked reserve adds one.
        if (collectibles.Count > 0) StartFill();
        int n = filledItems.Count;
        int s = itemSpawnPos.Count;
        if (n < s)
        {
            if (!canHoard) collectibleLimit = 1;
            if (n == 0) canRefill = true;
            helperRefill = true;
        }
        else
        {
            if (!canHoard) collectibleLimit = 0;
            canRefill = false;
            helperRefill = false;
        }
    }

    private StationIdentity Station => stationIdentity ??= GetComponent<StationIdentity>()!;

    private void CollectSlots(Transform t)
    {
        if (!t.GameObject.ActiveSelf) return;
        itemSpawnPos.Add(t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            // Items placed on a slot are not slots themselves.
            if (t.GetChild(i).GameObject.GetComponent<ItemInfo>() == null) CollectSlots(t.GetChild(i));
        }
    }

    // Each running fill sequence is a cursor: the next slot it looks at and when (real time).
    // Kept as structs and stepped by one long-lived sequence, because a station starts a fill
    // every frame and a sequence object each frame would be steady garbage.
    private struct FillCursor
    {
        public int slot;
        public double due;
    }

    private readonly List<FillCursor> fills = new();
    private FillDriver? fillDriver;

    private static double RealNow => Runtime.Current.Time.RealtimeAsDouble;

    private void StartFill()
    {
        // The first step runs at once, as a sequence's first step does.
        var cursor = new FillCursor { slot = 0, due = RealNow };
        if (!StepFill(ref cursor)) return;
        fills.Add(cursor);
        fillDriver ??= new FillDriver(this);
        if (!fillDriver.Running)
        {
            fillDriver.Stop();
            RunSequence(fillDriver);
        }
    }

    /// <summary>One step of a fill sequence at its slot; false once the sequence has ended.</summary>
    private bool StepFill(ref FillCursor c)
    {
        if (collectibles.Count == 0) return false;
        var station = Station;
        if (station.processingEnabled && station.processLogic != null && station.processLogic.processing) return false;
        if (c.slot >= itemSpawnPos.Count) return false;
        var slot = itemSpawnPos[c.slot];
        if (slot != null && slot.ChildCount == 0) SpawnItem(slot, isStart: false);
        c.slot++;
        c.due = RealNow + refillTimer;
        // Past the last slot the sequence ends once its wait is over; nothing else happens then.
        return c.slot < itemSpawnPos.Count;
    }

    /// <summary>
    /// Steps every cursor once a frame while any is left. One object for the station's life, started
    /// again when a fill follows a quiet spell, rather than a new sequence each time.
    /// </summary>
    private sealed class FillDriver(ItemLogic items) : IEnumerator
    {
        private bool waited;

        /// <summary>True from its first step until its last (or the component stopping it).</summary>
        public bool Running { get; private set; }

        public void Stop()
        {
            Running = false;
            waited = false;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            // Ended unless it says otherwise below, so a fault inside leaves it free to start again.
            bool wasWaiting = waited;
            Stop();
            var fills = items.fills;
            if (wasWaiting)
            {
                double now = RealNow;
                int kept = 0;
                for (int i = 0; i < fills.Count; i++)
                {
                    var c = fills[i];
                    if (c.due <= now && !items.StepFill(ref c)) continue;
                    fills[kept++] = c;
                }
                fills.RemoveRange(kept, fills.Count - kept);
            }
            if (fills.Count == 0) return false;
            Running = true;
            waited = true;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Sequences end with the component, as timed sequences do.
    protected override void OnDisable()
    {
        fills.Clear();
        fillDriver?.Stop();
    }

    private void SpawnItem(Transform slot, bool isStart)
    {
        var factory = ItemControl.Instance;
        if (factory == null) return;
        filledItems.Add(factory.SpawnedItem(Station.itemType, slot, false));
        if (isStart) return;
        canRefill = false;
        factory.Remove(collectibles);
        var station = Station;
        if (station.levelEnabled && station.levelLogic != null) station.levelLogic.CheckLevel();
    }
}

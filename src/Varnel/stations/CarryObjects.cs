namespace Varnel.Stations;

/// <summary>
/// The stack a carrier (the player or a helper) holds: one visible copy per item, a count per
/// item type, grouped by type and laid out as a column along the carrier's up axis.
/// </summary>
public sealed class CarryObjects : Component
{
    /// <summary>Bottom of the stack first; always kept sorted by <see cref="ReshuffleObjects"/>.</summary>
    public List<GameObject> carriedObjs = new();

    /// <summary>Carried items per item type; index = item type.</summary>
    public List<int> carriedObjCount = new();

    public Transform? carryPos;

    public float objectSpacing = 0.35f;

    public bool isCarrying;

    /// <summary>Most items the carrier may hold; the caller enforces it.</summary>
    public float carryLimit = 3f;

    protected override void Start() => EnsureCounts();

    protected override void Update() => isCarrying = CarryCheck(carriedObjs);

    public void AddObject(int index)
    {
        var factory = ItemControl.Instance;
        if (factory == null) return;
        EnsureCounts();
        int n = carriedObjs.Count;
        var item = factory.SpawnedItem(index, carryPos ?? Transform, false);
        carriedObjCount[index]++;
        carriedObjs.Add(item);
        item.Transform.Position += Transform.Up * (objectSpacing * n);
        ReshuffleObjects();
    }

    /// <summary>Takes the lowest carried item of a type; the items above it close the gap.</summary>
    public void RemoveObject(int index)
    {
        EnsureCounts();
        if (carriedObjs.Count == 0 || index < 0 || index >= carriedObjCount.Count || carriedObjCount[index] == 0) return;
        for (int i = 0; i < carriedObjs.Count; i++)
        {
            var info = carriedObjs[i].GetComponent<ItemInfo>();
            if (info == null || info.itemType != index) continue;
            var item = carriedObjs[i];
            carriedObjs.RemoveAt(i);
            EngineObject.Destroy(item);
            carriedObjCount[index]--;
            ReshuffleObjects();
            return;
        }
    }

    /// <summary>Empties the stack; without <paramref name="destroy"/> the objects stay where they are, untracked.</summary>
    public void RemoveAllObjects(bool destroy)
    {
        if (destroy)
        {
            foreach (var item in carriedObjs) EngineObject.Destroy(item);
        }
        carriedObjs.Clear();
        for (int i = 0; i < carriedObjCount.Count; i++) carriedObjCount[i] = 0;
    }

    private static bool CarryCheck(List<GameObject> list) => list.Count > 0;

    private void ReshuffleObjects()
    {
        // Copies of one template share its name, so a stable sort by name groups the stack by type, oldest first.
        carriedObjs = carriedObjs.OrderBy(o => o.Name, StringComparer.CurrentCulture).ToList();
        var up = Transform.Up;
        for (int i = 0; i < carriedObjs.Count; i++)
        {
            var t = carriedObjs[i].Transform;
            t.LocalPosition = Vector3.Zero;
            t.Position += up * (objectSpacing * i);
        }
    }

    private void EnsureCounts()
    {
        var factory = ItemControl.Instance;
        int types = factory?.items.Count ?? 0;
        while (carriedObjCount.Count < types) carriedObjCount.Add(0);
    }
}

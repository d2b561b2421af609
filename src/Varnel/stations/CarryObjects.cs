namespace Varnel.Stations;

/// <summary>
/// The stack a carrier (the player or a helper) holds: one visible copy per item, a count per
/// item type, grouped by type and laid out as a column along the carrier's up axis.
/// </summary>
public sealed class CarryObjects : Component
{
    /// <summary>Bottom of the stack first; always kept sorted by <see cref="CarryStack.Reshuffle"/>.</summary>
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
        CarryStack.Add(factory, carriedObjs, carriedObjCount, index, Transform, carryPos, objectSpacing);
    }

    /// <summary>Takes the lowest carried item of a type; the items above it close the gap.</summary>
    public void RemoveObject(int index) => CarryStack.RemoveLowest(carriedObjs, carriedObjCount, index, Transform, objectSpacing);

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

    private void EnsureCounts() => CarryStack.EnsureCounts(carriedObjCount);
}

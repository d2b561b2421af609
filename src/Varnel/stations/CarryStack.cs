namespace Varnel.Stations;

/// <summary>
/// The column of carried items shared by every carrier (the player's stack and a helper's):
/// bottom first, grouped by type, one count per item type. Callers check their own guards first.
/// </summary>
internal static class CarryStack
{
    /// <summary>Grows the per-type counts to the factory's item types.</summary>
    public static void EnsureCounts(List<int> counts)
    {
        var factory = ItemControl.Instance;
        int types = factory?.items.Count ?? 0;
        while (counts.Count < types) counts.Add(0);
    }

    /// <summary>Spawns one item of a type on top of the column, then regroups it.</summary>
    public static void Add(ItemControl factory, List<GameObject> objs, List<int> counts, int index, Transform carrier, Transform? carryPos, float spacing)
    {
        EnsureCounts(counts);
        int n = objs.Count;
        var item = factory.SpawnedItem(index, carryPos ?? carrier, false);
        counts[index]++;
        objs.Add(item);
        item.Transform.Position += carrier.Up * (spacing * n);
        Reshuffle(objs, carrier, spacing);
    }

    /// <summary>Destroys the lowest item of a type; the items above close the gap.</summary>
    public static void RemoveLowest(List<GameObject> objs, List<int> counts, int index, Transform carrier, float spacing)
    {
        EnsureCounts(counts);
        if (objs.Count == 0 || index < 0 || index >= counts.Count || counts[index] == 0) return;
        for (int i = 0; i < objs.Count; i++)
        {
            var item = objs[i];
            var info = item != null ? item.GetComponent<ItemInfo>() : null;
            if (info == null || info.itemType != index) continue;
            objs.RemoveAt(i);
            EngineObject.Destroy(item);
            counts[index]--;
            Reshuffle(objs, carrier, spacing);
            return;
        }
    }

    /// <summary>Groups the column by type (copies of a template share its name), oldest first, and lays it out along the carrier's up axis.</summary>
    public static void Reshuffle(List<GameObject> objs, Transform carrier, float spacing)
    {
        // The culture's own comparison: StringComparer.CurrentCulture makes a new comparer on every read.
        var comparer = System.Globalization.CultureInfo.CurrentCulture.CompareInfo;
        // Insertion sort: stable, so items of one type keep their pick-up order, and nothing is allocated.
        for (int i = 1; i < objs.Count; i++)
        {
            var item = objs[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(objs[j].Name, item.Name) > 0)
            {
                objs[j + 1] = objs[j];
                j--;
            }
            objs[j + 1] = item;
        }
        var up = carrier.Up;
        for (int i = 0; i < objs.Count; i++)
        {
            var t = objs[i].Transform;
            t.LocalPosition = Vector3.Zero;
            t.Position += up * (spacing * i);
        }
    }
}

/*
 * Stacks pooled cash copies along the owner's up axis and takes them back last in, first out, with
 * the caller's list as the pile's record.
 */
namespace Varnel.Stations;

/// <summary>The cash pile of the stand-alone fill and wait points.</summary>
internal static class ZoneCash
{
    public static void Add(Component owner, GameObject? prefab, Transform? at, float spacing, List<GameObject> pile)
    {
        if (prefab == null) return;
        int n = pile.Count;
        var cash = EngineObject.InstantiatePooled(prefab, at ?? owner.Transform);
        pile.Add(cash);
        // Uses the count before adding: the third note (n = 2) at spacing 0.1 rises 0.2.
        cash.Transform.Position += owner.Transform.Up * (spacing * n);
    }

    public static void Remove(List<GameObject> list)
    {
        if (list.Count == 0) return;
        var top = list[^1];
        list.RemoveAt(list.Count - 1);
        EngineObject.Destroy(top);
    }
}

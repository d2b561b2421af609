/*
 * Compares two ways of finding components: a call that returns a new array, used as the reference,
 * and the overload that fills a given list from the index. The random test changes a scene 300
 * times and compares the sorted ids after each change, whether or not a frame has run since. The
 * second test asks for a base type and adds a subtype after the first look-up.
 */
namespace Varnel.Tests.Platform;

/// <summary>The indexed look-up must see exactly what a walk over the scene sees, whatever happened to the objects.</summary>
public sealed class ComponentIndexTests
{
    private sealed class Marker : Component
    {
        public int Id;
    }

    private sealed class Special : Component
    {
    }

    private static int[] Walked() => GameObject.FindObjectsByType<Marker>(false).Select(m => m.Id).Order().ToArray();

    /// <summary>
    /// Ids are sorted on both sides, so the two ways need not agree on order. The same list is
    /// handed in again and again, so the look-up has to replace its contents and not append to
    /// them.
    /// </summary>
    private static int[] Indexed(List<Marker> into)
    {
        GameObject.FindObjectsByType(into);
        return into.Select(m => m.Id).Order().ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Indexed_look_ups_match_a_scene_walk_through_creation_activation_and_destruction(int seed)
    {
        var made = new List<GameObject>();
        GameObject template = null!;
        using var host = HeadlessHost.With(_ =>
        {
            template = GameObject.CreateTemplate("template");
            template.AddComponent<Marker>();
            template.CreateChild("child").AddComponent<Marker>();
            for (int i = 0; i < 5; i++)
            {
                var go = new GameObject("m" + i);
                go.AddComponent<Marker>().Id = i;
                made.Add(go);
            }
        });
        var into = new List<Marker>();
        // The first look-up comes after the scene woke, so the index starts from a walk.
        Assert.Equal(Walked(), Indexed(into));
        var rng = new System.Random(seed);
        // Well clear of ids 0 to 4 from the setup, so a marker keeps an id of its own and a mix-up
        // between two of them shows.
        int next = 100;
        for (int step = 0; step < 300; step++)
        {
            // Null once everything has been destroyed. The guarded cases then fall through to the
            // default, which steps a frame.
            var target = made.Count > 0 ? made[rng.Next(made.Count)] : null;
            switch (rng.Next(7))
            {
                case 0:
                    var go = new GameObject("n");
                    go.AddComponent<Marker>().Id = next++;
                    made.Add(go);
                    break;
                case 1:
                    var copy = EngineObject.Instantiate(template);
                    foreach (var m in copy.GetComponentsInChildren<Marker>(true)) m.Id = next++;
                    made.Add(copy);
                    break;
                case 2 when target != null:
                    target.SetActive(!target.ActiveSelf);
                    break;
                case 3 when target != null:
                    EngineObject.Destroy(target);
                    // Dropped at once, so a later round can't pick an object that is already
                    // destroyed.
                    made.Remove(target);
                    break;
                case 4 when target != null && target.GetComponent<Marker>() is { } c:
                    // Only the component goes; the object stays.
                    EngineObject.Destroy(c);
                    break;
                case 5 when target != null:
                    // An object may gather several markers this way, so the index has to cope with
                    // more than one per object.
                    target.AddComponent<Marker>().Id = next++;
                    break;
                default:
                    host.Step();
                    break;
            }
            // Two rounds out of three skip this step, so many comparisons happen before the next
            // frame has processed the change.
            if (step % 3 == 0) host.Step();
            Assert.Equal(Walked(), Indexed(into));
        }
    }

    [Fact]
    public void A_base_type_index_holds_every_subtype()
    {
        using var host = HeadlessHost.With(_ =>
        {
            new GameObject("a").AddComponent<Marker>();
            new GameObject("b").AddComponent<Special>();
        });
        var all = new List<Component>();
        GameObject.FindObjectsByType(all);
        // Counted rather than assumed, since a look-up for Component also returns whatever else
        // the objects carry.
        int before = all.Count;
        new GameObject("c").AddComponent<Special>();
        host.Step();
        GameObject.FindObjectsByType(all);
        Assert.Equal(before + 1, all.Count);
        Assert.Equal(GameObject.FindObjectsByType<Component>(false).Length, all.Count);
    }
}

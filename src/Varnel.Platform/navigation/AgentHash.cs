namespace Varnel.Platform.Navigation;

/// <summary>
/// The frame's active agents sorted into square cells as wide as the largest reach between two agents,
/// so an agent finds every one it can touch in the nine cells around it instead of checking all of them.
/// Arrays grow once and are reused: building and querying allocate nothing.
/// </summary>
internal sealed class AgentHash
{
    private long[] keys = new long[64];
    private int[] order = new int[64];
    private Vector3[] positions = new Vector3[64];
    private int count;
    private float cell = 1f;

    /// <summary>Where each agent stood when the hash was built, by its index in the list.</summary>
    public ReadOnlySpan<Vector3> Positions => positions;

    public void Build(List<NavMeshAgent> agents)
    {
        if (positions.Length < agents.Count)
        {
            int size = Math.Max(agents.Count, positions.Length * 2);
            Array.Resize(ref keys, size);
            Array.Resize(ref order, size);
            Array.Resize(ref positions, size);
        }
        float widest = 0f;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.IsActiveAndEnabled) widest = MathF.Max(widest, a.Radius);
        }
        cell = MathF.Max(0.05f, widest * 2f);
        count = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled) continue;
            var p = a.Transform.Position;
            positions[i] = p;
            keys[count] = Key(Cell(p.X), Cell(p.Z));
            order[count] = i;
            count++;
        }
        Array.Sort(keys, order, 0, count);
    }

    private int Cell(float v) => (int)MathF.Floor(v / cell);

    // Cells of one column (same x) sort by z and sit next to each other, negative z included.
    private static long Key(int x, int z) => ((long)x << 32) | (uint)(z ^ int.MinValue);

    /// <summary>
    /// Indices above <paramref name="after"/> of the active agents in the nine cells around
    /// <paramref name="p"/>, ascending: each pair of neighbours is found once, from its lower index.
    /// </summary>
    public void Near(Vector3 p, int after, List<int> into)
    {
        into.Clear();
        int cx = Cell(p.X), cz = Cell(p.Z);
        for (int dx = -1; dx <= 1; dx++)
        {
            // The column's three cells are one run of keys.
            long last = Key(cx + dx, cz + 1);
            for (int k = LowerBound(Key(cx + dx, cz - 1)); k < count && keys[k] <= last; k++)
            {
                if (order[k] > after) into.Add(order[k]);
            }
        }
        // Ascending, so the pushes add up in the same order as a check of every agent would.
        for (int i = 1; i < into.Count; i++)
        {
            int v = into[i], j = i - 1;
            while (j >= 0 && into[j] > v)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = v;
        }
    }

    private int LowerBound(long key)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

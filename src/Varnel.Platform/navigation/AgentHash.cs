namespace Varnel.Platform.Navigation;

/// <summary>
/// The frame's active agents sorted into square cells as wide as the largest reach between two agents,
/// so an agent finds every one it can touch in the nine cells around it instead of checking all of them.
/// The cells are numbered row by row over the rectangle the agents stand in and the agents sorted by
/// cell, then index: a row's three cells are one run found by a binary search, their agents ascending,
/// and the cost follows the number of agents, not the area they spread over. Arrays grow once and are
/// reused: building and querying allocate nothing.
/// </summary>
internal sealed class AgentHash
{
    /// <summary>Cells the table may span; agents spread wider get wider cells (more to check, same answers).</summary>
    private const int MaxCells = 1 << 18;

    private long[] keys = new long[64];
    private Vector3[] positions = new Vector3[64];
    private int count;
    private float cell = 1f;
    private int minX, minZ, width, depth;

    /// <summary>Where each agent stood when the hash was built, by its index in the list.</summary>
    public ReadOnlySpan<Vector3> Positions => positions;

    public void Build(List<NavMeshAgent> agents)
    {
        if (positions.Length < agents.Count)
        {
            int size = Math.Max(agents.Count, positions.Length * 2);
            Array.Resize(ref keys, size);
            Array.Resize(ref positions, size);
        }
        float widest = 0f;
        count = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.IsActiveAndEnabled) continue;
            widest = MathF.Max(widest, a.Radius);
            positions[i] = a.Transform.Position;
            count++;
        }
        cell = MathF.Max(0.05f, widest * 2f);
        if (count == 0)
        {
            width = depth = 0;
            return;
        }
        while (true)
        {
            minX = minZ = int.MaxValue;
            int maxX = int.MinValue, maxZ = int.MinValue;
            for (int i = 0; i < agents.Count; i++)
            {
                if (!agents[i].IsActiveAndEnabled) continue;
                int x = Cell(positions[i].X), z = Cell(positions[i].Z);
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minZ = Math.Min(minZ, z);
                maxZ = Math.Max(maxZ, z);
            }
            // A border cell on every side, so the nine cells around any agent lie in the table.
            minX--;
            minZ--;
            width = maxX - minX + 2;
            depth = maxZ - minZ + 2;
            if ((long)width * depth <= MaxCells) break;
            cell *= 2f;
        }
        // Each agent's cell in row-major order above its index: sorted, a cell's agents form one run
        // in ascending order, and so do the three cells of a row, without a table as big as the area.
        int n = 0;
        for (int i = 0; i < agents.Count; i++)
        {
            if (!agents[i].IsActiveAndEnabled) continue;
            long c = (Cell(positions[i].X) - minX) + (long)(Cell(positions[i].Z) - minZ) * width;
            keys[n++] = (c << 32) | (uint)i;
        }
        Array.Sort(keys, 0, n);
    }

    private int Cell(float v) => (int)MathF.Floor(v / cell);

    private int FirstAtLeast(long key)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid] < key) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// Indices above <paramref name="after"/> of the active agents in the nine cells around
    /// <paramref name="p"/>, ascending: each pair of neighbours is found once, from its lower index.
    /// </summary>
    public void Near(Vector3 p, int after, List<int> into)
    {
        into.Clear();
        if (count == 0) return;
        int cx = Cell(p.X) - minX, cz = Cell(p.Z) - minZ;
        int x0 = Math.Max(0, cx - 1), x1 = Math.Min(width - 1, cx + 1);
        if (x0 > x1) return;
        for (int z = Math.Max(0, cz - 1); z <= Math.Min(depth - 1, cz + 1); z++)
        {
            // The row's three cells are one run of the sorted keys.
            long first = (long)(x0 + z * width) << 32, last = (long)(x1 + z * width);
            for (int k = FirstAtLeast(first); k < count && (keys[k] >> 32) <= last; k++)
            {
                int i = (int)(uint)keys[k];
                if (i > after) into.Add(i);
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
}

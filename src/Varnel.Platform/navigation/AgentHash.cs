namespace Varnel.Platform.Navigation;

/// <summary>
/// The frame's active agents sorted into square cells as wide as the largest reach between two agents,
/// so an agent finds every one it can touch in the nine cells around it instead of checking all of them.
/// The cells are numbered row by row over the rectangle the agents stand in and the agents sorted by
/// cell, then index, so a row's three cells are one run, their agents ascending. A crowd packed into
/// few cells is sorted by counting into a table of where each cell's run starts; agents spread over
/// far more cells than there are agents are sorted outright and a run is found by a binary search, so
/// the cost follows the number of agents, not the area they spread over. Arrays grow once and are
/// reused: building and querying allocate nothing.
/// </summary>
internal sealed class AgentHash
{
    /// <summary>Cells the table may span; agents spread wider get wider cells (more to check, same answers).</summary>
    private const int MaxCells = 1 << 18;

    private long[] keys = new long[64];
    private int[] starts = new int[256];
    private bool counted;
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
        // in ascending order, and so do the three cells of a row.
        int cells = width * depth;
        counted = cells <= 16 * count + 256;
        if (!counted)
        {
            int n = 0;
            for (int i = 0; i < agents.Count; i++)
            {
                if (!agents[i].IsActiveAndEnabled) continue;
                keys[n++] = ((long)CellIndex(positions[i]) << 32) | (uint)i;
            }
            Array.Sort(keys, 0, n);
            return;
        }
        if (starts.Length < cells + 1) starts = new int[Math.Max(cells + 1, starts.Length * 2)];
        Array.Clear(starts, 0, cells + 1);
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i].IsActiveAndEnabled) starts[CellIndex(positions[i]) + 1]++;
        }
        for (int c = 0; c < cells; c++) starts[c + 1] += starts[c];
        // Filled in index order: each cell lists its agents ascending. A cell's fill point is the
        // next cell's start until its agents are in, then the starts are moved back one cell.
        for (int i = 0; i < agents.Count; i++)
        {
            if (!agents[i].IsActiveAndEnabled) continue;
            int c = CellIndex(positions[i]);
            keys[starts[c]++] = ((long)c << 32) | (uint)i;
        }
        for (int c = cells; c > 0; c--) starts[c] = starts[c - 1];
        starts[0] = 0;
    }

    private int CellIndex(Vector3 p) => (Cell(p.X) - minX) + (Cell(p.Z) - minZ) * width;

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
            int begin, end;
            if (counted)
            {
                begin = starts[x0 + z * width];
                end = starts[x1 + 1 + z * width];
            }
            else
            {
                begin = FirstAtLeast((long)(x0 + z * width) << 32);
                end = FirstAtLeast((long)(x1 + 1 + z * width) << 32);
            }
            for (int k = begin; k < end; k++)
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

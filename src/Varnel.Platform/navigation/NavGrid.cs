namespace Varnel.Platform.Navigation;

/// <summary>
/// Walkable cells on the XZ plane and paths across them: A* over eight neighbours (no corner
/// cutting), then string pulling so agents walk straight wherever the line is clear. Planning
/// reuses its buffers and allocates only the corners it returns. A goal that cannot be reached
/// gives the path to the reachable cell nearest to it; the cells reachable from each other are
/// labelled once per grid, so such a search stops as soon as no cell left could be nearer,
/// instead of exploring every reachable cell, with the same result.
/// </summary>
public sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;
    private static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly bool[] walkable;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] visited;
    private readonly int[] closed;
    private readonly int[] heapIndex;
    private readonly List<int> cellPath = new();
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly int[] region;
    private readonly List<int> nearest = new();
    private int heapCount;
    private int generation;
    private bool regionsKnown;

    /// <summary>Off: a search for a goal out of reach explores every reachable cell (the plain search, for comparing).</summary>
    internal bool StopsEarly { get; set; } = true;

    public NavGrid(Vector3 origin, int width, int depth, float cellSize)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "grid needs at least one cell");
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be positive");
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        int n = width * depth;
        walkable = new bool[n];
        Array.Fill(walkable, true);
        cost = new float[n];
        parent = new int[n];
        visited = new int[n];
        closed = new int[n];
        heapIndex = new int[n];
        heap = new int[n];
        heapKey = new float[n];
        region = new int[n];
    }

    /// <summary>Whether this grid spans exactly this area in cells of this size.</summary>
    internal bool Covers(Vector3 origin, int width, int depth, float cellSize) =>
        Origin == origin && Width == width && Depth == depth && CellSize == cellSize;

    /// <summary>Every cell walkable again, for a bake over the same area; returns this grid.</summary>
    internal NavGrid ClearObstacles()
    {
        Array.Fill(walkable, true);
        regionsKnown = false;
        return this;
    }

    /// <summary>The world corner (minimum X and Z) of cell (0, 0); Y is the ground height.</summary>
    public Vector3 Origin { get; }

    public int Width { get; }

    public int Depth { get; }

    public float CellSize { get; }

    public int WalkableCount
    {
        get
        {
            int n = 0;
            foreach (var w in walkable) if (w) n++;
            return n;
        }
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && walkable[x + z * Width];

    public bool IsWalkable(Vector3 world)
    {
        var (x, z) = CellOf(world);
        return IsWalkable(x, z);
    }

    public void SetWalkable(int x, int z, bool value)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth) return;
        ref bool cell = ref walkable[x + z * Width];
        if (cell == value) return;
        cell = value;
        regionsKnown = false;
    }

    public (int X, int Z) CellOf(Vector3 world)
        => ((int)MathF.Floor((world.X - Origin.X) / CellSize), (int)MathF.Floor((world.Z - Origin.Z) / CellSize));

    public Vector3 CenterOf(int x, int z, float y) => new(Origin.X + (x + 0.5f) * CellSize, y, Origin.Z + (z + 0.5f) * CellSize);

    /// <summary>The walkable cell nearest to a point (ring by ring), or false when none lies within the radius.</summary>
    public bool NearestWalkable(Vector3 world, float maxDistance, out int cx, out int cz)
    {
        var (x0, z0) = CellOf(world);
        cx = cz = -1;
        if (IsWalkable(x0, z0))
        {
            cx = x0;
            cz = z0;
            return true;
        }
        int maxRing = Math.Max(1, (int)MathF.Ceiling(maxDistance / CellSize));
        float best = float.MaxValue;
        for (int r = 1; r <= maxRing; r++)
        {
            for (int x = x0 - r; x <= x0 + r; x++)
            {
                for (int z = z0 - r; z <= z0 + r; z++)
                {
                    if (Math.Abs(x - x0) != r && Math.Abs(z - z0) != r) continue;
                    if (!IsWalkable(x, z)) continue;
                    float d = Vector3.DistanceSquared(CenterOf(x, z, world.Y), world);
                    if (d < best)
                    {
                        best = d;
                        cx = x;
                        cz = z;
                    }
                }
            }
            // A ring farther out cannot beat a hit by more than a cell diagonal.
            if (cx >= 0 && r * CellSize > MathF.Sqrt(best) + CellSize * Sqrt2) break;
        }
        return cx >= 0;
    }

    /// <summary>
    /// Plans from one point to another, writing the corners (the start excluded, the end
    /// included) into <paramref name="corners"/>. An unreachable goal gives a partial path to
    /// the reachable cell nearest to it.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        float y = from.Y;
        if (!NearestWalkable(from, 4f, out int sx, out int sz)) return NavPathStatus.Invalid;
        var (gx, gz) = CellOf(to);
        bool goalInside = IsWalkable(gx, gz);
        int start = sx + sz * Width;
        int goal = goalInside ? gx + gz * Width : -1;

        int best = StopsEarly && !Connected(start, goal) ? SearchOutOfReach(start, goal, to) : Search(start, goal, to);
        cellPath.Clear();
        for (int c = best; c != -1; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();

        bool complete = best == goal;
        var end = complete ? new Vector3(to.X, y, to.Z) : CenterOf(best % Width, best / Width, y);
        Smooth(from, end, corners, y);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private int Search(int start, int goal, Vector3 target) => Search(start, goal, target, float.NaN);

    /// <summary>Whether the goal cell can be reached from the start cell (a goal of -1 never can).</summary>
    private bool Connected(int start, int goal)
    {
        if (goal < 0) return false;
        if (!regionsKnown) LabelRegions();
        return region[start] == region[goal];
    }

    /// <summary>Numbers the groups of cells the search can walk between (same steps: no corner cutting); 0 is blocked.</summary>
    private void LabelRegions()
    {
        Array.Clear(region);
        int label = 0;
        for (int seed = 0; seed < walkable.Length; seed++)
        {
            if (!walkable[seed] || region[seed] != 0) continue;
            label++;
            region[seed] = label;
            // The heap is free between searches: it serves as the fill's stack.
            int top = 0;
            heap[top++] = seed;
            while (top > 0)
            {
                int cur = heap[--top];
                int cx = cur % Width, cz = cur / Width;
                for (int k = 0; k < 8; k++)
                {
                    int nx = cx + Dx[k], nz = cz + Dz[k];
                    if (!IsWalkable(nx, nz)) continue;
                    if (k >= 4 && (!IsWalkable(cx + Dx[k], cz) || !IsWalkable(cx, cz + Dz[k]))) continue;
                    int n = nx + nz * Width;
                    if (region[n] != 0) continue;
                    region[n] = label;
                    heap[top++] = n;
                }
            }
        }
        regionsKnown = true;
    }

    /// <summary>
    /// The plain search for a goal out of reach, stopped once the best cell so far can no longer
    /// change: every reachable cell its comparison could still prefer has been closed. It first finds
    /// the smallest distance of any reachable cell to the target and lists in <see cref="nearest"/>
    /// the reachable cells within a margin of it, a superset of those the comparison could prefer
    /// once the best is within its tolerance of that distance.
    /// </summary>
    private int SearchOutOfReach(int start, int goal, Vector3 target)
    {
        if (!regionsKnown) LabelRegions();
        float tx = (target.X - Origin.X) / CellSize - 0.5f, tz = (target.Z - Origin.Z) / CellSize - 0.5f;
        int label = region[start];
        float least = float.MaxValue;
        for (int c = 0; c < region.Length; c++)
        {
            if (region[c] != label) continue;
            float d = Distance(c, tx, tz);
            if (d < least) least = d;
        }
        nearest.Clear();
        for (int c = 0; c < region.Length; c++)
        {
            if (region[c] == label && Distance(c, tx, tz) - least <= NearMargin) nearest.Add(c);
        }
        return Search(start, goal, target, least);
    }

    // Two distances this close count as a tie; the margin leaves room for a chain of ties and rounding.
    private const float Tie = 1e-4f;
    private const float NearMargin = 1e-3f;

    private int Search(int start, int goal, Vector3 target, float nearestDistance)
    {
        generation++;
        if (generation == int.MaxValue)
        {
            Array.Clear(visited);
            Array.Clear(closed);
            generation = 1;
        }
        heapCount = 0;
        float tx = (target.X - Origin.X) / CellSize - 0.5f, tz = (target.Z - Origin.Z) / CellSize - 0.5f;
        cost[start] = 0f;
        parent[start] = -1;
        visited[start] = generation;
        Push(start, Heuristic(start, tx, tz));
        int best = start;
        float bestDistance = Distance(start, tx, tz);
        while (heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal) return goal;
            closed[cur] = generation;
            float d = Distance(cur, tx, tz);
            if (d < bestDistance - Tie || (MathF.Abs(d - bestDistance) <= Tie && cost[cur] < cost[best]))
            {
                bestDistance = d;
                best = cur;
            }
            if (bestDistance - nearestDistance <= Tie && Settled(bestDistance, tx, tz)) return best;
            int cx = cur % Width, cz = cur / Width;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + Dx[k], nz = cz + Dz[k];
                if (!IsWalkable(nx, nz)) continue;
                // Diagonals need both side cells free so paths never clip a corner.
                if (k >= 4 && (!IsWalkable(cx + Dx[k], cz) || !IsWalkable(cx, cz + Dz[k]))) continue;
                int n = nx + nz * Width;
                if (closed[n] == generation) continue;
                float g = cost[cur] + (k >= 4 ? Sqrt2 : 1f);
                if (visited[n] == generation && g >= cost[n]) continue;
                cost[n] = g;
                parent[n] = cur;
                float f = g + Heuristic(n, tx, tz);
                if (visited[n] == generation) DecreaseKey(n, f);
                else
                {
                    visited[n] = generation;
                    Push(n, f);
                }
            }
        }
        return best;
    }

    /// <summary>No open cell among the nearest could still replace a best at <paramref name="bestDistance"/>.</summary>
    private bool Settled(float bestDistance, float tx, float tz)
    {
        for (int i = 0; i < nearest.Count; i++)
        {
            int c = nearest[i];
            if (closed[c] == generation) continue;
            float d = Distance(c, tx, tz);
            if (d < bestDistance - Tie || MathF.Abs(d - bestDistance) <= Tie) return false;
        }
        return true;
    }

    private float Heuristic(int cell, float tx, float tz)
    {
        float ax = MathF.Abs(cell % Width - tx), az = MathF.Abs(cell / Width - tz);
        return MathF.Max(ax, az) + (Sqrt2 - 1f) * MathF.Min(ax, az);
    }

    private float Distance(int cell, float tx, float tz)
    {
        float ax = cell % Width - tx, az = cell / Width - tz;
        return ax * ax + az * az;
    }

    private void Smooth(Vector3 from, Vector3 end, List<Vector3> corners, float y)
    {
        // Greedy string pulling: from each anchor, jump to the farthest cell still in sight.
        var anchor = from;
        int i = 0;
        int last = cellPath.Count - 1;
        while (i < last)
        {
            int reach = i + 1;
            for (int j = last; j > i + 1; j--)
            {
                if (LineOfSight(anchor, CenterOf(cellPath[j] % Width, cellPath[j] / Width, y)))
                {
                    reach = j;
                    break;
                }
            }
            if (reach == last) break;
            anchor = CenterOf(cellPath[reach] % Width, cellPath[reach] / Width, y);
            corners.Add(anchor);
            i = reach;
        }
        if (!LineOfSight(anchor, end))
        {
            corners.Add(CenterOf(cellPath[last] % Width, cellPath[last] / Width, y));
        }
        corners.Add(end);
    }

    /// <summary>Whether the straight segment between two points crosses only walkable cells (every cell it touches).</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        float ax = (a.X - Origin.X) / CellSize, az = (a.Z - Origin.Z) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, bz = (b.Z - Origin.Z) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float ddx = bx - ax, ddz = bz - az;
        int stepX = ddx > 0 ? 1 : -1, stepZ = ddz > 0 ? 1 : -1;
        float tDeltaX = ddx != 0 ? MathF.Abs(1f / ddx) : float.MaxValue;
        float tDeltaZ = ddz != 0 ? MathF.Abs(1f / ddz) : float.MaxValue;
        float tMaxX = ddx != 0 ? (stepX > 0 ? (x + 1 - ax) : (ax - x)) * tDeltaX : float.MaxValue;
        float tMaxZ = ddz != 0 ? (stepZ > 0 ? (z + 1 - az) : (az - z)) * tDeltaZ : float.MaxValue;
        int guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            if (!IsWalkable(x, z)) return false;
            if (x == ex && z == ez) return true;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Passing exactly through a corner: both side cells must be free.
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return false;
    }

    // Binary heap keyed by f.

    private void Push(int cell, float key)
    {
        int i = heapCount++;
        heap[i] = cell;
        heapKey[i] = key;
        heapIndex[cell] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapKey[0] = heapKey[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void DecreaseKey(int cell, float key)
    {
        int i = heapIndex[cell];
        if (i >= heapCount || heap[i] != cell) return;
        heapKey[i] = key;
        SiftUp(i);
    }

    // Sifts carry the moving cell in hand and write it once where it stops: the same places as
    // swapping it along, at half the writes.
    private void SiftUp(int i)
    {
        int cell = heap[i];
        float key = heapKey[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            Place(i, heap[p], heapKey[p]);
            i = p;
        }
        Place(i, cell, key);
    }

    private void SiftDown(int i)
    {
        int cell = heap[i];
        float key = heapKey[i];
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            float mk = key;
            if (l < heapCount && heapKey[l] < mk)
            {
                m = l;
                mk = heapKey[l];
            }
            if (r < heapCount && heapKey[r] < mk) m = r;
            if (m == i) break;
            Place(i, heap[m], heapKey[m]);
            i = m;
        }
        Place(i, cell, key);
    }

    private void Place(int i, int cell, float key)
    {
        heap[i] = cell;
        heapKey[i] = key;
        heapIndex[cell] = i;
    }
}

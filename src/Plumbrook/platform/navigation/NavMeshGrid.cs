namespace Plumbrook.Platform;

/// <summary>
/// The floor as a grid of square cells, each walkable or not, searched with A*. A grid was chosen over a
/// polygon mesh because the floor is one rectangle with box-shaped footprints: carving boxes out of a grid
/// is exact enough at a tenth of a metre, rebuilding it is cheap, and the search needs no triangulation.
/// Footprints and the walls are widened by the agent's radius, so a path through free cells keeps the
/// agent's body clear of them; the cell path is then straightened wherever the straight line stays on free cells.
/// The search state is allocated once per grid, so finding a path allocates nothing.
/// </summary>
internal sealed class NavMeshGrid
{
    const float Diagonal = 1.41421356f;

    readonly float originX, originZ, cell, height;
    readonly int w, h;
    readonly bool[] walkable;

    readonly float[] cost;
    readonly int[] parent, openStamp, closedStamp;
    readonly MinHeap open;
    readonly List<int> cellPath = new();
    int search;

    public NavMeshGrid(Vector3 centre, Vector2 size, float cellSize, float agentRadius, IReadOnlyList<Bounds> footprints)
    {
        if (cellSize <= 0 || size.X <= 0 || size.Y <= 0) throw new ArgumentOutOfRangeException(nameof(size), "the floor and its cells need a positive size");
        cell = cellSize;
        height = centre.Y;
        w = Math.Max(1, (int)MathF.Round(size.X / cellSize));
        h = Math.Max(1, (int)MathF.Round(size.Y / cellSize));
        originX = centre.X - w * cell * 0.5f;
        originZ = centre.Z - h * cell * 0.5f;
        walkable = new bool[w * h];
        for (int z = 0; z < h; z++)
            for (int x = 0; x < w; x++)
                walkable[z * w + x] = IsFree(CentreOf(x, z), agentRadius, footprints);
        cost = new float[w * h];
        parent = new int[w * h];
        openStamp = new int[w * h];
        closedStamp = new int[w * h];
        open = new MinHeap(w * h * 8);
    }

    bool IsFree(Vector3 p, float radius, IReadOnlyList<Bounds> footprints)
    {
        if (p.X < originX + radius || p.X > originX + w * cell - radius ||
            p.Z < originZ + radius || p.Z > originZ + h * cell - radius) return false;
        foreach (var f in footprints)
            if (p.X > f.min.X - radius && p.X < f.max.X + radius && p.Z > f.min.Z - radius && p.Z < f.max.Z + radius)
                return false;
        return true;
    }

    Vector3 CentreOf(int x, int z) => new(originX + (x + 0.5f) * cell, height, originZ + (z + 0.5f) * cell);

    Vector3 CentreOf(int index) => CentreOf(index % w, index / w);

    bool TryCellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - originX) / cell);
        z = (int)MathF.Floor((p.Z - originZ) / cell);
        bool inside = x >= 0 && x < w && z >= 0 && z < h;
        x = Math.Clamp(x, 0, w - 1);
        z = Math.Clamp(z, 0, h - 1);
        return inside;
    }

    public bool IsWalkable(Vector3 p) => TryCellOf(p, out int x, out int z) && walkable[z * w + x];

    public void FindPath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        bool sourceInside = TryCellOf(source, out int sx, out int sz);
        int start = NearestWalkable(sx, sz);
        if (start < 0) return;
        bool targetInside = TryCellOf(target, out int tx, out int tz);
        // A goal that cannot be reached leaves the search to explore all it can and end at the cell nearest the goal.
        bool reachable = Search(start, tz * w + tx, out int end) && targetInside;
        var from = sourceInside && start == sz * w + sx ? Flatten(source) : CentreOf(start);
        var to = reachable ? Flatten(target) : CentreOf(end);
        CollectCells(end);
        path.cornerList.Add(from);
        Straighten(from, to, path.cornerList);
        path.status = reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    Vector3 Flatten(Vector3 p) => new(p.X, height, p.Z);

    /// <summary>A* from start; true when the goal was reached. <paramref name="end"/> is the goal or the nearest cell seen.</summary>
    bool Search(int start, int goal, out int end)
    {
        search++;
        open.Clear();
        int gx = goal % w, gz = goal / w;
        cost[start] = 0;
        parent[start] = -1;
        openStamp[start] = search;
        open.Push(start, Heuristic(start, gx, gz));
        end = start;
        float nearest = float.MaxValue;
        while (open.TryPop(out int current))
        {
            if (closedStamp[current] == search) continue;
            closedStamp[current] = search;
            float toGoal = Heuristic(current, gx, gz);
            if (toGoal < nearest)
            {
                nearest = toGoal;
                end = current;
            }
            if (current == goal) return true;
            int cx = current % w, cz = current / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nx >= w || nz < 0 || nz >= h) continue;
                    int next = nz * w + nx;
                    if (!walkable[next] || closedStamp[next] == search) continue;
                    // No cutting corners: a diagonal step needs both cells beside it free.
                    if (dx != 0 && dz != 0 && (!walkable[cz * w + nx] || !walkable[nz * w + cx])) continue;
                    float step = cost[current] + (dx != 0 && dz != 0 ? Diagonal : 1f);
                    if (openStamp[next] == search && step >= cost[next]) continue;
                    openStamp[next] = search;
                    cost[next] = step;
                    parent[next] = current;
                    open.Push(next, step + Heuristic(next, gx, gz));
                }
        }
        return false;
    }

    float Heuristic(int index, int gx, int gz)
    {
        int dx = Math.Abs(index % w - gx), dz = Math.Abs(index / w - gz);
        return Math.Max(dx, dz) + (Diagonal - 1) * Math.Min(dx, dz);
    }

    void CollectCells(int end)
    {
        cellPath.Clear();
        for (int c = end; c >= 0; c = parent[c]) cellPath.Add(c);
        cellPath.Reverse();
    }

    /// <summary>Keeps only the corners where the straight line would leave the free cells.</summary>
    void Straighten(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        var anchor = from;
        int k = 0;
        while (k < cellPath.Count - 1 && !LineOfSight(anchor, to))
        {
            int far = k + 1;
            for (int j = cellPath.Count - 1; j > k + 1; j--)
                if (LineOfSight(anchor, CentreOf(cellPath[j]))) { far = j; break; }
            anchor = CentreOf(cellPath[far]);
            corners.Add(anchor);
            k = far;
        }
        corners.Add(to);
    }

    bool LineOfSight(Vector3 a, Vector3 b)
    {
        float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (cell * 0.25f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            if (!TryCellOf(p, out int x, out int z) || !walkable[z * w + x]) return false;
        }
        return true;
    }

    int NearestWalkable(int x, int z)
    {
        for (int ring = 0; ring < Math.Max(w, h); ring++)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring) continue;
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nx >= w || nz < 0 || nz >= h || !walkable[nz * w + nx]) continue;
                    float d = dx * dx + dz * dz;
                    if (d < bestDistance) (best, bestDistance) = (nz * w + nx, d);
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>A binary heap of cell indices by priority; stale entries are skipped when popped.</summary>
    sealed class MinHeap
    {
        readonly int[] items;
        readonly float[] keys;
        int count;

        public MinHeap(int capacity)
        {
            items = new int[capacity];
            keys = new float[capacity];
        }

        public void Clear() => count = 0;

        public void Push(int item, float key)
        {
            if (count == items.Length) return; // cannot happen: each cell is pushed at most once per neighbour
            int i = count++;
            while (i > 0)
            {
                int up = (i - 1) / 2;
                if (keys[up] <= key) break;
                items[i] = items[up];
                keys[i] = keys[up];
                i = up;
            }
            items[i] = item;
            keys[i] = key;
        }

        public bool TryPop(out int item)
        {
            if (count == 0)
            {
                item = -1;
                return false;
            }
            item = items[0];
            int lastItem = items[--count];
            float lastKey = keys[count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= count) break;
                if (child + 1 < count && keys[child + 1] < keys[child]) child++;
                if (keys[child] >= lastKey) break;
                items[i] = items[child];
                keys[i] = keys[child];
                i = child;
            }
            items[i] = lastItem;
            keys[i] = lastKey;
            return true;
        }
    }
}

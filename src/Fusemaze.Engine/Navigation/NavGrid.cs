using System.Numerics;
using Fusemaze.Engine.Core;

namespace Fusemaze.Engine.Navigation;

/// <summary>
/// The walkable cells of a level, baked from its open cells, and the shortest paths between them.
/// The level's root object holds it; agents and obstacles below that root use it (others use the grid
/// whose bounds hold them). Cells outside the bounds count as blocked.
///
/// Paths: A* over the cells with 8-neighbour moves (cost 1 straight, √2 diagonal). A diagonal move is
/// allowed only when both cells beside it are open, so a path never clips the corner of a wall.
/// All search buffers are sized at bake time: a query allocates nothing.
/// </summary>
public sealed class NavGrid : Component
{
    const float Sqrt2 = 1.41421356f;
    static readonly int[] StepX = { 0, 1, 0, -1, 1, 1, -1, -1 };
    static readonly int[] StepZ = { 1, 0, -1, 0, 1, -1, -1, 1 };

    int minX, minZ, sizeX, sizeZ;
    bool baked;
    bool[] bakedBlocked = Array.Empty<bool>();
    bool[] blocked = Array.Empty<bool>();
    readonly Dictionary<GridCell, int> obstacles = new();

    // Search state, reused by every query.
    float[] gCost = Array.Empty<float>();
    float[] fCost = Array.Empty<float>();
    int[] parent = Array.Empty<int>();
    int[] seenStamp = Array.Empty<int>();
    int[] closedStamp = Array.Empty<int>();
    int[] heap = Array.Empty<int>();
    int[] heapIndex = Array.Empty<int>();
    int[] trail = Array.Empty<int>();
    int heapCount;
    int stamp;

    /// <summary>Changes whenever a cell opens or closes or the grid is baked (agents re-plan on a change).</summary>
    public int Version { get; private set; }
    public bool IsBaked => baked;
    public int MinX => minX;
    public int MinZ => minZ;
    public int MaxX => minX + sizeX - 1;
    public int MaxZ => minZ + sizeZ - 1;
    public int CellCount => sizeX * sizeZ;

    protected override void OnEnable() => NavigationSystem.Of(world).AddGrid(this);
    protected override void OnDisable() => NavigationSystem.Of(world).RemoveGrid(this);

    /// <summary>
    /// Bake the cells from (minX, minZ) to (maxX, maxZ), both included, all open except
    /// <paramref name="blockedCells"/> (walls and bricks) and the cells of enabled obstacles.
    /// </summary>
    public void Bake(int minX, int minZ, int maxX, int maxZ, IEnumerable<GridCell>? blockedCells = null)
    {
        if (maxX < minX || maxZ < minZ)
            throw new ArgumentException($"nav grid bounds ({minX}, {minZ})..({maxX}, {maxZ}) are empty");
        long cells = (long)(maxX - minX + 1) * (maxZ - minZ + 1);
        if (cells > 1 << 22) throw new ArgumentException($"nav grid of {cells} cells is too large");
        this.minX = minX;
        this.minZ = minZ;
        sizeX = maxX - minX + 1;
        sizeZ = maxZ - minZ + 1;
        int n = (int)cells;
        bakedBlocked = new bool[n];
        blocked = new bool[n];
        gCost = new float[n];
        fCost = new float[n];
        parent = new int[n];
        seenStamp = new int[n];
        closedStamp = new int[n];
        heap = new int[n];
        heapIndex = new int[n];
        trail = new int[n];
        stamp = 0;
        baked = true;
        if (blockedCells != null)
            foreach (var c in blockedCells)
                if (Contains(c)) bakedBlocked[Index(c.X, c.Z)] = true;
        for (int z = 0; z < sizeZ; z++)
            for (int x = 0; x < sizeX; x++)
            {
                int i = z * sizeX + x;
                blocked[i] = bakedBlocked[i] || obstacles.ContainsKey(new GridCell(x + minX, z + minZ));
            }
        Version++;
    }

    /// <summary>Bake with the bounds of the enabled obstacles (a level walled all round needs nothing else).</summary>
    public bool BakeFromObstacles()
    {
        if (obstacles.Count == 0) return false;
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var c in obstacles.Keys)
        {
            x0 = Math.Min(x0, c.X); z0 = Math.Min(z0, c.Z);
            x1 = Math.Max(x1, c.X); z1 = Math.Max(z1, c.Z);
        }
        Bake(x0, z0, x1, z1);
        return true;
    }

    public bool Contains(GridCell c) => baked && c.X >= minX && c.Z >= minZ && c.X < minX + sizeX && c.Z < minZ + sizeZ;

    /// <summary>True for a wall or brick cell and for every cell outside the bounds.</summary>
    public bool IsBlocked(GridCell c) => !Contains(c) || blocked[Index(c.X, c.Z)];

    /// <summary>Open or close one cell (a brick burst opens its cell). Cheap: nothing else is re-baked.</summary>
    public bool SetBlocked(GridCell c, bool value)
    {
        EnsureBaked();
        if (!Contains(c))
        {
            Log.Warning($"nav grid of {name}: cell {c} is outside ({minX}, {minZ})..({MaxX}, {MaxZ})");
            return false;
        }
        bakedBlocked[Index(c.X, c.Z)] = value;
        Refresh(c);
        return true;
    }

    internal void AddObstacle(GridCell c)
    {
        obstacles[c] = obstacles.TryGetValue(c, out int n) ? n + 1 : 1;
        if (Contains(c)) Refresh(c);
    }

    internal void RemoveObstacle(GridCell c)
    {
        if (!obstacles.TryGetValue(c, out int n)) return;
        if (n > 1) obstacles[c] = n - 1;
        else obstacles.Remove(c);
        if (Contains(c)) Refresh(c);
    }

    void Refresh(GridCell c)
    {
        int i = Index(c.X, c.Z);
        bool now = bakedBlocked[i] || obstacles.ContainsKey(c);
        if (now == blocked[i]) return;
        blocked[i] = now;
        Version++;
    }

    void EnsureBaked()
    {
        if (!baked) BakeFromObstacles();
    }

    int Index(int x, int z) => (z - minZ) * sizeX + (x - minX);

    bool Open(int x, int z) =>
        x >= minX && z >= minZ && x < minX + sizeX && z < minZ + sizeZ && !blocked[(z - minZ) * sizeX + (x - minX)];

    /// <summary>
    /// The shortest path from <paramref name="from"/> to <paramref name="to"/> in the x–z plane, written into
    /// <paramref name="path"/> (all corners at the height of <paramref name="from"/>). When the destination
    /// cannot be reached the path ends at the centre of the reachable cell nearest to it (partial).
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        EnsureBaked();
        var start = GridCell.FromPosition(from);
        if (!Contains(start))
        {
            path.Clear(NavPathStatus.PathInvalid);
            return NavPathStatus.PathInvalid;
        }
        var goal = GridCell.FromPosition(to);
        int startIdx = Index(start.X, start.Z);
        int goalIdx = Contains(goal) && !blocked[Index(goal.X, goal.Z)] ? Index(goal.X, goal.Z) : -1;
        int end = Search(startIdx, goal, goalIdx, to.X, to.Z);
        var status = end == goalIdx ? NavPathStatus.PathComplete : NavPathStatus.PathPartial;
        WritePath(path, startIdx, end, from, status == NavPathStatus.PathComplete ? new Vector3(to.X, from.Y, to.Z) : CellCenter(end, from.Y));
        path.status = status;
        return status;
    }

    Vector3 CellCenter(int i, float y) => new(minX + i % sizeX, y, minZ + i / sizeX);

    /// <summary>A* from the start cell; returns the goal cell, or the reachable cell nearest to the destination.</summary>
    int Search(int startIdx, GridCell goal, int goalIdx, float destX, float destZ)
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(seenStamp);
            Array.Clear(closedStamp);
            stamp = 0;
        }
        stamp++;
        heapCount = 0;
        seenStamp[startIdx] = stamp;
        gCost[startIdx] = 0;
        parent[startIdx] = -1;
        fCost[startIdx] = Heuristic(startIdx, goal);
        Push(startIdx);

        int best = startIdx;
        float bestDist = float.MaxValue;
        while (heapCount > 0)
        {
            int cur = Pop();
            closedStamp[cur] = stamp;
            if (cur == goalIdx) return cur;

            int cx = minX + cur % sizeX, cz = minZ + cur / sizeX;
            float dx = cx - destX, dz = cz - destZ;
            float dist = dx * dx + dz * dz;
            if (dist < bestDist || (dist == bestDist && gCost[cur] < gCost[best]))
            {
                best = cur;
                bestDist = dist;
            }

            for (int k = 0; k < 8; k++)
            {
                int nx = cx + StepX[k], nz = cz + StepZ[k];
                if (!Open(nx, nz)) continue;
                // Diagonals only where both cells beside the move are open: no corner is clipped.
                if (k >= 4 && (!Open(cx + StepX[k], cz) || !Open(cx, cz + StepZ[k]))) continue;
                int ni = Index(nx, nz);
                if (closedStamp[ni] == stamp) continue;
                float g = gCost[cur] + (k >= 4 ? Sqrt2 : 1f);
                if (seenStamp[ni] != stamp)
                {
                    seenStamp[ni] = stamp;
                    gCost[ni] = g;
                    parent[ni] = cur;
                    fCost[ni] = g + Heuristic(ni, goal);
                    Push(ni);
                }
                else if (g < gCost[ni])
                {
                    fCost[ni] -= gCost[ni] - g;
                    gCost[ni] = g;
                    parent[ni] = cur;
                    SiftUp(heapIndex[ni]);
                }
            }
        }
        return best;
    }

    /// <summary>Octile distance: exact on an open grid, never more than the true cost.</summary>
    float Heuristic(int i, GridCell goal)
    {
        int dx = Math.Abs(minX + i % sizeX - goal.X), dz = Math.Abs(minZ + i / sizeX - goal.Z);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi - lo + Sqrt2 * lo;
    }

    void WritePath(NavPath path, int startIdx, int endIdx, Vector3 from, Vector3 end)
    {
        int m = 0;
        for (int c = endIdx; c != -1; c = parent[c]) trail[m++] = c;
        Array.Reverse(trail, 0, m);
        path.Clear(NavPathStatus.PathInvalid);
        path.EnsureCapacity(CellCount + 1); // room for the longest path at once, so later queries never grow it
        path.Add(from);
        // Cell centres between the start and end cells, skipping those in the middle of a straight run.
        for (int i = 1; i < m - 1; i++)
        {
            int a = trail[i - 1], b = trail[i], c = trail[i + 1];
            bool straight = b % sizeX - a % sizeX == c % sizeX - b % sizeX && b / sizeX - a / sizeX == c / sizeX - b / sizeX;
            if (straight) continue;
            path.Add(CellCenter(b, from.Y));
        }
        path.Add(end);
    }

    bool Less(int a, int b) => fCost[a] < fCost[b] || (fCost[a] == fCost[b] && gCost[a] > gCost[b]);

    void Push(int node)
    {
        heap[heapCount] = node;
        heapIndex[node] = heapCount;
        heapCount++;
        SiftUp(heapCount - 1);
    }

    int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        int node = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(node, heap[p])) break;
            heap[i] = heap[p];
            heapIndex[heap[i]] = i;
            i = p;
        }
        heap[i] = node;
        heapIndex[node] = i;
    }

    void SiftDown(int i)
    {
        int node = heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int c = r < heapCount && Less(heap[r], heap[l]) ? r : l;
            if (!Less(heap[c], node)) break;
            heap[i] = heap[c];
            heapIndex[heap[i]] = i;
            i = c;
        }
        heap[i] = node;
        heapIndex[node] = i;
    }
}

using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// The walkable floor as square cells in the ground plane (x, z), each with its floor height, whether an
/// obstacle stands on it, its clearance (how many cells away the nearest blocked cell is, so agents of any
/// radius share one grid) and, per clearance, which connected region it belongs to. Paths are A* over the
/// eight neighbours without cutting corners, then pulled tight by line of sight. Every buffer is kept
/// between searches, so planning allocates nothing once the grid is built.
/// </summary>
internal sealed class NavigationGrid
{
    private const float Sqrt2 = 1.41421356f;

    // Neighbour order is fixed: it decides ties between equally short paths.
    private static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    private float[] height = [];
    private bool[] obstacle = [];
    private byte[] clearance = [];
    private readonly List<RegionSet> regions = [];

    private float[] g = [];
    private int[] parent = [];
    private int[] openStamp = [];
    private int[] closedStamp = [];
    private int search;
    private int[] heapNode = [];
    private float[] heapF = [];
    private float[] heapH = [];
    private int[] heapSeq = [];
    private int heapCount;
    private int[] scratch = [];
    private readonly List<int> cellPath = [];
    private readonly List<Vector3> raw = [];

    /// <summary>Edge length of a cell in metres.</summary>
    public float CellSize { get; private set; } = 0.25f;

    /// <summary>Highest floor step between neighbouring cells an agent walks over, in metres.</summary>
    public float StepHeight { get; set; } = 0.3f;

    /// <summary>World x of the grid's lower edge.</summary>
    public float OriginX { get; private set; }

    /// <summary>World z of the grid's lower edge.</summary>
    public float OriginZ { get; private set; }

    /// <summary>Cells along x.</summary>
    public int Width { get; private set; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; private set; }

    /// <summary>Number of cells.</summary>
    public int Cells => Width * Depth;

    /// <summary>Starts an empty grid covering a ground rectangle; every cell starts without floor.</summary>
    public void Reset(Vector2 min, Vector2 max, float cellSize)
    {
        CellSize = cellSize;
        if (min.X > max.X || min.Y > max.Y)
        {
            Width = Depth = 0;
            OriginX = OriginZ = 0;
        }
        else
        {
            OriginX = MathF.Floor(min.X / cellSize) * cellSize;
            OriginZ = MathF.Floor(min.Y / cellSize) * cellSize;
            Width = Math.Max(1, (int)MathF.Ceiling((max.X - OriginX) / cellSize - 1e-4f));
            Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - OriginZ) / cellSize - 1e-4f));
        }
        int n = Cells;
        if (height.Length != n)
        {
            height = new float[n];
            obstacle = new bool[n];
            clearance = new byte[n];
            g = new float[n];
            parent = new int[n];
            openStamp = new int[n];
            closedStamp = new int[n];
            scratch = new int[n];
            search = 0;
            int cap = Math.Max(64, n / 2);
            heapNode = new int[cap];
            heapF = new float[cap];
            heapH = new float[cap];
            heapSeq = new int[cap];
        }
        Array.Fill(height, float.NaN);
        Array.Clear(obstacle);
        Array.Clear(clearance);
        foreach (var set in regions) set.Valid = false;
    }

    /// <summary>Lays the top face of a floor box onto the cells whose centre it covers; the higher floor wins where two overlap.</summary>
    public void AddFloor(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        // The top face spans the images of the local x and z axes; a flat floor may have no thickness
        // (a zero y scale), so points are placed on it by solving in that plane, not by inverting the matrix.
        var ex = Vector3.TransformNormal(Vector3.UnitX, localToWorld);
        var ez = Vector3.TransformNormal(Vector3.UnitZ, localToWorld);
        var normal = Vector3.Cross(ez, ex);
        if (normal.LengthSquared() < 1e-12f) return;
        normal = Vector3.Normalize(normal);
        float topSide = 0.5f;
        var up = Vector3.TransformNormal(Vector3.UnitY, localToWorld);
        if (Vector3.Dot(up, normal) < 0)
        {
            // Mirrored by a negative scale: the local bottom face is the one on top.
            topSide = -0.5f;
        }
        if (normal.Y < 0) normal = -normal;
        if (normal.Y < 0.5f) return; // steeper than 60 degrees is a wall, not a floor
        var onTop = Vector3.Transform(center + new Vector3(0, size.Y * topSide, 0), localToWorld);
        float xx = Vector3.Dot(ex, ex), xz = Vector3.Dot(ex, ez), zz = Vector3.Dot(ez, ez);
        float det = xx * zz - xz * xz;
        if (MathF.Abs(det) < 1e-12f) return;
        var fp = BoxFootprint.Of(localToWorld, center, size);
        CellRange(fp.Min, fp.Max, out int x0, out int z0, out int x1, out int z1);
        var half = size * 0.5f;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var c = CellCenter(x, z);
                float y = onTop.Y - (normal.X * (c.X - onTop.X) + normal.Z * (c.Y - onTop.Z)) / normal.Y;
                var d = new Vector3(c.X, y, c.Y) - onTop;
                float dx = Vector3.Dot(ex, d), dz = Vector3.Dot(ez, d);
                float a = (zz * dx - xz * dz) / det, b = (xx * dz - xz * dx) / det;
                if (MathF.Abs(a) > half.X + 1e-4f || MathF.Abs(b) > half.Z + 1e-4f) continue;
                int i = z * Width + x;
                if (float.IsNaN(height[i]) || y > height[i]) height[i] = y;
            }
        }
    }

    /// <summary>Clears every obstacle mark (before the obstacles are laid again).</summary>
    public void ClearObstacles()
    {
        Array.Clear(obstacle);
        foreach (var set in regions) set.Valid = false;
    }

    /// <summary>
    /// Marks the floor cells a footprint covers. With a height band, only cells whose floor the box cuts
    /// between (floor + low) and (floor + high) are marked: a floor's own collider, a ceiling or a low sill
    /// does not block.
    /// </summary>
    public void AddObstacle(in BoxFootprint fp, float low = float.NegativeInfinity, float high = float.PositiveInfinity)
    {
        if (fp.Count == 0 || Cells == 0) return;
        CellRange(fp.Min, fp.Max, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                float h = height[i];
                if (float.IsNaN(h) || obstacle[i]) continue;
                if (fp.MaxY <= h + low || fp.MinY >= h + high) continue;
                var min = new Vector2(OriginX + x * CellSize, OriginZ + z * CellSize);
                if (fp.OverlapsSquare(min, min + new Vector2(CellSize))) obstacle[i] = true;
            }
        }
    }

    /// <summary>Computes every cell's clearance once floor and obstacles are laid (a two-pass chessboard distance transform).</summary>
    public void Finish()
    {
        int w = Width, d = Depth;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (float.IsNaN(height[i]) || obstacle[i]) { clearance[i] = 0; continue; }
                int v = Math.Min(Near(x - 1, z), Math.Min(Near(x - 1, z - 1), Math.Min(Near(x, z - 1), Near(x + 1, z - 1))));
                clearance[i] = (byte)Math.Min(255, v + 1);
            }
        }
        for (int z = d - 1; z >= 0; z--)
        {
            for (int x = w - 1; x >= 0; x--)
            {
                int i = z * w + x;
                if (clearance[i] == 0) continue;
                int v = Math.Min(Near(x + 1, z), Math.Min(Near(x + 1, z + 1), Math.Min(Near(x, z + 1), Near(x - 1, z + 1))));
                clearance[i] = (byte)Math.Min(clearance[i], Math.Min(255, v + 1));
            }
        }
        foreach (var set in regions) set.Valid = false;
    }

    // Clearance of a neighbour in the forward pass (cells outside the grid are blocked).
    private int Near(int x, int z) => x < 0 || z < 0 || x >= Width || z >= Depth ? 0 : clearance[z * Width + x];

    /// <summary>The cells an agent of a radius needs free around its own, counting its own.</summary>
    public int ClearanceFor(float radius) => Math.Clamp((int)MathF.Ceiling(radius / CellSize - 1e-3f), 1, 255);

    /// <summary>The cell holding a ground point, or -1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        int ix = (int)MathF.Floor((x - OriginX) / CellSize);
        int iz = (int)MathF.Floor((z - OriginZ) / CellSize);
        return ix < 0 || iz < 0 || ix >= Width || iz >= Depth ? -1 : iz * Width + ix;
    }

    /// <summary>Ground centre of a cell.</summary>
    public Vector2 CellCenter(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize);

    /// <summary>World point at a cell's centre on its floor.</summary>
    public Vector3 CellPoint(int cell)
    {
        var c = CellCenter(cell % Width, cell / Width);
        return new Vector3(c.X, height[cell], c.Y);
    }

    /// <summary>Floor height of a cell (NaN without floor).</summary>
    public float HeightOf(int cell) => height[cell];

    /// <summary>True when a cell has floor.</summary>
    public bool HasFloor(int cell) => !float.IsNaN(height[cell]);

    /// <summary>True when an obstacle stands on a cell.</summary>
    public bool IsObstacle(int cell) => obstacle[cell];

    /// <summary>True when an agent needing a clearance can stand on a cell.</summary>
    public bool Passable(int cell, int need) => clearance[cell] >= need;

    private bool Passable(int x, int z, int need) => x >= 0 && z >= 0 && x < Width && z < Depth && clearance[z * Width + x] >= need;

    private bool StepOk(int a, int b) => MathF.Abs(height[a] - height[b]) <= StepHeight;

    // A move to a neighbour: both cells passable, the floor step small enough, and no corner cut on a diagonal.
    private bool CanMove(int x, int z, int dir, int need)
    {
        int nx = x + StepX[dir], nz = z + StepZ[dir];
        if (!Passable(nx, nz, need)) return false;
        int from = z * Width + x, to = nz * Width + nx;
        if (!StepOk(from, to)) return false;
        if (dir < 4) return true;
        return Passable(nx, z, need) && Passable(x, nz, need) && StepOk(from, z * Width + nx) && StepOk(from, nz * Width + x);
    }

    /// <summary>Connected regions for a clearance: equal labels reach each other; 0 marks cells the agent cannot stand on.</summary>
    public int[] RegionsFor(int need)
    {
        RegionSet? set = null;
        foreach (var r in regions)
        {
            if (r.Need == need) set = r;
        }
        if (set is null)
        {
            set = new RegionSet(need);
            regions.Add(set);
        }
        if (set.Valid && set.Labels.Length == Cells) return set.Labels;
        if (set.Labels.Length != Cells) set.Labels = new int[Cells];
        var result = set.Labels;
        Array.Clear(result);
        int next = 0;
        for (int start = 0; start < result.Length; start++)
        {
            if (result[start] != 0 || clearance[start] < need) continue;
            next++;
            int head = 0, tail = 0;
            scratch[tail++] = start;
            result[start] = next;
            while (head < tail)
            {
                int cell = scratch[head++];
                int x = cell % Width, z = cell / Width;
                for (int dir = 0; dir < 8; dir++)
                {
                    if (!CanMove(x, z, dir, need)) continue;
                    int n = (z + StepZ[dir]) * Width + x + StepX[dir];
                    if (result[n] != 0) continue;
                    result[n] = next;
                    scratch[tail++] = n;
                }
            }
        }
        set.Valid = true;
        return result;
    }

    private sealed class RegionSet(int need)
    {
        public int Need { get; } = need;
        public int[] Labels { get; set; } = [];
        public bool Valid { get; set; }
    }

    /// <summary>The passable cell nearest a ground point, only among cells of one region when a label is given; -1 when there is none.</summary>
    public int Nearest(Vector2 point, int need, int label = 0)
    {
        int[]? labels = label != 0 ? RegionsFor(need) : null;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < Cells; i++)
        {
            if (clearance[i] < need || (labels is not null && labels[i] != label)) continue;
            float d = Vector2.DistanceSquared(CellCenter(i % Width, i / Width), point);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The shortest way from a start cell to a goal cell of the same region, as ground-level corners from
    /// <paramref name="from"/> to <paramref name="to"/> (the point the agent stands on and the point it heads
    /// for, inside the start and goal cells; a start point outside its cell, such as a spot a door just closed
    /// over, gets a straight first leg). Returns false when the goal cannot be reached.
    /// </summary>
    public bool FindPath(int startCell, int goalCell, Vector3 from, Vector3 to, int need, List<Vector3> corners)
    {
        corners.Clear();
        if (!FindCells(startCell, goalCell, need)) return false;
        raw.Clear();
        bool fromInside = CellAt(from.X, from.Z) == startCell;
        raw.Add(from);
        for (int i = 0; i < cellPath.Count; i++) raw.Add(CellPoint(cellPath[i]));
        raw.Add(to);
        corners.Add(from);
        int anchor = 0;
        if (!fromInside)
        {
            corners.Add(raw[1]);
            anchor = 1;
        }
        // Pull the chain tight: keep a point only where the next one cannot be seen from the last kept.
        for (int j = anchor + 2; j < raw.Count; j++)
        {
            if (Visible(raw[anchor], raw[j], need)) continue;
            anchor = j - 1;
            AddCorner(corners, raw[anchor]);
        }
        AddCorner(corners, to);
        return true;
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        var last = corners[^1];
        if (MathF.Abs(last.X - p.X) < 1e-5f && MathF.Abs(last.Z - p.Z) < 1e-5f)
        {
            corners[^1] = p;
            return;
        }
        corners.Add(p);
    }

    // A* from start to goal into cellPath; ties go to the entry nearer the goal, then to the one queued first.
    private bool FindCells(int start, int goal, int need)
    {
        cellPath.Clear();
        if (start < 0 || goal < 0 || clearance[start] < need || clearance[goal] < need) return false;
        if (++search == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            search = 1;
        }
        heapCount = 0;
        int seq = 0;
        int gx = goal % Width, gz = goal / Width;
        g[start] = 0;
        parent[start] = -1;
        openStamp[start] = search;
        Push(start, Heuristic(start % Width, start / Width, gx, gz), Heuristic(start % Width, start / Width, gx, gz), seq++);
        while (heapCount > 0)
        {
            int cell = Pop();
            if (closedStamp[cell] == search) continue;
            closedStamp[cell] = search;
            if (cell == goal)
            {
                for (int c = goal; c >= 0; c = parent[c]) cellPath.Add(c);
                cellPath.Reverse();
                return true;
            }
            int x = cell % Width, z = cell / Width;
            for (int dir = 0; dir < 8; dir++)
            {
                if (!CanMove(x, z, dir, need)) continue;
                int nx = x + StepX[dir], nz = z + StepZ[dir];
                int n = nz * Width + nx;
                if (closedStamp[n] == search) continue;
                float cost = g[cell] + (dir < 4 ? 1f : Sqrt2);
                if (openStamp[n] == search && cost >= g[n]) continue;
                openStamp[n] = search;
                g[n] = cost;
                parent[n] = cell;
                float h = Heuristic(nx, nz, gx, gz);
                Push(n, cost + h, h, seq++);
            }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    private bool Before(int a, int b)
    {
        if (heapF[a] != heapF[b]) return heapF[a] < heapF[b];
        if (heapH[a] != heapH[b]) return heapH[a] < heapH[b];
        return heapSeq[a] < heapSeq[b];
    }

    private void Push(int node, float f, float h, int seq)
    {
        if (heapCount == heapNode.Length)
        {
            int cap = heapNode.Length * 2;
            Array.Resize(ref heapNode, cap);
            Array.Resize(ref heapF, cap);
            Array.Resize(ref heapH, cap);
            Array.Resize(ref heapSeq, cap);
        }
        int i = heapCount++;
        heapNode[i] = node;
        heapF[i] = f;
        heapH[i] = h;
        heapSeq[i] = seq;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (!Before(i, up)) break;
            Swap(i, up);
            i = up;
        }
    }

    private int Pop()
    {
        int top = heapNode[0];
        heapCount--;
        if (heapCount > 0)
        {
            Swap(0, heapCount);
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < heapCount && Before(l, m)) m = l;
                if (r < heapCount && Before(r, m)) m = r;
                if (m == i) break;
                Swap(i, m);
                i = m;
            }
        }
        return top;
    }

    private void Swap(int a, int b)
    {
        (heapNode[a], heapNode[b]) = (heapNode[b], heapNode[a]);
        (heapF[a], heapF[b]) = (heapF[b], heapF[a]);
        (heapH[a], heapH[b]) = (heapH[b], heapH[a]);
        (heapSeq[a], heapSeq[b]) = (heapSeq[b], heapSeq[a]);
    }

    /// <summary>
    /// True when the straight ground segment from a to b crosses only cells an agent can stand on, with no
    /// floor step too high between them; passing exactly through a cell corner needs both side cells free.
    /// </summary>
    public bool Visible(Vector3 a, Vector3 b, int need)
    {
        float ax = (a.X - OriginX) / CellSize, az = (a.Z - OriginZ) / CellSize;
        float bx = (b.X - OriginX) / CellSize, bz = (b.Z - OriginZ) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        if (!Passable(x, z, need)) return false;
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? (sx > 0 ? x + 1 - ax : ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? (sz > 0 ? z + 1 - az : az - z) * tDeltaZ : float.PositiveInfinity;
        for (int guard = Width + Depth + 4; guard > 0; guard--)
        {
            float t = MathF.Min(tMaxX, tMaxZ);
            if (t >= 1f) return true;
            int from = z * Width + x;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                if (!Passable(x + sx, z, need) || !Passable(x, z + sz, need)) return false;
                if (!StepOk(from, z * Width + x + sx) || !StepOk(from, (z + sz) * Width + x)) return false;
                x += sx;
                z += sz;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                z += sz;
                tMaxZ += tDeltaZ;
            }
            if (!Passable(x, z, need) || !StepOk(from, z * Width + x)) return false;
        }
        return false;
    }

    /// <summary>Floor height under a ground point, read from the cell holding it (NaN off the floor).</summary>
    public float HeightAt(float x, float z)
    {
        int c = CellAt(x, z);
        return c < 0 ? float.NaN : height[c];
    }

    /// <summary>Ground bounds of a footprint as a clamped cell range.</summary>
    private void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - OriginX) / CellSize), 0, Math.Max(0, Width - 1));
        z0 = Math.Clamp((int)MathF.Floor((min.Y - OriginZ) / CellSize), 0, Math.Max(0, Depth - 1));
        x1 = Math.Clamp((int)MathF.Floor((max.X - OriginX) / CellSize), 0, Math.Max(0, Width - 1));
        z1 = Math.Clamp((int)MathF.Floor((max.Y - OriginZ) / CellSize), 0, Math.Max(0, Depth - 1));
        if (Width == 0 || Depth == 0 || max.X < OriginX || max.Y < OriginZ || min.X > OriginX + Width * CellSize || min.Y > OriginZ + Depth * CellSize)
        {
            x0 = 0; z0 = 0; x1 = -1; z1 = -1;
        }
    }
}

using System.Numerics;

namespace NightShift.Platform;

/// <summary>What the last <see cref="NavigationGrid.Finish"/> changed in the cells' clearance.</summary>
internal struct GridChange
{
    /// <summary>Every cell may have changed (a new floor or a full re-lay of the obstacles).</summary>
    public bool Full;

    /// <summary>Some cell's clearance went up: a way may have opened.</summary>
    public bool Rose;

    /// <summary>Some cell's clearance went down: a way may have closed.</summary>
    public bool Dropped;

    /// <summary>Cell bounds of the changed cells (inclusive); empty when X1 is below X0.</summary>
    public int X0, Z0, X1, Z1;

    /// <summary>No cell changed.</summary>
    public static GridChange None => new() { X0 = 0, Z0 = 0, X1 = -1, Z1 = -1 };

    /// <summary>Every cell may have changed.</summary>
    public static GridChange All => new() { Full = true, Rose = true, Dropped = true, X0 = 0, Z0 = 0, X1 = int.MaxValue, Z1 = int.MaxValue };

    /// <summary>True when nothing changed.</summary>
    public readonly bool IsEmpty => !Full && X1 < X0;

    /// <summary>Both changes taken together.</summary>
    public readonly GridChange With(in GridChange other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        return new GridChange
        {
            Full = Full || other.Full,
            Rose = Rose || other.Rose,
            Dropped = Dropped || other.Dropped,
            X0 = Math.Min(X0, other.X0),
            Z0 = Math.Min(Z0, other.Z0),
            X1 = Math.Max(X1, other.X1),
            Z1 = Math.Max(Z1, other.Z1),
        };
    }
}

/// <summary>
/// The walkable floor as square cells in the ground plane (x, z), each with its floor height, how many
/// obstacles stand on it, its clearance (how many cells away the nearest blocked cell is, so agents of any
/// radius share one grid) and, per clearance, the moves out of it and which connected region it belongs
/// to. Paths are A* over the eight neighbours without cutting corners, then pulled tight by line of sight.
/// Obstacles are counted per cell, so one that moves is taken off and laid again on its own cells, and the
/// clearance is worked out again only around the cells that changed. Every buffer is kept between
/// searches, so planning allocates nothing once the grid is built.
/// </summary>
internal sealed class NavigationGrid
{
    // Step costs in whole units (577 / 408 is within 1e-6 of the square root of 2): equal ways cost exactly
    // the same, so ties go to the entry nearer the goal instead of to rounding, and a million cells still fit an int.
    private const int StraightCost = 408;
    private const int DiagonalCost = 577;

    // Neighbour order is fixed: it decides ties between equally short paths.
    private static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

    private float[] height = [];
    private int[] blockers = [];
    private byte[] clearance = [];
    private byte[] previous = [];
    private readonly int[] stepOffset = new int[8];
    private readonly List<Layer> layers = [];
    private bool fullPending = true;
    private int dirtyX0, dirtyZ0, dirtyX1 = -1, dirtyZ1 = -1;

    private Node[] nodes = [];
    private int search;
    private OpenEntry[] heap = [];
    private int heapCount;
    private int[] scratch = [];
    private int evenness;
    private Layer? jumpLayer;
    private float stepHeight = 0.3f;
    private readonly List<int> cellPath = [];

    /// <summary>The cells of the last way <see cref="FindCells"/> found, start first.</summary>
    public IReadOnlyList<int> CellPath => cellPath;
    private readonly List<Vector3> raw = [];

    /// <summary>Edge length of a cell in metres.</summary>
    public float CellSize { get; private set; } = 0.25f;

    /// <summary>Highest floor step between neighbouring cells an agent walks over, in metres.</summary>
    public float StepHeight
    {
        get => stepHeight;
        set
        {
            stepHeight = value;
            evenness = 0;
        }
    }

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

    /// <summary>What the last <see cref="Finish"/> changed.</summary>
    public GridChange LastChange { get; private set; } = GridChange.All;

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
            blockers = new int[n];
            clearance = new byte[n];
            previous = new byte[n];
            nodes = new Node[n];
            scratch = new int[n];
            search = 0;
            heap = new OpenEntry[Math.Max(64, n / 2)];
            // Room for a way across the grid and back, so that planning rarely grows a list.
            cellPath.Capacity = Math.Max(cellPath.Capacity, 4 * (Width + Depth));
            raw.Capacity = Math.Max(raw.Capacity, 4 * (Width + Depth) + 2);
        }
        for (int dir = 0; dir < 8; dir++) stepOffset[dir] = StepZ[dir] * Width + StepX[dir];
        Array.Fill(height, float.NaN);
        evenness = 0;
        Array.Clear(blockers);
        Array.Clear(clearance);
        fullPending = true;
        foreach (var layer in layers) layer.Invalidate();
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
                evenness = 0;
            }
        }
    }

    /// <summary>Takes every obstacle off (before all of them are laid again).</summary>
    public void ClearObstacles()
    {
        Array.Clear(blockers);
        fullPending = true;
    }

    /// <summary>
    /// Counts a footprint on the floor cells it covers. With a height band, only cells whose floor the box
    /// cuts between (floor + low) and (floor + high) count: a floor's own collider, a ceiling or a low sill
    /// does not block.
    /// </summary>
    public void AddObstacle(in BoxFootprint fp, float low = float.NegativeInfinity, float high = float.PositiveInfinity) => Cover(fp, low, high, 1);

    /// <summary>Takes off a footprint laid before with the same band; the floor must not have changed since.</summary>
    public void RemoveObstacle(in BoxFootprint fp, float low = float.NegativeInfinity, float high = float.PositiveInfinity) => Cover(fp, low, high, -1);

    private void Cover(in BoxFootprint fp, float low, float high, int delta)
    {
        if (fp.Count == 0 || Cells == 0) return;
        CellRange(fp.Min, fp.Max, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                float h = height[i];
                if (float.IsNaN(h)) continue;
                if (fp.MaxY <= h + low || fp.MinY >= h + high) continue;
                var min = new Vector2(OriginX + x * CellSize, OriginZ + z * CellSize);
                if (!fp.OverlapsSquare(min, min + new Vector2(CellSize))) continue;
                int before = blockers[i];
                blockers[i] = before + delta;
                if ((before > 0) == (before + delta > 0) || fullPending) continue;
                if (dirtyX1 < dirtyX0)
                {
                    dirtyX0 = dirtyX1 = x;
                    dirtyZ0 = dirtyZ1 = z;
                    continue;
                }
                dirtyX0 = Math.Min(dirtyX0, x);
                dirtyX1 = Math.Max(dirtyX1, x);
                dirtyZ0 = Math.Min(dirtyZ0, z);
                dirtyZ1 = Math.Max(dirtyZ1, z);
            }
        }
    }

    /// <summary>
    /// Brings every cell's clearance up to date once floor and obstacles are laid (a two-pass chessboard
    /// distance transform), over the whole grid after a new floor or a full re-lay, else only around the
    /// cells whose obstacles came or went. <see cref="LastChange"/> tells what changed.
    /// </summary>
    public void Finish()
    {
        if (fullPending)
        {
            fullPending = false;
            dirtyX0 = dirtyZ0 = 0;
            dirtyX1 = dirtyZ1 = -1;
            Transform(0, 0, Width - 1, Depth - 1);
            foreach (var layer in layers) layer.Invalidate();
            LastChange = GridChange.All;
            return;
        }
        if (dirtyX1 < dirtyX0)
        {
            LastChange = GridChange.None;
            return;
        }
        var change = UpdateAround(dirtyX0, dirtyZ0, dirtyX1, dirtyZ1);
        dirtyX0 = dirtyZ0 = 0;
        dirtyX1 = dirtyZ1 = -1;
        LastChange = change;
        if (change.IsEmpty) return;
        int mx0 = Math.Max(0, change.X0 - 1), mz0 = Math.Max(0, change.Z0 - 1);
        int mx1 = Math.Min(Width - 1, change.X1 + 1), mz1 = Math.Min(Depth - 1, change.Z1 + 1);
        foreach (var layer in layers)
        {
            layer.LabelsValid = false;
            layer.SumsValid = false;
            if (layer.MovesValid) FillMoves(layer, mx0, mz0, mx1, mz1);
        }
    }

    // The distance transform over a window, reading the cells around it as they stand. Those are right as
    // long as the window's own edge cells come out as they were, so the window grows until they do.
    private GridChange UpdateAround(int x0, int z0, int x1, int z1)
    {
        Array.Copy(clearance, previous, clearance.Length);
        int wx0, wz0, wx1, wz1;
        for (int margin = 1; ; margin *= 2)
        {
            wx0 = Math.Max(0, x0 - margin);
            wz0 = Math.Max(0, z0 - margin);
            wx1 = Math.Min(Width - 1, x1 + margin);
            wz1 = Math.Min(Depth - 1, z1 + margin);
            Transform(wx0, wz0, wx1, wz1);
            if (EdgeKept(wx0, wz0, wx1, wz1)) break;
        }
        var change = GridChange.None;
        for (int z = wz0; z <= wz1; z++)
        {
            for (int x = wx0; x <= wx1; x++)
            {
                int i = z * Width + x;
                byte now = clearance[i], was = previous[i];
                if (now == was) continue;
                if (now > was) change.Rose = true;
                else change.Dropped = true;
                if (change.X1 < change.X0)
                {
                    change.X0 = change.X1 = x;
                    change.Z0 = change.Z1 = z;
                    continue;
                }
                change.X0 = Math.Min(change.X0, x);
                change.X1 = Math.Max(change.X1, x);
                change.Z0 = Math.Min(change.Z0, z);
                change.Z1 = Math.Max(change.Z1, z);
            }
        }
        return change;
    }

    // True when every edge cell of the window that borders cells outside it kept its clearance.
    private bool EdgeKept(int x0, int z0, int x1, int z1)
    {
        int w = Width;
        if (z0 > 0 && !Kept(z0 * w + x0, z0 * w + x1, 1)) return false;
        if (z1 < Depth - 1 && !Kept(z1 * w + x0, z1 * w + x1, 1)) return false;
        if (x0 > 0 && !Kept(z0 * w + x0, z1 * w + x0, w)) return false;
        if (x1 < w - 1 && !Kept(z0 * w + x1, z1 * w + x1, w)) return false;
        return true;
    }

    private bool Kept(int from, int to, int stride)
    {
        for (int i = from; i <= to; i += stride)
        {
            if (clearance[i] != previous[i]) return false;
        }
        return true;
    }

    // Forward then backward pass of the chessboard distance to the nearest blocked cell (or the grid's edge).
    private void Transform(int x0, int z0, int x1, int z1)
    {
        int w = Width;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * w + x;
                if (float.IsNaN(height[i]) || blockers[i] > 0) { clearance[i] = 0; continue; }
                int v = Math.Min(Near(x - 1, z), Math.Min(Near(x - 1, z - 1), Math.Min(Near(x, z - 1), Near(x + 1, z - 1))));
                clearance[i] = (byte)Math.Min(255, v + 1);
            }
        }
        for (int z = z1; z >= z0; z--)
        {
            for (int x = x1; x >= x0; x--)
            {
                int i = z * w + x;
                if (clearance[i] == 0) continue;
                int v = Math.Min(Near(x + 1, z), Math.Min(Near(x + 1, z + 1), Math.Min(Near(x, z + 1), Near(x - 1, z + 1))));
                clearance[i] = (byte)Math.Min(clearance[i], Math.Min(255, v + 1));
            }
        }
    }

    // Clearance of a neighbour (cells outside the grid are blocked).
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
    public bool IsObstacle(int cell) => blockers[cell] > 0;

    /// <summary>Clearance of a cell: 0 when blocked or without floor, else one more than the chessboard distance to the nearest such cell (at most 255).</summary>
    public int ClearanceOf(int cell) => clearance[cell];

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

    // The moves an agent needing a clearance has out of each cell, one bit per direction, kept until the cells change.
    // With it, the cells the agent can stand on as bits along each row and each column, for the jump search's runs.
    private sealed class Layer(int need)
    {
        public int Need { get; } = need;
        public byte[] Moves = [];
        public ulong[] Rows = [];
        public ulong[] Columns = [];
        // Counts of cells the agent cannot stand on, summed over every rectangle from the grid's corner.
        public int[] BlockedSums = [];
        public bool SumsValid;
        public bool MovesValid;
        public int[] Labels = [];
        public bool LabelsValid;

        public void Invalidate()
        {
            MovesValid = false;
            LabelsValid = false;
            SumsValid = false;
        }
    }

    private Layer LayerFor(int need)
    {
        foreach (var l in layers)
        {
            if (l.Need == need) return EnsureMoves(l);
        }
        var layer = new Layer(need);
        layers.Add(layer);
        return EnsureMoves(layer);
    }

    private Layer EnsureMoves(Layer layer)
    {
        if (layer.MovesValid && layer.Moves.Length == Cells) return layer;
        if (layer.Moves.Length != Cells || layer.Rows.Length != Depth * RowWords || layer.Columns.Length != Width * ColumnWords)
        {
            layer.Moves = new byte[Cells];
            layer.Labels = new int[Cells];
            layer.Rows = new ulong[Depth * RowWords];
            layer.Columns = new ulong[Width * ColumnWords];
            layer.LabelsValid = false;
        }
        FillMoves(layer, 0, 0, Width - 1, Depth - 1);
        layer.MovesValid = true;
        return layer;
    }

    private int RowWords => (Width + 63) >> 6;

    private int ColumnWords => (Depth + 63) >> 6;

    private void FillMoves(Layer layer, int x0, int z0, int x1, int z1)
    {
        int need = layer.Need;
        var moves = layer.Moves;
        var rows = layer.Rows;
        var columns = layer.Columns;
        int rowWords = RowWords, columnWords = ColumnWords;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                int m = 0;
                bool free = clearance[i] >= need;
                if (free)
                {
                    for (int dir = 0; dir < 8; dir++)
                    {
                        if (CanMove(x, z, dir, need)) m |= 1 << dir;
                    }
                }
                moves[i] = (byte)m;
                ulong rowBit = 1UL << (x & 63), columnBit = 1UL << (z & 63);
                ref ulong row = ref rows[z * rowWords + (x >> 6)];
                ref ulong column = ref columns[x * columnWords + (z >> 6)];
                if (free)
                {
                    row |= rowBit;
                    column |= columnBit;
                }
                else
                {
                    row &= ~rowBit;
                    column &= ~columnBit;
                }
            }
        }
    }

    /// <summary>Connected regions for a clearance: equal labels reach each other; 0 marks cells the agent cannot stand on.</summary>
    public int[] RegionsFor(int need)
    {
        var layer = LayerFor(need);
        var result = layer.Labels;
        if (layer.LabelsValid) return result;
        var moves = layer.Moves;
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
                for (int m = moves[cell], dir = 0; m != 0; m >>= 1, dir++)
                {
                    if ((m & 1) == 0) continue;
                    int n = cell + stepOffset[dir];
                    if (result[n] != 0) continue;
                    result[n] = next;
                    scratch[tail++] = n;
                }
            }
        }
        layer.LabelsValid = true;
        return result;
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

    private struct Node
    {
        public int G;
        public int Parent;
        // 2 * search while open, 2 * search + 1 once closed; older values mean untouched in this search.
        public int Stamp;
    }

    private struct OpenEntry
    {
        public int F;
        public int H;
        public int Seq;
        public int Cell;
    }

    /// <summary>
    /// The cheapest way from start to goal into <see cref="CellPath"/>, false when there is none. On a floor
    /// with no step too high between neighbours, a jump-point search: it runs along straight and diagonal lines
    /// and queues only the cells where a way may turn, which gives a way as cheap as A* over every cell at a
    /// small part of the cost. Floors with steps take A* over every cell.
    /// </summary>
    public bool FindCells(int start, int goal, int need)
    {
        cellPath.Clear();
        if (start < 0 || goal < 0 || clearance[start] < need || clearance[goal] < need) return false;
        return IsEven() ? JumpSearch(start, goal, need) : CellSearch(start, goal, need);
    }

    private void NewSearch()
    {
        if (++search >= int.MaxValue / 2)
        {
            Array.Clear(nodes);
            search = 1;
        }
        heapCount = 0;
    }

    // True when every two neighbouring floor cells are within a step of each other, so that moves depend on clearance alone.
    private bool IsEven()
    {
        if (evenness != 0) return evenness > 0;
        evenness = 1;
        int w = Width, d = Depth;
        for (int z = 0; z < d && evenness > 0; z++)
        {
            for (int x = 0; x < w; x++)
            {
                float h = height[z * w + x];
                if (float.IsNaN(h)) continue;
                if (Steep(h, x + 1, z) || Steep(h, x, z + 1) || Steep(h, x + 1, z + 1) || Steep(h, x - 1, z + 1))
                {
                    evenness = -1;
                    break;
                }
            }
        }
        return evenness > 0;
    }

    private bool Steep(float h, int x, int z) => x >= 0 && x < Width && z < Depth && MathF.Abs(height[z * Width + x] - h) > StepHeight;

    private bool Free(int x, int z, int need) => (uint)x < (uint)Width && (uint)z < (uint)Depth && clearance[z * Width + x] >= need;

    private bool JumpSearch(int start, int goal, int need)
    {
        jumpLayer = LayerFor(need);
        NewSearch();
        int open = 2 * search, closed = open + 1;
        var node = nodes;
        int w = Width;
        int gx = goal % w, gz = goal / w;
        int seq = 0;
        node[start].G = 0;
        node[start].Parent = -1;
        node[start].Stamp = open;
        int h0 = Heuristic(start % w, start / w, gx, gz);
        Push(start, h0, h0, seq++);
        while (heapCount > 0)
        {
            int cell = Pop();
            if (node[cell].Stamp == closed) continue;
            node[cell].Stamp = closed;
            if (cell == goal)
            {
                Unfold(goal);
                return true;
            }
            int x = cell % w, z = cell / w;
            int parent = node[cell].Parent;
            if (parent < 0)
            {
                for (int dir = 0; dir < 8; dir++)
                {
                    int dx = StepX[dir], dz = StepZ[dir];
                    if (dir >= 4 && !(Free(x + dx, z, need) && Free(x, z + dz, need))) continue;
                    Successor(cell, x, z, dx, dz, goal, need, ref seq);
                }
                continue;
            }
            int ddx = Math.Sign(x - parent % w), ddz = Math.Sign(z - parent / w);
            if (ddx != 0 && ddz != 0)
            {
                bool alongX = Free(x + ddx, z, need), alongZ = Free(x, z + ddz, need);
                if (alongZ) Successor(cell, x, z, 0, ddz, goal, need, ref seq);
                if (alongX) Successor(cell, x, z, ddx, 0, goal, need, ref seq);
                if (alongX && alongZ) Successor(cell, x, z, ddx, ddz, goal, need, ref seq);
            }
            else if (ddx != 0)
            {
                bool ahead = Free(x + ddx, z, need), up = Free(x, z + 1, need), down = Free(x, z - 1, need);
                if (ahead)
                {
                    Successor(cell, x, z, ddx, 0, goal, need, ref seq);
                    if (up) Successor(cell, x, z, ddx, 1, goal, need, ref seq);
                    if (down) Successor(cell, x, z, ddx, -1, goal, need, ref seq);
                }
                if (up) Successor(cell, x, z, 0, 1, goal, need, ref seq);
                if (down) Successor(cell, x, z, 0, -1, goal, need, ref seq);
            }
            else
            {
                bool ahead = Free(x, z + ddz, need), right = Free(x + 1, z, need), left = Free(x - 1, z, need);
                if (ahead)
                {
                    Successor(cell, x, z, 0, ddz, goal, need, ref seq);
                    if (right) Successor(cell, x, z, 1, ddz, goal, need, ref seq);
                    if (left) Successor(cell, x, z, -1, ddz, goal, need, ref seq);
                }
                if (right) Successor(cell, x, z, 1, 0, goal, need, ref seq);
                if (left) Successor(cell, x, z, -1, 0, goal, need, ref seq);
            }
        }
        return false;
    }

    // Queues the cell a jump from (x, z) along a direction lands on, if it makes a cheaper way there.
    private void Successor(int cell, int x, int z, int dx, int dz, int goal, int need, ref int seq)
    {
        bool diagonal = dx != 0 && dz != 0;
        int to = diagonal ? JumpDiagonal(x, z, dx, dz, goal, need) : JumpStraight(x, z, dx, dz, goal, need);
        if (to < 0) return;
        int closed = 2 * search + 1;
        ref var next = ref nodes[to];
        if (next.Stamp == closed) return;
        int w = Width;
        int tx = to % w, tz = to / w;
        int steps = Math.Max(Math.Abs(tx - x), Math.Abs(tz - z));
        int cost = nodes[cell].G + steps * (diagonal ? DiagonalCost : StraightCost);
        if (next.Stamp == closed - 1 && cost >= next.G) return;
        next.Stamp = closed - 1;
        next.G = cost;
        next.Parent = cell;
        int h = Heuristic(tx, tz, goal % w, goal / w);
        Push(to, cost + h, h, seq++);
    }

    // Runs straight on from (x, z) to the goal or to a cell beside which a cell opens up that only this line reaches; -1 at a dead end.
    private int JumpStraight(int x, int z, int dx, int dz, int goal, int need)
    {
        var layer = jumpLayer!;
        int w = Width;
        int gx = goal % w, gz = goal / w;
        if (dx != 0)
        {
            int stop = NextStop(layer.Rows, RowWords, z, Depth, x, dx);
            if (gz == z && (dx > 0 ? gx > x && gx <= stop : gx < x && gx >= stop)) return goal;
            return Free(stop, z, need) ? z * w + stop : -1;
        }
        int end = NextStop(layer.Columns, ColumnWords, x, w, z, dz);
        if (gx == x && (dz > 0 ? gz > z && gz <= end : gz < z && gz >= end)) return goal;
        return Free(x, end, need) ? end * w + x : -1;
    }

    /// <summary>
    /// The first place past <paramref name="from"/> along a line of bits (going up or down it) that is
    /// blocked, or free with a free cell on a side line whose cell just behind is blocked; past the ends of
    /// the line counts as blocked. Runs 64 cells a step.
    /// </summary>
    private static int NextStop(ulong[] bits, int words, int line, int lines, int from, int dir)
    {
        int at = line * words;
        bool before = line > 0, after = line + 1 < lines;
        int a = (line - 1) * words, b = (line + 1) * words;
        if (dir > 0)
        {
            int p = from + 1;
            ulong keep = ~0UL << (p & 63);
            for (int wi = p >> 6; wi < words; wi++, keep = ~0UL)
            {
                ulong stop = ~bits[at + wi];
                if (before) stop |= Opening(bits[a + wi], wi > 0 ? bits[a + wi - 1] : 0UL);
                if (after) stop |= Opening(bits[b + wi], wi > 0 ? bits[b + wi - 1] : 0UL);
                stop &= keep;
                if (stop != 0) return (wi << 6) + BitOperations.TrailingZeroCount(stop);
            }
            return words << 6;
        }
        else
        {
            int p = from - 1;
            if (p < 0) return -1;
            ulong keep = ~0UL >> (63 - (p & 63));
            for (int wi = p >> 6; wi >= 0; wi--, keep = ~0UL)
            {
                ulong stop = ~bits[at + wi];
                if (before) stop |= OpeningDown(bits[a + wi], wi + 1 < words ? bits[a + wi + 1] : 0UL);
                if (after) stop |= OpeningDown(bits[b + wi], wi + 1 < words ? bits[b + wi + 1] : 0UL);
                stop &= keep;
                if (stop != 0) return (wi << 6) + 63 - BitOperations.LeadingZeroCount(stop);
            }
            return -1;
        }
    }

    // Free places whose neighbour below (going up the line) is blocked; `lower` is the word before.
    private static ulong Opening(ulong word, ulong lower) => word & ~((word << 1) | (lower >> 63));

    // Free places whose neighbour above (going down the line) is blocked; `upper` is the word after.
    private static ulong OpeningDown(ulong word, ulong upper) => word & ~((word >> 1) | (upper << 63));

    // Runs diagonally on from (x, z) (the first step is known to cut no corner) until a straight run from a cell finds something.
    private int JumpDiagonal(int x, int z, int dx, int dz, int goal, int need)
    {
        while (true)
        {
            x += dx;
            z += dz;
            if (!Free(x, z, need)) return -1;
            int i = z * Width + x;
            if (i == goal) return i;
            if (JumpStraight(x, z, dx, 0, goal, need) >= 0 || JumpStraight(x, z, 0, dz, goal, need) >= 0) return i;
            if (!Free(x + dx, z, need) || !Free(x, z + dz, need)) return -1;
        }
    }

    // The cells of the way from the start to a cell, filling in the straight and diagonal runs between turns.
    private void Unfold(int end)
    {
        int w = Width;
        for (int c = end; c >= 0; c = nodes[c].Parent)
        {
            int p = nodes[c].Parent;
            cellPath.Add(c);
            if (p < 0) break;
            int step = Math.Sign(p / w - c / w) * w + Math.Sign(p % w - c % w);
            for (int between = c + step; between != p; between += step) cellPath.Add(between);
        }
        cellPath.Reverse();
    }

    // A* over every cell; ties go to the entry nearer the goal, then to the one queued first.
    private bool CellSearch(int start, int goal, int need)
    {
        var moves = LayerFor(need).Moves;
        NewSearch();
        int open = 2 * search, closed = open + 1;
        var node = nodes;
        int seq = 0;
        int w = Width;
        int gx = goal % w, gz = goal / w;
        node[start].G = 0;
        node[start].Parent = -1;
        node[start].Stamp = open;
        int h0 = Heuristic(start % w, start / w, gx, gz);
        Push(start, h0, h0, seq++);
        while (heapCount > 0)
        {
            int cell = Pop();
            ref var current = ref node[cell];
            if (current.Stamp == closed) continue;
            current.Stamp = closed;
            if (cell == goal)
            {
                for (int c = goal; c >= 0; c = node[c].Parent) cellPath.Add(c);
                cellPath.Reverse();
                return true;
            }
            int x = cell % w, z = cell / w;
            int g = current.G;
            for (int m = moves[cell], dir = 0; m != 0; m >>= 1, dir++)
            {
                if ((m & 1) == 0) continue;
                int n = cell + stepOffset[dir];
                ref var next = ref node[n];
                if (next.Stamp == closed) continue;
                int cost = g + (dir < 4 ? StraightCost : DiagonalCost);
                if (next.Stamp == open && cost >= next.G) continue;
                next.Stamp = open;
                next.G = cost;
                next.Parent = cell;
                int h = Heuristic(x + StepX[dir], z + StepZ[dir], gx, gz);
                Push(n, cost + h, h, seq++);
            }
        }
        return false;
    }

    private static int Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return StraightCost * Math.Max(dx, dz) + (DiagonalCost - StraightCost) * Math.Min(dx, dz);
    }

    private static bool Before(in OpenEntry a, in OpenEntry b)
    {
        if (a.F != b.F) return a.F < b.F;
        if (a.H != b.H) return a.H < b.H;
        return a.Seq < b.Seq;
    }

    private void Push(int cell, int f, int h, int seq)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var entry = new OpenEntry { F = f, H = h, Seq = seq, Cell = cell };
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (!Before(entry, heap[up])) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = entry;
    }

    private int Pop()
    {
        int top = heap[0].Cell;
        int count = --heapCount;
        if (count == 0) return top;
        var last = heap[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int m = r < count && Before(heap[r], heap[l]) ? r : l;
            if (!Before(heap[m], last)) break;
            heap[i] = heap[m];
            i = m;
        }
        heap[i] = last;
        return top;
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
        // Every cell the segment crosses lies in its bounding cells: with none of them blocked on an even
        // floor it is clear, without walking it.
        if (IsEven() && ClearBetween(need, x, z, (int)MathF.Floor(bx), (int)MathF.Floor(bz))) return true;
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

    // True when no cell in the rectangle between two cells (inside the grid) is blocked for the clearance.
    private bool ClearBetween(int need, int x0, int z0, int x1, int z1)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        if (x0 < 0 || z0 < 0 || x1 >= Width || z1 >= Depth) return false;
        var sums = BlockedSums(LayerFor(need));
        int w = Width + 1;
        return sums[(z1 + 1) * w + x1 + 1] - sums[z0 * w + x1 + 1] - sums[(z1 + 1) * w + x0] + sums[z0 * w + x0] == 0;
    }

    private int[] BlockedSums(Layer layer)
    {
        int w = Width + 1, size = w * (Depth + 1);
        if (layer.SumsValid && layer.BlockedSums.Length == size) return layer.BlockedSums;
        if (layer.BlockedSums.Length != size) layer.BlockedSums = new int[size];
        var sums = layer.BlockedSums;
        int need = layer.Need;
        for (int z = 0; z < Depth; z++)
        {
            int row = 0;
            for (int x = 0; x < Width; x++)
            {
                if (clearance[z * Width + x] < need) row++;
                sums[(z + 1) * w + x + 1] = sums[z * w + x + 1] + row;
            }
        }
        layer.SumsValid = true;
        return sums;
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

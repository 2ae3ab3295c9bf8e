using System.Numerics;

namespace NightShift.Platform;

// Path search: jump-point search on an even floor, A* over every cell where floor steps matter, and the
// cell chain pulled tight into corners.
internal sealed partial class NavigationGrid
{
    private Node[] nodes = [];
    private int search;
    private OpenEntry[] heap = [];
    private int heapCount;
    private Layer? jumpLayer;
    private readonly List<int> cellPath = [];

    // Step costs in whole units (577 / 408 is within 1e-6 of the square root of 2): equal ways cost exactly
    // the same, so ties go to the entry nearer the goal instead of to rounding, and a million cells still fit an int.
    private const int StraightCost = 408;
    private const int DiagonalCost = 577;

    /// <summary>The cells of the last way <see cref="FindCells"/> found, start first.</summary>
    public IReadOnlyList<int> CellPath => cellPath;
    private readonly List<Vector3> raw = [];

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
}

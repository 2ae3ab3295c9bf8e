using System.Numerics;

namespace NightShift.Platform;

// Layers per clearance: the moves out of every cell for agents of one clearance, the cells they can stand on
// as bit rows and columns, and the connected regions.
internal sealed partial class NavigationGrid
{
    private readonly int[] stepOffset = new int[8];
    private readonly List<Layer> layers = [];
    private int[] scratch = [];

    // Neighbour order is fixed: it decides ties between equally short paths.
    private static readonly int[] StepX = [1, -1, 0, 0, 1, -1, 1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, 1, -1, -1];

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

    /// <summary>Sizes the layer of a clearance for the grid as it is, to be filled when first asked for.</summary>
    public void PrepareLayer(int need)
    {
        foreach (var l in layers)
        {
            if (l.Need == need)
            {
                Size(l);
                return;
            }
        }
        var layer = new Layer(need);
        layers.Add(layer);
        Size(layer);
    }

    private void Size(Layer layer)
    {
        if (layer.Moves.Length != Cells || layer.Rows.Length != Depth * RowWords || layer.Columns.Length != Width * ColumnWords)
        {
            layer.Moves = new byte[Cells];
            layer.Labels = new int[Cells];
            layer.Rows = new ulong[Depth * RowWords];
            layer.Columns = new ulong[Width * ColumnWords];
            layer.Invalidate();
        }
        int sums = (Width + 1) * (Depth + 1);
        if (layer.BlockedSums.Length != sums)
        {
            layer.BlockedSums = new int[sums];
            layer.SumsValid = false;
        }
    }

    private Layer EnsureMoves(Layer layer)
    {
        if (layer.MovesValid && layer.Moves.Length == Cells) return layer;
        Size(layer);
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
}

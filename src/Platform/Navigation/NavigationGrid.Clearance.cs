namespace NightShift.Platform;

// The clearance field: per cell, how far the nearest blocked cell is, brought up to date only around the cells
// whose obstacles came or went.
internal sealed partial class NavigationGrid
{
    private byte[] clearance = [];
    private byte[] previous = [];
    private bool fullPending = true;
    private int dirtyX0, dirtyZ0, dirtyX1 = -1, dirtyZ1 = -1;

    /// <summary>What the last <see cref="Finish"/> changed.</summary>
    public GridChange LastChange { get; private set; } = GridChange.All;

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

    /// <summary>Clearance of a cell: 0 when blocked or without floor, else one more than the chessboard distance to the nearest such cell (at most 255).</summary>
    public int ClearanceOf(int cell) => clearance[cell];

    /// <summary>True when an agent needing a clearance can stand on a cell.</summary>
    public bool Passable(int cell, int need) => clearance[cell] >= need;

    private bool Passable(int x, int z, int need) => x >= 0 && z >= 0 && x < Width && z < Depth && clearance[z * Width + x] >= need;

    private bool Free(int x, int z, int need) => (uint)x < (uint)Width && (uint)z < (uint)Depth && clearance[z * Width + x] >= need;
}

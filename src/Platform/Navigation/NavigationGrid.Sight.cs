using System.Numerics;

namespace NightShift.Platform;

// Line of sight along the ground for an agent of a clearance.
internal sealed partial class NavigationGrid
{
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
}

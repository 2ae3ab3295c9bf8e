using System.Numerics;

namespace NightShift.Platform;

// The floor and its obstacles: floor heights laid from boxes, obstacles counted per cell, and the step height
// that decides whether the floor is even.
internal sealed partial class NavigationGrid
{
    private float[] height = [];
    private int[] blockers = [];
    private int evenness;
    private float stepHeight = 0.3f;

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

    /// <summary>Floor height of a cell (NaN without floor).</summary>
    public float HeightOf(int cell) => height[cell];

    /// <summary>True when a cell has floor.</summary>
    public bool HasFloor(int cell) => !float.IsNaN(height[cell]);

    private bool StepOk(int a, int b) => MathF.Abs(height[a] - height[b]) <= StepHeight;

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

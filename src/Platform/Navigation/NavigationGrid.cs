using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// The walkable floor as square cells in the ground plane (x, z), each with its floor height, how many
/// obstacles stand on it, its clearance (how many cells away the nearest blocked cell is, so agents of any
/// radius share one grid) and, per clearance, the moves out of it and which connected region it belongs
/// to. Paths are A* over the eight neighbours without cutting corners, then pulled tight by line of sight.
/// Obstacles are counted per cell, so one that moves is taken off and laid again on its own cells, and the
/// clearance is worked out again only around the cells that changed. Every buffer is kept between
/// searches, so planning allocates nothing once the grid is built. Each job has a file of its own: the
/// floor and obstacles, the clearance field, the layers per clearance, the path search and line of sight.
/// </summary>
internal sealed partial class NavigationGrid
{
    /// <summary>Edge length of a cell in metres.</summary>
    public float CellSize { get; private set; } = 0.25f;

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
}

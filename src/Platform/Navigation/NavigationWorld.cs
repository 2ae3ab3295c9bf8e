using System.Numerics;

namespace NightShift.Platform;

/// <summary>How far a planned path gets.</summary>
public enum NavigationPathStatus
{
    /// <summary>No destination is set.</summary>
    None,
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached (off the floor, or cut off by an obstacle); the path ends at the nearest cell that can.</summary>
    Partial,
    /// <summary>There is no walkable floor for the agent at all.</summary>
    Invalid,
}

/// <summary>
/// The navigation grid of the loaded scene and the agents walking it. The grid covers every active
/// <see cref="NavigationSurface"/> in cells of <see cref="CellSize"/>; obstacles (<see cref="NavigationObstacle"/>)
/// block the cells they cover, and so do solid colliders that reach into the band between
/// <see cref="StepHeight"/> and <see cref="AgentHeight"/> above the floor (not those of agents, of moving
/// rigid bodies or of the surfaces themselves). It is built when first needed after the floor changes (a scene load adds
/// and removes surfaces) and its obstacle layer is laid again whenever an obstacle appears, moves or goes;
/// each change bumps <see cref="Version"/>, and every agent with a destination plans again.
/// <para>
/// Every frame, after every component's every-frame callback, the agents move in creation order by the
/// scaled frame time (so they stand still while the time scale is 0). Planning is synchronous: a path is
/// ready as soon as it is asked for.
/// </para>
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>Above this many cells (about a million) the grid takes coarser cells rather than run out of memory.</summary>
    internal int CellLimit { get; set; } = 1 << 20;

    private readonly Runtime runtime;
    private readonly NavigationGrid grid = new();
    private readonly List<NavigationSurface> surfaces = [];
    private readonly List<NavigationObstacle> obstacles = [];
    private readonly List<NavigationAgent> agents = [];
    private readonly ColliderObstacles colliders = new();
    private int ownerEpoch;
    private long polledFrame = -1;
    private float cellSize = 0.25f;
    private float agentHeight = 2f;
    private float stepHeight = 0.3f;
    private bool floorDirty = true;
    private bool obstaclesDirty = true;
    private bool fullRelay = true;
    private int layGeneration;
    private readonly GridChange[] changes = new GridChange[ChangesKept];

    // Changes remembered for agents that have not looked at the grid since (they plan again past that).
    private const int ChangesKept = 16;

    internal NavigationWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>Edge length of a grid cell in metres (0.25 unless a scene sets it).</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            NavigationChecks.Positive(value, nameof(CellSize));
            cellSize = value;
            floorDirty = true;
        }
    }

    /// <summary>Height in metres above the floor that a solid collider must reach into to block it.</summary>
    public float AgentHeight
    {
        get => agentHeight;
        set
        {
            NavigationChecks.Positive(value, nameof(AgentHeight));
            agentHeight = value;
            obstaclesDirty = true;
            fullRelay = true;
        }
    }

    /// <summary>Highest floor step in metres an agent walks over, between cells and onto solid colliders.</summary>
    public float StepHeight
    {
        get => stepHeight;
        set
        {
            NavigationChecks.NonNegative(value, nameof(StepHeight));
            stepHeight = value;
            floorDirty = true;
        }
    }

    /// <summary>Goes up whenever the floor or an obstacle changes.</summary>
    public int Version { get; private set; }

    /// <summary>The live agents in creation order.</summary>
    public IReadOnlyList<NavigationAgent> Agents => agents;

    /// <summary>Number of cells with floor (blocked or not).</summary>
    public int FloorCellCount
    {
        get
        {
            var g = Grid;
            int n = 0;
            for (int i = 0; i < g.Cells; i++)
            {
                if (g.HasFloor(i)) n++;
            }
            return n;
        }
    }

    /// <summary>The grid with every change seen so far laid in.</summary>
    internal NavigationGrid Grid
    {
        get
        {
            // In a frame, transforms are compared once; outside one (a test or a host between frames) every time.
            if (!runtime.InFrame || polledFrame != runtime.Time.FrameCount) Poll();
            Refresh();
            return grid;
        }
    }

    /// <summary>
    /// The point on the floor where an agent of a radius would stand for a position: straight below or above
    /// it when that spot is walkable, else the centre of the nearest walkable cell. False when no cell is walkable.
    /// </summary>
    public bool TryGetNearestWalkable(Vector3 position, out Vector3 onFloor, float radius = 0f)
    {
        var g = Grid;
        int need = g.ClearanceFor(radius);
        int cell = g.CellAt(position.X, position.Z);
        if (cell >= 0 && g.Passable(cell, need))
        {
            onFloor = new Vector3(position.X, g.HeightOf(cell), position.Z);
            return true;
        }
        cell = g.Cells == 0 ? -1 : g.Nearest(new Vector2(position.X, position.Z), need);
        onFloor = cell < 0 ? position : g.CellPoint(cell);
        return cell >= 0;
    }

    /// <summary>
    /// Plans the shortest way for an agent of a radius from one point to another into <paramref name="corners"/>
    /// (points on the floor, the first where the agent stands). A destination that cannot be reached gives a
    /// partial path to the reachable cell nearest it; a start off the walkable floor begins with a straight
    /// leg onto the nearest walkable cell.
    /// </summary>
    public NavigationPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, float radius = 0f)
    {
        ArgumentNullException.ThrowIfNull(corners);
        var g = Grid;
        corners.Clear();
        if (g.Cells == 0) return NavigationPathStatus.Invalid;
        int need = g.ClearanceFor(radius);
        int start = g.CellAt(from.X, from.Z);
        if (start < 0 || !g.Passable(start, need)) start = g.Nearest(new Vector2(from.X, from.Z), need);
        if (start < 0) return NavigationPathStatus.Invalid;
        int label = g.RegionsFor(need)[start];
        int dest = g.CellAt(to.X, to.Z);
        bool complete = dest >= 0 && g.RegionsFor(need)[dest] == label;
        int goal = complete ? dest : g.Nearest(new Vector2(to.X, to.Z), need, label);
        float fromHeight = g.HeightAt(from.X, from.Z);
        var fromPoint = new Vector3(from.X, float.IsNaN(fromHeight) ? g.HeightOf(start) : fromHeight, from.Z);
        var toPoint = complete ? new Vector3(to.X, g.HeightOf(goal), to.Z) : g.CellPoint(goal);
        if (!g.FindPath(start, goal, fromPoint, toPoint, need, corners)) return NavigationPathStatus.Invalid;
        return complete ? NavigationPathStatus.Complete : NavigationPathStatus.Partial;
    }

    /// <summary>Moves every agent by a frame of scaled time.</summary>
    internal void Update(float dt)
    {
        Poll();
        Refresh();
        for (int i = 0; i < agents.Count; i++) agents[i].Step(dt);
    }

    internal void Add(NavigationSurface surface)
    {
        InsertInOrder(surfaces, surface);
        surface.SeenVersion = surface.Transform.Version;
        floorDirty = true;
        ownerEpoch++;
    }

    internal void Remove(NavigationSurface surface)
    {
        if (surfaces.Remove(surface)) floorDirty = true;
        ownerEpoch++;
    }

    internal void Add(NavigationObstacle obstacle)
    {
        InsertInOrder(obstacles, obstacle);
        obstacle.SeenVersion = obstacle.Transform.Version;
        obstacle.Footprint = obstacle.CurrentFootprint();
        obstaclesDirty = true;
    }

    internal void Remove(NavigationObstacle obstacle)
    {
        if (!obstacles.Remove(obstacle)) return;
        obstaclesDirty = true;
        if (obstacle.Laid.On && obstacle.Laid.Generation == layGeneration) grid.RemoveObstacle(obstacle.Laid.Footprint);
        obstacle.Laid = default;
    }

    // Agents built and not yet destroyed: the list keeps room for all of them.
    private int reservedAgents;

    internal void Reserve() => agents.EnsureCapacity(++reservedAgents);

    internal void Unreserve() => reservedAgents--;

    internal void Add(NavigationAgent agent)
    {
        InsertInOrder(agents, agent);
        ownerEpoch++;
    }

    internal void Remove(NavigationAgent agent)
    {
        agents.Remove(agent);
        ownerEpoch++;
    }

    internal void FloorChanged() => floorDirty = true;

    internal void ObstacleChanged(NavigationObstacle obstacle)
    {
        obstacle.Footprint = obstacle.CurrentFootprint();
        obstaclesDirty = true;
    }

    // Creation order decides every tie, so lists stay sorted by component id.
    private static void InsertInOrder<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return;
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > item.Id) i--;
        list.Insert(i, item);
    }

    // Transforms change without telling anyone; compare their versions once a frame.
    private void Poll()
    {
        polledFrame = runtime.Time.FrameCount;
        colliders.Reserve(runtime.Physics.ReservedColliders);
        if (colliders.Poll(runtime.Physics.Colliders, ownerEpoch, runtime.Physics.BodyEpoch, runtime.Physics.ColliderStamp)) obstaclesDirty = true;
        foreach (var s in surfaces)
        {
            int v = s.Transform.Version;
            if (v == s.SeenVersion) continue;
            s.SeenVersion = v;
            floorDirty = true;
        }
        foreach (var o in obstacles)
        {
            int v = o.Transform.Version;
            if (v == o.SeenVersion) continue;
            o.SeenVersion = v;
            var fp = o.CurrentFootprint();
            if (fp.Equals(o.Footprint)) continue;
            o.Footprint = fp;
            obstaclesDirty = true;
        }
    }

    /// <summary>
    /// What changed in the grid after version <paramref name="version"/> up to <see cref="Version"/>, all
    /// taken together; every cell when that is too far back to tell.
    /// </summary>
    internal GridChange ChangesSince(int version)
    {
        if (version < 0 || version > Version || Version - version > ChangesKept) return GridChange.All;
        var change = GridChange.None;
        for (int v = version + 1; v <= Version; v++) change = change.With(changes[v % ChangesKept]);
        return change;
    }

    private void Refresh()
    {
        if (floorDirty) BuildFloor();
        if (!obstaclesDirty) return;
        obstaclesDirty = false;
        if (fullRelay)
        {
            fullRelay = false;
            layGeneration++;
            grid.ClearObstacles();
            foreach (var o in obstacles)
            {
                grid.AddObstacle(o.Footprint);
                o.Laid = new LaidBlock { On = true, Footprint = o.Footprint, Generation = layGeneration };
            }
            colliders.LayAll(grid, stepHeight, agentHeight, layGeneration);
        }
        else
        {
            // Only what moved, came or went is taken off and laid again.
            foreach (var o in obstacles)
            {
                if (o.Laid.Holds(true, o.Footprint, layGeneration)) continue;
                if (o.Laid.On && o.Laid.Generation == layGeneration) grid.RemoveObstacle(o.Laid.Footprint);
                grid.AddObstacle(o.Footprint);
                o.Laid = new LaidBlock { On = true, Footprint = o.Footprint, Generation = layGeneration };
            }
            colliders.LayChanges(grid, stepHeight, agentHeight, layGeneration);
        }
        grid.Finish();
        Version++;
        changes[Version % ChangesKept] = grid.LastChange;
    }

    private void BuildFloor()
    {
        floorDirty = false;
        obstaclesDirty = true;
        fullRelay = true;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in surfaces)
        {
            var fp = BoxFootprint.Of(s.Transform.LocalToWorld, s.Center, s.Size);
            min = Vector2.Min(min, fp.Min);
            max = Vector2.Max(max, fp.Max);
        }
        float size = cellSize;
        if (surfaces.Count > 0)
        {
            var extent = max - min;
            double cells = Math.Ceiling(extent.X / size + 1) * Math.Ceiling(extent.Y / size + 1);
            if (cells > CellLimit)
            {
                size = (float)(size * Math.Sqrt(cells / CellLimit) * 1.01);
                runtime.Log.Error($"navigation floor of {extent.X:0.#} x {extent.Y:0.#} m is too large for {cellSize} m cells; using {size:0.###} m cells");
            }
        }
        grid.StepHeight = stepHeight;
        grid.Reset(min, max, size);
        foreach (var s in surfaces) grid.AddFloor(s.Transform.LocalToWorld, s.Center, s.Size);
        // Every agent of the scene, also those not out yet, gets its layer now, not on its first frame out.
        foreach (var a in runtime.Objects.FindAll<NavigationAgent>(includeInactive: true)) grid.PrepareLayer(grid.ClearanceFor(a.Radius));
    }
}

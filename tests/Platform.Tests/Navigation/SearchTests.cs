using System.Numerics;

namespace NightShift.Platform.Tests.Navigation;

/// <summary>The grid's own bookkeeping checked against plain, slow references on random floors.</summary>
public class SearchTests
{
    private const int Straight = 408, Diagonal = 577;

    /// <summary>
    /// A 12 x 10 m floor in 0.25 m cells with a hole cut out, and random posts on it; with a dais, part of
    /// it stands a step too high to walk onto from the floor around it.
    /// </summary>
    private static (NavigationGrid grid, List<BoxFootprint> posts) RandomFloor(Random random, int count, bool dais = false)
    {
        var grid = new NavigationGrid();
        grid.Reset(new Vector2(0, 0), new Vector2(12, 10), 0.25f);
        grid.AddFloor(Matrix4x4.Identity, new Vector3(3, 0, 5), new Vector3(6, 0, 10));
        grid.AddFloor(Matrix4x4.Identity, new Vector3(9, 0, 3), new Vector3(6, 0, 6));
        grid.AddFloor(Matrix4x4.Identity, new Vector3(10.5f, 0, 8), new Vector3(3, 0, 4));
        if (dais) grid.AddFloor(Matrix4x4.Identity, new Vector3(4, 0.5f, 4), new Vector3(3, 0, 5));
        var posts = new List<BoxFootprint>();
        for (int i = 0; i < count; i++) posts.Add(Post(random));
        foreach (var p in posts) grid.AddObstacle(p);
        grid.Finish();
        return (grid, posts);
    }

    private static BoxFootprint Post(Random random)
    {
        var at = new Vector3(random.NextSingle() * 12, 1, random.NextSingle() * 10);
        var size = new Vector3(0.2f + random.NextSingle() * (random.Next(4) == 0 ? 4f : 1f), 2, 0.2f + random.NextSingle());
        var turn = Matrix4x4.CreateRotationY(random.NextSingle() * MathF.PI) * Matrix4x4.CreateTranslation(at);
        return BoxFootprint.Of(turn, Vector3.Zero, size);
    }

    private static byte[] Clearances(NavigationGrid grid)
    {
        var c = new byte[grid.Cells];
        for (int i = 0; i < c.Length; i++) c[i] = (byte)grid.ClearanceOf(i);
        return c;
    }

    [Theory]
    [InlineData(1, 3)]    // a few posts: wide open floor, so changes reach far
    [InlineData(2, 40)]   // crowded
    [InlineData(3, 15)]
    public void Clearance_worked_out_around_changes_matches_working_it_out_afresh(int seed, int count)
    {
        var random = new Random(seed);
        var (grid, posts) = RandomFloor(random, count);
        for (int step = 0; step < 60; step++)
        {
            // Take one off, move one, or put one down, then compare with a grid laid from scratch.
            int what = random.Next(3);
            if (what < 2 && posts.Count > 0)
            {
                int i = random.Next(posts.Count);
                grid.RemoveObstacle(posts[i]);
                posts.RemoveAt(i);
            }
            if (what > 0)
            {
                var p = Post(random);
                grid.AddObstacle(p);
                posts.Add(p);
            }
            grid.Finish();

            var fresh = new NavigationGrid();
            fresh.Reset(new Vector2(0, 0), new Vector2(12, 10), 0.25f);
            fresh.AddFloor(Matrix4x4.Identity, new Vector3(3, 0, 5), new Vector3(6, 0, 10));
            fresh.AddFloor(Matrix4x4.Identity, new Vector3(9, 0, 3), new Vector3(6, 0, 6));
            fresh.AddFloor(Matrix4x4.Identity, new Vector3(10.5f, 0, 8), new Vector3(3, 0, 4));
            foreach (var p in posts) fresh.AddObstacle(p);
            fresh.Finish();
            Assert.Equal(Clearances(fresh), Clearances(grid));
            // Regions come from the moves kept per clearance; they must follow the change too.
            Assert.Equal(fresh.RegionsFor(2), grid.RegionsFor(2));
        }
    }

    [Theory]
    [InlineData(4, 1, false)]
    [InlineData(5, 2, false)]
    [InlineData(6, 3, false)]
    [InlineData(7, 1, false)]
    [InlineData(8, 2, true)]   // steps between neighbours: every cell is searched
    [InlineData(9, 1, true)]
    public void The_search_finds_a_shortest_legal_way_or_none_exactly_when_there_is_none(int seed, int need, bool dais)
    {
        var random = new Random(seed);
        var (grid, _) = RandomFloor(random, 5 + 24 / need, dais);
        var free = Enumerable.Range(0, grid.Cells).Where(c => grid.Passable(c, need)).ToList();
        int ways = 0;
        for (int trial = 0; trial < 80; trial++)
        {
            // Mostly between cells the agent can stand on; now and then any cell at all.
            int start = trial % 8 == 0 ? random.Next(grid.Cells) : free[random.Next(free.Count)];
            int goal = trial % 8 == 1 ? random.Next(grid.Cells) : free[random.Next(free.Count)];
            int expected = Reference(grid, start, goal, need);

            bool found = grid.FindCells(start, goal, need);

            Assert.Equal(expected >= 0, found);
            if (!found) continue;
            ways++;
            var cells = grid.CellPath;
            Assert.Equal(start, cells[0]);
            Assert.Equal(goal, cells[^1]);
            int cost = 0;
            for (int i = 1; i < cells.Count; i++)
            {
                int step = Move(grid, cells[i - 1], cells[i], need);
                Assert.True(step > 0, $"illegal step {cells[i - 1]} -> {cells[i]}");
                cost += step;
            }
            Assert.Equal(expected, cost);
        }
        Assert.True(ways > 20, $"only {ways} ways found");
    }

    [Fact]
    public void A_clear_line_is_told_alike_by_its_bounds_and_by_walking_it()
    {
        // Twice the same floor and posts; the second has a step up in its far corner, so its lines are always walked.
        var (even, posts) = RandomFloor(new Random(10), 25);
        var (stepped, _) = RandomFloor(new Random(10), 25);
        stepped.AddFloor(Matrix4x4.Identity, new Vector3(11.75f, 0.5f, 9.75f), new Vector3(0.5f, 0, 0.5f));
        stepped.ClearObstacles();
        foreach (var p in posts) stepped.AddObstacle(p);
        stepped.Finish();
        var random = new Random(11);
        int clear = 0;
        for (int i = 0; i < 2000; i++)
        {
            var a = new Vector3(random.NextSingle() * 10, 0, random.NextSingle() * 8.5f);
            var b = i % 4 == 0 ? a + new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) : new Vector3(random.NextSingle() * 10, 0, random.NextSingle() * 8.5f);
            int need = 1 + i % 3;
            bool seen = even.Visible(a, b, need);
            Assert.Equal(stepped.Visible(a, b, need), seen);
            if (seen) clear++;
        }
        Assert.True(clear > 200, $"only {clear} clear lines");
    }

    // Cost of a legal step between neighbours, or 0: both cells passable and within a step of each other,
    // and a diagonal cuts no corner.
    private static int Move(NavigationGrid grid, int a, int b, int need)
    {
        int w = grid.Width;
        int ax = a % w, az = a / w, bx = b % w, bz = b / w;
        int dx = bx - ax, dz = bz - az;
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1 || (dx == 0 && dz == 0)) return 0;
        if (!Walk(grid, a, b, need)) return 0;
        if (dx == 0 || dz == 0) return Straight;
        return Walk(grid, a, az * w + bx, need) && Walk(grid, a, bz * w + ax, need) ? Diagonal : 0;
    }

    private static bool Walk(NavigationGrid grid, int a, int b, int need) =>
        grid.Passable(a, need) && grid.Passable(b, need) && MathF.Abs(grid.HeightOf(a) - grid.HeightOf(b)) <= grid.StepHeight;

    // Dijkstra by brute force over every cell: the cost of the cheapest way, or -1.
    private static int Reference(NavigationGrid grid, int start, int goal, int need)
    {
        if (!grid.Passable(start, need) || !grid.Passable(goal, need)) return -1;
        var best = new int[grid.Cells];
        Array.Fill(best, int.MaxValue);
        var done = new bool[grid.Cells];
        best[start] = 0;
        var open = new PriorityQueue<int, int>();
        open.Enqueue(start, 0);
        while (open.TryDequeue(out int cell, out int cost))
        {
            if (done[cell]) continue;
            done[cell] = true;
            if (cell == goal) return cost;
            int w = grid.Width, x = cell % w, z = cell / w;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= w || nz >= grid.Depth) continue;
                    int n = nz * w + nx;
                    int step = Move(grid, cell, n, need);
                    if (step == 0 || cost + step >= best[n]) continue;
                    best[n] = cost + step;
                    open.Enqueue(n, best[n]);
                }
            }
        }
        return -1;
    }
}

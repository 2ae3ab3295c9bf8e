/*
 * Checks path planning over walkable floors through `CalculatePath`: which colliders and obstacles
 * block the way, how tightly paths run, where they end when the goal can't be reached, and how bad
 * settings are refused. Each test builds its own Runtime, lays floors and blocks with the TwoRooms
 * helpers, then compares status, corners and path length. Several tests plan, change the scene and
 * plan again on the same Runtime. No frame is stepped in between, so the planner has to notice the
 * change at the call itself.
 */
using System.Numerics;

namespace NightShift.Platform.Tests.Navigation;

public class GridTests
{
    /// <summary>
    /// The straight run along z = 1 is 8 m, the length expected wherever nothing blocks the hall.
    /// </summary>
    private static readonly Vector3 From = new(1, 0, 1);
    private static readonly Vector3 To = new(9, 0, 1);

    /// <summary>A 10 x 4 m floor (x 0..10, z 0..4) carried by its own solid collider.</summary>
    private static Runtime Hall()
    {
        var rt = new Runtime();
        var floor = TwoRooms.Floor(rt, new Vector3(5, -0.1f, 2), new Vector3(10, 0.2f, 4));
        // Spans y -0.2..0, flush with the walkable plane; a floor's own collider must not block
        // the floor it carries.
        floor.AddComponent<BoxCollider>();
        return rt;
    }

    /// <summary>
    /// The size goes into the scale because the box itself is 1 m a side, so a later change to
    /// `Center` is scaled as well.
    /// </summary>
    private static BoxCollider Collider(Runtime rt, Vector3 center, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(rt, "thing");
        o.Transform.Position = center;
        o.Transform.LocalScale = size;
        return o.AddComponent<BoxCollider>(c => c.IsTrigger = trigger);
    }

    /// <summary>
    /// Plans the hall route and insists that it is complete. Called between two changes, it also
    /// makes the grid take in the scene as it stands, so that the next change is to a collider it
    /// already knows.
    /// </summary>
    private static List<Vector3> Planned(Runtime rt)
    {
        var corners = new List<Vector3>();
        Assert.Equal(NavigationPathStatus.Complete, rt.Navigation.CalculatePath(From, To, corners, radius: 0.3f));
        return corners;
    }

    /// <summary>
    /// The flag says whether the route must go round. Each name selects a case of the switch in the
    /// test; a name without a case would leave the hall empty.
    /// </summary>
    public static TheoryData<string, bool> Colliders => new()
    {
        { "wall", true },
        { "trigger", false },
        { "ceiling", false },
        { "sill", false },
        { "rolling crate", false },
        { "moved wall", true },
        { "wall lowered from the ceiling", true },
        { "crate made kinematic", true },
        { "wall made a trigger", false },
        { "wall switched off and on again", true },
        { "wall switched off, moved away and on again", false },
    };

    [Theory]
    [MemberData(nameof(Colliders))]
    public void Solid_colliders_that_cut_the_walkable_band_force_a_detour(string kind, bool detour)
    {
        var rt = Hall();
        // Across the hall at x = 5, leaving a gap at z 3..4.
        var across = new Vector3(5, 1, 1.5f);
        // Fills x 4.9..5.1, y 0..2, z 0..3. Round its end at 0.3 m clearance the way is about 2 *
        // sqrt(4 * 4 + 2.3 * 2.3) = 9.2 m, so a 9 m threshold tells a detour from the straight 8
        // m.
        var wall = new Vector3(0.2f, 2, 3);
        switch (kind)
        {
            case "wall": Collider(rt, across, wall); break;
            case "trigger": Collider(rt, across, wall, trigger: true); break;
            // Spans y 2.5..4.5, above the walkable band.
            case "ceiling": Collider(rt, across with { Y = 3.5f }, wall); break;
            // Spans y 0..0.2, low enough to be stepped over.
            case "sill": Collider(rt, across with { Y = 0.1f }, wall with { Y = 0.2f }); break;
            // A body that physics moves is left out of the grid, so the route stays straight.
            case "rolling crate": Collider(rt, across, wall).SceneObject.AddComponent<RigidBody>(); break;
            case "moved wall":
                // Begins at z 18.5..21.5, off the floor; the plan on the next line makes the grid
                // see it there before it moves in.
                var moved = Collider(rt, new Vector3(5, 1, 20), wall);
                Assert.Equal(NavigationPathStatus.Complete, rt.Navigation.CalculatePath(From, To, []));
                moved.Transform.Position = across;
                break;
            // Changes to the collider alone, its transform untouched, after the grid has seen it once.
            case "wall lowered from the ceiling":
                var lowered = Collider(rt, across, wall);
                // The offset is scaled by the height: 2 * 2 = 4 m up, so the wall hangs at y 4..6
                // and the way below is open.
                lowered.Center = new Vector3(0, 2, 0);
                Assert.Equal(8f, TwoRooms.PathLength(Planned(rt)), 0.001f);
                lowered.Center = Vector3.Zero;
                break;
            case "crate made kinematic":
                var body = Collider(rt, across, wall).SceneObject.AddComponent<RigidBody>();
                Assert.Equal(8f, TwoRooms.PathLength(Planned(rt)), 0.001f);
                // The straight plan above showed the body being ignored, so only this flag can
                // turn the crate into an obstacle.
                body.IsKinematic = true;
                break;
            case "wall made a trigger":
                var solid = Collider(rt, across, wall);
                Assert.True(TwoRooms.PathLength(Planned(rt)) > 9f);
                solid.IsTrigger = true;
                break;
            // The grid keeps what it knew of a collider that went; coming back must be seen as new.
            case "wall switched off and on again":
            case "wall switched off, moved away and on again":
                var back = Collider(rt, across, wall);
                Assert.True(TwoRooms.PathLength(Planned(rt)) > 9f);
                back.SceneObject.SetActive(false);
                Assert.Equal(8f, TwoRooms.PathLength(Planned(rt)), 0.001f);
                // Only one of the two kinds contains "moved". The move happens while the object is
                // inactive, so the new place has to be picked up when it is switched on.
                if (kind.Contains("moved", StringComparison.Ordinal)) back.Transform.Position = new Vector3(5, 1, 20);
                back.SceneObject.SetActive(true);
                break;
        }
        var corners = new List<Vector3>();

        Assert.Equal(NavigationPathStatus.Complete, rt.Navigation.CalculatePath(From, To, corners, radius: 0.3f));

        float length = TwoRooms.PathLength(corners);
        if (detour) Assert.True(length > 9f, $"{kind}: {length:0.00} m is not the way round");
        else Assert.Equal(8f, length, 0.001f);
    }

    [Fact]
    public void Paths_are_short_tight_and_keep_their_radius_from_obstacles()
    {
        var rt = new Runtime();
        TwoRooms.Floor(rt, new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 10));
        // Covers x and z -1..1, right across the straight line between the second pair of points.
        var pillar = TwoRooms.Block(rt, "pillar", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var corners = new List<Vector3>();

        // Open floor: one straight leg.
        Assert.Equal(NavigationPathStatus.Complete, rt.Navigation.CalculatePath(new Vector3(-4, 0, 3), new Vector3(4, 0, 3), corners));
        Assert.Equal(2, corners.Count);

        // Round the pillar: no longer than hugging it at the clearance (a 2.5 m square's corners), never inside it.
        Assert.Equal(NavigationPathStatus.Complete, rt.Navigation.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), corners, radius: 0.5f));
        // 2 * 3.02 + 2.5 = 8.54 m. The accepted range is thus 8.1 to about 8.94 m: the lower end
        // rules out the straight 8 m through the pillar, the upper end a needlessly wide arc.
        float hug = 2 * Vector2.Distance(new Vector2(-4, 0), new Vector2(-1.25f, 1.25f)) + 2.5f;
        Assert.InRange(TwoRooms.PathLength(corners), 8.1f, hug + 0.4f);
        for (int i = 1; i < corners.Count; i++)
        {
            // Samples each leg at hundredths of its length, since two good corners can still have
            // a bad leg between them. The margin of 0.2 is smaller than the 0.5 radius, which
            // leaves room for the rounding to cells.
            for (float t = 0; t <= 1; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.False(TwoRooms.Inside(pillar, p, 0.2f), $"leg {i} passes {p}");
            }
        }
        Assert.Equal(new Vector3(4, 0, 0), corners[^1]);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.8f, false)]
    public void A_gap_lets_through_only_agents_narrow_enough(float radius, bool through)
    {
        var rt = new Runtime();
        TwoRooms.Floor(rt, new Vector3(0, -0.1f, 0), new Vector3(10, 0.2f, 10));
        // A wall across z = 0 with a 1 m gap at x -0.5..0.5.
        TwoRooms.Block(rt, "west", new Vector3(-2.75f, 1, 0), new Vector3(4.5f, 2, 0.2f));
        // The walls reach x -5 and 5, the floor's edges, so the gap is the only way across. A
        // radius of 0.5 needs the full 1 m and must still fit; 0.8 needs 1.6 m.
        TwoRooms.Block(rt, "east", new Vector3(2.75f, 1, 0), new Vector3(4.5f, 2, 0.2f));
        var corners = new List<Vector3>();

        var status = rt.Navigation.CalculatePath(new Vector3(0, 0, -3), new Vector3(0, 0, 3), corners, radius);

        Assert.Equal(through ? NavigationPathStatus.Complete : NavigationPathStatus.Partial, status);
        if (!through) Assert.True(corners[^1].Z < -0.1f, "stopped on the far side");
    }

    [Theory]
    [InlineData(20f, 2f, 9.5f, 2f)]     // beyond the east end
    [InlineData(5f, -7f, 5f, 0.5f)]     // beyond the south side
    [InlineData(-3f, 9f, 0.5f, 3.5f)]   // off a corner
    public void A_destination_off_the_floor_leads_to_the_nearest_reachable_cell(float x, float z, float nearX, float nearZ)
    {
        var rt = Hall();
        var corners = new List<Vector3>();

        // A radius of 0.5 keeps the agent at x 0.5..9.5 and z 0.5..3.5, so the expected end is the
        // destination clamped to that area: (-3, 9) becomes (0.5, 3.5). The tolerance below is one
        // default cell.
        Assert.Equal(NavigationPathStatus.Partial, rt.Navigation.CalculatePath(new Vector3(5, 0, 2), new Vector3(x, 0, z), corners, radius: 0.5f));

        Assert.True(Vector2.Distance(new Vector2(corners[^1].X, corners[^1].Z), new Vector2(nearX, nearZ)) < 0.25f, $"ended at {corners[^1]}");
    }

    [Fact]
    public void The_grid_follows_surfaces_that_come_go_and_move()
    {
        var rt = new Runtime();
        var corners = new List<Vector3>();
        // Without any surface there is no grid to plan on, which is Invalid rather than Partial.
        Assert.Equal(NavigationPathStatus.Invalid, rt.Navigation.CalculatePath(Vector3.Zero, Vector3.One, corners));

        var west = TwoRooms.Floor(rt, new Vector3(0, 0, 0), new Vector3(4, 0, 4));
        // West covers x -2..2 at height 0, east x 8..12 at height 0.5, so 6 m of nothing lies
        // between them.
        var east = TwoRooms.Floor(rt, new Vector3(10, 0.5f, 0), new Vector3(4, 0, 4));
        Assert.Equal(NavigationPathStatus.Partial, rt.Navigation.CalculatePath(Vector3.Zero, new Vector3(10, 0, 0), corners));

        // A bridge joins them; its ramp rises 0.5 m over 6 m, small steps per cell.
        var bridge = TwoRooms.Floor(rt, new Vector3(5, 0.25f, 0), new Vector3(6.1f, 0, 1));
        bridge.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(0.5f, 6) * 180 / MathF.PI);
        Assert.Equal(NavigationPathStatus.Complete, rt.Navigation.CalculatePath(Vector3.Zero, new Vector3(10, 0, 0), corners));
        // The goal was given at height 0; the path's end takes its height from the floor there.
        Assert.Equal(0.5f, corners[^1].Y, 0.01f);

        bridge.SetActive(false);
        Assert.Equal(NavigationPathStatus.Partial, rt.Navigation.CalculatePath(Vector3.Zero, new Vector3(10, 0, 0), corners));
        // Now x 2..6 at height 0, touching west along x = 2, so the floors join without the
        // bridge.
        east.Transform.Position = new Vector3(4, 0, 0);
        Assert.Equal(NavigationPathStatus.Complete, rt.Navigation.CalculatePath(Vector3.Zero, new Vector3(4, 0, 0), corners));
        _ = west;
    }

    [Fact]
    public void Bad_settings_are_refused_in_one_line_and_change_nothing()
    {
        var rt = new Runtime();
        var surface = TwoRooms.Floor(rt, Vector3.Zero, new Vector3(2, 0, 2)).GetComponent<NavigationSurface>()!;
        var agent = TwoRooms.AgentAt(rt, Vector3.Zero, speed: 2);

        // `Assert.Throws` wants exactly this type; a derived exception would fail the test.
        Assert.Throws<ArgumentException>(() => rt.Navigation.CellSize = 0);
        Assert.Throws<ArgumentException>(() => surface.Size = new Vector3(-1, 1, 1));
        var e = Assert.Throws<ArgumentException>(() => agent.Speed = float.NaN);
        Assert.Throws<ArgumentException>(() => agent.SetDestination(new Vector3(float.PositiveInfinity, 0, 0)));

        Assert.DoesNotContain('\n', e.Message);
        Assert.Equal(0.25f, rt.Navigation.CellSize);
        // The floor helper sizes the object through its scale, so the surface's own size is still
        // the default of one.
        Assert.Equal(Vector3.One, surface.Size);
        Assert.Equal(2f, agent.Speed);
        Assert.False(agent.HasDestination);
    }

    [Fact]
    public void A_floor_too_large_for_its_cells_gets_coarser_cells_and_one_error_line()
    {
        var rt = new Runtime();
        // At 0.25 m the floor would take 2400 * 2400 = 5,760,000 cells; staying within 10,000
        // needs cells of at least 6 m.
        rt.Navigation.CellLimit = 10_000;
        TwoRooms.Floor(rt, Vector3.Zero, new Vector3(600, 0, 600));
        var corners = new List<Vector3>();

        Assert.Equal(NavigationPathStatus.Complete, rt.Navigation.CalculatePath(new Vector3(-250, 0, 0), new Vector3(250, 0, 0), corners));

        // The lower bound keeps the cells from growing much coarser than the limit demands.
        Assert.InRange(rt.Navigation.FloorCellCount, 5_000, 10_000);
        Assert.Single(rt.Log.Entries, e => e.Text.Contains("too large"));
        // Exactly 500 m shows that the ends are not pulled to the centres of the coarse cells.
        Assert.Equal(500f, TwoRooms.PathLength(corners), 0.01f);
    }
}

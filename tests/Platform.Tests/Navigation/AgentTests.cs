/*
 * Tests of agents that walk a navigation grid through the Runtime's frame loop. The tests lay out
 * floor and blocks, set a destination, step frames and compare position, remaining distance and
 * path status with distances worked out from speed and time. TwoRooms supplies a crate, a door,
 * and helpers that lay floors, blocks and agents for the other layouts. Path status and remaining
 * distance are often read straight after SetDestination, with no step between, so planning must
 * not wait for the next frame. Obstacles change while agents are under way, and these are expected
 * to replan without being given the destination again.
 */
using System.Numerics;

namespace NightShift.Platform.Tests.Navigation;

public class AgentTests
{
    /// <summary>
    /// Seconds per step. The distance limits below multiply speeds by it, so it has to match the
    /// step the tests pass to the runtime.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Walks_around_the_crate_waits_at_the_closed_door_and_goes_on_when_it_opens()
    {
        var rooms = new TwoRooms(doorClosed: true);
        var agent = rooms.Agent(TwoRooms.Start, speed: 2f);
        agent.SetDestination(TwoRooms.Goal);
        var rt = rooms.Runtime;

        // Partial means there is no way through to the goal yet; the agent still sets out and goes
        // as far as it can.
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        float widest = 0;
        var last = agent.Transform.Position;
        for (int i = 0; i < 600; i++)
        {
            rt.Step(Frame);
            var p = agent.Transform.Position;
            Assert.False(TwoRooms.Inside(rooms.Crate, p, 0.24f), $"walked through the crate at {p}");
            // At 2 m/s a frame allows about 0.033 m; the small extra covers float rounding. It
            // also catches jumps when the path is replanned.
            Assert.True(Vector3.Distance(p, last) <= agent.Speed * Frame + 1e-4f, "faster than its speed");
            widest = MathF.Max(widest, MathF.Abs(p.Z));
            last = p;
        }

        // It went round the crate (which spans z -1.5..1.5) and now stands at the door, on its own side.
        Assert.True(widest > 1.5f, $"never left the crate's line (|z| at most {widest})");
        var waiting = agent.Transform.Position;
        Assert.InRange(waiting.X, -0.9f, -0.1f);
        Assert.InRange(waiting.Z, -0.75f, 0.75f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        rt.RunFrames(60);
        // Exact equality over another 60 frames: a waiting agent must not creep or jitter in front
        // of the door.
        Assert.Equal(waiting, agent.Transform.Position);

        // Opens the door without a new SetDestination, so arrival proves that the agent kept its
        // goal and noticed the change by itself.
        rooms.Door.SceneObject.SetActive(false);
        Assert.True(rt.RunUntil(() => agent.RemainingDistance < 1e-3f, 600), "never arrived after the door opened");
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        Assert.True(Vector3.Distance(TwoRooms.Goal, agent.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_door_closing_in_front_of_a_walking_agent_makes_it_wait_and_reopening_sends_it_on()
    {
        var rooms = new TwoRooms(doorClosed: false);
        var agent = rooms.Agent(new Vector3(-2, 0, 0), speed: 1f);
        agent.SetDestination(TwoRooms.Goal);
        var rt = rooms.Runtime;
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        rt.RunFrames(30);

        rooms.Door.SceneObject.SetActive(true);
        // 300 frames at 1 m/s are five metres of walking, while the door is less than two ahead:
        // ample time to pass through if the closing went unnoticed.
        rt.RunFrames(300);
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Transform.Position.X < 0, "passed a closed door");

        // Opens the door by switching off the component and not its object; both ways must free
        // the passage.
        rooms.Door.Enabled = false;
        Assert.True(rt.RunUntil(() => agent.RemainingDistance < 1e-3f, 900));
    }

    [Fact]
    public void A_post_put_down_ahead_is_walked_round_and_a_nearer_gap_that_opens_is_taken()
    {
        var (rt, agent) = OpenFloor(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        rt.RunFrames(30);
        // Spans x 0.5 to 1.5 and z -0.5 to 0.5, across the straight line the agent is already
        // following from about x = -4.
        var post = TwoRooms.Block(rt, "post", new Vector3(1, 1, 0), new Vector3(1, 2, 1));
        Assert.True(rt.RunUntil(() =>
        {
            Assert.False(TwoRooms.Inside(post, agent.Transform.Position, 0.2f), $"walked into the post at {agent.Transform.Position}");
            return agent.RemainingDistance < 1e-3f;
        }, 600));

        // A wall across x = 0 with a gap far up at z 7..10 and a shut gate in the middle.
        TwoRooms.Block(rt, "wall south", new Vector3(0, 1, -5.5f), new Vector3(0.2f, 2, 9));
        TwoRooms.Block(rt, "wall north", new Vector3(0, 1, 4), new Vector3(0.2f, 2, 6));
        var gate = TwoRooms.Block(rt, "gate", new Vector3(0, 1, 0), new Vector3(0.2f, 2, 2));
        post.SceneObject.SetActive(false);
        agent.SetDestination(new Vector3(-5, 0, 0));
        rt.RunFrames(20);
        // The straight way is 10 m. By the gap's near edge at z = 7 it is at least 2 · √(5² + 7²)
        // ≈ 17.2 m, less about 0.7 m walked in 20 frames, so 14 separates the two clearly.
        Assert.True(agent.RemainingDistance > 14f, $"{agent.RemainingDistance} m is not the way round by the far gap");

        gate.SceneObject.SetActive(false);
        // One step must be enough to pick up the shorter way. The old path was still walkable, so
        // replanning only when blocked would fail here.
        rt.Step(Frame);
        Assert.True(agent.RemainingDistance < 10f, $"{agent.RemainingDistance} m: the open gate was not taken");
    }

    /// <summary>
    /// The slab is 0.2 thick and centred at y = -0.1, which puts its top at y = 0, and it reaches
    /// from -10 to 10 in x and z. The tests' coordinates rely on both.
    /// </summary>
    private static (Runtime rt, NavigationAgent agent) OpenFloor(Vector3 at, float speed = 2f)
    {
        var rt = new Runtime();
        TwoRooms.Floor(rt, new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20));
        return (rt, TwoRooms.AgentAt(rt, at, speed));
    }

    [Fact]
    public void Walks_at_its_speed_stops_resumes_and_stands_still_while_time_is_frozen()
    {
        var (rt, agent) = OpenFloor(new Vector3(-5, 0, 0), speed: 3f);
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.Equal(10f, agent.RemainingDistance, 0.001f);

        rt.RunFrames(60);
        // Sixty frames are one second, so 3 m/s carries the agent from -5 to -2.
        Assert.Equal(-2f, agent.Transform.Position.X, 0.01f);
        Assert.Equal(3f, agent.Velocity.Length(), 0.01f);

        agent.Stop();
        rt.RunFrames(30);
        Assert.Equal(-2f, agent.Transform.Position.X, 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping halts the movement but keeps the path, so Resume needs no new destination.
        Assert.True(agent.HasPath);

        agent.Resume();
        // Set after Resume, so the frozen clock is the one thing left that can hold the agent
        // still.
        rt.Time.TimeScale = 0;
        rt.RunFrames(30);
        Assert.Equal(-2f, agent.Transform.Position.X, 0.01f);

        rt.Time.TimeScale = 1;
        rt.RunFrames(30);
        // Half a second at 3 m/s adds 1.5 m to -2, leaving 5.5 m to the goal at x = 5.
        Assert.Equal(-0.5f, agent.Transform.Position.X, 0.01f);
        Assert.Equal(5.5f, agent.RemainingDistance, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]      // dead stop on the spot
    [InlineData(1.5f, 0f, 1.5f)]  // stops short by the stopping distance
    [InlineData(0f, 4f, 0f)]      // speeds up and brakes, still ends on the spot
    public void Stops_at_the_stopping_distance(float stopping, float acceleration, float left)
    {
        var (rt, agent) = OpenFloor(new Vector3(-5, 0, 0), speed: 3f);
        agent.StoppingDistance = stopping;
        agent.Acceleration = acceleration;
        agent.SetDestination(new Vector3(5, 0, 0));
        var previous = agent.Transform.Position;
        float fastest = 0, lastSpeed = 0;
        // Ten seconds, well over what the slowest row needs: with acceleration 4 the 10 m take
        // about 4.1 s.
        for (int i = 0; i < 600; i++)
        {
            rt.Step(Frame);
            var p = agent.Transform.Position;
            // Measured from the distance actually covered, so the check does not depend on what
            // the agent reports as its velocity.
            float speed = Vector3.Distance(p, previous) / Frame;
            // The frame it arrives in may end its move early.
            if (acceleration > 0 && agent.RemainingDistance > 0) Assert.True(MathF.Abs(speed - lastSpeed) <= acceleration * Frame + 1e-3f, $"speed jumped from {lastSpeed} to {speed}");
            fastest = MathF.Max(fastest, speed);
            lastSpeed = speed;
            previous = p;
        }

        // Remaining distance is counted to the destination itself, not to the stopping point, so
        // stopping 1.5 m short leaves 1.5.
        Assert.Equal(left, agent.RemainingDistance, 0.01f);
        Assert.Equal(5f - left, agent.Transform.Position.X, 0.01f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Holds for the accelerating row too: reaching 3 m/s at 4 m/s² takes 3² / (2 · 4) = 1.125
        // m and braking as much again, which fits into 10 m.
        Assert.Equal(3f, fastest, 0.01f);
    }

    [Fact]
    public void Turns_towards_its_way_at_its_angular_speed()
    {
        var (rt, agent) = OpenFloor(Vector3.Zero);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(8, 0, 0));

        rt.RunFrames(30); // half a second: 45 of the 90 degrees from +z to +x
        Assert.Equal(45f, agent.Transform.EulerAngles.Y, 0.5f);
        Assert.True(rt.RunUntil(() => agent.RemainingDistance == 0, 300));
        var forward = agent.Transform.Forward;
        Assert.Equal(1f, forward.X, 0.001f);
        // The turn is about the vertical axis, so forward must stay level.
        Assert.Equal(0f, forward.Y, 0.001f);

        // Straight on to -z: a quarter turn the other way, one second long.
        agent.SetDestination(new Vector3(8, 0, -8));
        rt.RunFrames(30);
        // Halfway from yaw 90 (+x) to 180 (-z) after half a second at 90 degrees per second.
        Assert.Equal(135f, agent.Transform.EulerAngles.Y, 0.5f);
        rt.RunFrames(30);
        Assert.Equal(180f, agent.Transform.EulerAngles.Y, 1f);
    }

    [Fact]
    public void Warp_and_outside_moves_put_the_agent_elsewhere_and_it_plans_from_there()
    {
        var (rt, agent) = OpenFloor(Vector3.Zero);
        agent.BaseOffset = 1f;
        agent.SetDestination(new Vector3(8, 0, 0));
        rt.RunFrames(10);

        // Warping off the floor lands on the nearest cell the agent's radius fits, at the base offset, and forgets the way.
        Assert.True(agent.Warp(new Vector3(-30, 5, 0)));
        // Cells are 0.25 m wide, so the outermost centre is at -9.875, too close to the edge for
        // the radius, and the next is -9.625. Asking for z = 0 falls midway between the centres
        // -0.125 and 0.125, and the lower one wins. The height is floor 0 plus offset 1.
        Assert.Equal(new Vector3(-9.625f, 1f, -0.125f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        rt.RunFrames(10);
        Assert.Equal(new Vector3(-9.625f, 1f, -0.125f), agent.Transform.Position);

        // A plain move of the object (a reset to a start position) is where the next plan starts.
        agent.SetDestination(new Vector3(8, 0, 0));
        rt.RunFrames(5);
        agent.Transform.Position = new Vector3(7, 1, 3);
        rt.Step(Frame);
        // After one step the agent may be at most a frame's travel from where it was put. An agent
        // that kept its own record of its position would snap back to the old way.
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(7, 1, 3)) <= agent.Speed * Frame + 1e-4f);
        Assert.True(rt.RunUntil(() => agent.RemainingDistance < 1e-3f, 200));
        Assert.Equal(new Vector3(8, 1, 0), agent.Transform.Position);
    }

    [Fact]
    public void Its_own_collider_never_blocks_it_and_switching_it_off_forgets_the_destination()
    {
        var (rt, agent) = OpenFloor(Vector3.Zero);
        // The box surrounds the agent, so if it counted as an obstacle the path would start in
        // blocked ground.
        agent.SceneObject.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 2, 1));
        agent.SetDestination(new Vector3(4, 0, 0));
        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        Assert.True(rt.RunUntil(() => agent.RemainingDistance < 1e-3f, 200));

        agent.SetDestination(new Vector3(-4, 0, 0));
        agent.SceneObject.SetActive(false);
        agent.SceneObject.SetActive(true);
        // Half a second would carry it about a metre at 2 m/s, so standing still at x = 4 shows
        // that the goal is really gone.
        rt.RunFrames(30);
        Assert.False(agent.HasDestination);
        Assert.Equal(new Vector3(4, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void A_door_closing_over_the_agent_moves_it_off_the_door_to_its_nearer_side()
    {
        var rooms = new TwoRooms(doorClosed: false);
        // Just right of the doorway's middle, so the goal's side is the nearer one when the door
        // closes on the agent.
        var agent = rooms.Agent(new Vector3(0.05f, 0, 0));
        agent.SetDestination(TwoRooms.Goal);
        rooms.Door.SceneObject.SetActive(true);

        Assert.Equal(NavigationPathStatus.Complete, agent.PathStatus);
        // The first point of the way after the agent's own place decides which side it steps to.
        // Going left would put the shut door between it and the goal.
        Assert.True(agent.Corners[1].X > 0.05f, "stepped off towards the closed side");
        Assert.True(rooms.Runtime.RunUntil(() => agent.RemainingDistance < 1e-3f, 300));
    }

    [Fact]
    public void Copies_take_the_settings_but_not_the_way()
    {
        var (rt, agent) = OpenFloor(Vector3.Zero, speed: 5f);
        agent.Radius = 0.3f;
        agent.SetDestination(new Vector3(8, 0, 0));
        rt.RunFrames(10);

        var copy = SceneObject.Instantiate(agent.SceneObject, new Vector3(0, 0, 4), Quaternion.Identity).GetComponent<NavigationAgent>()!;
        rt.RunFrames(10);

        Assert.Equal((5f, 0.3f), (copy.Speed, copy.Radius));
        Assert.False(copy.HasDestination);
        Assert.Equal(new Vector3(0, 0, 4), copy.Transform.Position);
        Assert.Equal(2, rt.Navigation.Agents.Count);
        // With a shared collection, planning for one agent would overwrite the way of the other.
        Assert.NotSame(agent.Corners, copy.Corners);
    }

    [Fact]
    public void Equal_runs_walk_equal_ways()
    {
        // Builds fresh rooms at each call, so the two runs share no scene, and records both
        // agents' positions frame by frame.
        static List<Vector3> Trace()
        {
            var rooms = new TwoRooms(doorClosed: false);
            // Straight in line with the crate's middle: both ways round are equally short.
            var first = rooms.Agent(TwoRooms.Start);
            var second = rooms.Agent(TwoRooms.Start + new Vector3(0, 0, 0.5f));
            first.SetDestination(TwoRooms.Goal);
            second.SetDestination(TwoRooms.Goal);
            var trace = new List<Vector3>();
            for (int i = 0; i < 300; i++)
            {
                rooms.Runtime.Step(Frame);
                trace.Add(first.Transform.Position);
                trace.Add(second.Transform.Position);
            }
            return trace;
        }

        // Compares 600 positions without tolerance: ties between equally short ways must be broken
        // the same way in both runs.
        Assert.Equal(Trace(), Trace());
    }
}

/// <summary>
/// Checks navigation together with scene loading: planning inside a scene's build callback, walking
/// a slope, and replacing the grid and agents when another scene loads.
/// </summary>
public class AgentSceneTests
{
    [Fact]
    public void Scenes_build_their_grid_when_first_needed_and_agents_walk_the_floor_they_stand_on()
    {
        var rt = new Runtime();
        // Filled by the build callback, so it stays null until scene 0 is loaded.
        NavigationAgent? agent = null;
        rt.Scenes.Register(0, "ramp", r =>
        {
            // A low floor, a ramp up 0.5 m over 6 m and a high floor, with the destination set while building.
            TwoRooms.Floor(r, new Vector3(0, 0, 0), new Vector3(4, 0, 4));
            TwoRooms.Floor(r, new Vector3(10, 0.5f, 0), new Vector3(4, 0, 4));
            // The floors end at x = 2 and x = 8 and differ by 0.5 m in height. The sloped gap is
            // about 6.02 m long, so a length of 6.1 overlaps both edges slightly.
            var ramp = TwoRooms.Floor(r, new Vector3(5, 0.25f, 0), new Vector3(6.1f, 0, 1));
            // Euler angles are in degrees, hence the conversion of the slope, about 4.8 degrees.
            ramp.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(0.5f, 6) * 180 / MathF.PI);
            agent = TwoRooms.AgentAt(r, new Vector3(-1, 0, 1), speed: 4);
            agent.SetDestination(new Vector3(10, 0.5f, 1));
        });
        rt.Scenes.Register(1, "small", r => TwoRooms.Floor(r, Vector3.Zero, new Vector3(2, 0, 2)));
        rt.Scenes.LoadNow(0);

        Assert.Equal(NavigationPathStatus.Complete, agent!.PathStatus);
        Assert.True(rt.RunUntil(() => agent.Transform.Position.X >= 5, 300));
        // The ramp's middle is at x = 5, y = 0.25. The first frame past it overshoots by at most
        // 0.067 m, under 0.006 m of height, well inside the tolerance.
        Assert.Equal(0.25f, agent.Transform.Position.Y, 0.03f);
        Assert.True(rt.RunUntil(() => agent.RemainingDistance == 0, 300));
        Assert.Equal(new Vector3(10, 0.5f, 1), agent.Transform.Position);

        rt.Scenes.LoadNow(1);
        Assert.Empty(rt.Navigation.Agents);
        // A 2 by 2 m floor in cells of 0.25 m gives 8 · 8 = 64; a higher count would mean cells of
        // the ramp scene were kept.
        Assert.Equal(64, rt.Navigation.FloorCellCount);
    }
}

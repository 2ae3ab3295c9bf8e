using System.Numerics;

namespace NightShift.Platform.Tests.Navigation;

public class AgentTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Walks_around_the_crate_waits_at_the_closed_door_and_goes_on_when_it_opens()
    {
        var rooms = new TwoRooms(doorClosed: true);
        var agent = rooms.Agent(TwoRooms.Start, speed: 2f);
        agent.SetDestination(TwoRooms.Goal);
        var rt = rooms.Runtime;

        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        float widest = 0;
        var last = agent.Transform.Position;
        for (int i = 0; i < 600; i++)
        {
            rt.Step(Frame);
            var p = agent.Transform.Position;
            Assert.False(TwoRooms.Inside(rooms.Crate, p, 0.24f), $"walked through the crate at {p}");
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
        Assert.Equal(waiting, agent.Transform.Position);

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
        rt.RunFrames(300);
        Assert.Equal(NavigationPathStatus.Partial, agent.PathStatus);
        Assert.True(agent.Transform.Position.X < 0, "passed a closed door");

        rooms.Door.Enabled = false;
        Assert.True(rt.RunUntil(() => agent.RemainingDistance < 1e-3f, 900));
    }
}

/*
 * Checks how rigid bodies fall, rest, slide and take impulses, and how a character mover is
 * stopped by solids. Each test sets up its own Runtime. The body tests then advance it by frames
 * or a single step and read back position and velocity, while the mover tests call `Move` once and
 * check the result without stepping. Expected numbers follow from the shapes: the floor's top is
 * at y = 0 and a crate is 1 m a side, so a crate at rest has its centre at 0.5.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Platform.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// The box is 1 m high and centred at -0.5, which puts its top at y = 0.
    /// </summary>
    private static SceneObject Floor(Runtime rt)
    {
        var floor = new SceneObject(rt, "floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(100, 1, 100));
        return floor;
    }

    private static RigidBody Crate(Runtime rt, Vector3 at)
    {
        var crate = new SceneObject(rt, "crate");
        crate.Transform.Position = at;
        crate.AddComponent<BoxCollider>();
        return crate.AddComponent<RigidBody>();
    }

    [Fact]
    public void A_falling_body_comes_to_rest_on_a_solid_floor()
    {
        var rt = new Runtime();
        Floor(rt);
        var body = Crate(rt, new Vector3(0, 3, 0));

        rt.RunFrames(120);

        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
        Assert.True(body.IsGrounded);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    [Fact]
    public void A_second_body_comes_to_rest_on_the_first()
    {
        var rt = new Runtime();
        Floor(rt);
        var lower = Crate(rt, new Vector3(0, 2, 0));
        // Off centre by 0.2 but still over the lower crate, so it settles at 0.5 + 1 = 1.5 and
        // counts another body as ground.
        var upper = Crate(rt, new Vector3(0.2f, 4, 0));

        rt.RunFrames(180);

        Assert.Equal(0.5f, lower.Transform.Position.Y, 2);
        Assert.Equal(1.5f, upper.Transform.Position.Y, 2);
        Assert.True(upper.IsGrounded);
    }

    [Fact]
    public void A_body_falls_through_a_trigger_floor_and_reports_entering_and_leaving_it()
    {
        var rt = new Runtime();
        var floor = Floor(rt);
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        // Fetched before the run and read after it; the entries come in while the frames pass.
        var seen = floor.AddComponent<TriggerLog>().Journal;
        var body = Crate(rt, new Vector3(0, 3, 0));

        rt.RunFrames(90);

        // Below -2 the crate's top is under -1.5, past the floor's underside at -1, so it has left
        // the trigger completely.
        Assert.True(body.Transform.Position.Y < -2);
        Assert.Equal("enter crate", seen[0]);
        Assert.Equal("exit crate", seen[^1]);
        // Also rules out a second enter or exit in the middle of the fall.
        Assert.All(seen[1..^1], line => Assert.Equal("stay crate", line));
    }

    [Fact]
    public void An_impulse_slides_a_resting_body_until_friction_stops_it_and_kinematic_freezes_it_at_once()
    {
        var rt = new Runtime();
        Floor(rt);
        var body = Crate(rt, new Vector3(0, 0.5f, 0));
        // Lets the crate settle on the floor before it is pushed.
        rt.RunFrames(5);

        body.AddImpulse(new Vector3(4, 0, 0));
        rt.RunFrames(5);
        Assert.True(body.Velocity.X > 0);
        float x = body.Transform.Position.X;
        Assert.True(x > 0);

        body.IsKinematic = true;
        body.AddImpulse(new Vector3(4, 0, 0));
        rt.RunFrames(5);
        // Compared without tolerance: a kinematic body must not creep at all, not even from the
        // impulse just given.
        Assert.Equal(x, body.Transform.Position.X);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        body.AddImpulse(new Vector3(2, 0, 0));
        rt.RunFrames(120);
        Assert.Equal(0f, body.Velocity.Length(), 3);
        // Shows that the body takes impulses again once it is no longer kinematic.
        Assert.True(body.Transform.Position.X > x);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void Impulse_divides_by_mass_and_velocity_change_does_not()
    {
        var rt = new Runtime();
        // Without gravity, and with the crates 10 m apart, the velocities come from the two pushes
        // alone.
        rt.Physics.Gravity = Vector3.Zero;
        var heavy = Crate(rt, Vector3.Zero);
        heavy.Mass = 4;
        var other = Crate(rt, new Vector3(10, 0, 0));
        other.Mass = 4;

        heavy.AddImpulse(new Vector3(0, 0, 8));
        other.AddForce(new Vector3(0, 0, 8), ForceMode.VelocityChange);
        rt.Step(0.02);

        // 8 / 4 = 2 for the impulse, while the velocity change keeps its full 8. The step length
        // of 0.02 enters neither.
        Assert.Equal(new Vector3(0, 0, 2), heavy.Velocity);
        Assert.Equal(new Vector3(0, 0, 8), other.Velocity);
        Assert.Throws<ArgumentOutOfRangeException>(() => heavy.Mass = 0);
    }

    [Fact]
    public void A_character_mover_slides_along_a_wall_instead_of_passing_it()
    {
        var rt = new Runtime();
        var wall = new SceneObject(rt, "wall");
        wall.Transform.Position = new Vector3(0, 1, 2);
        // The near face is at z = 1.5; the mover stops at z = 1, half a metre short, which is its
        // radius.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 2, 1));
        var enemy = new SceneObject(rt, "enemy");
        enemy.Transform.Position = new Vector3(0, 1, 0);
        var mover = enemy.AddComponent<CharacterMover>();

        // Walk diagonally into the wall: the part into the wall is lost, the part along it stays.
        var flags = mover.Move(new Vector3(3, 0, 3));

        var p = enemy.Transform.Position;
        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(1f, p.Z, 3);
        Assert.True(p.X > 2.5f, $"slid only to {p.X}");
        // `LastMotion` is the distance really covered, not the one asked for.
        Assert.Equal(p - new Vector3(0, 1, 0), mover.LastMotion);
        Assert.False(mover.IsGrounded);
    }

    [Fact]
    public void A_character_mover_stands_on_ground_it_is_moved_into_and_triggers_do_not_stop_it()
    {
        var rt = new Runtime();
        Floor(rt);
        var room = new SceneObject(rt, "room");
        // Spans x -2..2 around the origin, right across the mover's way.
        room.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4, 4, 4); });
        var enemy = new SceneObject(rt, "enemy");
        enemy.Transform.Position = new Vector3(-5, 1.2f, 0);
        var mover = enemy.AddComponent<CharacterMover>();

        // Only 0.2 of the 1 m downward part fits before the mover stands with its centre at y = 1;
        // the 10 m sideways must survive in full.
        mover.Move(new Vector3(10, -1, 0));

        Assert.True(mover.IsGrounded);
        Assert.Equal(new Vector3(5, 1, 0), Round(enemy.Transform.Position));
    }

    /// <summary>
    /// Makes an exact vector comparison possible after small rounding errors in each component.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}

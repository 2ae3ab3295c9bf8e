/*
 * Feeds mouse and movement axes to a FlyThrough component and checks the turn, pitch and position
 * that result. View creates the object in a fresh runtime, and Frame sets the axes and steps once.
 * The component works per frame rather than per second: one unit of mouse turns 15° and one unit
 * of movement covers 15 units of distance, even while game time stands still.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game.Tests.Atmosphere;

public class FlyThroughTests
{
    private static (Runtime rt, FlyThrough view) View()
    {
        var rt = new Runtime();
        var view = new SceneObject(rt, "view").AddComponent<FlyThrough>();
        return (rt, view);
    }

    /// <summary>
    /// Writes the four axes on each call, so one that the caller leaves out returns to zero instead
    /// of keeping its last value.
    /// </summary>
    private static void Frame(Runtime rt, float mouseX = 0, float mouseY = 0, float vertical = 0, float horizontal = 0)
    {
        rt.Input.SetAxis("Mouse X", mouseX);
        rt.Input.SetAxis("Mouse Y", mouseY);
        rt.Input.SetAxis("Vertical", vertical);
        rt.Input.SetAxis("Horizontal", horizontal);
        rt.Step(1.0 / 60.0);
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(-1f, -90f)]
    public void Pitch_stops_at_straight_up_or_down_while_the_turn_grows(float mouseY, float pitch)
    {
        var (rt, view) = View();
        // Forty frames at 15° give a turn of 600°, while the pitch meets its limit at frame 6 (6 *
        // 15 = 90).
        for (int i = 0; i < 40; i++) Frame(rt, mouseX: 1f, mouseY: mouseY);

        Assert.Equal(pitch, view.rotationY);
        Assert.Equal(600f, view.rotationX);
        var forward = view.Transform.Forward;
        Assert.Equal(MathF.Sign(pitch), forward.Y, 4);

        // Turning back down starts at once: no pitch was stored beyond the limit.
        Frame(rt, mouseY: -mouseY);
        Assert.Equal(pitch - 15f * MathF.Sign(pitch), view.rotationY);
    }

    [Fact]
    public void Moves_along_the_way_it_faces_per_frame()
    {
        var (rt, view) = View();
        // Six units of mouse at 15° each: a quarter turn, so forward is +X and right is -Z.
        Frame(rt, mouseX: 6f);
        Frame(rt, vertical: 1f);
        Frame(rt, horizontal: 0.5f);

        // Forward adds 15 along +X, and half a unit to the right adds 7.5 along -Z.
        var p = view.Transform.Position;
        Assert.Equal(15f, p.X, 4);
        Assert.Equal(0f, p.Y, 4);
        Assert.Equal(-7.5f, p.Z, 4);
    }

    [Fact]
    public void Keeps_moving_while_the_game_is_paused()
    {
        var (rt, view) = View();
        rt.Time.TimeScale = 0f;
        // Looking and moving happen in the same frame, and the expected position uses the new
        // pitch: 15 units along a direction raised by 30°, about (0, 7.5, 13).
        Frame(rt, mouseY: 2f, vertical: 1f);

        Assert.Equal(30f, view.rotationY);
        var expected = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(-Vector3.UnitX, MathF.PI / 6f)) * 15f;
        Assert.True(Vector3.Distance(expected, view.Transform.Position) < 1e-4f);
    }
}

using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// An analogue wall clock. It starts from the device's local time or a set time, then keeps its own
/// count: one clock second per second of scaled frame time times <see cref="timeScale"/>. The hands
/// turn in fixed steps about their local y axes; the scene places all three at twelve o'clock.
/// </summary>
public class ClockScript : Component
{
    /// <summary>Called on every clock tick with the new time.</summary>
    public delegate void TimeChanged(int hours, int mins, int secs);

    /// <summary>Clock seconds per second of scaled frame time (0 to 100 in the scene).</summary>
    public float timeScale = 1.0f;

    /// <summary>Start from the device's local time; otherwise from the custom hour and minute.</summary>
    public bool useRealTime = true;

    /// <summary>Start hour when not using the device's time (0 to 11 in the scene).</summary>
    public int customHours = 9;

    /// <summary>Start minute when not using the device's time (0 to 59 in the scene).</summary>
    public int customMinutes = 30;

    private Transform? arrowHour;
    private Transform? arrowMin;
    private Transform? arrowSec;
    private float _time;
    private int secs;
    private int mins;
    private int hours;

    /// <summary>Raised on every tick, in subscription order. A copy of the clock starts without subscribers.</summary>
    [field: NotCopied]
    public event TimeChanged? OnTimeChanged;

    // More ticks than a whole day in one frame can only come from a broken rate; the loop would never end.
    private const float MostTicksPerFrame = 86_400f;
    private bool _rateReported;

    protected override void OnCreate()
    {
        arrowHour = Transform.Find("arrow_hour");
        arrowMin = Transform.Find("arrow_min");
        arrowSec = Transform.Find("arrow_sec");
        if (arrowHour is null) Log.Error("Missing 'arrow_hour' object");
        if (arrowMin is null) Log.Error("Missing 'arrow_min' object");
        if (arrowSec is null) Log.Error("Missing 'arrow_sec' object");

        _time = 0f;
        if (useRealTime)
        {
            var now = Runtime.Device.LocalTime;
            hours = now.Hour;
            mins = now.Minute;
            secs = now.Second;
        }
        else
        {
            hours = customHours;
            mins = customMinutes;
            secs = 0;
        }

        Turn(arrowSec, -6f * secs);
        Turn(arrowMin, -6f * mins);
        Turn(arrowHour, (-0.5f * mins) + (-30f * hours));
    }

    protected override void OnUpdate()
    {
        _time += Time.DeltaTime * timeScale;
        if (!(_time <= MostTicksPerFrame))
        {
            if (!_rateReported) SceneCheck.Fail(this, nameof(timeScale), $"is {timeScale}, out of range; the clock stands still");
            _rateReported = true;
            _time = 0f;
            return;
        }
        // Strictly greater: a count that lands on exactly 1 waits for the next frame.
        while (_time > 1f)
        {
            _time -= 1f;
            secs++;
            Turn(arrowSec, -6f);
            if (secs == 60)
            {
                secs = 0;
                mins++;
                Turn(arrowMin, -6f);
                // The hour hand creeps with the minutes; it never jumps on the hour.
                Turn(arrowHour, -0.5f);
                if (mins == 60)
                {
                    mins = 0;
                    hours = (hours + 1) % 24;
                }
            }
            OnTimeChanged?.Invoke(hours, mins, secs);
        }
    }

    // A missing hand was reported at creation; the clock keeps counting without it.
    private static void Turn(Transform? hand, float degrees) => hand?.Rotate(Vector3.UnitY, degrees, Space.Self);
}

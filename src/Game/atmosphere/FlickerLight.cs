using System.Collections;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Makes the light on its own object flicker: short cycles draw random targets for intensity, range
/// and colour, and the light glides towards them after every frame. Everything follows scaled time,
/// so a paused game holds the light still.
/// </summary>
public class FlickerLight : Component
{
    /// <summary>Length in seconds of each of the two waits of a cycle.</summary>
    public float lampSpeed = 0.1f;

    /// <summary>Rate of the intensity smoothing, per second.</summary>
    public float intens_Speed = 9f;

    /// <summary>False during the first wait of a cycle, true during the second.</summary>
    public bool timung;

    /// <summary>Lowest target intensity.</summary>
    public float minIntens = 0.8f;

    /// <summary>Highest target intensity.</summary>
    public float maxIntens = 3.5f;

    /// <summary>A cycle has ended and the next one is due.</summary>
    public bool loopEnd;

    /// <summary>Rate of the range smoothing, per second.</summary>
    public float range_Speed = 12f;

    /// <summary>Lowest target range.</summary>
    public float minRange = 2.8f;

    /// <summary>Highest target range.</summary>
    public float maxRange = 13.5f;

    /// <summary>The light's present colour.</summary>
    public Color col_Main = new(1f, 1f, 1f, 1f);

    /// <summary>Rate of the colour blending, per second.</summary>
    public float col_Speed = 1.5f;

    /// <summary>One end of the target colours (yellow).</summary>
    public Color col_Blend1 = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>The other end of the target colours (red).</summary>
    public Color col_Blend2 = new(1f, 0f, 0f, 1f);

    private Color refCol = new(0f, 0f, 0f, 0f);
    private float intens;
    private float randomIntens;
    private float range;
    private float randomRange;
    private SceneObject? lamp;
    private Light? _light;

    // The running cycle: it loops instead of being started anew every 0.2 s, so a flickering light
    // allocates nothing per frame.
    [NotCopied] private Routine? cycle;

    protected override void OnStart()
    {
        lamp = SceneObject;
        _light = lamp.GetComponent<Light>();
        if (_light is null)
        {
            SceneCheck.Fail(this, nameof(_light), "has no Light on the lamp's object; nothing flickers");
        }
        else
        {
            intens = _light.Intensity;
            range = _light.Range;
            _light.Color = col_Main;
        }
        cycle = StartRoutine(nameof(Timer), Timer);
    }

    /// <summary>
    /// Cycles: retarget, wait, retarget, wait, retarget and ask for the next cycle, whose first retarget
    /// comes after the frame's late callbacks (<see cref="OnLateUpdate"/>), its wait counted from this frame.
    /// </summary>
    public IEnumerator Timer()
    {
        timung = false;
        Retarget();
        while (true)
        {
            yield return Wait.Seconds(lampSpeed);
            timung = true;
            Retarget();
            yield return Wait.Seconds(lampSpeed);
            loopEnd = true;
            Retarget();
        }
    }

    protected override void OnLateUpdate()
    {
        if (loopEnd)
        {
            loopEnd = false;
            if (cycle is { IsDone: false })
            {
                timung = false;
                Retarget();
            }
            else
            {
                // The cycle ended with the object switched off: a new one begins.
                cycle = StartRoutine(nameof(Timer), Timer);
            }
        }
        float dt = Time.DeltaTime;
        intens = SmoothStep(intens, randomIntens, dt * intens_Speed);
        range = SmoothStep(range, randomRange, dt * range_Speed);
        col_Main = Color.Lerp(col_Main, refCol, dt * col_Speed);
        if (_light is null) return;
        _light.Intensity = intens;
        _light.Range = range;
        _light.Color = col_Main;
    }

    // The draw order (intensity, range, colour) keeps a seeded run replayable.
    private void Retarget()
    {
        randomIntens = Random.Range(minIntens, maxIntens);
        randomRange = Random.Range(minRange, maxRange);
        refCol = Color.Lerp(col_Blend1, col_Blend2, Random.Value);
    }

    private static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float s = t * t * (3f - 2f * t);
        return to * s + from * (1f - s);
    }
}

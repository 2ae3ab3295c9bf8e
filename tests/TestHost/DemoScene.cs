/*
 * Builds a small 3D room, its sounds and a UI canvas entirely in code, with the floor texture and
 * both audio clips computed sample by sample. Register hands Build to the runtime's scene list,
 * and Build creates the room first, then the lights, camera, speaker and canvas. The canvas
 * buttons call into DemoLampSwitch, which holds references to the lamp, bulb, label and speaker,
 * so those objects must exist before it and it must exist before the buttons. The switch keeps no
 * flags of its own: lamp state is read from Lamp.ActiveSelf and pause state from Time.TimeScale,
 * and the label text is derived from the two.
 */
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Desktop;

/// <summary>
/// A scene of the window tests' own: a lit box in a dark room seen through a security camera, a low hum,
/// and a UI panel with a label and a button (L) that switches the lamp, so the host's drawing, sound and
/// input are checked on a picture whose every part is known.
/// </summary>
public static class DemoScene
{
    /// <summary>The scene's name.</summary>
    public const string Name = "desktop-demo";

    /// <summary>The button's place in canvas reference coordinates.</summary>
    public static readonly ScreenRect ButtonRect = new(960, 600, 240, 72);

    /// <summary>The pause button's place in canvas reference coordinates.</summary>
    public static readonly ScreenRect PauseRect = new(720, 600, 200, 72);

    /// <summary>The advert button's place in canvas reference coordinates.</summary>
    public static readonly ScreenRect AdvertRect = new(40, 40, 180, 52);

    /// <summary>The label's place in canvas reference coordinates.</summary>
    public static readonly ScreenRect LabelRect = new(80, 600, 560, 72);

    /// <summary>The button's colour.</summary>
    public static readonly Color ButtonColor = new(0.85f, 0.55f, 0.12f);

    /// <summary>Registers the scene at a build index.</summary>
    public static void Register(Runtime runtime, int buildIndex) => runtime.Scenes.Register(buildIndex, Name, Build);

    private static void Build(Runtime runtime)
    {
        var rendering = runtime.Rendering;
        rendering.AmbientColor = new Color(0.03f, 0.03f, 0.04f);
        rendering.Fog.Enabled = true;
        // Linear fog grows evenly between the two distances. The box centre is about 5.5 units
        // from the camera, so it is fogged by roughly (5.5 - 4) / (16 - 4), or 12 percent, while a
        // point 10 units away is half fogged. Moving the camera or these distances changes how
        // much of the room stays readable.
        rendering.Fog.Mode = FogMode.Linear;
        rendering.Fog.Color = new Color(0.02f, 0.02f, 0.03f);
        rendering.Fog.StartDistance = 4f;
        rendering.Fog.EndDistance = 16f;

        var wall = new Material("wall") { Color = new Color(0.35f, 0.34f, 0.32f) };
        var floor = new Material("floor") { Color = new Color(0.25f, 0.22f, 0.2f), Texture = Checker(runtime), MainTextureScale = new Vector2(4, 4) };
        // The slabs are placed by their centres, so the 0.1 thickness is offset by half: the
        // floor's top lies at y = 0 and the ceiling's underside at y = 3, which the 3-high walls
        // centred on 1.5 exactly span. The side walls run from z = -2 to 10, and the end at z = -2
        // has no wall because the camera at z = 0.6 looks away from it.
        Block(runtime, "floor", new Vector3(0, -0.05f, 4), new Vector3(8, 0.1f, 12), floor);
        Block(runtime, "ceiling", new Vector3(0, 3.05f, 4), new Vector3(8, 0.1f, 12), wall);
        Block(runtime, "wall back", new Vector3(0, 1.5f, 10), new Vector3(8, 3, 0.1f), wall);
        Block(runtime, "wall left", new Vector3(-4, 1.5f, 4), new Vector3(0.1f, 3, 12), wall);
        Block(runtime, "wall right", new Vector3(4, 1.5f, 4), new Vector3(0.1f, 3, 12), wall);
        var box = Block(runtime, "box", new Vector3(0.2f, 0.6f, 5), new Vector3(1.2f, 1.2f, 1.2f), new Material("box") { Color = new Color(0.8f, 0.78f, 0.72f) });
        box.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        // The visible bulb and the light are separate objects, so whatever switches one must
        // switch the other. The bulb is unlit and black with an emission colour, so its look comes
        // from that emission and not from the lamp beside it.
        var eye = new SceneObject(runtime, "lamp eye");
        eye.Transform.LocalPosition = new Vector3(-0.9f, 2.6f, 3.2f);
        eye.Transform.LocalScale = new Vector3(0.12f, 0.12f, 0.12f);
        eye.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = rendering.GetPrimitive(MeshKind.Sphere);
            r.SharedMaterial = new Material("lamp") { Color = Color.Black, EmissionColor = new Color(1f, 0.85f, 0.6f), Lit = false };
        });

        var lamp = new SceneObject(runtime, "lamp");
        lamp.Transform.LocalPosition = new Vector3(-1.2f, 2.4f, 3.0f);
        lamp.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color(1f, 0.85f, 0.6f);
            l.Intensity = 2.2f;
            l.Range = 6f;
        });
        var spot = new SceneObject(runtime, "spot");
        spot.Transform.LocalPosition = new Vector3(2.5f, 2.8f, 8.5f);
        spot.Transform.LookAt(new Vector3(0.2f, 0.6f, 5));
        spot.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color(0.5f, 0.6f, 1f);
            l.Intensity = 1.2f;
            l.Range = 9f;
            l.SpotAngle = 35f;
        });

        var camera = new SceneObject(runtime, "security camera");
        camera.Transform.LocalPosition = new Vector3(2.8f, 2.5f, 0.6f);
        camera.Transform.LookAt(new Vector3(0, 0.8f, 5.5f));
        camera.AddComponent<CameraView>(v =>
        {
            v.FieldOfView = 60f;
            v.SetClipPlanes(0.1f, 40f);
            v.Look = CameraLook.SecurityFeed;
            v.BackgroundColor = new Color(0.01f, 0.01f, 0.015f);
        });

        // Both clips are computed once per build of the scene. The hum belongs to the source as
        // its looping clip, while the click goes to the switch, which plays it as a one-shot over
        // the hum on the same source.
        var hum = Hum();
        var click = Click();
        var speaker = new SceneObject(runtime, "speaker");
        var source = speaker.AddComponent<AudioSource>(s =>
        {
            s.Clip = hum;
            s.Loop = true;
            s.Volume = 0.6f;
            s.PlayOnEnable = true;
        });

        var canvas = new SceneObject(runtime, "canvas");
        canvas.AddComponent<Canvas>();
        // This rectangle is written again in each Relative call below. If the panel moves, all
        // four copies must change together, or the label and buttons drift away from the public
        // rectangles that give their canvas positions.
        var panel = UiObject(runtime, "panel", canvas, new ScreenRect(40, 580, 1200, 112));
        panel.AddComponent<FillImage>(i => i.Color = new Color(0f, 0f, 0f, 0.55f));
        var label = UiObject(runtime, "label", panel, Relative(LabelRect, new ScreenRect(40, 580, 1200, 112)));
        var text = label.AddComponent<TextLabel>(t =>
        {
            // Must match what LampText returns for a lit lamp, since the lamp starts on and the
            // label is not rewritten until the first toggle or pause.
            t.Text = "CAM 1  -  STORE ROOM   lamp on";
            t.FontSize = 30f;
            t.Color = new Color(0.85f, 0.95f, 0.85f);
            t.Alignment = TextAlignment.MiddleLeft;
        });
        var buttonObject = UiObject(runtime, "lamp button", panel, Relative(ButtonRect, new ScreenRect(40, 580, 1200, 112)));
        var image = buttonObject.AddComponent<FillImage>(i => i.Color = ButtonColor);
        // A caption is a child of its button, so its rectangle starts at 0, 0 and repeats only the
        // button's size; the centred text then sits in the middle of the button.
        var caption = UiObject(runtime, "caption", buttonObject, new ScreenRect(0, 0, ButtonRect.Width, ButtonRect.Height));
        caption.AddComponent<TextLabel>(t =>
        {
            t.Text = "LAMP (L)";
            t.FontSize = 28f;
            t.Color = new Color(0.08f, 0.05f, 0.02f);
            t.Alignment = TextAlignment.MiddleCenter;
        });
        var pauseObject = UiObject(runtime, "pause button", panel, Relative(PauseRect, new ScreenRect(40, 580, 1200, 112)));
        var pauseImage = pauseObject.AddComponent<FillImage>(i => i.Color = new Color(0.25f, 0.27f, 0.3f));
        var pauseCaption = UiObject(runtime, "caption", pauseObject, new ScreenRect(0, 0, PauseRect.Width, PauseRect.Height));
        pauseCaption.AddComponent<TextLabel>(t =>
        {
            t.Text = "PAUSE (Esc)";
            t.FontSize = 26f;
            t.Color = new Color(0.85f, 0.88f, 0.9f);
            t.Alignment = TextAlignment.MiddleCenter;
        });
        // Added after everything it refers to and before the buttons, whose click listeners take
        // this instance as their target.
        var switcher = panel.AddComponent<DemoLampSwitch>(d =>
        {
            d.Lamp = lamp;
            d.Eye = eye;
            d.Label = text;
            d.Speaker = source;
            d.ClickClip = click;
        });
        buttonObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.Shortcut = Key.L;
            b.OnClick.AddListener(switcher, s => s.Toggle());
        });
        pauseObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = pauseImage;
            b.Shortcut = Key.Escape;
            b.OnClick.AddListener(switcher, s => s.TogglePause());
        });
        // Parented to the canvas and not the panel, so AdvertRect is passed as it stands, without
        // Relative.
        var adObject = UiObject(runtime, "advert button", canvas, AdvertRect);
        var adImage = adObject.AddComponent<FillImage>(i => i.Color = new Color(0.2f, 0.22f, 0.26f, 0.9f));
        var adCaption = UiObject(runtime, "caption", adObject, new ScreenRect(0, 0, AdvertRect.Width, AdvertRect.Height));
        adCaption.AddComponent<TextLabel>(t =>
        {
            t.Text = "ADVERT (A)";
            t.FontSize = 22f;
            t.Color = new Color(0.8f, 0.82f, 0.85f);
            t.Alignment = TextAlignment.MiddleCenter;
        });
        adObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = adImage;
            b.Shortcut = Key.A;
            b.OnClick.AddListener(switcher, s => s.ShowAdvert());
        });
        var meter = UiObject(runtime, "meter", canvas, new ScreenRect(1160, 40, 80, 80));
        meter.AddComponent<FillImage>(i =>
        {
            i.Color = new Color(0.9f, 0.15f, 0.1f, 0.85f);
            i.FillMethod = FillMethod.Radial360;
            // A fixed fill of 0.7, or 252 of the 360 degrees; nothing in the scene changes it
            // afterwards, so the picture stays predictable.
            i.FillAmount = 0.7f;
        });
    }

    private static SceneObject Block(Runtime runtime, string name, Vector3 position, Vector3 size, Material material)
    {
        var obj = new SceneObject(runtime, name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = runtime.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = material;
        });
        return obj;
    }

    /// <summary>
    /// Anchors and pivot are all zero, so the rectangle's X and Y become a plain offset from the
    /// parent's zero corner and its size does not stretch with the parent. Callers must therefore
    /// pass coordinates relative to the parent.
    /// </summary>
    private static SceneObject UiObject(Runtime runtime, string name, SceneObject parent, ScreenRect rect)
    {
        var obj = new SceneObject(runtime, name, parent.Transform);
        obj.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(rect.Width, rect.Height);
            r.AnchoredPosition = new Vector2(rect.X, rect.Y);
        });
        return obj;
    }

    /// <summary>
    /// Turns canvas coordinates into panel coordinates, keeping the size: ButtonRect at 960, 600 in
    /// the panel at 40, 580 becomes 920, 20.
    /// </summary>
    private static ScreenRect Relative(ScreenRect rect, ScreenRect parent) => rect with { X = rect.X - parent.X, Y = rect.Y - parent.Y };

    private static Texture Checker(Runtime runtime)
    {
        _ = runtime;
        var texture = new Texture("floor tiles", 64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Integer division splits the 64-pixel texture into four 32-pixel squares. Pixel
                // 0, 0 gives 0 and is dark, 32, 0 gives 1 and is light, and 32, 32 gives 2 and is
                // dark again, so the pattern continues without a break when tiled.
                bool dark = ((x / 32) + (y / 32)) % 2 == 0;
                float v = dark ? 0.55f : 0.85f;
                texture.SetPixel(x, y, new Color(v, v, v));
            }
        }
        return texture;
    }

    /// <summary>A low electrical hum with a slow beat, one second, looped.</summary>
    private static AudioClip Hum()
    {
        const int rate = 44100;
        var samples = new float[rate];
        for (int i = 0; i < rate; i++)
        {
            double t = (double)i / rate;
            // The 60, 120, 180 and 2 Hz waves each complete whole cycles in the one-second clip,
            // so the end meets the start without a jump when looped; a fractional frequency would
            // tick at every repeat. The amplitudes add up to at most 0.63 and the beat factor
            // stays between 0.6 and 1, so samples cannot clip.
            samples[i] = (float)(0.35 * Math.Sin(2 * Math.PI * 60 * t) + 0.2 * Math.Sin(2 * Math.PI * 120 * t) + 0.08 * Math.Sin(2 * Math.PI * 180 * t)) * (float)(0.8 + 0.2 * Math.Sin(2 * Math.PI * 2 * t));
        }
        return new AudioClip("hum", samples, rate);
    }

    /// <summary>A short switch click.</summary>
    private static AudioClip Click()
    {
        const int rate = 44100;
        // A twentieth of a second, 2205 samples. By then the decay has reached exp(-4.5), about
        // 0.011, so the clip ends near silence instead of being cut off audibly.
        var samples = new float[rate / 20];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / rate;
            samples[i] = (float)(Math.Exp(-t * 90) * Math.Sin(2 * Math.PI * 1800 * t) * 0.8);
        }
        return new AudioClip("click", samples, rate);
    }
}

/// <summary>The demo's controls: a lamp switch, and a pause (Esc, or the window losing the focus).</summary>
public sealed class DemoLampSwitch : Component
{
    /// <summary>The lamp's object.</summary>
    public SceneObject? Lamp;

    /// <summary>The glowing bulb shown while the lamp is on.</summary>
    public SceneObject? Eye;

    /// <summary>The caption that names the lamp's state.</summary>
    public TextLabel? Label;

    /// <summary>Where the click sounds.</summary>
    public AudioSource? Speaker;

    /// <summary>The switch's sound.</summary>
    public AudioClip? ClickClip;

    [NotCopied] private InterstitialAd? advert;

    /// <summary>Shows the house advert once it has loaded, and asks for the next one.</summary>
    public void ShowAdvert()
    {
        advert ??= Runtime.Ads.CreateInterstitial("demo");
        if (advert.IsLoaded)
        {
            advert.Show();
            Log.Info("demo: advert shown");
        }
        else
        {
            // A press during a pending load only logs, so repeated presses do not stack up
            // requests; in any other unloaded state, a press asks again.
            if (advert.State != AdState.Loading) advert.LoadAd(null);
            Log.Info("demo: advert loading; press again in a moment");
        }
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        advert = Runtime.Ads.CreateInterstitial("demo");
        advert.LoadAd(null);
        // The advert is requested at start so an early press may find it ready, and each closing
        // requests the next.
        advert.Closed += (_, _) => advert.LoadAd(null);
    }

    /// <summary>True while the demo is paused.</summary>
    public bool Paused => Time.TimeScale == 0f;

    /// <summary>Pauses or resumes: time stops, the hum pauses.</summary>
    public void TogglePause() => SetPaused(!Paused);

    /// <summary>Pauses or resumes.</summary>
    public void SetPaused(bool paused)
    {
        // Makes repeated calls harmless: losing the focus while already paused changes nothing.
        // Resuming sets the time scale to 1, whatever it was before the pause.
        if (paused == Paused) return;
        Time.TimeScale = paused ? 0f : 1f;
        if (paused) Speaker?.Pause();
        else Speaker?.UnPause();
        // On resume the text is rebuilt from the lamp itself, so a toggle made during the pause
        // shows up now. A missing lamp reads as off.
        if (Label is not null) Label.Text = paused ? "PAUSED  -  press Esc" : LampText(Lamp?.ActiveSelf ?? false);
        Log.Info(paused ? "demo: paused" : "demo: resumed");
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Runtime.Device.FocusChanged += OnFocusChanged;

    /// <inheritdoc/>
    protected override void OnDisable() => Runtime.Device.FocusChanged -= OnFocusChanged;

    private void OnFocusChanged(bool focused)
    {
        // Only losing the focus acts; when it returns, the demo stays paused until the player
        // resumes it.
        if (!focused) SetPaused(true);
    }

    private static string LampText(bool on) => $"CAM 1  -  STORE ROOM   lamp {(on ? "on" : "off")}";

    /// <summary>Switches the lamp.</summary>
    public void Toggle()
    {
        if (Lamp is null) return;
        bool on = !Lamp.ActiveSelf;
        Lamp.SetActive(on);
        Eye?.SetActive(on);
        // While paused the label keeps its pause notice, though the lamp, bulb and click still
        // respond; SetPaused writes the lamp's state on resume.
        if (Label is not null && !Paused) Label.Text = LampText(on);
        Speaker?.PlayOneShot(ClickClip);
        Log.Info($"demo: lamp {(on ? "on" : "off")}");
    }
}

using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The scene author's tool box: boxes, lights, views, trigger volumes and UI pieces placed the way a
/// scene editor would place them. One kit per scene build; it holds nothing but the run it builds in.
/// </summary>
internal sealed class SceneKit(Runtime runtime)
{
    public Runtime Runtime { get; } = runtime;

    /// <summary>Where the buttons' click is heard, once the scene has one.</summary>
    public AudioSource? ClickSource { get; set; }

    /// <summary>The click every button makes.</summary>
    public AudioClip? ClickClip { get; set; }

    public SceneObject Empty(string name, Transform? parent = null, Vector3 position = default)
    {
        var o = new SceneObject(Runtime, name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>A box of a size, drawn with a material; solid boxes also block bots, sight and navigation.</summary>
    public SceneObject Box(string name, Transform? parent, Vector3 center, Vector3 size, Material material, bool solid = true)
    {
        var o = Empty(name, parent, center);
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Runtime.Rendering.GetPrimitive(MeshKind.Cube);
            r.SharedMaterial = material;
        });
        if (solid) o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A primitive shape with no collider: props, limbs, eyes.</summary>
    public SceneObject Shape(string name, Transform? parent, MeshKind kind, Vector3 position, Vector3 scale, Material material, Vector3 euler = default)
    {
        var o = Empty(name, parent, position);
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = euler;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Runtime.Rendering.GetPrimitive(kind);
            r.SharedMaterial = material;
        });
        return o;
    }

    /// <summary>A wall along X or Z from a to b (on the floor plan), with an optional doorway gap.</summary>
    public void Wall(Transform parent, Vector2 a, Vector2 b, float height, float thickness, Material material, float gapFrom = 0f, float gapTo = 0f, float gapHeight = 0f)
    {
        bool alongX = MathF.Abs(b.X - a.X) >= MathF.Abs(b.Y - a.Y);
        float from = alongX ? MathF.Min(a.X, b.X) : MathF.Min(a.Y, b.Y);
        float to = alongX ? MathF.Max(a.X, b.X) : MathF.Max(a.Y, b.Y);
        float across = alongX ? a.Y : a.X;
        void Piece(float s, float e, float bottom, float top)
        {
            if (e - s < 0.01f || top - bottom < 0.01f) return;
            float mid = (s + e) * 0.5f, len = e - s;
            var center = alongX ? new Vector3(mid, (bottom + top) * 0.5f, across) : new Vector3(across, (bottom + top) * 0.5f, mid);
            var size = alongX ? new Vector3(len, top - bottom, thickness) : new Vector3(thickness, top - bottom, len);
            Box("wall", parent, center, size, material);
        }
        if (gapTo > gapFrom)
        {
            Piece(from, gapFrom, 0f, height);
            Piece(gapTo, to, 0f, height);
            Piece(gapFrom, gapTo, gapHeight, height);
        }
        else
        {
            Piece(from, to, 0f, height);
        }
    }

    public Light PointLight(string name, Transform? parent, Vector3 position, Color color, float intensity, float range)
    {
        var o = Empty(name, parent, position);
        return o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = color;
            l.Intensity = intensity;
            l.Range = range;
        });
    }

    public Light SpotLight(string name, Transform? parent, Vector3 position, Vector3 lookAt, Color color, float intensity, float range, float angle)
    {
        var o = Empty(name, parent, position);
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = color;
            l.Intensity = intensity;
            l.Range = range;
            l.SpotAngle = angle;
        });
    }

    /// <summary>A trigger sphere on an object of its own.</summary>
    public static SphereCollider TriggerSphere(SceneObject o, Vector3 center, float radius) =>
        o.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = center;
            c.Radius = radius;
        });

    /// <summary>A trigger box on an object.</summary>
    public static BoxCollider TriggerBox(SceneObject o, Vector3 center, Vector3 size) =>
        o.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = center;
            c.Size = size;
        });

    /// <summary>A camera view at a point looking at another.</summary>
    public static CameraView View(SceneObject o, Vector3 position, Vector3 lookAt, float fov, CameraLook look, Color background)
    {
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<CameraView>(v =>
        {
            v.FieldOfView = fov;
            v.SetClipPlanes(0.05f, 60f);
            v.Look = look;
            v.BackgroundColor = background;
        });
    }

    // ---- UI ----

    public SceneObject Canvas(string name, int sortOrder)
    {
        var o = Empty(name);
        o.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return o;
    }

    /// <summary>
    /// A rect placed by its top-left corner in the parent's space (1280×720 for a canvas or a screen, where
    /// it keeps to its nearest edge or the centre as the UI scale changes the canvas).
    /// </summary>
    public SceneObject Rect(string name, Transform parent, float x, float y, float w, float h)
    {
        var o = Empty(name, parent);
        o.AddComponent<UiRect>(r => ScreenAnchors.Place(r, parent, x, y, w, h));
        return o;
    }

    /// <summary>
    /// A screen filling its parent whose children need at least <paramref name="w"/> × <paramref name="h"/>
    /// of canvas: under a large UI scale they shrink together to fit instead of spilling out or overlapping.
    /// </summary>
    public SceneObject Screen(string name, Transform parent, float w, float h)
    {
        var o = Fill(name, parent);
        o.GetComponent<UiRect>()!.FitSize = new Vector2(w, h);
        return o;
    }

    /// <summary>A group of rects that keep their places to one another, placed as one rect (a grid, a column).</summary>
    public SceneObject Group(string name, Transform parent, float x, float y, float w, float h) => Rect(name, parent, x, y, w, h);

    /// <summary>A rect filling its parent.</summary>
    public SceneObject Fill(string name, Transform parent)
    {
        var o = Empty(name, parent);
        o.AddComponent<UiRect>(r => r.Stretch());
        return o;
    }

    public static FillImage Image(SceneObject o, Sprite? sprite, Color color, bool raycast = false) =>
        o.AddComponent<FillImage>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = raycast;
        });

    public TextLabel Label(string name, Transform parent, float x, float y, float w, float h, string text, float size, Color color, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var o = Rect(name, parent, x, y, w, h);
        return o.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
        });
    }

    /// <summary>A button with a picture and an optional caption; the click runs <paramref name="click"/>.</summary>
    public Button Button(string name, Transform parent, float x, float y, float w, float h, Sprite? sprite, Color tint, string caption, Key shortcut, Action click, float fontSize = 22f)
    {
        var o = Rect(name, parent, x, y, w, h);
        var image = Image(o, sprite, tint, raycast: true);
        if (caption.Length > 0) Label("Text", o.Transform, 0, 0, w, h, caption, fontSize, new Color(0.86f, 0.84f, 0.78f));
        var button = o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.Shortcut = shortcut;
            b.NormalColor = Color.White;
            b.HighlightedColor = new Color(1f, 0.86f, 0.7f);
            b.PressedColor = new Color(0.7f, 0.6f, 0.5f);
        });
        button.OnClick.AddListener(click);
        var source = ClickSource;
        var sound = ClickClip;
        if (source is not null && sound is not null) button.OnClick.AddListener(() => source.PlayOneShot(sound, 0.6f));
        return button;
    }
}

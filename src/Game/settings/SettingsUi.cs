using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>The few UI pieces the settings screens are made of, placed from the top-left of their parent.</summary>
internal static class SettingsUi
{
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.92f);
    public static readonly Color Panel = new(0.08f, 0.08f, 0.09f, 1f);
    public static readonly Color ButtonFace = new(0.22f, 0.21f, 0.2f, 1f);
    public static readonly Color Text = new(0.9f, 0.88f, 0.82f, 1f);
    public static readonly Color Dim = new(0.62f, 0.6f, 0.56f, 1f);
    public static readonly Color Alert = new(1f, 0.62f, 0.45f, 1f);

    /// <summary>A modal canvas over everything, kept across scene loads: while it shows, nothing below takes a click or a key.</summary>
    /// <remarks><paramref name="fit"/> is the area its content needs, which shrinks to fit a smaller canvas (a large UI scale).</remarks>
    public static SceneObject Overlay(Runtime runtime, string name, int sortOrder, Vector2 fit)
    {
        var root = new SceneObject(runtime, name);
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        root.AddComponent<UiRect>(r =>
        {
            r.Stretch();
            r.FitSize = fit;
        });
        root.AddComponent<ModalPanel>();
        root.KeepAcrossLoads();
        var back = Rect(runtime, "Backdrop", root.Transform, 0, 0, 0, 0);
        back.GetComponent<UiRect>()!.Stretch();
        back.AddComponent<FillImage>(i =>
        {
            i.Color = Backdrop;
            i.RaycastTarget = false;
        });
        return root;
    }

    public static SceneObject Rect(Runtime runtime, string name, Transform parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(runtime, name, parent);
        o.AddComponent<UiRect>(r => ScreenAnchors.Place(r, parent, x, y, w, h));
        return o;
    }

    /// <summary>A plain box; one in the <see cref="Panel"/> colour is the game's riveted steel panel, like its buttons.</summary>
    public static FillImage Box(Runtime runtime, string name, Transform parent, float x, float y, float w, float h, Color color)
    {
        var o = Rect(runtime, name, parent, x, y, w, h);
        bool panel = color == Panel;
        var plate = panel ? GameArt.Of(runtime).Sprite(ArtNames.Panel) : null;
        return o.AddComponent<FillImage>(i =>
        {
            i.Sprite = plate;
            i.Color = panel ? Color.White : color;
            i.RaycastTarget = false;
        });
    }

    public static TextLabel Label(Runtime runtime, string name, Transform parent, float x, float y, float w, float h, string text, float size,
        Color color, TextAlignment align = TextAlignment.MiddleLeft)
    {
        var o = Rect(runtime, name, parent, x, y, w, h);
        return o.AddComponent<TextLabel>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = align;
        });
    }

    /// <summary>A button with a caption; returns the button and its caption label.</summary>
    public static (Button Button, TextLabel Caption) Button(Runtime runtime, string name, Transform parent, float x, float y, float w, float h,
        string caption, float size, Action click, Key shortcut = Key.None)
    {
        var o = Rect(runtime, name, parent, x, y, w, h);
        // The same steel plate as every other button of the game.
        var plate = GameArt.Of(runtime).Sprite(ArtNames.Button);
        var image = o.AddComponent<FillImage>(i =>
        {
            i.Sprite = plate;
            i.Color = Color.White;
            i.RaycastTarget = true;
        });
        var text = Label(runtime, "Text", o.Transform, 0, 0, w, h, caption, size, Text, TextAlignment.MiddleCenter);
        var button = o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.Shortcut = shortcut;
            b.HighlightedColor = new Color(1.3f, 1.25f, 1.15f);
            b.PressedColor = new Color(0.7f, 0.7f, 0.7f);
        });
        button.OnClick.AddListener(click);
        return (button, text);
    }

    public static string Percent(float v) => $"{MathF.Round(v * 100f):0}%";

    public static string OnOff(bool v) => v ? "On" : "Off";
}

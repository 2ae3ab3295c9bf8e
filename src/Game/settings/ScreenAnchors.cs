using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Turns a rect authored by its top-left corner in the 1280×720 screen into anchors that keep working when
/// the UI scale shrinks or grows the canvas: a rect in the left third keeps to the left edge, one in the
/// right third to the right edge, one in the middle to the centre (the same for top, middle and bottom),
/// and a rect across the whole width or height stretches with it. In a screen with a fit size (a centred
/// screen: a menu, a question) every rect keeps to the centre instead, so the content stays together and
/// shrinks as one when the canvas is too small for it. At a UI scale of 1 every rect lies exactly where it
/// was authored. Rects inside a smaller parent (a button, a panel) keep their top-left placing.
/// </summary>
public static class ScreenAnchors
{
    /// <summary>Sets the rect to lie at (x, y) with size (w, h) in its parent, anchored as above.</summary>
    public static void Place(UiRect rect, Transform? parent, float x, float y, float w, float h)
    {
        rect.SizeDelta = new Vector2(w, h);
        if (parent is null || !IsScreen(parent.SceneObject))
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(x, y);
            return;
        }
        bool centred = IsCentred(parent.SceneObject);
        var (minX, maxX, sizeX, posX) = Axis(x, w, Canvas.ReferenceWidth, centred);
        var (minY, maxY, sizeY, posY) = Axis(y, h, Canvas.ReferenceHeight, centred);
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(minX == maxX ? minX : 0f, minY == maxY ? minY : 0f);
        rect.SizeDelta = new Vector2(sizeX, sizeY);
        rect.AnchoredPosition = new Vector2(posX, posY);
    }

    /// <summary>True for a canvas and for rects that fill one (screens, overlays), all the way up.</summary>
    public static bool IsScreen(SceneObject obj)
    {
        bool canvas = false;
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<UiRect>() is { } r && !(r.AnchorMin == Vector2.Zero && r.AnchorMax == Vector2.One && r.SizeDelta == Vector2.Zero && r.AnchoredPosition == Vector2.Zero))
                return false;
            canvas |= o.GetComponent<Canvas>() is not null;
        }
        return canvas;
    }

    // A screen, or a screen inside one, that has a fit size.
    private static bool IsCentred(SceneObject screen)
    {
        for (Transform? t = screen.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiRect>() is { FitSize: { X: > 0f, Y: > 0f } }) return true;
        }
        return false;
    }

    // (anchor min, anchor max, size delta, anchored position) along one axis of extent e.
    private static (float, float, float, float) Axis(float p, float z, float e, bool centred)
    {
        if (p <= 0f && p + z >= e) return (0f, 1f, z - e, p);
        float centre = p + z / 2f;
        float a = centred ? 0.5f : centre < e / 3f ? 0f : centre > e * 2f / 3f ? 1f : 0.5f;
        return (a, a, z, p + a * z - a * e);
    }
}

using System.Numerics;

namespace NightShift.Platform;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rect (the nearest parent with a rect or a canvas;
/// the reference area at the root). All values are in canvas units with y pointing down, so an anchor of
/// (0, 0) is the parent's top-left corner and (1, 1) its bottom-right one.
/// <para>
/// The anchors mark two points in the parent rect; the size is their distance plus <see cref="SizeDelta"/>;
/// the <see cref="Pivot"/> point of the rect sits at the point between the anchors chosen by the same pivot,
/// moved by <see cref="AnchoredPosition"/>. With both anchors at one point this is the familiar "size at a
/// position"; with anchors (0, 0) to (1, 1) and no size delta the rect fills its parent. The object's
/// transform plays no part in the layout.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;
    private Vector2 fitSize;

    /// <summary>Lower anchor, as a fraction of the parent rect (0 left/top, 1 right/bottom).</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    /// <summary>Upper anchor, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    /// <summary>The point of the rect that the anchored position places, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>Size added to the distance between the anchors, in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>Offset of the pivot from its anchor point, in canvas units (y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>
    /// The least area the children are laid out in, in canvas units; zero for no such floor (it works on a root
    /// canvas too, whose rect is otherwise ignored). When the rect is
    /// smaller (a large UI scale leaves less canvas), the children keep this area and shrink, with everything
    /// inside them, to fit the rect, centred: a screen full of buttons stays whole instead of spilling out.
    /// </summary>
    public Vector2 FitSize
    {
        get => fitSize;
        set => Set(ref fitSize, value);
    }

    /// <inheritdoc/>
    internal override bool ShapesUi => true;

    // A change moves what the pointer hits; the same value written again changes nothing.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (BitConverter.SingleToInt32Bits(field.X) == BitConverter.SingleToInt32Bits(value.X)
            && BitConverter.SingleToInt32Bits(field.Y) == BitConverter.SingleToInt32Bits(value.Y)) return;
        field = value;
        UiSettingChanged();
    }

    /// <summary>The rect in canvas reference coordinates, worked out from the parents now.</summary>
    public ScreenRect Rect => UiLayout.RectOf(SceneObject);

    /// <summary>Width and height as laid out now.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Places the rect within a parent rect.</summary>
    public ScreenRect Place(ScreenRect parent)
    {
        float minX = parent.X + AnchorMin.X * parent.Width;
        float minY = parent.Y + AnchorMin.Y * parent.Height;
        float maxX = parent.X + AnchorMax.X * parent.Width;
        float maxY = parent.Y + AnchorMax.Y * parent.Height;
        float width = maxX - minX + SizeDelta.X;
        float height = maxY - minY + SizeDelta.Y;
        float pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        float pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        return new ScreenRect(pivotX - Pivot.X * width, pivotY - Pivot.Y * height, width, height);
    }

    /// <summary>Sets both anchors to fill the parent with no size delta or offset.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// Where an object lies and how its children are laid out: <see cref="Rect"/> in canvas coordinates;
/// children are placed in <see cref="Local"/> (layout units) and drawn <see cref="Scale"/> canvas units per
/// layout unit, from the rect's corner. The scale is 1 except inside a rect that had to shrink to fit.
/// </summary>
internal readonly record struct UiFrame(ScreenRect Rect, ScreenRect Local, float Scale)
{
    public static UiFrame Whole(ScreenRect rect) => new(rect, rect, 1f);
}

/// <summary>Works out rects from the hierarchy.</summary>
internal static class UiLayout
{
    /// <summary>
    /// The rect of an object: a root canvas covers the reference area; an object with a rect is placed in
    /// its parent's rect; an object without one takes its parent's rect whole.
    /// </summary>
    public static ScreenRect RectOf(SceneObject obj) => FrameOf(obj).Rect;

    /// <summary>The frame of an object, from its root canvas down.</summary>
    public static UiFrame FrameOf(SceneObject obj)
    {
        var reference = UiFrame.Whole(obj.Runtime.Ui.ReferenceRect);
        if (IsRootCanvas(obj)) return obj.UiRect is { } own ? Fit(reference, own.FitSize) : reference;
        var parent = obj.Transform.Parent;
        return Place(obj, parent is null ? reference : FrameOf(parent.SceneObject));
    }

    /// <summary>The frame of an object given its parent's.</summary>
    public static UiFrame Place(SceneObject obj, UiFrame parent)
    {
        if (obj.UiRect is not { } ui) return parent;
        var local = ui.Place(parent.Local);
        float s = parent.Scale;
        var rect = new ScreenRect(parent.Rect.X + (local.X - parent.Local.X) * s, parent.Rect.Y + (local.Y - parent.Local.Y) * s, local.Width * s, local.Height * s);
        return Fit(new UiFrame(rect, local, s), ui.FitSize);
    }

    // A frame whose layout area is smaller than the fit size lays out in a larger one, drawn smaller.
    private static UiFrame Fit(UiFrame frame, Vector2 fit)
    {
        var local = frame.Local;
        if (fit.X <= 0f || fit.Y <= 0f || local.Width <= 0f || local.Height <= 0f || (local.Width >= fit.X && local.Height >= fit.Y)) return frame;
        float shrink = MathF.Min(local.Width / fit.X, local.Height / fit.Y);
        return new UiFrame(frame.Rect, new ScreenRect(0f, 0f, local.Width / shrink, local.Height / shrink), frame.Scale * shrink);
    }

    /// <summary>True when the object carries a canvas and no parent does.</summary>
    public static bool IsRootCanvas(SceneObject obj)
    {
        if (obj.Canvas is null) return false;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.Canvas is not null) return false;
        }
        return true;
    }
}

using System.Numerics;

namespace NightShift.Platform;

/// <summary>What a draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>The start of a canvas; the items after it up to the next canvas belong to it.</summary>
    Canvas,

    /// <summary>A <see cref="FillImage"/>.</summary>
    Image,

    /// <summary>A <see cref="TextLabel"/>.</summary>
    Text,
}

/// <summary>
/// One thing for the host to draw: the element, its rect in canvas reference coordinates, its colour
/// with the look of the button that targets it already multiplied in, and the scale of its layout (font
/// sizes are multiplied by it; below 1 inside a rect that shrank to fit).
/// </summary>
public readonly record struct UiDrawItem(UiDrawKind Kind, Component Element, ScreenRect Rect, Color Tint, float Scale = 1f)
{
    /// <summary>The image, for image items.</summary>
    public FillImage? Image => Element as FillImage;

    /// <summary>The label, for text items.</summary>
    public TextLabel? Label => Element as TextLabel;

    /// <summary>The canvas, for canvas items.</summary>
    public Canvas? Canvas => Element as Canvas;
}

/// <summary>
/// The UI of a run: its canvases, the draw order, the pointer hit test and button clicks.
/// <para>
/// Draw order: canvases by sort order, then creation order; within a canvas, depth first in hierarchy
/// order, an object's components in the order added before its children, so later siblings lie on top.
/// An element counts when its object is active in the hierarchy and the component is enabled; only
/// elements under an enabled canvas count at all.
/// </para>
/// <para>
/// Every frame, after the first-frame callbacks of what was already on and before the every-frame callbacks, <see cref="ProcessInput"/> hit-tests the
/// pointer against the topmost raycast target (images, labels that ask for it, and buttons by their rect).
/// Pointer button 0 going down and then up on the same button clicks it; a scripted click has both in one
/// frame. A key that went down presses the topmost active, interactable, on-screen button with that
/// shortcut. While an advert is showing it takes every click and Escape closes it; the UI gets nothing.
/// While a <see cref="ModalPanel"/> is shown, the one drawn last takes every click and shortcut: only
/// elements inside it or drawn after it react.
/// </para>
/// <para>
/// Keyboard focus: Tab (Shift+Tab back) walks the reachable buttons in reading order, the arrow keys move
/// to the nearest one that way, and Enter presses the focused one. A key that is some reachable button's
/// shortcut stays that shortcut; a pointer press drops the focus. The host draws a ring round
/// <see cref="Focused"/>.
/// </para>
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<ModalPanel> modals = [];
    private readonly List<UiDrawItem> drawItems = [];
    private readonly List<HitItem> hitItems = [];
    private readonly List<Button> toPress = [];
    private readonly Dictionary<FillImage, int> imageSlots = new(ReferenceEqualityComparer.Instance);
    private readonly bool[] keyTaken = new bool[Enum.GetValues<Key>().Length];
    private bool canvasOrderDirty;
    // Set by a rebuild: the topmost shown modal and where its hit items start; below that nothing reacts.
    private ModalPanel? modal;
    private int modalStart;
    private Button? hovered;
    private Button? pressed;
    private readonly List<(Button Button, ScreenRect Rect)> focusable = [];

    /// <summary>The button the keyboard has focused, or null (none yet, or the pointer took over).</summary>
    public Button? Focused
    {
        get => focused is { IsDestroyed: false, IsActiveAndEnabled: true } f ? f : null;
        private set
        {
            if (ReferenceEquals(focused, value)) return;
            if (focused is not null) focused.IsFocused = false;
            focused = value;
            if (value is not null) value.IsFocused = true;
        }
    }

    private Button? focused;

    private float scale = 1f;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Smallest UI scale.</summary>
    public const float MinScale = 0.5f;

    /// <summary>Largest UI scale.</summary>
    public const float MaxScale = 2f;

    /// <summary>
    /// The UI scale: the canvases are laid out in the 1280×720 reference area divided by it, and that area is
    /// fitted to the window, so at 1.25 every element covers a quarter more of the window and elements
    /// anchored to the edges stay at the edges. Clamped to [<see cref="MinScale"/>, <see cref="MaxScale"/>];
    /// a non-number leaves it as it is.
    /// </summary>
    public float Scale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value)) return;
            scale = Math.Clamp(value, MinScale, MaxScale);
            TreeChanged();
        }
    }

    /// <summary>The size of the area the canvases are laid out in, in canvas units.</summary>
    public Vector2 ReferenceSize => new(Canvas.ReferenceWidth / scale, Canvas.ReferenceHeight / scale);

    /// <summary>The area the canvases are laid out in; points outside it are off screen.</summary>
    public ScreenRect ReferenceRect => new(0f, 0f, Canvas.ReferenceWidth / scale, Canvas.ReferenceHeight / scale);

    /// <summary>Enabled canvases in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>The modal panel that takes the input now (the shown one drawn last), or null.</summary>
    public ModalPanel? ActiveModal
    {
        get
        {
            if (!AnyModalShown()) return null;
            Rebuild();
            return modal;
        }
    }

    /// <summary>The topmost raycast target under the pointer as of the last input pass, or null (a shown modal panel when the pointer misses its elements).</summary>
    public Component? PointerTarget { get; private set; }

    /// <summary>True when the pointer was over a raycast target at the last input pass (hosts keep such clicks from the world).</summary>
    public bool IsPointerOverUi => PointerTarget is not null;

    /// <summary>
    /// What to draw now, back to front: each canvas followed by its images and labels. The list is rebuilt
    /// by this call and reused by the next one.
    /// </summary>
    public IReadOnlyList<UiDrawItem> GetDrawList()
    {
        Rebuild();
        ApplyButtonLooks();
        return drawItems;
    }

    /// <summary>The topmost raycast target at a point (canvas reference coordinates), or null.</summary>
    public Component? HitTest(Vector2 point) => TopmostAt(point);

    /// <summary>The button a click at a point would reach, or null (nothing there, or the topmost target belongs to no button).</summary>
    public Button? ButtonAt(Vector2 point) => ButtonOf(TopmostAt(point));

    /// <summary>Before the frame's callbacks: clicks and shortcuts press buttons.</summary>
    internal void ProcessInput()
    {
        var input = runtime.Input;
        if (runtime.Ads.IsShowing)
        {
            // A full-screen advert covers the UI: the first click or Escape closes it and nothing below reacts.
            SetHovered(null);
            SetPressedLook(null);
            pressed = null;
            PointerTarget = null;
            if (input.IsButtonDown(0) || input.IsKeyDown(Key.Escape)) runtime.Ads.CloseShowing();
            return;
        }

        var point = input.PointerPosition;
        var target = TopmostAt(point);
        PointerTarget = target;
        var over = ButtonOf(target);
        SetHovered(over);

        if (input.IsButtonDown(0))
        {
            pressed = over;
            Focused = null;
        }
        if (input.IsButtonUp(0))
        {
            var down = pressed;
            pressed = null;
            if (down is not null && ReferenceEquals(down, over) && !down.IsDestroyed) down.Press();
        }
        SetPressedLook(pressed is not null && ReferenceEquals(pressed, over) && input.IsButtonHeld(0) ? pressed : null);

        if (input.KeysDown.Count == 0) return;
        Rebuild();
        PressShortcuts(input);
    }

    internal void AddCanvas(Canvas canvas)
    {
        TreeChanged();
        if (canvases.Contains(canvas)) return;
        canvases.Add(canvas);
        canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        TreeChanged();
        canvases.Remove(canvas);
    }

    internal void CanvasOrderChanged()
    {
        TreeChanged();
        canvasOrderDirty = true;
    }

    internal void AddModal(ModalPanel panel)
    {
        TreeChanged();
        if (!modals.Contains(panel)) modals.Add(panel);
    }

    internal void RemoveModal(ModalPanel panel)
    {
        TreeChanged();
        modals.Remove(panel);
    }

    // The pointer mostly rests while the screens stay as they are: the last hit test is kept until the
    // point or anything it reads changes (an object in a canvas switched or moved to another parent, a
    // UI component come, gone or switched, a rect or hit setting, the canvases, the scale).
    private long treeVersion;
    private long hitVersion = -1;
    private Vector2 hitPoint;
    private Component? hitTarget;

    /// <summary>Something the pointer hit test reads changed, so the kept answer is void.</summary>
    internal void TreeChanged() => treeVersion++;

    private bool AnyModalShown()
    {
        for (int i = 0; i < modals.Count; i++)
        {
            if (modals[i].IsActiveAndEnabled) return true;
        }
        return false;
    }

    private void PressShortcuts(InputState input)
    {
        Array.Clear(keyTaken);
        toPress.Clear();
        var screen = ReferenceRect;
        if (input.IsKeyDown(Key.Enter) && Focused is { } target && Reachable(target, screen))
        {
            keyTaken[(int)Key.Enter] = true;
            toPress.Add(target);
        }
        for (int i = hitItems.Count - 1; i >= modalStart; i--)
        {
            if (hitItems[i].Element is not Button button) continue;
            var key = button.Shortcut;
            if (key == Key.None || (uint)key >= (uint)keyTaken.Length || keyTaken[(int)key] || !input.IsKeyDown(key) || !button.Interactable) continue;
            // A panel parked off screen keeps its buttons active; their shortcuts must not reach through.
            if (!Overlaps(hitItems[i].Rect, screen)) continue;
            keyTaken[(int)key] = true;
            toPress.Add(button);
        }
        Navigate(input, screen);
        foreach (var button in toPress)
        {
            if (!button.IsDestroyed) button.Press();
        }
        toPress.Clear();
    }

    // Tab and the arrows move the focus, unless a reachable button took the key as its shortcut.
    // An array rather than a span of constants: without the optimiser (debug builds) such a span allocates on each read.
    private static readonly Key[] NavigationKeys = [Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down];

    private void Navigate(InputState input, ScreenRect screen)
    {
        Key key = Key.None;
        foreach (var k in NavigationKeys)
        {
            if (input.IsKeyDown(k) && !keyTaken[(int)k])
            {
                key = k;
                break;
            }
        }
        if (key == Key.None) return;
        focusable.Clear();
        for (int i = modalStart; i < hitItems.Count; i++)
        {
            if (hitItems[i].Element is Button b && b.CanClick && Overlaps(hitItems[i].Rect, screen) && ReferenceEquals(ButtonOf(TopmostAt(hitItems[i].Rect.Center)), b))
                focusable.Add((b, hitItems[i].Rect));
        }
        if (focusable.Count == 0) return;
        // Reading order: rows from the top (centres within 12 units share a row), then left to right.
        focusable.Sort((a, b) =>
        {
            float ay = a.Rect.Center.Y, by = b.Rect.Center.Y;
            if (MathF.Abs(ay - by) > 12f) return ay.CompareTo(by);
            return a.Rect.Center.X.CompareTo(b.Rect.Center.X);
        });
        int current = focusable.FindIndex(f => ReferenceEquals(f.Button, Focused));
        if (current < 0)
        {
            Focused = focusable[0].Button;
            return;
        }
        if (key == Key.Tab)
        {
            bool back = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
            Focused = focusable[(current + (back ? focusable.Count - 1 : 1)) % focusable.Count].Button;
            return;
        }
        var from = focusable[current].Rect.Center;
        var way = key switch { Key.Left => new Vector2(-1, 0), Key.Right => new Vector2(1, 0), Key.Up => new Vector2(0, -1), _ => new Vector2(0, 1) };
        float best = float.MaxValue;
        Button? next = null;
        foreach (var (b, rect) in focusable)
        {
            var d = rect.Center - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + across * 2f;
            if (score < best)
            {
                best = score;
                next = b;
            }
        }
        if (next is not null) Focused = next;
    }

    private bool Reachable(Button button, ScreenRect screen) =>
        button.CanClick && !button.IsDestroyed && Overlaps(button.Rect, screen) && ReferenceEquals(ButtonOf(TopmostAt(button.Rect.Center)), button);

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.Width > 0f && a.Height > 0f && a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    private void SetHovered(Button? button)
    {
        if (ReferenceEquals(hovered, button)) return;
        if (hovered is not null) hovered.IsHovered = false;
        hovered = button;
        if (button is not null) button.IsHovered = true;
    }

    private Button? pressedLook;

    private void SetPressedLook(Button? button)
    {
        if (ReferenceEquals(pressedLook, button)) return;
        if (pressedLook is not null) pressedLook.IsPressed = false;
        pressedLook = button;
        if (button is not null) button.IsPressed = true;
    }

    /// <summary>
    /// The topmost raycast target at a point: the draw order walked backwards (canvases from the top, children
    /// from the last, an object's components from the last), stopping at the first hit. Points outside the
    /// reference area are off screen and hit nothing.
    /// </summary>
    private Component? TopmostAt(Vector2 point)
    {
        if (hitVersion == treeVersion && SameBits(point, hitPoint)) return hitTarget;
        long version = treeVersion;
        var target = WalkTopmostAt(point);
        hitVersion = version;
        hitPoint = point;
        hitTarget = target;
        return target;
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private Component? WalkTopmostAt(Vector2 point)
    {
        if (!ReferenceRect.Contains(point)) return null;
        if (AnyModalShown())
        {
            Rebuild();
            if (modal is not null)
            {
                // The hit items run in draw order, so walking back to the modal's first one sees exactly
                // what lies inside it or above it; the rest of the screen belongs to the modal.
                for (int i = hitItems.Count - 1; i >= modalStart; i--)
                {
                    if (hitItems[i].Rect.Contains(point)) return hitItems[i].Element;
                }
                return modal;
            }
        }
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var obj = canvas.SceneObject;
            if (TopmostIn(obj, UiLayout.FrameOf(obj), point) is { } hit) return hit;
        }
        return null;
    }

    private static Component? TopmostIn(SceneObject obj, UiFrame frame, Vector2 point)
    {
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.Canvas is not null) continue;
            if (TopmostIn(child, UiLayout.Place(child, frame), point) is { } hit) return hit;
        }
        if (!frame.Rect.Contains(point)) return null;
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Button || c is FillImage { RaycastTarget: true } || c is TextLabel { RaycastTarget: true }) return c;
        }
        return null;
    }

    /// <summary>The nearest live button on the target's object or above it, up to its canvas.</summary>
    private static Button? ButtonOf(Component? target)
    {
        if (target is null) return null;
        if (target is Button own) return own;
        for (var t = target.SceneObject.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Button b && b.IsActiveAndEnabled) return b;
            }
            if (obj.Canvas is not null) break;
        }
        return null;
    }

    private void SortCanvases()
    {
        if (!canvasOrderDirty) return;
        canvasOrderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Id.CompareTo(b.Id);

    private void Rebuild()
    {
        SortCanvases();
        drawItems.Clear();
        hitItems.Clear();
        imageSlots.Clear();
        modal = null;
        modalStart = 0;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var obj = canvas.SceneObject;
            var frame = UiLayout.FrameOf(obj);
            drawItems.Add(new UiDrawItem(UiDrawKind.Canvas, canvas, frame.Rect, Color.White, frame.Scale));
            VisitObject(obj, frame);
        }
    }

    private void VisitObject(SceneObject obj, UiFrame frame)
    {
        var rect = frame.Rect;
        int start = hitItems.Count;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case ModalPanel panel:
                    modal = panel;
                    modalStart = start;
                    break;
                case FillImage image:
                    imageSlots[image] = drawItems.Count;
                    drawItems.Add(new UiDrawItem(UiDrawKind.Image, image, rect, image.Color, frame.Scale));
                    if (image.RaycastTarget) hitItems.Add(new HitItem(image, rect));
                    break;
                case TextLabel label:
                    drawItems.Add(new UiDrawItem(UiDrawKind.Text, label, rect, label.Color, frame.Scale));
                    if (label.RaycastTarget) hitItems.Add(new HitItem(label, rect));
                    break;
                case Button button:
                    hitItems.Add(new HitItem(button, rect));
                    break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            // A nested canvas draws as a canvas of its own.
            if (child.Canvas is not null) continue;
            VisitObject(child, UiLayout.Place(child, frame));
        }
    }

    private void ApplyButtonLooks()
    {
        for (int i = 0; i < hitItems.Count; i++)
        {
            if (hitItems[i].Element is not Button { TargetGraphic: { } graphic } button) continue;
            if (!imageSlots.TryGetValue(graphic, out int j)) continue;
            var look = button.LookColor;
            var c = graphic.Color;
            drawItems[j] = drawItems[j] with { Tint = new Color(c.R * look.R, c.G * look.G, c.B * look.B, c.A * look.A) };
        }
    }

    private readonly record struct HitItem(Component Element, ScreenRect Rect);
}

namespace NightShift.Platform;

/// <summary>How a button looks now, for the host to tint its target graphic.</summary>
public enum ButtonLook
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// A clickable UI element. A click (pointer button 0 down and up over it, both landing on it as the topmost
/// hit) or its keyboard shortcut calls the <see cref="OnClick"/> listeners in the order they were added.
/// The pointer hits a button through the raycast-target images and labels on its object and children, and
/// through its own rect. A button that is not <see cref="Interactable"/> still catches the pointer but does nothing.
/// </summary>
public sealed class Button : Component
{
    // Listeners are kept as parallel lists so that a copy of the object re-points listeners bound to
    // components inside the copy (the copier remaps components in lists and shares the delegates).
    private readonly List<Component?> listenerTargets = [];
    private readonly List<Action<Component>?> boundCalls = [];
    private readonly List<Delegate> listenerKeys = [];

    [NotCopied] private readonly ButtonClickEvent onClick;
    [NotCopied] private Delegate[] invokeKeys = new Delegate[4];
    [NotCopied] private Component?[] invokeTargets = new Component?[4];
    [NotCopied] private Action<Component>?[] invokeCalls = new Action<Component>?[4];
    [NotCopied] private int invokeDepth;

    /// <summary>Creates a button with no listeners.</summary>
    public Button() => onClick = new ButtonClickEvent(this);

    /// <inheritdoc/>
    internal override bool ShapesUi => true;

    /// <summary>Whether clicks and the shortcut act; a disabled-looking button when off.</summary>
    public bool Interactable = true;

    /// <summary>A key that presses the button while it is active and interactable; <see cref="Key.None"/> for none.</summary>
    public Key Shortcut = Key.None;

    /// <summary>The image the host tints with the look colours; null for none.</summary>
    public FillImage? TargetGraphic;

    /// <summary>Tint while idle.</summary>
    public Color NormalColor = Color.White;

    /// <summary>Tint while the pointer is over it.</summary>
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while held down.</summary>
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable.</summary>
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The click listeners.</summary>
    public ButtonClickEvent OnClick => onClick;

    /// <summary>True while the pointer is over the button as the topmost hit.</summary>
    [field: NotCopied]
    public bool IsHovered { get; internal set; }

    /// <summary>True while the keyboard focus is on it.</summary>
    [field: NotCopied]
    public bool IsFocused { get; internal set; }

    /// <summary>True while the pointer button that went down on it is held and the pointer is still over it.</summary>
    [field: NotCopied]
    public bool IsPressed { get; internal set; }

    /// <summary>Clicks handled so far (pointer and shortcut).</summary>
    [field: NotCopied]
    public int ClickCount { get; private set; }

    /// <summary>The button's rect in canvas reference coordinates.</summary>
    public ScreenRect Rect => UiLayout.RectOf(SceneObject);

    /// <summary>The look now.</summary>
    public ButtonLook Look => !Interactable ? ButtonLook.Disabled
        : IsPressed ? ButtonLook.Pressed
        : IsHovered || IsFocused ? ButtonLook.Highlighted
        : ButtonLook.Normal;

    /// <summary>The tint of the look now.</summary>
    public Color LookColor => Look switch
    {
        ButtonLook.Disabled => DisabledColor,
        ButtonLook.Pressed => PressedColor,
        ButtonLook.Highlighted => HighlightedColor,
        _ => NormalColor,
    };

    /// <summary>True when a click would act now: active in the hierarchy, enabled and interactable.</summary>
    public bool CanClick => Interactable && IsActiveAndEnabled;

    /// <summary>Presses the button as a click would, when it can be clicked. Returns whether it acted.</summary>
    public bool Press()
    {
        if (!CanClick) return false;
        ClickCount++;
        onClick.Invoke();
        return true;
    }

    internal int ListenerCount => listenerKeys.Count;

    internal void AddListener(Component? target, Action<Component>? bound, Delegate key)
    {
        listenerTargets.Add(target);
        boundCalls.Add(bound);
        listenerKeys.Add(key);
    }

    internal bool RemoveListener(Component? target, Delegate key)
    {
        for (int i = listenerKeys.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(listenerTargets[i], target) && listenerKeys[i].Equals(key))
            {
                listenerTargets.RemoveAt(i);
                boundCalls.RemoveAt(i);
                listenerKeys.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls the listeners in order. A listener added or removed by another one takes effect from the next click.</summary>
    internal void InvokeListeners()
    {
        int n = listenerKeys.Count;
        if (n == 0) return;
        if (invokeDepth == 0 && invokeKeys.Length < n)
        {
            invokeKeys = new Delegate[n * 2];
            invokeTargets = new Component?[n * 2];
            invokeCalls = new Action<Component>?[n * 2];
        }
        // The kept arrays serve the outer call; a listener that presses this button again gets its own.
        bool nested = invokeDepth > 0;
        var keys = nested ? new Delegate[n] : invokeKeys;
        var targets = nested ? new Component?[n] : invokeTargets;
        var calls = nested ? new Action<Component>?[n] : invokeCalls;
        invokeDepth++;
        listenerKeys.CopyTo(keys);
        listenerTargets.CopyTo(targets);
        boundCalls.CopyTo(calls);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var target = targets[i];
                if (calls[i] is { } bound)
                {
                    // A listener bound to a component that has gone is skipped, as a dead scene binding would be.
                    if (target is null || target.IsDestroyed) continue;
                    bound(target);
                }
                else
                {
                    ((Action)keys[i])();
                }
            }
        }
        finally
        {
            invokeDepth--;
            Array.Clear(keys, 0, n);
            Array.Clear(targets, 0, n);
            Array.Clear(calls, 0, n);
        }
    }
}

/// <summary>
/// The click listeners of a button, called in the order added. Scenes bind component operations with
/// <see cref="AddListener{T}(T, Action{T})"/> so that copies of the object call their own components.
/// </summary>
public sealed class ButtonClickEvent
{
    private readonly Button owner;

    internal ButtonClickEvent(Button owner) => this.owner = owner;

    /// <summary>Number of listeners.</summary>
    public int Count => owner.ListenerCount;

    /// <summary>Adds a plain listener.</summary>
    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        owner.AddListener(null, null, call);
    }

    /// <summary>Adds a listener bound to a component: it is called with that component, and skipped once it is destroyed.</summary>
    public void AddListener<T>(T target, Action<T> call) where T : Component
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(call);
        owner.AddListener(target, c => call((T)c), call);
    }

    /// <summary>Removes the last-added matching plain listener; returns whether one was found.</summary>
    public bool RemoveListener(Action call) => owner.RemoveListener(null, call);

    /// <summary>Removes the last-added matching bound listener; returns whether one was found.</summary>
    public bool RemoveListener<T>(T target, Action<T> call) where T : Component => owner.RemoveListener(target, call);

    /// <summary>Calls every listener in order, whatever the button's state (a click checks the state first).</summary>
    public void Invoke() => owner.InvokeListeners();
}

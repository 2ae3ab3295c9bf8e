using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// A short line at the top of the screen that says what an action did where nothing else shows it (a link
/// opened, a screenshot saved). One board per run, kept across scene loads, above every screen; it takes no
/// clicks and fades after a few seconds of real time.
/// </summary>
public sealed class ScreenNotice : Component
{
    /// <summary>Seconds of real time a notice stays.</summary>
    public float seconds = 3.5f;

    /// <summary>The notice text.</summary>
    public TextLabel label = null!;

    /// <summary>The dark backing behind it.</summary>
    public FillImage backing = null!;

    [NotCopied] private float shownAt = float.NegativeInfinity;

    private sealed class Holder
    {
        public ScreenNotice? Board;
    }

    /// <summary>The notice on screen now, or null.</summary>
    public string? Shown => label is { Enabled: true } ? label.Text : null;

    /// <summary>Shows a notice, in place of the one before.</summary>
    public static ScreenNotice Show(Runtime runtime, string text)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.ProgramState<Holder>();
        if (holder.Board is not { IsDestroyed: false } board) holder.Board = board = Create(runtime);
        board.label.Text = text;
        board.label.Enabled = board.backing.Enabled = true;
        board.shownAt = runtime.Time.UnscaledTime;
        if (board.backing.SceneObject.GetComponent<UiRect>() is { } rect)
            rect.SizeDelta = new Vector2(Math.Min(runtime.Ui.ReferenceSize.X - 40f, text.Length * 22f * 0.56f + 40f), 40f);
        return board;
    }

    /// <summary>The run's notice board, or null before the first notice.</summary>
    public static ScreenNotice? Of(Runtime runtime) => runtime.ProgramState<Holder>().Board is { IsDestroyed: false } b ? b : null;

    private static ScreenNotice Create(Runtime runtime)
    {
        var root = new SceneObject(runtime, "Notices");
        root.AddComponent<NightShift.Platform.Canvas>(c => c.SortOrder = 990);
        root.KeepAcrossLoads();
        var back = new SceneObject(runtime, "Backing", root.Transform);
        back.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, 8f);
            r.SizeDelta = new Vector2(600f, 40f);
        });
        var image = back.AddComponent<FillImage>(i =>
        {
            i.Color = new Color(0f, 0f, 0f, 0.82f);
            i.RaycastTarget = false;
        });
        var textObject = new SceneObject(runtime, "Text", back.Transform);
        textObject.AddComponent<UiRect>(r => r.Stretch());
        var text = textObject.AddComponent<TextLabel>(t =>
        {
            t.Alignment = TextAlignment.MiddleCenter;
            t.FontSize = 22f;
            t.Color = new Color(1f, 1f, 0.92f);
        });
        return root.AddComponent<ScreenNotice>(b =>
        {
            b.label = text;
            b.backing = image;
        });
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        // Real time: a notice given while the game is paused goes away all the same.
        if (label.Enabled && Time.UnscaledTime - shownAt >= seconds) label.Enabled = backing.Enabled = false;
    }
}

using System.Numerics;
using System.Text;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// Captions for sounds that carry information: while such a clip plays (and for a short minimum after it
/// starts, so a footstep can be read) its caption shows on a dark backing in a band of its own near the top
/// of the screen (<see cref="Band"/>), where no screen puts a control; several captions share its one line.
/// It listens to the run's audio, not to the game's components, so every cue is covered wherever it is
/// played. Follows the captions setting; the rules never see it.
/// </summary>
public sealed class CaptionBoard : Component
{
    /// <summary>Seconds of real time a caption stays up at least, so short sounds can be read.</summary>
    public float minimumSeconds = 1.5f;

    /// <summary>Most captions shown at once; the newest win.</summary>
    public int maximumLines = 3;

    /// <summary>Font size in canvas units at a UI scale of 1.</summary>
    public float fontSize = 24f;

    /// <summary>The captions' band in the 1280×720 reference area, centred across the top: no screen puts a control in it.</summary>
    public static readonly ScreenRect Band = new(360f, 110f, 560f, 44f);

    /// <summary>The dark backing behind the text.</summary>
    public FillImage backing = null!;

    /// <summary>The caption text.</summary>
    public TextLabel label = null!;

    [NotCopied] private readonly List<Entry> entries = [];
    [NotCopied] private readonly StringBuilder text = new();
    [NotCopied] private readonly List<string> lines = [];
    [NotCopied] private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    [NotCopied] private bool listening;
    [NotCopied] private int seenVersion = -1;

    /// <summary>The captions on screen now, oldest first; empty when none shows.</summary>
    public IReadOnlyList<string> Shown => lines;

    /// <summary>Makes the caption canvas, kept across scene loads, above the game's UI.</summary>
    public static CaptionBoard Create(Runtime runtime)
    {
        var root = new SceneObject(runtime, "Captions");
        root.AddComponent<Canvas>(c => c.SortOrder = 900);
        root.KeepAcrossLoads();
        var back = new SceneObject(runtime, "Backing", root.Transform);
        back.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, Band.Y);
        });
        var image = back.AddComponent<FillImage>(i =>
        {
            i.Color = new Color(0f, 0f, 0f, 0.78f);
            i.RaycastTarget = false;
        });
        var textObject = new SceneObject(runtime, "Text", back.Transform);
        textObject.AddComponent<UiRect>(r => r.Stretch());
        var text = textObject.AddComponent<TextLabel>(t =>
        {
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Color(1f, 1f, 0.92f);
        });
        return root.AddComponent<CaptionBoard>(b =>
        {
            b.backing = image;
            b.label = text;
        });
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (listening) return;
        Runtime.Audio.Played += OnPlayed;
        Runtime.Audio.Stopped += OnStopped;
        listening = true;
        // Sounds already under way when the board came on.
        foreach (var voice in Runtime.Audio.Playing) OnPlayed(voice);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        StopListening();
        entries.Clear();
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => StopListening();

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        // Runs while time is frozen too: captions follow real time, as the sounds do.
        int version = PlayerSettings.Of(Runtime).Version;
        bool expired = Expire();
        if (!expired && version == seenVersion) return;
        seenVersion = version;
        Refresh();
    }

    private void StopListening()
    {
        if (!listening) return;
        Runtime.Audio.Played -= OnPlayed;
        Runtime.Audio.Stopped -= OnStopped;
        listening = false;
    }

    private void OnPlayed(AudioVoice voice)
    {
        if (SoundCues.CaptionFor(voice.Clip.Name) is not { } caption) return;
        foreach (var e in entries)
        {
            if (e.Id == voice.Id) return;
        }
        entries.Add(new Entry(voice.Id, caption, Time.UnscaledTime));
        Refresh();
    }

    private void OnStopped(AudioVoice voice, AudioStopReason reason)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Id != voice.Id) continue;
            entries[i] = entries[i] with { Ended = true };
            Expire();
            Refresh();
            return;
        }
    }

    private bool Expire()
    {
        // A plain loop: this runs every frame and must not allocate.
        float now = Time.UnscaledTime;
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!(e.Ended && now - e.Started >= minimumSeconds)) entries[kept++] = e;
        }
        int removed = entries.Count - kept;
        entries.RemoveRange(kept, removed);
        return removed > 0;
    }

    private void Refresh()
    {
        bool on = PlayerSettings.Of(Runtime).Settings.Captions;
        lines.Clear();
        if (on)
        {
            for (int i = entries.Count - 1; i >= 0 && lines.Count < maximumLines; i--)
            {
                if (!lines.Contains(entries[i].Caption)) lines.Insert(0, entries[i].Caption);
            }
        }
        bool show = lines.Count > 0;
        if (label is null || backing is null) return;
        label.Enabled = show;
        backing.Enabled = show;
        if (!show) return;
        text.Clear();
        foreach (var line in lines)
        {
            if (text.Length > 0) text.Append("   ");
            text.Append(line);
        }
        // One line in the band; a long one gets a smaller font rather than a second line.
        float size = MathF.Min(fontSize, (Band.Width - fontSize) / MathF.Max(1f, text.Length * 0.62f));
        // Every footstep comes here: the same captions change nothing and make no garbage.
        if (size == label.FontSize && text.Equals(label.Text.AsSpan())) return;
        label.Text = TextOf(text);
        label.FontSize = size;
        if (backing.SceneObject.GetComponent<UiRect>() is { } rect)
            rect.SizeDelta = new Vector2(MathF.Min(Band.Width, text.Length * size * 0.62f + fontSize), Band.Height);
    }

    // The few lines a night shows come back again and again: each is made once.
    private string TextOf(StringBuilder built)
    {
        Span<char> chars = built.Length <= 256 ? stackalloc char[built.Length] : new char[built.Length];
        built.CopyTo(0, chars, built.Length);
        var known = texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (known.TryGetValue(chars, out var kept)) return kept;
        if (texts.Count >= 64) texts.Clear();
        var made = built.ToString();
        texts[made] = made;
        return made;
    }

    private readonly record struct Entry(long Id, string Caption, float Started, bool Ended = false);
}

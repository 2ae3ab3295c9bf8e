using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// The extras screen: one figure at a time on a turntable under a spot light, turning slowly, with its
/// name. Keys 1 to 5 pick a figure, J plays its jumpscare (its head lunging at the lens, its scream), Esc
/// ends a jumpscare or goes back to the menu.
/// </summary>
public sealed class ExtrasGallery : Component
{
    /// <summary>The figures, each under the turntable, one shown at a time.</summary>
    public SceneObject[] figures = [];

    /// <summary>Their names, index-aligned with <see cref="figures"/>.</summary>
    public string[] names = [];

    /// <summary>Their jumpscare heads, index-aligned with <see cref="figures"/>.</summary>
    public SceneObject[] heads = [];

    /// <summary>The label the shown figure's name goes in.</summary>
    public TextLabel? nameLabel;

    /// <summary>The turntable the figures stand on.</summary>
    public Transform? turntable;

    /// <summary>The view of the turntable, and the view of the jumpscare heads.</summary>
    public SceneObject? galleryView, scareView;

    /// <summary>The labels shown only with the turntable (the name and the keys).</summary>
    public SceneObject? captions;

    /// <summary>Turning speed of the turntable, degrees a second at 60 frames a second.</summary>
    public float turnSpeed = 20f;

    /// <summary>Frames a jumpscare plays before the turntable comes back (100: about 1.7 s).</summary>
    public int scareFrames = 100;

    private int shown;
    private int scareLeft;

    /// <summary>The figure on the turntable.</summary>
    public int Shown => shown;

    /// <summary>True while a jumpscare plays.</summary>
    public bool Scaring => scareLeft > 0;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (names.Length != figures.Length || heads.Length != figures.Length || figures.Length == 0)
            throw new InvalidOperationException($"ExtrasGallery on '{Name}': fields 'figures', 'names' and 'heads' need one entry per figure ({figures.Length}, {names.Length}, {heads.Length})");
    }

    /// <inheritdoc/>
    protected override void OnStart()
    {
        Show(0);
        EndScare();
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (Scaring)
        {
            if (--scareLeft == 0 || input.IsKeyDown(Key.Escape)) EndScare();
            return;
        }
        for (int i = 0; i < figures.Length && i < 9; i++)
        {
            if (input.IsKeyDown(Key.Digit1 + i)) Show(i);
        }
        if (input.IsKeyDown(Key.J))
        {
            Scare();
            return;
        }
        if (input.IsKeyDown(Key.Escape))
        {
            SceneFlow.Load(Runtime, SceneFlow.MenuScene);
            return;
        }
        // Counted in frames, as the game counts: slow first frames do not spin it round.
        turntable?.Rotate(new System.Numerics.Vector3(0f, turnSpeed / 60f, 0f));
    }

    /// <summary>Puts a figure on the turntable.</summary>
    public void Show(int index)
    {
        if ((uint)index >= (uint)figures.Length) return;
        shown = index;
        for (int i = 0; i < figures.Length; i++) figures[i].SetActive(i == index);
        if (nameLabel is not null) nameLabel.Text = names[index];
    }

    /// <summary>Plays the shown figure's jumpscare.</summary>
    public void Scare()
    {
        scareLeft = scareFrames;
        galleryView?.SetActive(false);
        captions?.SetActive(false);
        scareView?.SetActive(true);
        for (int i = 0; i < heads.Length; i++) heads[i].SetActive(i == shown);
    }

    private void EndScare()
    {
        scareLeft = 0;
        foreach (var h in heads) h.SetActive(false);
        scareView?.SetActive(false);
        galleryView?.SetActive(true);
        captions?.SetActive(true);
    }
}

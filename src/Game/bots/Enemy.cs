using System.Globalization;
using System.Numerics;
using NightShift.Platform;

namespace NightShift.Game;

/// <summary>
/// A free-roaming monster: walks straight ahead faster each night, turns to a random heading in rooms,
/// stops while the player watches its room or has it in plain sight, is heard only while it walks, and at
/// the game-over volume jumps at the player and puts the night controller into the caught state.
/// </summary>
public sealed class Enemy : Component
{
    /// <summary>Where the monster lunges at the game over, in world coordinates of its scene.</summary>
    public static readonly Vector3 GameOverPosition = new(-1.4f, 1.5f, 3.7f);

    /// <summary>Its rotation angles at the game over.</summary>
    public static readonly Vector3 GameOverAngles = new(20f, -90f, 335f);

    /// <summary>The night controller.</summary>
    public ControlCam? controlCam;

    /// <summary>Played once at the game over.</summary>
    public AudioClip? scream;

    /// <summary>Walking speed per night number, in units per second.</summary>
    public float speedMove;

    private CharacterMover? controller;
    private string? name;
    private float distanceP;
    private bool move;
    private bool gOver;

    private static readonly string[] NumberedRooms = ["room1", "room2", "room3", "room4", "room5"];

    /// <summary>True while the monster may walk (the last volume it stood in decided).</summary>
    public bool CanMove => move;

    /// <summary>The result of the last sight test: "Camera" when in plain sight.</summary>
    public string? SightName => name;

    private AudioSource? Sound => GetComponent<AudioSource>();

    /// <inheritdoc/>
    protected override void OnStart()
    {
        move = true;
        gOver = false;
        controller = GetComponent<CharacterMover>();
        if (controlCam is null) SceneCheck.Fail(this, nameof(controlCam), "is not set");
        if (controller is null) SceneCheck.Fail(this, nameof(controller), "has no CharacterMover on the monster's object");
    }

    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        var cc = controlCam;
        if (cc is null || cc.gameMode == ControlCam.CaughtMode) return;

        name = SightLine.Transparent;
        SightLine.Cast(Runtime, Transform.Position, SightLine.WatchedCamera(cc), out var blocker);
        if (blocker is not null) name = blocker;

        var sound = Sound;
        if (name != SightLine.Transparent && move)
        {
            controller?.Move(Transform.Forward * (cc.gameMode * speedMove * Time.DeltaTime));
            if (sound is not null) sound.Volume = 1f;
        }
        else if (sound is not null)
        {
            sound.Volume = 0f;
        }

        float d = Vector3.Distance(Transform.Position, cc.cam[0].Transform.Position);
        if (d > distanceP + 1f) TurnAtRandom();
        distanceP = d;

        if (gOver) GameOver(cc, sound);
    }

    private void GameOver(ControlCam cc, AudioSource? sound)
    {
        Transform.Position = GameOverPosition;
        Transform.EulerAngles = GameOverAngles;
        if (sound is not null)
        {
            sound.Stop();
            sound.Volume = 1f;
            sound.PlayOneShot(scream);
        }
        cc.activCam = 0;
        for (int i = 0; i < cc.cam.Length; i++) cc.cam[i].SetActive(i == 0);
        cc.gameMode = ControlCam.CaughtMode;
        cc.timer = 0;
    }

    private void TurnAtRandom()
    {
        var angles = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(angles.X, Random.Range(0f, 360f), angles.Z);
    }

    /// <inheritdoc/>
    protected override void OnTriggerStay(Collider other)
    {
        var cc = controlCam;
        if (cc is null || cc.gameMode == ControlCam.CaughtMode) return;
        string otherName = other.SceneObject.Name;
        if (otherName == "gameover") gOver = true;
        move = true;
        for (int i = 1; i <= NumberedRooms.Length; i++)
        {
            if (otherName == NumberedRooms[i - 1] && i == cc.activCam)
            {
                move = false;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{i}_{cc.activCam}"));
            }
        }
        var sound = Sound;
        if (otherName == SightLine.Transparent && sound is { IsPlaying: false }) sound.Play();
        if (otherName == "room" && name != SightLine.Transparent) TurnAtRandom();
    }

    /// <inheritdoc/>
    protected override void OnTriggerExit(Collider other)
    {
        var cc = controlCam;
        if (cc is null || cc.gameMode == ControlCam.CaughtMode) return;
        var sound = Sound;
        if (other.SceneObject.Name == SightLine.Transparent && sound is { IsPlaying: true }) sound.Stop();
    }
}

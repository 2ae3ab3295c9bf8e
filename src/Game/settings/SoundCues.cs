namespace NightShift.Game;

/// <summary>Which volume slider a sound follows.</summary>
public enum SoundCategory
{
    /// <summary>Doors, clicks, the phone, static, footsteps and other sounds of the night.</summary>
    Effects,

    /// <summary>Background: fans, hum, rain, ambient noises.</summary>
    Ambience,

    /// <summary>The jumpscare scream.</summary>
    Jumpscare,
}

/// <summary>
/// What each of the game's clips means to a player who cannot hear it: its caption (for sounds that carry
/// information) and its volume category. Clips are known by name; a name may carry a numbered suffix
/// ("footsteps_2") and still match.
/// </summary>
public static class SoundCues
{
    private static readonly (string Clip, string Caption)[] CaptionTable =
    [
        (SoundNames.PhoneRing, "[phone ringing]"),
        (SoundNames.WhiteNoise, "[static]"),
        (SoundNames.ScaryBreath, "[heavy breathing]"),
        (SoundNames.Footsteps, "[footsteps]"),
        (SoundNames.Servo, "[servo whine]"),
        (SoundNames.Thump, "[thump]"),
        (SoundNames.Clank, "[metal clanks]"),
        (SoundNames.DoorOpen, "[door rattles open]"),
        (SoundNames.Door, "[door slams]"),
        (SoundNames.Battery, "[battery clicks in]"),
        (SoundNames.Scream, "[scream]"),
        (SoundNames.LookInCam, "[something moves on camera]"),
        (SoundNames.NightStart, "[bell tolls]"),
        (SoundNames.Win, "[chime]"),
    ];

    // The ambient set ("ambient.1" and on) is covered by its stem.
    private static readonly string[] AmbienceClips = [SoundNames.Ambient, SoundNames.MenuMusic, SoundNames.Buzz, SoundNames.Water];

    /// <summary>The caption of a clip that carries information, or null for one that does not.</summary>
    public static string? CaptionFor(string clipName)
    {
        foreach (var (clip, caption) in CaptionTable)
        {
            if (Matches(clipName, clip)) return caption;
        }
        return null;
    }

    /// <summary>The volume category of a clip; effects unless it is background or the scream.</summary>
    public static SoundCategory CategoryOf(string clipName)
    {
        if (Matches(clipName, SoundNames.Scream)) return SoundCategory.Jumpscare;
        foreach (var clip in AmbienceClips)
        {
            if (Matches(clipName, clip)) return SoundCategory.Ambience;
        }
        return SoundCategory.Effects;
    }

    // "door", "door_2", "door.close" match "door"; "doorbell" does not.
    private static bool Matches(string name, string clip)
    {
        if (!name.StartsWith(clip, StringComparison.OrdinalIgnoreCase)) return false;
        return name.Length == clip.Length || name[clip.Length] is '_' or '.' or '-' or ' ';
    }
}

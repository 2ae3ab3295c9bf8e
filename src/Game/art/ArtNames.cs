namespace NightShift.Game;

/// <summary>The names of the game's procedural sprites and textures, for <see cref="GameArt"/>.</summary>
public static class ArtNames
{
    // Office and camera buttons.
    public const string DoorOpen = "door.open";
    public const string DoorClosed = "door.closed";
    public const string CameraUsable = "camera.usable";
    public const string CameraPicked = "camera.picked";
    public const string CameraWatched = "camera.watched";
    public const string CameraOff = "camera.off";
    /// <summary>A camera out of order.</summary>
    public const string CameraBroken = "camera.broken";
    public const string LightOn = "light.on";
    public const string LightOff = "light.off";
    public const string FlashlightOn = "flashlight.on";
    public const string FlashlightOff = "flashlight.off";
    public const string Battery = "battery";
    public const string Phone = "phone";

    // Energy bar: the fill goes on top of the back, the same size.
    public const string EnergyFill = "energy.fill";
    public const string EnergyBack = "energy.back";

    // Level results: a row of three stars with 0 to 3 lit, and the locked look.
    public const string Star0 = "star.0";
    public const string Star1 = "star.1";
    public const string Star2 = "star.2";
    public const string Star3 = "star.3";
    public const string StarLocked = "star.locked";
    public const string LevelOpen = "level.open";
    public const string LevelLocked = "level.locked";

    // Generic UI: nine-slice sprites (their borders are set) and icons.
    public const string Button = "button";
    public const string ButtonWide = "button.wide";
    public const string Panel = "panel";
    /// <summary>A noise tile for the static overlay; tile or stretch it.</summary>
    public const string Static = "static";
    /// <summary>The camera map's floor plan; see <see cref="MapLayout"/> for where the rooms are.</summary>
    public const string Map = "map";
    /// <summary>The "NIGHT SHIFT" lettering.</summary>
    public const string Title = "title";
    public const string IconPause = "icon.pause";
    public const string IconHelp = "icon.help";

    // Tileable textures for 3D materials.
    public const string Wall = "tex.wall";
    /// <summary>Checkered floor tiles.</summary>
    public const string Floor = "tex.floor";
    public const string Ceiling = "tex.ceiling";
    public const string Wood = "tex.wood";
    public const string Metal = "tex.metal";
    /// <summary>A faded poster with a grinning mascot face (not tileable: one poster).</summary>
    public const string Poster = "tex.poster";
    public const string Water = "tex.water";
    public const string Curtain = "tex.curtain";
    public const string Carpet = "tex.carpet";
    /// <summary>A decal of two glowing eyes on a transparent background.</summary>
    public const string Eyes = "tex.eyes";
    /// <summary>A child's crayon drawing (one picture).</summary>
    public const string Drawing = "tex.drawing";
    /// <summary>Black and yellow hazard stripes.</summary>
    public const string Hazard = "tex.hazard";
    /// <summary>A lit security monitor's face (one picture).</summary>
    public const string CrtFace = "tex.crt";

    /// <summary>Every sprite name.</summary>
    public static readonly IReadOnlyList<string> Sprites =
    [
        DoorOpen, DoorClosed, CameraUsable, CameraPicked, CameraWatched, CameraOff, CameraBroken,
        LightOn, LightOff, FlashlightOn, FlashlightOff, Battery, Phone, EnergyFill, EnergyBack,
        Star0, Star1, Star2, Star3, StarLocked, LevelOpen, LevelLocked,
        Button, ButtonWide, Panel, Static, Map, Title, IconPause, IconHelp,
    ];

    /// <summary>Every texture name.</summary>
    public static readonly IReadOnlyList<string> Textures =
    [
        Wall, Floor, Ceiling, Wood, Metal, Poster, Water, Curtain, Carpet, Eyes, Drawing, Hazard, CrtFace,
    ];
}

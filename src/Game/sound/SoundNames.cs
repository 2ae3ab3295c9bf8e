namespace NightShift.Game;

/// <summary>The names of the game's procedural clips, for <see cref="GameSounds"/>.</summary>
public static class SoundNames
{
    /// <summary>A crisp relay click when the camera changes.</summary>
    public const string CamSwitch = "cam_switch";
    /// <summary>The sting when a camera catches a bot.</summary>
    public const string LookInCam = "look_in_cam";
    /// <summary>Camera static; loops.</summary>
    public const string WhiteNoise = "white_noise";
    /// <summary>A clean camera's room tone; loops.</summary>
    public const string Ambient = "ambient";
    /// <summary>Heavy breathing.</summary>
    public const string ScaryBreath = "scary_breath";
    /// <summary>A low bell under the night banner.</summary>
    public const string NightStart = "night_start";
    /// <summary>One ring of an old desk telephone.</summary>
    public const string PhoneRing = "phone_ring";
    /// <summary>The jumpscare shriek.</summary>
    public const string Scream = "scream";
    /// <summary>The hare's shriek: high and thin.</summary>
    public const string ScreamHare = "scream.hare";
    /// <summary>The fox's shriek: a rasping howl.</summary>
    public const string ScreamFoxy = "scream.foxy";
    /// <summary>The bear's roar: low, with a grinding motor.</summary>
    public const string ScreamBear = "scream.bear";
    /// <summary>The chicken's squawk: a broken, stuttering screech.</summary>
    public const string ScreamChiken = "scream.chiken";

    /// <summary>The scream of a figure (the roaming thing has the plain one).</summary>
    public static string ScreamOf(Figure figure) => figure switch
    {
        Figure.Hare => ScreamHare,
        Figure.Foxy => ScreamFoxy,
        Figure.Bear => ScreamBear,
        Figure.Chiken => ScreamChiken,
        _ => Scream,
    };

    /// <summary>A heavy door slam: a shutter coming down.</summary>
    public const string Door = "door";
    /// <summary>A shutter rattling up on its motor.</summary>
    public const string DoorOpen = "door_open";
    /// <summary>A battery latched into the power unit, and the charge whining up.</summary>
    public const string Battery = "battery";
    /// <summary>A bot's servo whining up and down as a limb moves.</summary>
    public const string Servo = "bot.servo";
    /// <summary>A heavy body bumping against a wall or a shut door.</summary>
    public const string Thump = "bot.thump";
    /// <summary>A metal limb rapping on a shut door's steel.</summary>
    public const string Clank = "bot.clank";
    /// <summary>A few heavy steps; loops (the roaming thing's walk).</summary>
    public const string Footsteps = "footsteps";

    /// <summary>Single footfalls of a bot, each unlike the others, played one at a time as it walks.</summary>
    public static readonly IReadOnlyList<string> Strides = ["footsteps.1", "footsteps.2", "footsteps.3", "footsteps.4", "footsteps.5", "footsteps.6"];

    /// <summary>The servo's whines: a limb lifting, a slow heavy turn, a stuttering jerk.</summary>
    public static readonly IReadOnlyList<string> Servos = [Servo, "bot.servo.2", "bot.servo.3"];

    /// <summary>The body's knocks: two blows, and one heavy shove that sets a shutter rattling.</summary>
    public static readonly IReadOnlyList<string> Thumps = [Thump, "bot.thump.2"];
    /// <summary>Ambient set: a distant clank.</summary>
    public const string Ambient1 = "ambient.1";
    /// <summary>Ambient set: a drip.</summary>
    public const string Ambient2 = "ambient.2";
    /// <summary>Ambient set: a fan's hum rising and falling.</summary>
    public const string Ambient3 = "ambient.3";
    /// <summary>Ambient set: a creak.</summary>
    public const string Ambient4 = "ambient.4";
    /// <summary>A UI button press.</summary>
    public const string Click = "click";
    /// <summary>A slow eerie drone for the menu; loops.</summary>
    public const string MenuMusic = "menu_music";
    /// <summary>A short bright chime for a passed night.</summary>
    public const string Win = "win";
    /// <summary>A fluorescent lamp's buzz; loops.</summary>
    public const string Buzz = "buzz";
    /// <summary>A water trickle; loops.</summary>
    public const string Water = "water";
    /// <summary>The office's mains hum and ballast; loops.</summary>
    public const string OfficeHum = "ambient.hum";
    /// <summary>The desk fan; loops.</summary>
    public const string OfficeFan = "ambient.fan";
    /// <summary>The building's low room tone; loops.</summary>
    public const string RoomTone = "ambient.room";
    /// <summary>Wind moaning through the duct; loops.</summary>
    public const string DuctWind = "ambient.duct";
    /// <summary>The kitchen's fridge and compressor; loops.</summary>
    public const string KitchenHum = "ambient.kitchen";
    /// <summary>The big hall round the stage: rig hum and settling wood; loops.</summary>
    public const string StageAir = "ambient.stage";

    /// <summary>Every clip name.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        CamSwitch, LookInCam, WhiteNoise, Ambient, ScaryBreath, NightStart, PhoneRing, Scream, ScreamHare, ScreamFoxy, ScreamBear, ScreamChiken, Door, DoorOpen, Battery, Footsteps,
        .. Strides, .. Servos, .. Thumps, Clank,
        Ambient1, Ambient2, Ambient3, Ambient4, Click, MenuMusic, Win, Buzz, Water,
        OfficeHum, OfficeFan, RoomTone, DuctWind, KitchenHum, StageAir,
    ];

    /// <summary>The clips made to loop: seamless, starting and ending at a zero crossing.</summary>
    public static readonly IReadOnlyList<string> Loops =
        [WhiteNoise, Ambient, MenuMusic, Buzz, Water, OfficeHum, OfficeFan, RoomTone, DuctWind, KitchenHum, StageAir];
}

namespace NightShift.Game;

/// <summary>A room on the camera map's floor plan, in the map sprite's pixels (origin top left).</summary>
public readonly record struct MapRoom(string Name, float X, float Y, float Width, float Height)
{
    /// <summary>The middle of the room, where a camera button fits.</summary>
    public (float X, float Y) Centre => (X + Width / 2f, Y + Height / 2f);
}

/// <summary>The floor plan drawn on the camera map, so scenes can put camera buttons over its rooms.</summary>
public static class MapLayout
{
    /// <summary>The map sprite's width in pixels.</summary>
    public const int Width = 512;

    /// <summary>The map sprite's height in pixels.</summary>
    public const int Height = 384;

    /// <summary>The office's door leaves on the map (left, right, the hatch), in map pixels: x, y, width, height when shut.</summary>
    public static readonly (float X, float Y, float W, float H)[] Doors = [(207, 310, 5, 26), (300, 310, 5, 26), (245, 280.5f, 22, 5)];

    /// <summary>Where a room's name starts below its top wall, and how far below that a camera button may start, in map pixels.</summary>
    public const float LabelTop = 9f, BelowLabel = 19f;

    /// <summary>The rooms, from the stage down to the office.</summary>
    public static readonly IReadOnlyList<MapRoom> Rooms =
    [
        new("STAGE", 180, 20, 152, 58),
        new("BACKSTAGE", 30, 20, 110, 70),
        new("RESTROOMS", 372, 20, 110, 70),
        new("DINING", 150, 100, 212, 118),
        new("STORAGE", 30, 110, 100, 100),
        new("KITCHEN", 382, 110, 100, 100),
        new("WEST HALL", 150, 230, 46, 132),
        new("EAST HALL", 316, 230, 46, 132),
        new("DUCT", 244, 226, 24, 54),
        new("OFFICE", 214, 286, 84, 76),
    ];

    /// <summary>A room by its name on the map (upper case, as drawn).</summary>
    public static MapRoom Room(string name) =>
        Rooms.FirstOrDefault(r => r.Name == name) is { Name: not null } r ? r : throw new ArgumentException($"no room named '{name}' on the map", nameof(name));
}

using NightShift.Platform;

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

    /// <summary>The rooms, from the stage down to the office.</summary>
    public static readonly IReadOnlyList<MapRoom> Rooms =
    [
        new("STAGE", 186, 22, 140, 54),
        new("BACKSTAGE", 40, 22, 126, 76),
        new("RESTROOMS", 346, 22, 126, 76),
        new("DINING", 150, 92, 212, 122),
        new("STORAGE", 40, 118, 90, 96),
        new("KITCHEN", 382, 118, 90, 96),
        new("WEST HALL", 150, 232, 46, 130),
        new("EAST HALL", 316, 232, 46, 130),
        new("DUCT", 244, 214, 24, 68),
        new("OFFICE", 214, 282, 84, 80),
    ];

    /// <summary>A room by its name on the map (upper case, as drawn).</summary>
    public static MapRoom Room(string name) =>
        Rooms.FirstOrDefault(r => r.Name == name) is { Name: not null } r ? r : throw new ArgumentException($"no room named '{name}' on the map", nameof(name));
}

/// <summary>Draws the camera map: a dim green floor plan like a monitor's schematic.</summary>
internal static class MapArt
{
    public static Canvas Draw()
    {
        var c = new Canvas(MapLayout.Width, MapLayout.Height);
        var line = new Color(0.35f, 0.85f, 0.5f, 0.9f);
        var floor = new Color(0.06f, 0.16f, 0.1f, 0.55f);
        var label = new Color(0.45f, 0.95f, 0.6f, 0.75f);
        c.Fill(Shape.Rect(0, 0, MapLayout.Width, MapLayout.Height, 12), new Color(0.01f, 0.03f, 0.02f, 0.78f));
        // Faint grid, as on a plotter sheet.
        c.Paint((u, v) =>
        {
            float x = u * MapLayout.Width, y = v * MapLayout.Height;
            bool grid = x % 16f < 1f || y % 16f < 1f;
            return grid ? new Color(0.2f, 0.5f, 0.3f, 0.12f) : Color.Clear;
        });
        var walls = new DistanceField(MapLayout.Width, MapLayout.Height, 6f);
        foreach (var r in MapLayout.Rooms)
        {
            var room = Shape.Rect(r.X, r.Y, r.Width, r.Height, 2f);
            c.Fill(room, floor);
            walls.Add(room.Outline(3f));
        }
        var wallShape = walls.ToShape();
        c.Glow(wallShape, new Color(0.3f, 0.9f, 0.45f), 3f, 0.35f);
        c.Fill(wallShape, line);

        // Doorways between rooms: dark gaps across the walls they cross.
        var gap = new Color(0.01f, 0.03f, 0.02f, 1f);
        c.Fill(Shape.Rect(236, 72, 40, 24), floor with { A = 1f });
        c.Fill(Shape.Rect(162, 40, 28, 20), floor with { A = 1f });
        c.Fill(Shape.Rect(322, 40, 28, 20), floor with { A = 1f });
        c.Fill(Shape.Rect(126, 150, 28, 22), floor with { A = 1f });
        c.Fill(Shape.Rect(358, 150, 28, 22), floor with { A = 1f });
        c.Fill(Shape.Rect(156, 208, 34, 28), floor with { A = 1f });
        c.Fill(Shape.Rect(322, 208, 34, 28), floor with { A = 1f });
        c.Fill(Shape.Rect(247, 208, 18, 10), floor with { A = 1f });
        // Office doors: left, right and the duct hatch, in warning red.
        var door = new Color(0.95f, 0.25f, 0.15f, 0.95f);
        c.Fill(Shape.Rect(192, 312, 26, 22), gap);
        c.Fill(Shape.Rect(294, 312, 26, 22), gap);
        c.Fill(Shape.Rect(247, 276, 18, 10), gap);
        c.Fill(Shape.Rect(211, 310, 5, 26, 1), door);
        c.Fill(Shape.Rect(296, 310, 5, 26, 1), door);
        c.Fill(Shape.Rect(245, 279, 22, 5, 1), door);

        var text = new DistanceField(MapLayout.Width, MapLayout.Height, 2f);
        foreach (var r in MapLayout.Rooms)
        {
            if (r.Name == "DUCT") continue;
            float h = r.Width < 60 ? 7f : 9f;
            string name = r.Name;
            if (r.Width < 60) name = r.Name.Replace(" HALL", "", StringComparison.Ordinal);
            float tw = StrokeFont.Measure(name, h);
            if (tw > r.Width - 6) { h *= (r.Width - 6) / tw; tw = r.Width - 6; }
            StrokeFont.Draw(text, name, r.X + (r.Width - tw) / 2f, r.Y + r.Height - h - 5f, h, 1.3f);
        }
        StrokeFont.Draw(text, "YOU", 256 - StrokeFont.Measure("YOU", 10) / 2f, 318, 10, 1.8f);
        c.Fill(text.ToShape(), label);
        return c;
    }
}

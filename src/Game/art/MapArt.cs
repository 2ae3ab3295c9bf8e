using NightShift.Platform;

namespace NightShift.Game;

/// <summary>Draws the camera map: a dim green floor plan like a monitor's schematic.</summary>
internal static class MapArt
{
    public static PixelCanvas Draw()
    {
        var c = new PixelCanvas(MapLayout.Width, MapLayout.Height);
        var line = new Color(0.35f, 0.85f, 0.5f, 0.9f);
        var floor = new Color(0.06f, 0.16f, 0.1f, 0.55f);
        var label = new Color(0.45f, 0.95f, 0.6f, 0.75f);
        c.Fill(Shape.Rect(0, 0, MapLayout.Width, MapLayout.Height, 12), new Color(0.01f, 0.03f, 0.02f, 0.78f));
        // Faint grid, as on a plotter sheet.
        var grid = new Color(0.2f, 0.5f, 0.3f, 0.12f);
        for (int gx = 16; gx < MapLayout.Width; gx += 16) c.Fill(Shape.Rect(gx, 4, 1, MapLayout.Height - 8), grid);
        for (int gy = 16; gy < MapLayout.Height; gy += 16) c.Fill(Shape.Rect(4, gy, MapLayout.Width - 8, 1), grid);
        var walls = new DistanceField(MapLayout.Width, MapLayout.Height, 6f);
        foreach (var r in MapLayout.Rooms)
        {
            var room = Shape.Rect(r.X, r.Y, r.Width, r.Height, 2f);
            c.Fill(room, floor);
            walls.Add(room.Outline(3f));
        }
        c.Fill(walls, new Color(0.3f, 0.9f, 0.45f, 0.18f), grow: 2.5f, soft: 3f);
        c.Fill(walls, line);

        // Doorways: short passages of floor across the walls they join.
        var passage = floor with { A = 1f };
        c.Fill(Shape.Rect(236, 76, 40, 26), passage);
        c.Fill(Shape.Rect(138, 40, 44, 20), passage);
        c.Fill(Shape.Rect(330, 40, 44, 20), passage);
        c.Fill(Shape.Rect(128, 150, 24, 22), passage);
        c.Fill(Shape.Rect(360, 150, 24, 22), passage);
        c.Fill(Shape.Rect(156, 216, 34, 16), passage);
        c.Fill(Shape.Rect(322, 216, 34, 16), passage);
        c.Fill(Shape.Rect(247, 216, 18, 12), passage);
        // The office's doorways, left, right and the duct hatch; the doors themselves are drawn over the map as they stand.
        var gap = new Color(0.01f, 0.03f, 0.02f, 1f);
        c.Fill(Shape.Rect(194, 312, 22, 22), gap);
        c.Fill(Shape.Rect(296, 312, 22, 22), gap);
        c.Fill(Shape.Rect(247, 278, 18, 10), gap);

        var text = new DistanceField(MapLayout.Width, MapLayout.Height, 2f);
        foreach (var r in MapLayout.Rooms)
        {
            if (r.Name == "DUCT") continue;
            float h = r.Width < 60 ? 7f : 9f;
            string name = r.Name;
            if (r.Width < 60) name = r.Name.Replace(" HALL", "", StringComparison.Ordinal);
            float tw = StrokeFont.Measure(name, h);
            // Clear of the walls on every side, so no border cuts a name.
            if (tw > r.Width - 14) { h *= (r.Width - 14) / tw; tw = r.Width - 14; }
            StrokeFont.Draw(text, name, r.X + (r.Width - tw) / 2f, r.Y + MapLayout.LabelTop, h, 1.3f);
        }
        StrokeFont.Draw(text, "YOU", 256 - StrokeFont.Measure("YOU", 10) / 2f, 324, 10, 1.8f);
        c.Fill(text, label);
        return c;
    }
}

using System.Numerics;
using NightShift.Platform;
using Raylib_cs;
using Material = NightShift.Platform.Material;
using PColor = NightShift.Platform.Color;

namespace NightShift.Desktop.Tests;

/// <summary>
/// See-through surfaces are all drawn by the program of the most lights, the lights they lack set to nothing: one
/// lit by a single lamp shows that lamp's light as a solid surface does, after a solid draw that filled every light.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class SeeThroughTests(InProcessDisplay display)
{
    private const int Width = 320, Height = 180;

    [WindowFact]
    public void A_see_through_surface_lit_by_one_lamp_shows_that_lamps_light() => display.InWindow(Width, Height, () =>
    {
        var rt = QuadRow.Stage(Width, Height, new PColor(0.01f, 0.01f, 0.01f));
        // Far left, four bright lamps round a solid quad, drawn first with all four; out of the others' reach.
        QuadRow.Add(rt, -2.6f, new Material("crowded") { Color = new PColor(0.5f, 0.5f, 0.5f) });
        for (int i = 0; i < 4; i++) QuadRow.Lamp(rt, new Vector3(-2.6f + (i - 1.5f) * 0.1f, 0.2f, 4.7f), 3f, 0.8f);
        // One lamp between a solid quad and a see-through one of the same grey, the same distance from each.
        QuadRow.Add(rt, 0.9f, new Material("solid") { Color = new PColor(0.5f, 0.5f, 0.5f) });
        QuadRow.Add(rt, 2.3f, new Material("see-through") { Color = new PColor(0.5f, 0.5f, 0.5f, 0.5f), RenderQueue = Material.TransparentQueue });
        QuadRow.Lamp(rt, new Vector3(1.6f, 0f, 4.2f), 2f, 2.5f);
        var image = QuadRow.Shoot(rt, Width, Height);
        try
        {
            var crowded = Mean(image, -2.6f);
            var solid = Mean(image, 0.9f);
            var seeThrough = Mean(image, 2.3f);
            Assert.True(crowded.X > solid.X + 20, $"the crowded quad ({crowded.X:0}) should outshine the one-lamp quad ({solid.X:0})");
            Assert.True(solid.X > 60, $"the lamp does not light the solid quad ({solid.X:0})");
            // Half of the same lit grey over black.
            Assert.True(MathF.Abs(seeThrough.X - solid.X * 0.5f) < 4f, $"the see-through quad is {seeThrough.X:0}, not half of {solid.X:0}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    });

    // The mean colour over the middle of the quad at world x (5 m ahead, 40 degrees high).
    private static Vector3 Mean(Image image, float x)
    {
        var (cx, cy) = QuadRow.Centre(x, Width, Height);
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = cy - 4; y <= cy + 4; y++)
            for (int px = cx - 4; px <= cx + 4; px++)
            {
                var c = Raylib.GetImageColor(image, px, y);
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        return sum / n;
    }
}

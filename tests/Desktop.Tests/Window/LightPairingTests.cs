using System.Numerics;
using NightShift.Platform;
using Raylib_cs;
using Material = NightShift.Platform.Material;
using PColor = NightShift.Platform.Color;

namespace NightShift.Desktop.Tests;

/// <summary>
/// A surface reached by one or three lights is drawn by the program of two or four, the light it lacks set to
/// nothing: it must look exactly as the same surface whose extra light is a real one that gives no light.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class LightPairingTests(InProcessDisplay display)
{
    private const int Width = 320, Height = 180;

    [WindowFact]
    public void A_surface_short_of_a_light_looks_as_one_whose_extra_light_is_dark() => display.InWindow(Width, Height, () =>
    {
        foreach (int lamps in new[] { 1, 3 })
        {
            var paired = Render(lamps, dark: false);
            var real = Render(lamps, dark: true);
            try
            {
                var (cx, cy) = QuadRow.Centre(0f, Width, Height);
                var lit = Raylib.GetImageColor(paired, cx, cy);
                Assert.True(lit.R > 40, $"{lamps} lamps do not light the quad ({lit.R})");
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        var a = Raylib.GetImageColor(paired, x, y);
                        var b = Raylib.GetImageColor(real, x, y);
                        Assert.True((a.R, a.G, a.B) == (b.R, b.G, b.B), $"{lamps} lamps: pixel {x},{y} is {a.R},{a.G},{a.B} against {b.R},{b.G},{b.B}");
                    }
            }
            finally
            {
                Raylib.UnloadImage(paired);
                Raylib.UnloadImage(real);
            }
        }
    });

    // A grey quad under so many lamps, and with dark, one more lamp that gives nothing, the farthest of them.
    private static Image Render(int lamps, bool dark)
    {
        var rt = QuadRow.Stage(Width, Height, new PColor(0.02f, 0.02f, 0.02f));
        QuadRow.Add(rt, 0f, new Material("grey") { Color = new PColor(0.6f, 0.6f, 0.6f) });
        for (int i = 0; i < lamps; i++) QuadRow.Lamp(rt, new Vector3((i - 1) * 0.3f, 0.15f * i, 4.2f), 1.5f + i * 0.5f, 2f);
        if (dark) QuadRow.Lamp(rt, new Vector3(0.2f, -0.6f, 3.4f), 0f, 2f);
        return QuadRow.Shoot(rt, Width, Height);
    }
}

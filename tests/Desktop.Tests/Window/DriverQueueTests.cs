using Raylib_cs;

namespace NightShift.Desktop.Tests;

/// <summary>Hand-overs to the driver, fenced and a few at most waiting: many in a row lose nothing of the picture.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DriverQueueTests(InProcessDisplay display)
{
    private const int Width = 320, Height = 180;

    [WindowFact]
    public void Many_hand_overs_in_a_row_keep_every_draw() => display.InWindow(Width, Height, () =>
    {
        var queue = new DriverQueue();
        var colors = new[] { Color.Red, Color.Green, Color.Blue, Color.Yellow, Color.Magenta, Color.White, Color.Orange, Color.SkyBlue };
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // Twice round the fences kept, each strip handed over on its own, some of them twice.
        for (int i = 0; i < colors.Length; i++)
        {
            Raylib.DrawRectangle(i * 40, 0, 40, Height, colors[i]);
            Rlgl.DrawRenderBatchActive();
            queue.Flush();
            if (i % 3 == 0) queue.Flush();
        }
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            for (int i = 0; i < colors.Length; i++)
            {
                var c = Raylib.GetImageColor(image, i * 40 + 20, Height / 2);
                Assert.Equal((colors[i].R, colors[i].G, colors[i].B), (c.R, c.G, c.B));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    });
}

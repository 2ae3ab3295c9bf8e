using System.Numerics;
using Raylib_cs;

namespace NightShift.Desktop.Tests;

/// <summary>View targets share one depth buffer: every target keeps its depth as the buffer grows and as others go.</summary>
[Collection(DesktopCollection.Name)]
public sealed class ViewTargetsTests(InProcessDisplay display)
{
    [WindowFact]
    public void Every_target_keeps_its_depth_as_the_shared_buffer_grows_and_others_go() => display.InWindow(320, 180, () =>
    {
        using var targets = new ViewTargets();
        var small = targets.Make(64, 48);
        var large = targets.Make(200, 120);
        Assert.Equal((200, 120), targets.DepthSize);
        NearDrawnFirstStaysInFront(small);
        NearDrawnFirstStaysInFront(large);
        // The one left keeps the shared depth; a wider one grows it again, under the small one too.
        targets.Unload(large);
        NearDrawnFirstStaysInFront(small);
        var wide = targets.Make(256, 32);
        Assert.Equal((256, 120), targets.DepthSize);
        NearDrawnFirstStaysInFront(small);
        NearDrawnFirstStaysInFront(wide);
        targets.Unload(small);
        targets.Unload(wide);
        Assert.Equal((0, 0, 0), (targets.Count, targets.DepthSize.Width, targets.DepthSize.Height));
        // After the last one went with the depth, a new one gets a depth of its own again.
        NearDrawnFirstStaysInFront(targets.Make(96, 64));
    });

    // A near green box drawn before a far red one that covers the whole picture: only depth keeps green in the middle.
    private static void NearDrawnFirstStaysInFront(RenderTexture2D target)
    {
        var camera = new Camera3D(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginMode3D(camera);
        Raylib.DrawCube(new Vector3(0, 0, 1), 1f, 1f, 0.1f, Color.Green);
        Raylib.DrawCube(new Vector3(0, 0, -1), 40f, 40f, 0.1f, Color.Red);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            var middle = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
            var edge = Raylib.GetImageColor(image, 1, 1);
            Assert.Equal((Color.Green.R, Color.Green.G, Color.Green.B), (middle.R, middle.G, middle.B));
            Assert.Equal((Color.Red.R, Color.Red.G, Color.Red.B), (edge.R, edge.G, edge.B));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

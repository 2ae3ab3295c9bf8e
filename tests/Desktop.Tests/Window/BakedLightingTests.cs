using System.Diagnostics;
using System.Numerics;
using NightShift.Game;
using NightShift.Platform;
using Material = NightShift.Platform.Material;

namespace NightShift.Desktop.Tests;

/// <summary>A scene's baked light is on the GPU while the scene is loaded, and read from the cache again when it comes back.</summary>
[Collection(DesktopCollection.Name)]
public sealed class BakedLightingTests(InProcessDisplay display)
{
    [WindowFact]
    public void A_scene_left_lets_its_volume_go_and_has_it_again_on_return() => display.InWindow(320, 180, () =>
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        rt.Scenes.Register(0, "lit", r =>
        {
            QuadRow.Add(r, 0f, new Material("wall"));
            var lamp = new SceneObject(r, "lamp");
            lamp.Transform.LocalPosition = new Vector3(0, 0, 4f);
            lamp.AddComponent<Light>(l => l.Range = 3f);
            new SceneObject(r, "still light").AddComponent<StaticLighting>(s => StaticLighting.Collect(r, s));
        });
        rt.Scenes.Register(1, "dark", r => new SceneObject(r, "camera").AddComponent<CameraView>());
        rt.Scenes.LoadNow(0);
        using var bakes = new BakedLighting(rt);
        var clock = Stopwatch.StartNew();
        while (bakes.Ready is null && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            bakes.Update();
            Thread.Sleep(5);
        }
        var baked = bakes.Ready;
        Assert.NotNull(baked);
        var (origin, size) = (baked.Origin, baked.Size);

        rt.Scenes.LoadNow(1);
        bakes.Update();
        Assert.Equal((null, 0), (bakes.Ready, bakes.Held));

        // Back in the lit scene, the volume is read from the cache before the first frame is drawn.
        rt.Scenes.LoadNow(0);
        bakes.Update();
        Assert.Equal((origin, size, 1), (bakes.Ready?.Origin, bakes.Ready?.Size, bakes.Held));
    });
}

using BenchmarkDotNet.Attributes;
using NightShift.Platform;

namespace NightShift.Bench;

/// <summary>The per-frame cost of the main loop over a scene of components that do nothing but run.</summary>
[MemoryDiagnoser]
public class RuntimeFrameBenchmark
{
    private Runtime runtime = null!;

    /// <summary>Components in the scene.</summary>
    [Params(1000)]
    public int Components { get; set; }

    /// <summary>Builds the scene and runs it into steady state.</summary>
    [GlobalSetup]
    public void SetUp()
    {
        runtime = IdleScene.Build(Components);
        runtime.RunFrames(120);
    }

    /// <summary>One frame of 1/60 s.</summary>
    [Benchmark]
    public void Frame() => runtime.Step(1.0 / 60.0);
}

/// <summary>A scene of components with every frame callback and nothing to do.</summary>
public static class IdleScene
{
    /// <summary>A runtime holding one object per component, loaded and ready.</summary>
    public static Runtime Build(int components)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        runtime.Scenes.Register(0, "idle", rt =>
        {
            for (int i = 0; i < components; i++) new SceneObject(rt, $"idle {i}").AddComponent<Idle>();
        });
        runtime.Scenes.LoadNow(0);
        return runtime;
    }

    private sealed class Idle : Component
    {
        private int frames;
        protected internal override void OnUpdate() => frames++;
        protected internal override void OnLateUpdate() => frames--;
        protected internal override void OnFixedUpdate() => frames += 0;
    }
}

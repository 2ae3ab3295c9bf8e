using BenchmarkDotNet.Running;

namespace NightShift.Bench;

/// <summary>
/// Runs the benchmarks. `dotnet run -c Release --project bench` runs the micro benchmarks with BenchmarkDotNet
/// (`-- --filter *Game*` picks some); `-- --runs` plays seven nights and counts the allocation per frame over
/// 10,000 frames; `-- --models` makes the figures' models cold and warm; `-- --smoke` runs each scenario once, quickly (what CI checks still works).
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args.Contains("--smoke")) return Smoke.Run(Console.Out);
        if (args.Contains("--runs")) return WholeRuns.Run(Console.Out);
        if (args.Contains("--models")) return ModelFigures.Run(Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

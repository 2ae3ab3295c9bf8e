using BenchmarkDotNet.Running;

namespace NightShift.Bench;

/// <summary>
/// Runs the benchmarks. `dotnet run -c Release --project bench` runs them all with BenchmarkDotNet;
/// `-- --filter *Frame*` picks some; `-- --smoke` runs each measured scenario once, quickly, and prints
/// the steady-state allocation per frame (what CI checks still works).
/// </summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        if (args.Contains("--smoke")) return Smoke.Run(Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

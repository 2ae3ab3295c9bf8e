using BenchmarkDotNet.Running;

namespace NightShift.Bench;

/// <summary>Runs the benchmarks: all by default, or those BenchmarkDotNet's arguments pick.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}

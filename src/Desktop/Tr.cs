/*
 * Writes timed messages and resource totals to standard error, only when NS_TRACE is set at first
 * use.
 */
namespace NightShift.Desktop;
internal static class Tr
{
    static readonly DateTime t0 = System.Diagnostics.Process.GetCurrentProcess().StartTime;
    static readonly bool on = Environment.GetEnvironmentVariable("NS_TRACE") is not null;
    /// <summary>
    /// Tex, Mesh and Targ count bytes: Sum divides by 1e6, so 2,500,000 prints as 2.5 MB.
    /// </summary>
    public static long Tex, TexN, Mesh, MeshN, Targ, TargN, Prog;
    public static void Sum() { if (on) Console.Error.WriteLine($"textures {TexN} {Tex/1e6:0.0} MB; meshes {MeshN} {Mesh/1e6:0.0} MB; targets {TargN} {Targ/1e6:0.0} MB; programs {Prog}"); }
    public static void T(string s) { if (on) Console.Error.WriteLine($"{(DateTime.Now - t0).TotalMilliseconds,7:0.0} {s}"); }
}

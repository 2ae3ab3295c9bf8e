using System.Reflection;

namespace NightShift.Tests;

/// <summary>The programs this suite starts as child processes, where the build put them.</summary>
internal static class StartedPrograms
{
    /// <summary>The built assembly of the named program (see StartedPrograms.targets); fails when it is missing.</summary>
    public static string Path(string name)
    {
        string? path = typeof(StartedPrograms).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == name)?.Value;
        if (path is null) throw new InvalidOperationException($"{name} is not among the programs this suite's project builds");
        if (!File.Exists(path)) throw new FileNotFoundException($"{name} was not built at {path}", path);
        return path;
    }
}

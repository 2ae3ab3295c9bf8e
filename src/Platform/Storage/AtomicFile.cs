using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace NightShift.Platform;

/// <summary>
/// Replaces a file so that readers see the old contents or the new, never a mix. Every file the game writes
/// whole (the store, settings) goes through here.
/// </summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";

    /// <summary>Writes to a temporary file beside the target, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temporary = TemporaryPath(full);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes text as UTF-8 (no byte-order mark) by the same atomic replace.</summary>
    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));

    /// <summary>
    /// Why a file at this path could not be replaced, or null when it can: creates the folder and a
    /// temporary file beside the target, as a replace would. Permission bits alone do not stop every user
    /// (root), so this tries rather than reads the bits.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"{full} is a folder";
        if (OperatingSystem.IsWindows() && File.Exists(full) && File.GetAttributes(full).HasFlag(FileAttributes.ReadOnly))
            return $"{full} is read-only";
        for (var folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(folder)) break;
            if (File.Exists(folder)) return $"{folder} is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (new FileStream(TemporaryPath(full), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// Deletes temporary files that a process killed in the middle of a replace left beside the target.
    /// Those of processes still running are left alone: they may be writing.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full)!;
        string prefix = $".{Path.GetFileName(full)}.";
        try
        {
            foreach (var candidate in Directory.EnumerateFiles(directory, prefix + "*" + TemporarySuffix))
            {
                string middle = Path.GetFileName(candidate)[prefix.Length..^TemporarySuffix.Length];
                if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int owner)) continue;
                if (owner == Environment.ProcessId || IsRunning(owner)) continue;
                TryDelete(candidate);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we could delete either.
        }
    }

    private static string TemporaryPath(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}{TemporarySuffix}");

    private static bool IsRunning(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

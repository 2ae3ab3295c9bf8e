using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace NightShift.Platform;

/// <summary>
/// Replaces a file so that readers see the old contents or the new, never a mix. Every file the game writes
/// whole (the store, settings, screenshots, reports) goes through here. The new contents go to a temporary file
/// beside the target, created exclusively (so never through a link) under a name no other user can guess,
/// with the target's permissions; it is flushed to disk and renamed over the target. A target that is not a
/// plain file (a link, a pipe, a device, a folder) or that is read-only is refused, never replaced or moved.
/// </summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";
    private const UnixFileMode PermissionBits = (UnixFileMode)0x1FF;
    private const UnixFileMode AnyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    /// <summary>Writes to a temporary file beside the target, flushes it to disk, renames it over the target and flushes the folder.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> contents) => WriteAllBytes(path, contents, []);

    /// <summary>Writes <paramref name="head"/> and then <paramref name="body"/> as one file, by the same atomic replace (no joined copy is made).</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (Refusal(full) is { } refusal) throw new NotRegularFileException(refusal);
        var keep = RegularFile.PermissionsOf(full) is { } mode ? mode & PermissionBits : (UnixFileMode?)null;
        var temporary = TemporaryPath(full);
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (keep is { } bits && !OperatingSystem.IsWindows()) create.UnixCreateMode = bits;
        var created = new FileStream(temporary, create);
        try
        {
            using (var stream = created)
            {
                // The creation mode passed the umask; the target's own bits are set exactly.
                if (keep is { } exact && !OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, exact);
                stream.Write(head);
                stream.Write(body);
                stream.Flush(flushToDisk: true);
            }
            // Whatever came to the path meanwhile is looked at again: a rename would replace a device or a link.
            if (Refusal(full) is { } late) throw new NotRegularFileException(late);
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        RegularFile.FlushFolder(Path.GetDirectoryName(full)!);
    }

    /// <summary>Writes text as UTF-8 (no byte-order mark) by the same atomic replace.</summary>
    public static void WriteAllText(string path, string contents) => WriteAllBytes(path, Encoding.UTF8.GetBytes(contents));

    /// <summary>
    /// Why the file at this path will not be replaced, or null when it may be: something other than a plain file
    /// is there, or a plain file with no write permission for anyone (a player's way of keeping it as it is;
    /// root is held to it too, although the system would let root replace it).
    /// </summary>
    public static string? Refusal(string path)
    {
        var full = Path.GetFullPath(path);
        var kind = RegularFile.KindOf(full);
        if (RegularFile.Describe(full, kind) is { } notPlain) return notPlain;
        if (kind != FileKind.Regular) return null;
        if (OperatingSystem.IsWindows()) return File.GetAttributes(full).HasFlag(FileAttributes.ReadOnly) ? $"{full} is read-only" : null;
        return RegularFile.PermissionsOf(full) is { } mode && (mode & AnyWrite) == 0 ? $"{full} is read-only" : null;
    }

    /// <summary>
    /// Why a file at this path could not be replaced, or null when it can: <see cref="Refusal"/>, then creates the
    /// folder and a temporary file beside the target, as a replace would. Permission bits alone do not stop every
    /// user (root), so this tries rather than reads the bits.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        var full = Path.GetFullPath(path);
        for (var folder = Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(folder)) break;
            if (File.Exists(folder)) return $"{folder} is a file, not a folder";
        }
        if (Refusal(full) is { } refusal) return refusal;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (new FileStream(TemporaryPath(full), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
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
                // .<name>.<writer's process id>.<random>.tmp
                string middle = Path.GetFileName(candidate)[prefix.Length..^TemporarySuffix.Length];
                string writer = middle.Split('.')[0];
                if (!int.TryParse(writer, NumberStyles.None, CultureInfo.InvariantCulture, out int owner)) continue;
                if (owner == Environment.ProcessId || IsRunning(owner)) continue;
                TryDelete(candidate);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we could delete either.
        }
    }

    // The process id lets a later start tell a dead writer's leftovers from a live one's; the random part
    // (a new Guid's 122 bits from the system's cryptographic source) keeps anyone else from planting something
    // at the name first. Not the cryptography library's generator: on Linux that loads the TLS library at the
    // first save, 12 ms and 4 MB of every start. A file name is no game state, so the run's identifiers rule
    // does not apply here.
#pragma warning disable RS0030
    private static string TemporaryPath(string fullPath) => Path.Combine(Path.GetDirectoryName(fullPath)!,
        $".{Path.GetFileName(fullPath)}.{Environment.ProcessId}.{Guid.NewGuid():N}{TemporarySuffix}");
#pragma warning restore RS0030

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

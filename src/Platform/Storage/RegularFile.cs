using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace NightShift.Platform;

/// <summary>What is at a path, looked at without following a link there.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or the path could not be looked at; opening it will say why).</summary>
    Missing,

    /// <summary>A plain file.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A symbolic link, whatever it points at.</summary>
    Link,

    /// <summary>A named pipe: opening it waits for a writer.</summary>
    Fifo,

    /// <summary>A character or block device.</summary>
    Device,

    /// <summary>A socket.</summary>
    Socket,
}

/// <summary>A path the game will not read or replace because no plain file is there; the message is one line.</summary>
public sealed class NotRegularFileException(string message) : IOException(message);

/// <summary>
/// Reads and appends only plain files. A pipe at a path would hang the game, a device would be read without
/// end, and a link could lead a write anywhere: each is refused with one line before it is opened.
/// </summary>
public static partial class RegularFile
{
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;
    private const int AtCurrentDirectory = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint WantTypeModeOwnerAndInode = 0x1 | 0x2 | 0x8 | 0x100;
    private const int StatxBytes = 256;

    /// <summary>What is at the path; a link is reported as a link, not as what it points at.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux()) return Look(path, out _).Kind;
        // Elsewhere only what .NET tells: folders and links; anything else counts as a plain file.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return FileKind.Link;
        if (System.IO.Directory.Exists(path)) return FileKind.Directory;
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Null when the path holds a plain file or nothing, else one line saying what is there instead.</summary>
    public static string? Refusal(string path) => Describe(path, KindOf(path));

    /// <summary>Throws <see cref="NotRegularFileException"/> unless the path holds a plain file or nothing.</summary>
    public static void EnsureRegularOrMissing(string path)
    {
        if (Refusal(path) is { } refusal) throw new NotRegularFileException(refusal);
    }

    /// <summary>One line for what is at a path when it is not a plain file, else null.</summary>
    public static string? Describe(string path, FileKind kind) => What(kind) is { } what ? $"{path} is {what}" : null;

    /// <summary>"a named pipe, not a file" and the like for what is not a plain file; null for a plain file or nothing.</summary>
    public static string? What(FileKind kind) => kind switch
    {
        FileKind.Missing or FileKind.Regular => null,
        FileKind.Directory => "a folder, not a file",
        FileKind.Link => "a symbolic link (the game reads and writes no file through a link: give the file it points at)",
        FileKind.Fifo => "a named pipe, not a file",
        FileKind.Device => "a device, not a file",
        _ => "a socket, not a file",
    };

    /// <summary>
    /// Reads a whole plain file of at most <paramref name="limit"/> bytes; a larger one throws
    /// <see cref="FileTooLargeException"/> having read no more than the limit.
    /// </summary>
    public static byte[] ReadAtMost(string path, long limit)
    {
        using var stream = OpenRead(path);
        long known = stream.Length;
        if (known > limit) throw new FileTooLargeException(known, limit);
        var buffer = new byte[known + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > limit) throw new FileTooLargeException(total, limit);
        // The file grew while being read; what was read is not a whole file.
        if (total == buffer.Length) throw new IOException("the file changed while it was read");
        return buffer[..total];
    }

    /// <summary>Opens a plain file for reading; anything else is refused before it is opened.</summary>
    public static FileStream OpenRead(string path)
    {
        var full = Path.GetFullPath(path);
        // Another copy of the game replaces its store whole, renaming a new plain file over the old one; a read
        // that opens in between finds a plain file other than the one it looked at, so it looks again.
        for (int attempt = 1; ; attempt++)
        {
            var before = Checked(full, mustExist: true);
            var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            try
            {
                return Confirm(stream, full, before);
            }
            catch (NotRegularFileException) when (attempt < ReadAttempts && IsPlainFile(full))
            {
            }
        }
    }

    private const int ReadAttempts = 3;

    private static bool IsPlainFile(string full) => Look(full, out _).Kind == FileKind.Regular;

    /// <summary>
    /// Appends text as UTF-8 to a plain file, creating it (and its folder) when missing. Logs are appended, not
    /// replaced; a link or anything but a plain file at the path is refused.
    /// </summary>
    public static void AppendAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var before = Checked(full, mustExist: false);
        using var stream = Confirm(new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1), full, before);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Opens (creating when missing) a plain file for an exclusive advisory lock; throws when another holder has it.</summary>
    internal static FileStream OpenLock(string path)
    {
        var full = Path.GetFullPath(path);
        var before = Checked(full, mustExist: false);
        // FileShare.None takes an exclusive advisory lock of the whole file on Unix (flock) and on Windows.
        return Confirm(new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1), full, before);
    }

    /// <summary>The permission bits of a plain file, or null when it is missing or they cannot be read.</summary>
    internal static UnixFileMode? PermissionsOf(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            return File.GetUnixFileMode(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static Node? Checked(string full, bool mustExist)
    {
        if (!OperatingSystem.IsLinux())
        {
            EnsureRegularOrMissing(full);
            return null;
        }
        var node = Look(full, out int error);
        if (Describe(full, node.Kind) is { } refusal) throw new NotRegularFileException(refusal);
        if (node.Kind == FileKind.Missing && mustExist && error == NoSuchFile) throw new FileNotFoundException($"{full} does not exist", full);
        return node;
    }

    // The path may have changed between the look and the open: the file opened must be the plain file looked at
    // (or, for a new file, a plain file that is now at the path).
    private static FileStream Confirm(FileStream stream, string full, Node? before)
    {
        if (before is null) return stream;
        var opened = LookAt(stream.SafeFileHandle);
        var now = Look(full, out _);
        bool same = opened.Kind == FileKind.Regular && now.Kind == FileKind.Regular && opened.Device == now.Device && opened.Inode == now.Inode
            && (before.Value.Kind == FileKind.Missing || (before.Value.Device == opened.Device && before.Value.Inode == opened.Inode));
        if (same) return stream;
        stream.Dispose();
        throw new NotRegularFileException(Describe(full, now.Kind) ?? $"{full} was replaced while it was opened");
    }

    private readonly record struct Node(FileKind Kind, ulong Device, ulong Inode);

    private static Node Look(string path, out int error)
    {
        var buffer = new byte[StatxBytes];
        error = 0;
        try
        {
            if (Statx(AtCurrentDirectory, path, AtSymlinkNoFollow, WantTypeModeOwnerAndInode, buffer) == 0) return Read(buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fallback(path);
        }
        error = Marshal.GetLastPInvokeError();
        // A missing file, or a file where a folder of the path should be: opening says which.
        return new Node(FileKind.Missing, 0, 0);
    }

    private static Node LookAt(SafeFileHandle handle)
    {
        var buffer = new byte[StatxBytes];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, WantTypeModeOwnerAndInode, buffer) == 0) return Read(buffer);
            return new Node(FileKind.Missing, 0, 0);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static Node Fallback(string path) => new(KindOf(path) == FileKind.Link ? FileKind.Link : FileKind.Missing, 0, 0);

    private static Node Read(byte[] statx)
    {
        // The fields are in the machine's byte order.
        ushort mode = BitConverter.ToUInt16(statx, 28);
        ulong inode = BitConverter.ToUInt64(statx, 32);
        ulong device = ((ulong)BitConverter.ToUInt32(statx, 136) << 32) | BitConverter.ToUInt32(statx, 140);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Socket,
        };
        return new Node(kind, device, inode);
    }

    /// <summary>
    /// Asks the system to put a folder's entries on disk, so that a rename in it outlives a power cut; a no-op
    /// where the C library cannot be called. Failures are ignored: the rename itself has happened.
    /// </summary>
    internal static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int descriptor = OpenFolder(folder, ReadOnlyCloseOnExec);
            if (descriptor < 0) return;
            _ = Fsync(descriptor);
            _ = Close(descriptor);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // O_RDONLY | O_CLOEXEC, the same on every Linux architecture.
    private const int ReadOnlyCloseOnExec = 0x80000;

    [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFolder(string path, int flags);

    [LibraryImport("libc.so.6", EntryPoint = "fsync")]
    private static partial int Fsync(int descriptor);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int descriptor);

    // statx has one layout on every Linux architecture, unlike stat.
    [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, [Out] byte[] buffer);
}

/// <summary>A file larger than the game will read for its purpose.</summary>
public sealed class FileTooLargeException(long size, long limit)
    : IOException($"the file is {size} bytes, larger than {limit} bytes")
{
    /// <summary>The size found (at least the limit plus one).</summary>
    public long Size { get; } = size;

    /// <summary>The most bytes allowed.</summary>
    public long Limit { get; } = limit;
}

using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>
/// Counts every mouse button press and release as the windowing library receives them. The window library
/// reads the buttons once a frame, so a press and release that land between two frames (a touchpad tap, a
/// quick click on a slow frame) show as nothing; with these counts the host still sees the click. The
/// library's button callback is reached through the symbol table of its shared object and chained, so its
/// own handling is untouched. Where that cannot be done (another platform, a stripped library) nothing
/// changes.
/// </summary>
internal static unsafe class NativeMouseButtons
{
    private const int Buttons = 8;
    private static readonly int[] Presses = new int[Buttons];
    private static readonly int[] Releases = new int[Buttons];
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    private static readonly string[] Needed = ["IsMouseButtonPressed", "IsMouseButtonReleased", "glfwSetMouseButtonCallback"];
    private static Task<(Dictionary<string, ulong>? Symbols, string? Why)>? reading;

    /// <summary>True once the counts are being kept.</summary>
    public static bool Installed { get; private set; }

    /// <summary>
    /// Starts reading the library's symbol table on a worker, so the window's thread does not wait for the
    /// file while it opens the window; <see cref="Install"/> takes the result.
    /// </summary>
    public static void ReadAhead()
    {
        if (!Installed && OperatingSystem.IsLinux()) reading ??= Task.Run(ReadSymbols);
    }

    /// <summary>Chains the counter in front of the library's button callback; returns why it could not, or null.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "only on Linux";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)) return "the window library is not loaded";
        var (symbols, why) = reading?.GetAwaiter().GetResult() ?? ReadSymbols();
        reading = null;
        if (symbols is null) return why;
        if (symbols.Count < 3) return "the window library has no symbol table";
        nint pressed = NativeLibrary.GetExport(handle, "IsMouseButtonPressed"), released = NativeLibrary.GetExport(handle, "IsMouseButtonReleased");
        // Two exports must agree on where the library sits, or the file is not the one loaded.
        long origin = pressed - (long)symbols["IsMouseButtonPressed"];
        if (released - (long)symbols["IsMouseButtonReleased"] != origin) return "the library file does not match the one loaded";
        var set = (delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            (origin + (long)symbols["glfwSetMouseButtonCallback"]);
        void* window = Raylib.GetWindowHandle();
        if (window is null) return "no window";
        previous = set(window, &OnButton);
        Installed = true;
        return null;
    }

    /// <summary>The presses and releases of a button since the last call, and starts counting afresh.</summary>
    public static (int Presses, int Releases) Take(int button)
    {
        if ((uint)button >= Buttons) return (0, 0);
        var taken = (Presses[button], Releases[button]);
        Presses[button] = Releases[button] = 0;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if ((uint)button < Buttons)
        {
            if (action == 1) Presses[button]++;
            else if (action == 0) Releases[button]++;
        }
        if (previous is not null) previous(window, button, action, mods);
    }

    private static (Dictionary<string, ulong>? Symbols, string? Why) ReadSymbols()
    {
        string? file = LibraryFile();
        if (file is null) return (null, "the window library's file was not found");
        try
        {
            return (ElfSymbols.Read(file, Needed), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (null, $"cannot read {file}: {e.Message}");
        }
    }

    private static string? LibraryFile()
    {
        foreach (var candidate in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"),
            Path.Combine(AppContext.BaseDirectory, "libraylib.so"),
        })
        {
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>Reads symbol values from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    /// <summary>The values of the named symbols the file's symbol table holds (missing names are left out).</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        byte[] elf = File.ReadAllBytes(path);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (entrySize < 64 || sectionTable <= 0 || sectionTable + (long)entrySize * count > elf.Length) throw new InvalidDataException("bad section table");
        for (int s = 0; s < count; s++)
        {
            var header = span.Slice((int)(sectionTable + (long)s * entrySize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue; // a symbol table
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count || offset + size > elf.Length) throw new InvalidDataException("bad symbol table");
            var strings = span.Slice((int)(sectionTable + (long)link * entrySize), 64);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            long stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > elf.Length) throw new InvalidDataException("bad string table");
            var text = span.Slice((int)stringsAt, (int)stringsSize);
            for (long at = offset; at + 24 <= offset + size; at += 24)
            {
                var symbol = span.Slice((int)at, 24);
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (name <= 0 || name >= text.Length) continue;
                int end = text[name..].IndexOf((byte)0);
                if (end <= 0) continue;
                string n = System.Text.Encoding.ASCII.GetString(text.Slice(name, end));
                if (names.Contains(n)) found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
        }
        return found;
    }
}

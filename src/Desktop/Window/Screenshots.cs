using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>Saves what has been drawn this frame as PNG, by the same atomic replace as every file the game writes.</summary>
internal static unsafe class Screenshots
{
    /// <summary>Saves the frame drawn so far (call before the frame is presented); returns whether it was saved.</summary>
    public static bool Save(string path, DebugLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The library would write the file itself in place and through a link; it encodes, we write.
            if (Encode(image) is not { } png)
            {
                log.Warning($"could not save a screenshot to {path}: the picture could not be encoded");
                return false;
            }
            AtomicFile.WriteAllBytes(path, png);
            log.Info($"screenshot saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not save a screenshot to {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return false;
    }

    private static byte[]? Encode(Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    /// <summary>A fresh file name in a folder: screenshot-001.png, -002, ...</summary>
    public static string NextPath(string folder)
    {
        for (int i = 1; ; i++)
        {
            string path = Path.Combine(folder, $"screenshot-{i:000}.png");
            if (!File.Exists(path)) return path;
        }
    }
}

using NightShift.Platform;
using Raylib_cs;

namespace NightShift.Desktop;

/// <summary>Saves what has been drawn this frame as PNG.</summary>
internal static class Screenshots
{
    /// <summary>Saves the frame drawn so far (call before the frame is presented); returns whether it was saved.</summary>
    public static bool Save(string path, DebugLog log)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path))
            {
                log.Info($"screenshot saved to {path}");
                return true;
            }
            log.Warning($"could not save a screenshot to {path}");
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

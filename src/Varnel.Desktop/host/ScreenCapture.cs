using Raylib_cs;

namespace Varnel.Desktop.Host;

/// <summary>Saves what is on screen now, before the buffers swap.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Whether a picture can go to <paramref name="path"/>: its folder must exist (only the file is
    /// made, never folders) and the name must not be a folder itself. Checked before the window opens.
    /// </summary>
    public static bool CanWrite(string path, out string? error)
    {
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (Directory.Exists(full)) error = $"--screenshot {path} is a folder";
            else if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) error = $"--screenshot: the folder {dir} does not exist";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            error = $"--screenshot {path} is not a usable path ({e.Message})";
        }
        return error == null;
    }

    public static bool Save(string path)
    {
        // The batch may still hold the last quads.
        Rlgl.DrawRenderBatchActive();
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        try
        {
            // The screen may be read with its alpha from the last blend; a picture should be opaque.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            return Raylib.ExportImage(img, full);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}

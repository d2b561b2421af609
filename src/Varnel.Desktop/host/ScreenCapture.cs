using Raylib_cs;

namespace Varnel.Desktop.Host;

/// <summary>Saves what is on screen now, before the buffers swap.</summary>
public static class ScreenCapture
{
    public static bool Save(string path)
    {
        // The batch may still hold the last quads.
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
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

using System.Runtime.InteropServices;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// Two GL calls the library does not expose. Under the software rasteriser, work queued by draw calls
/// is only rasterised once it is flushed, so handing it over in pieces lets the rasteriser's threads
/// work while this thread is still preparing the rest of the frame.
/// </summary>
public static partial class GlQueue
{
    private static bool available = true;

    /// <summary>Starts the queued work without waiting for it.</summary>
    public static void Flush()
    {
        if (!available) return;
        try
        {
            GlFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    /// <summary>Waits until everything queued is drawn (the bench's phase timing only).</summary>
    public static void Finish()
    {
        if (!available) return;
        try
        {
            GlFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}

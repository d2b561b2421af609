using System.Runtime.InteropServices;

namespace Varnel.Desktop.Host;

/// <summary>
/// Bytes the C library's allocator has handed out and not had back: what the window library, the GL
/// driver and the sound device hold, apart from the managed heap. Only with the GNU C library; elsewhere NaN.
/// </summary>
public static partial class NativeHeap
{
    private static bool available = OperatingSystem.IsLinux();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 Info();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Gives the pages of the allocator's free blocks back to the system. The GL driver frees and
    /// allocates buffers all the time; the allocator keeps what it freed, resident, in holes it rarely
    /// reuses whole, so without this resident memory grows for as long as the game runs.
    /// </summary>
    public static void Trim()
    {
        if (!available) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
        }
    }

    /// <summary>Bytes in use in every arena, mapped blocks included, or NaN where that cannot be read.</summary>
    public static double InUseBytes() => Read(out var i) ? (double)i.UordBlks + i.HBlkHd : double.NaN;

    /// <summary>Bytes free inside the arenas: kept by the allocator, resident once touched, not given back.</summary>
    public static double FreeBytes() => Read(out var i) ? (double)i.FordBlks : double.NaN;

    private static bool Read(out MallInfo2 info)
    {
        info = default;
        if (!available) return false;
        try
        {
            info = Info();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return false;
        }
    }
}

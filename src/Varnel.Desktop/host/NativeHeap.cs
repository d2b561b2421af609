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

    /// <summary>Bytes in use in every arena, mapped blocks included, or NaN where that cannot be read.</summary>
    public static double InUseBytes()
    {
        if (!available) return double.NaN;
        try
        {
            var i = Info();
            return (double)i.UordBlks + i.HBlkHd;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return double.NaN;
        }
    }
}

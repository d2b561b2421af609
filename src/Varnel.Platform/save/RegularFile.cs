using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Varnel.Platform.Save;

/// <summary>
/// Reads a file only when it is a regular file of a bounded size. A pipe or a device under the
/// save's name would block the start for ever or fill the memory; opening without blocking and
/// asking the opened file whether it can seek tells them apart without trusting the name.
/// </summary>
internal static class RegularFile
{
    public enum Outcome
    {
        Read,
        Missing,
        NotRegular,
        TooLarge,
    }

    public static Outcome TryRead(string path, long maxBytes, out byte[] bytes)
    {
        bytes = [];
        if (Directory.Exists(path)) return Outcome.NotRegular;
        if (!File.Exists(path)) return Outcome.Missing;
        using var fs = Open(path);
        if (!fs.CanSeek) return Outcome.NotRegular;
        long length = fs.Length;
        if (length > maxBytes) return Outcome.TooLarge;
        bytes = new byte[length];
        fs.ReadExactly(bytes);
        return Outcome.Read;
    }

    private static FileStream Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw new IOException($"cannot open {path} (error {Marshal.GetLastPInvokeError()})");
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    // Linux values, the same on every architecture it runs on.
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

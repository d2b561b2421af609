using System.Runtime.InteropServices;
using System.Text;

namespace Varnel.Desktop.Host;

/// <summary>
/// Writes the save's temporary file straight through the C library, so the save writer allocates
/// nothing per write. Linux on x64 and arm64 only, where the open flags below hold; <see cref="Create"/>
/// gives null elsewhere and the runtime's own way is used.
/// </summary>
public sealed unsafe partial class LinuxNewFile
{
    private const int WriteOnly = 0x1, CreateIt = 0x40, Exclusive = 0x80, CloseOnExec = 0x80000;
    /// <summary>Read and write for all, less the umask: what the runtime's file streams create.</summary>
    private const int Mode = 0x1B6;
    private const int Interrupted = 4;

    // The writer thread names the same file each time: its bytes are made once.
    private string? lastPath;
    private byte[] lastPathBytes = [];

    private LinuxNewFile() { }

    public static NewFileWriter? Create()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture is not (Architecture.X64 or Architecture.Arm64)) return null;
        return new LinuxNewFile().Write;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint WriteBytes(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    public void Write(string path, ReadOnlySpan<byte> contents)
    {
        if (!ReferenceEquals(path, lastPath))
        {
            lastPathBytes = Encoding.UTF8.GetBytes(path + "\0");
            lastPath = path;
        }
        int fd;
        fixed (byte* p = lastPathBytes)
        {
            // Exclusive creation never follows a link planted under the name.
            do fd = Open(p, WriteOnly | CreateIt | Exclusive | CloseOnExec, Mode);
            while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        }
        if (fd < 0) throw Failure("create", path);
        try
        {
            fixed (byte* data = contents)
            {
                nint done = 0;
                while (done < contents.Length)
                {
                    nint n = WriteBytes(fd, data + done, contents.Length - done);
                    if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
                    if (n <= 0) throw Failure("write", path);
                    done += n;
                }
            }
            if (Sync(fd) != 0) throw Failure("flush", path);
        }
        finally
        {
            Close(fd);
        }
    }

    private static IOException Failure(string what, string path)
        => new($"could not {what} {path}: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
}

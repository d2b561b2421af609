using Microsoft.Win32.SafeHandles;

namespace Varnel.Desktop.Host;

/// <summary>
/// How long this process's threads stood ready to run but waited for a processor (the kernel's
/// run-queue delay per thread), so a frame that was long because the machine was busy says so. The
/// main thread apart from the rest (the rasteriser's threads, the runtime's). Reading allocates
/// nothing; the thread list is looked at again on <see cref="Refresh"/>. Linux only; elsewhere it
/// reads zeros and <see cref="Available"/> is false.
/// </summary>
public sealed class ThreadWaits : IDisposable
{
    // Made on the main thread, so this is the main thread's id.
    private readonly int mainId = CurrentThreadId();
    private SafeFileHandle?[] files = [];
    private int[] ids = [];
    private long[] before = [];

    public ThreadWaits()
    {
        Available = OperatingSystem.IsLinux() && File.Exists("/proc/self/task/" + mainId + "/schedstat");
        Refresh();
    }

    public bool Available { get; }

    /// <summary>Threads read.</summary>
    public int Threads => files.Length;

    /// <summary>Opens the threads started since the last look and drops those that ended.</summary>
    public void Refresh()
    {
        if (!Available) return;
        int[] now;
        try
        {
            now = Directory.GetDirectories("/proc/self/task").Select(d => int.TryParse(Path.GetFileName(d), out int id) ? id : 0).Where(id => id > 0).Order().ToArray();
        }
        catch (IOException)
        {
            return;
        }
        var nextFiles = new SafeFileHandle?[now.Length];
        var nextBefore = new long[now.Length];
        for (int i = 0; i < now.Length; i++)
        {
            int old = Array.IndexOf(ids, now[i]);
            if (old >= 0 && files[old] != null)
            {
                nextFiles[i] = files[old];
                nextBefore[i] = before[old];
                files[old] = null;
                continue;
            }
            try
            {
                nextFiles[i] = File.OpenHandle("/proc/self/task/" + now[i] + "/schedstat");
                nextBefore[i] = ReadWait(nextFiles[i]!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                nextFiles[i] = null;
            }
        }
        foreach (var f in files) f?.Dispose();
        files = nextFiles;
        ids = now;
        before = nextBefore;
    }

    /// <summary>
    /// The run-queue wait since the last call, in milliseconds: the main thread's, the other threads'
    /// added up, and the most any one other thread waited.
    /// </summary>
    public (double MainMs, double OthersMs, double MostMs) Take()
    {
        double main = 0, others = 0, most = 0;
        for (int i = 0; i < files.Length; i++)
        {
            var f = files[i];
            if (f == null) continue;
            long w = ReadWait(f);
            if (w < 0)
            {
                // A thread that ended reads nothing: closed now, since each failed read costs an
                // exception (about 480 B) every frame until the next refresh.
                f.Dispose();
                files[i] = null;
                continue;
            }
            double ms = (w - before[i]) / 1e6;
            before[i] = w;
            if (ids[i] == mainId) main = ms;
            else
            {
                others += ms;
                most = Math.Max(most, ms);
            }
        }
        return (main, others, most);
    }

    // The file is "run-ns wait-ns slices"; the second number is the wait.
    private static long ReadWait(SafeFileHandle f)
    {
        Span<byte> buf = stackalloc byte[96];
        int n;
        try
        {
            n = RandomAccess.Read(f, buf, 0);
        }
        catch (IOException)
        {
            return -1;
        }
        return ParseWait(buf[..n]);
    }

    /// <summary>The second of the numbers in a schedstat line, or -1.</summary>
    public static long ParseWait(ReadOnlySpan<byte> line)
    {
        int field = 0;
        long value = 0;
        bool inNumber = false;
        foreach (byte b in line)
        {
            if (b is >= (byte)'0' and <= (byte)'9')
            {
                if (!inNumber && field == 1) value = 0;
                inNumber = true;
                if (field == 1) value = value * 10 + (b - '0');
            }
            else if (inNumber)
            {
                if (field == 1) return value;
                inNumber = false;
                field++;
            }
        }
        return inNumber && field == 1 ? value : -1;
    }

    private static int CurrentThreadId()
    {
        try
        {
            // "/proc/thread-self" names the calling thread's own folder.
            var target = new DirectoryInfo("/proc/thread-self").LinkTarget;
            return target != null && int.TryParse(Path.GetFileName(target), out int id) ? id : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        foreach (var f in files) f?.Dispose();
        files = [];
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;

namespace Varnel.Desktop.Host;

/// <summary>
/// Compiles the game's own methods on a background thread while the first frames run, so the first
/// sale, purchase or panel minutes into play does not stop a frame on the main thread to compile its
/// code. Stops when the window closes. VARNEL_WARMUP=off leaves compiling to first use, to compare.
/// </summary>
public sealed class MethodWarmup : IDisposable
{
    // The game, then what it calls most; the framework's own code comes precompiled.
    private static readonly string[] Assemblies = ["Varnel.Platform", "Varnel", "Varnel.Desktop", "Varnel.Bot", "Jitter2", "Raylib-cs"];
    private volatile bool stop;
    private readonly Thread thread;

    private MethodWarmup()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "method warm-up", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Methods compiled so far.</summary>
    public int Compiled { get; private set; }

    /// <summary>Seconds the whole pass took, NaN until it is done.</summary>
    public double Seconds { get; private set; } = double.NaN;

    public static MethodWarmup? Start()
    {
        if (Environment.GetEnvironmentVariable("VARNEL_WARMUP") == "off") return null;
        var w = new MethodWarmup();
        w.thread.Start();
        return w;
    }

    private void Run()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var name in Assemblies)
        {
            var asm = Array.Find(loaded, a => a.GetName().Name == name);
            if (asm == null) continue;
            foreach (var type in TypesOf(asm))
            {
                if (stop) return;
                // Open generic code is compiled per instantiation, which only use can say.
                if (type.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
                MethodBase[] methods;
                try
                {
                    methods = [.. type.GetMethods(all), .. type.GetConstructors(all)];
                }
                catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException)
                {
                    continue;
                }
                foreach (var m in methods)
                {
                    if (stop) return;
                    if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                    if ((m.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) != 0) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                        Compiled++;
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // A method that cannot be compiled ahead is compiled at its first call as before.
                    }
                }
            }
        }
        Seconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static IEnumerable<Type> TypesOf(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    public void Dispose()
    {
        stop = true;
        thread.Join(TimeSpan.FromSeconds(1));
    }
}

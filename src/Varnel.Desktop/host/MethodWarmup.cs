using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;

namespace Varnel.Desktop.Host;

/// <summary>
/// Compiles the game's own methods on a background thread while the first frames run, so the first
/// sale, purchase or panel minutes into play does not stop a frame on the main thread to compile its
/// code; first it paints the game's own pictures for the texture caches. Stops when the window
/// closes. VARNEL_WARMUP=off leaves compiling and painting to first use, to compare.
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

    /// <summary>Methods compiled in the first pass, over the assemblies' own non-generic types.</summary>
    public int PlainCompiled { get; private set; }

    /// <summary>Closed generic types and methods named by the game's code whose methods were compiled.</summary>
    public int GenericCompiled { get; private set; }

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
        Rendering.TextureCache.PaintAhead();
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var name in Assemblies)
        {
            var asm = Array.Find(loaded, a => a.GetName().Name == name);
            if (asm == null) continue;
            foreach (var type in TypesOf(asm))
            {
                if (stop) return;
                // Open generic code is compiled per instantiation, which only use can say.
                if (type.ContainsGenericParameters) continue;
                foreach (var m in MethodsOf(type, all))
                {
                    if (stop) return;
                    Prepare(m, []);
                }
            }
        }
        PlainCompiled = Compiled;
        // Then the instantiations the code names: a list or dictionary of one of the game's structs has
        // code of its own, which the framework's precompiled code does not hold and first use would compile.
        foreach (var name in Assemblies)
        {
            var asm = Array.Find(loaded, a => a.GetName().Name == name);
            if (asm == null) continue;
            foreach (var (type, method) in Instantiations(asm))
            {
                if (stop) return;
                if (type != null)
                {
                    // Instantiations over classes share code the framework ships compiled.
                    if (!OwnCode(type)) continue;
                    var args = type.GetGenericArguments().Select(a => a.TypeHandle).ToArray();
                    foreach (var m in MethodsOf(type, all))
                    {
                        if (stop) return;
                        if (m.IsGenericMethodDefinition) continue;
                        Prepare(m, args);
                    }
                    GenericCompiled++;
                }
                else if (method != null)
                {
                    if (!method.GetGenericArguments().Any(OwnCode) && !(method.DeclaringType is { } d && OwnCode(d))) continue;
                    var args = (method.DeclaringType?.GetGenericArguments() ?? []).Concat(method.GetGenericArguments()).Select(a => a.TypeHandle).ToArray();
                    Prepare(method, args);
                    GenericCompiled++;
                }
            }
        }
        Seconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    // Whether a generic instantiation has code of its own that the framework cannot have shipped: one
    // of these assemblies' structs among its arguments, at any depth.
    private static bool OwnCode(Type t) => t.IsGenericType ? t.GetGenericArguments().Any(OwnCode) : t.IsValueType && Array.IndexOf(Assemblies, t.Assembly.GetName().Name) >= 0;

    private static MethodBase[] MethodsOf(Type type, BindingFlags flags)
    {
        try
        {
            return [.. type.GetMethods(flags), .. type.GetConstructors(flags)];
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or NotSupportedException)
        {
            return [];
        }
    }

    private void Prepare(MethodBase m, RuntimeTypeHandle[] instantiation)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            // A call into the window library goes through a stub made at its first call.
            if (m is MethodInfo native)
            {
                try
                {
                    System.Runtime.InteropServices.Marshal.Prelink(native);
                    Compiled++;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Not in this build of the library: the call would fail the same way, later.
                }
            }
            return;
        }
        if ((m.MethodImplementationFlags & (MethodImplAttributes.Runtime | MethodImplAttributes.InternalCall)) != 0) return;
        try
        {
            if (instantiation.Length == 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle, instantiation);
            Compiled++;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A method that cannot be compiled ahead is compiled at its first call as before.
        }
    }

    /// <summary>The closed generic types and methods <paramref name="asm"/>'s code names (its type and method specifications).</summary>
    private static IEnumerable<(Type? Type, MethodBase? Method)> Instantiations(Assembly asm)
    {
        var (types, methods) = SpecCounts(asm);
        var module = asm.ManifestModule;
        for (int row = 1; row <= types; row++)
        {
            Type? t = null;
            try
            {
                t = module.ResolveType(0x1B000000 | row);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException)
            {
            }
            if (t is { IsGenericType: true, ContainsGenericParameters: false }) yield return (t, null);
        }
        for (int row = 1; row <= methods; row++)
        {
            MethodBase? m = null;
            try
            {
                m = module.ResolveMethod(0x2B000000 | row);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or BadImageFormatException or MissingMethodException)
            {
            }
            if (m is { ContainsGenericParameters: false }) yield return (null, m);
        }
    }

    private static unsafe (int Types, int Methods) SpecCounts(Assembly asm)
    {
        if (!asm.TryGetRawMetadata(out byte* blob, out int length)) return (0, 0);
        var reader = new MetadataReader(blob, length);
        return (reader.GetTableRowCount(TableIndex.TypeSpec), reader.GetTableRowCount(TableIndex.MethodSpec));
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

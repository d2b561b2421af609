/*
 * Finds the benchmarks by reflection, so a new IBenchmark class with a public parameterless
 * constructor needs no registration. The first argument picks one by exact name, or all, and the
 * rest go to Run. The exit code is 1 without arguments, 2 for an unknown name, otherwise 0 or the
 * relaunched child's own.
 */
using System.Reflection;
using Varnel.Bench;

// dotnet run -c Release --project bench/Varnel.Bench -- <name> [args]
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
{
    Console.WriteLine("usage: Varnel.Bench <benchmark> [args] | all");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-12} {b.Description}");
    return args.Length == 0 ? 1 : 0;
}

var chosen = args[0] == "all" ? benchmarks : benchmarks.Where(b => b.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; known: {string.Join(", ", benchmarks.Select(b => b.Name))}");
    return 2;
}
// A mixed choice stays in this process. The child finds the variable already set, which keeps it
// from relaunching itself again.
if (chosen.All(b => b.TiersUpAtOnce) && Environment.GetEnvironmentVariable(Relaunch.TieredVariable) == null)
{
    return Relaunch.TieredUpSelf(args);
}
if (!Stopwatch.IsHighResolution) Console.WriteLine("note: the stopwatch is not high resolution on this machine");
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}: {b.Description}");
    b.Run(args.Skip(1).ToArray());
}
return 0;

/*
 * Command-line entry that finds the benchmarks by reflection, then lists them or runs the one
 * named. Every concrete IBenchmark is constructed even for a listing, so each needs a public
 * parameterless constructor and should do its costly setup in Run.
 */
using System.Reflection;
using ArTolvik.Bench;

var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => !t.IsAbstract && typeof(IBenchmark).IsAssignableFrom(t))
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "list" or "--help" or "-h")
{
    Console.WriteLine("usage: ArTolvik.Bench NAME [--quick] | list");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-22} {b.Description}");
    // A missing name counts as a usage error (1), while an explicit request for the list succeeds
    // (0).
    return args.Length == 0 ? 1 : 0;
}

var bench = benchmarks.FirstOrDefault(b => b.Name == args[0]);
if (bench is null)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; try 'list'");
    return 2;
}

bool quick = args.Skip(1).Contains("--quick");
var summary = bench.Run(quick);
Console.WriteLine($"{bench.Name}: " + string.Join(' ', summary.Select(p => $"{p.Key}={p.Value}")));
return 0;

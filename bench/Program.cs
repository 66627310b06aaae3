/*
 * Finds the concrete IBench types in this assembly by reflection, then runs those named on the
 * command line in the order given, or all in ordinal name order. Each needs a parameterless
 * constructor.
 */
using System.Reflection;
using Aftermath.Bench;

// Comes before the benchmark lookup because StartupBench launches this program with this argument
// alone and times it.
if (args is [BareWindow.Argument]) return BareWindow.Run();

var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME [NAME ...] | --list | --all");
    return args.Length == 0 ? 2 : 0;
}
if (args[0] == "--list")
{
    foreach (var b in benches) Console.WriteLine($"{b.Name}\t{b.Description}");
    return 0;
}
var chosen = args[0] == "--all" ? benches : new List<IBench>();
if (args[0] != "--all")
{
    // Names are resolved before any benchmark runs, so one unknown name exits with 2 and measures
    // nothing.
    foreach (var name in args)
    {
        var bench = benches.FirstOrDefault(b => b.Name == name);
        if (bench is null)
        {
            Console.Error.WriteLine($"unknown benchmark '{name}'; --list shows them");
            return 2;
        }
        chosen.Add(bench);
    }
}
foreach (var bench in chosen) bench.Run(new BenchReport(bench.Name));
return 0;

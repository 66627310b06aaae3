/*
 * Parses the target, case count and seed, runs the cases through FuzzRun and prints the tallies to
 * standard output, with failure details on standard error. The count takes digits only, while the
 * seed may be negative.
 */
using System.Globalization;
using Aftermath.Fuzz;

// dotnet run -c Release --project tools/Fuzz -- TARGET COUNT SEED
if (args.Length != 3 || FuzzTarget.Named(args[0]) is not { } target
    || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
    || !int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
{
    Console.Error.WriteLine($"usage: Fuzz TARGET COUNT SEED, with TARGET one of {string.Join(", ", FuzzTarget.Names)}");
    return 2;
}
var run = FuzzRun.Run(target, count, seed);
Console.WriteLine($"fuzz.{target.Name}.cases {run.Cases}");
Console.WriteLine($"fuzz.{target.Name}.escaped {run.Escaped}");
Console.WriteLine($"fuzz.{target.Name}.hangs {run.Hangs}");
Console.WriteLine($"fuzz.{target.Name}.lost {run.Lost}");
Console.WriteLine($"fuzz.{target.Name}.refused {run.Refused}");
foreach (var failure in run.Failures) Console.Error.WriteLine(failure);
// Refusals are expected behaviour and do not fail the run; exit code 2 is kept for bad arguments.
return run.Escaped + run.Hangs + run.Lost == 0 ? 0 : 1;

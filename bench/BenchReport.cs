using System.Globalization;

namespace Aftermath.Bench;

/// <summary>Prints figures as "NAME.metric: value unit", one per line.</summary>
public sealed class BenchReport(string name)
{
    public void Figure(string metric, double value, string unit)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}.{metric}: {value:0.###} {unit}"));
}

namespace Aftermath.Bench;

/// <summary>One named benchmark; it prints its figures through the reporter.</summary>
public interface IBench
{
    string Name { get; }

    string Description { get; }

    void Run(BenchReport report);
}

/*
 * Runs a target's cases one after another and tallies the outcomes. Run takes a fixture, lets the
 * Mutator damage it and passes it to One, which executes the target on a new thread and sorts the
 * result into the counters; Note keeps the details of early failures. The counters are changed
 * only by the calling thread, after it has waited for the case.
 */
namespace Aftermath.Fuzz;

/// <summary>Runs seeded cases against a target, each on a thread of its own so a case that never ends is counted, not waited for.</summary>
public sealed class FuzzRun
{
    public static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(10);

    public int Cases { get; private set; }
    public int Escaped { get; private set; }
    public int Hangs { get; private set; }
    public int Lost { get; private set; }

    /// <summary>Cases the reader turned down with its clear error path (the rest it read as valid input).</summary>
    public int Refused { get; private set; }

    /// <summary>The first few failures, with the case number to run again.</summary>
    public List<string> Failures { get; } = new();

    public static FuzzRun Run(FuzzTarget target, int count, int seed)
    {
        var run = new FuzzRun();
        var mutator = new Mutator(seed);
        var fixtures = target.Fixtures();
        var root = Path.Combine(Path.GetTempPath(), $"aftermath-fuzz-{target.Name}-{Guid.NewGuid():N}");
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Fixtures take turns: with three, case 4 starts from fixture 1. All cases draw
                // from one random sequence, so repeating case 7 needs the same seed and a count of
                // at least 8.
                var input = mutator.Mutate(fixtures[i % fixtures.Count]);
                var scratch = Path.Combine(root, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(scratch);
                run.One(target, input, scratch, i);
                // A hung case may still hold files here, so a failed delete must not stop the run;
                // the whole root is tried again at the end.
                try { Directory.Delete(scratch, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        finally
        {
            // With a count of 0 the root was never created, and the resulting
            // DirectoryNotFoundException is caught as an IOException.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return run;
    }

    private void One(FuzzTarget target, byte[] input, string scratch, int index)
    {
        Cases++;
        string? problem = null;
        Exception? escaped = null;
        bool refused = false;
        // The 64 MiB stack (64 << 20 bytes) leaves room for deeply nested input, since a stack
        // overflow would end the process uncaught. A background thread cannot keep the process
        // alive after a hang.
        var thread = new Thread(() =>
        {
            try { problem = target.Run(input, scratch, out refused); }
            catch (Exception e) { escaped = e; }
        }, 64 << 20) { IsBackground = true };
        thread.Start();
        if (!thread.Join(CaseLimit))
        {
            Hangs++;
            Note(index, "did not end within " + CaseLimit.TotalSeconds + " s", input);
            // Leave without reading the captured results, which the running thread could still
            // change.
            return;
        }
        // Counted apart from the verdict: a refused input that was not kept aside adds to both
        // Refused and Lost.
        if (refused) Refused++;
        if (escaped is not null)
        {
            Escaped++;
            Note(index, escaped.GetType().Name + ": " + escaped.Message + " at " + escaped.StackTrace?.Split('\n').FirstOrDefault()?.Trim(), input);
        }
        else if (problem is not null)
        {
            Lost++;
            Note(index, problem, input);
        }
    }

    private void Note(int index, string what, byte[] input)
    {
        // Counting goes on after ten notes. Only the first 600 bytes are shown, so a longer input
        // has to be regenerated from its seed.
        if (Failures.Count < 10) Failures.Add($"case {index}: {what} (input {Convert.ToBase64String(input.AsSpan(0, Math.Min(input.Length, 600)))})");
    }
}

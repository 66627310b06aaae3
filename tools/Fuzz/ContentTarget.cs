using Aftermath.Engine;

namespace Aftermath.Fuzz;

/// <summary>Content files (templates and settings assets): any damage gives a ContentException naming the file, nothing else.</summary>
public sealed class ContentTarget : FuzzTarget
{
    private static readonly string[] Files = ["GameSettings.json", "LumoIDHolder.json", "Templates/Fx/CoinBurst.json", "Templates/Fx/ProgressBar.json", "Templates/Fx/WaitIcon.json"];

    public override string Name => "content";

    // Fixture n is file n of the list; the case damages it and leaves the others whole.
    public override IReadOnlyList<byte[]> Fixtures() => [.. Files.Select((file, i) => (byte[])[(byte)i, .. File.ReadAllBytes(Source(file))])];

    private static string Source(string file) => Path.Combine(AppContext.BaseDirectory, "fixtures", "content", file);

    public override string? Run(byte[] input, string scratch, out bool refused)
    {
        refused = false;
        if (input.Length == 0) return null;
        int damaged = input[0] % Files.Length;
        for (int i = 0; i < Files.Length; i++)
        {
            var target = Path.Combine(scratch, Files[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (i == damaged) File.WriteAllBytes(target, input[1..]);
            else File.Copy(Source(Files[i]), target);
        }
        File.WriteAllText(Path.Combine(scratch, "build.json"), """{ "scenes": [] }""");
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink(), RethrowHookExceptions = true });
        // Make sure the game's and the SDK's kinds are there to be named.
        _ = typeof(GameSettings);
        _ = typeof(LumoxSDK.LumoIDHolder);
        var problems = new ContentStore(scratch).CheckAll();
        refused = problems.Count > 0;
        foreach (var problem in problems)
            if (problem.File.Length == 0) return "a content error names no file: " + problem.Message;
        return null;
    }
}

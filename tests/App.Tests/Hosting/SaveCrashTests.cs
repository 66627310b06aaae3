using System.Diagnostics;
using System.Text;
using Aftermath.Engine;

namespace App.Tests.Hosting;

/// <summary>
/// The game as a process: killed while it plays and writes (purchases and sales going on), asked to stop, started on
/// a damaged preferences file or without --data-dir; it always leaves a readable save behind and starts again from it.
/// </summary>
public class SaveCrashTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void KillingTheGameWhileItWritesItsSaveLeavesAValidRecord()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "aftermath-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, FilePreferenceStore.FileName);
        // A large value of someone else's makes each write of the file last long enough to be cut short.
        File.WriteAllText(file, $$"""{ "strings": { "padding": "{{new string('x', 16 << 20)}}" } }""");
        try
        {
            // The same folder each time: every run starts over what the killed one left, half-written temporary file
            // included. A kill lands before, during or after a write's rename as it happens; runs go on until two of
            // them have cut a write short.
            int cutShort = 0;
            var saved = new HashSet<string>();
            for (int run = 0; run < 10 && cutShort < 2; run++)
            {
                using var child = StartGame(dataDir, out var output);
                try
                {
                    // The level runs and its save has reached the disk once.
                    Assert.True(SpinWait.SpinUntil(() => child.HasExited || FileHoldsSave(file), Patience), "no save was written: " + output);
                    Assert.False(child.HasExited, "the game ended by itself: " + output);
                    // Then the moment a later write begins: its temporary file is there, the rename not yet done.
                    Assert.True(SpinWait.SpinUntil(() => File.Exists(file + ".tmp"), Patience), "the game stopped writing: " + output);
                }
                finally
                {
                    child.Kill(entireProcessTree: true);
                    child.WaitForExit(10_000);
                }
                if (File.Exists(file + ".tmp")) cutShort++;

                using var prefs = new FilePreferenceStore(dataDir);
                Assert.Null(prefs.LoadWarning);
                var record = JsonUtils.FromJson<SaveData>(prefs.GetString("save_data"));
                Assert.NotNull(record);
                Assert.True(record!.levels.ContainsKey(1));
                Assert.InRange(prefs.GetInt("current_scene"), 1, 3); // headless play may have finished the level
                // Nothing an earlier run saved is lost.
                var now = record.levels.SelectMany(l => l.Value.entities.Select(e => $"{l.Key}/{e.id}")).ToHashSet();
                Assert.Superset(saved, now);
                saved = now;
                Assert.Equal(16 << 20, prefs.GetString("padding").Length);
            }
            Assert.True(cutShort > 0, "no kill landed during a write");
            Assert.Empty(Directory.GetFiles(dataDir, "*.corrupt-*"));
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(new byte[] { 0xFF })]
    [InlineData(new byte[] { (byte)'\\', (byte)'u', (byte)'d', (byte)'8', (byte)'0', (byte)'0' })]
    public void OneBadByteInThePreferencesStartsTheGameWithAWarningAndTheFileKeptAside(byte[] inString)
    {
        string dataDir = NewFolder();
        byte[] damaged = [.. "{\"strings\":{\"k\":\""u8, .. inString, .. "\"}}"u8];
        File.WriteAllBytes(Path.Combine(dataDir, FilePreferenceStore.FileName), damaged);
        try
        {
            using var child = StartGame(["--headless", "--frames", "30", "--data-dir", dataDir, "--scene", "1"], null, out var output);
            Assert.True(child.WaitForExit(60_000), "the game did not end: " + output);
            child.WaitForExit();
            Assert.True(child.ExitCode == 0, "exit " + child.ExitCode + ": " + output);
            Assert.Contains("warning: preferences file", output.ToString());
            Assert.Equal(damaged, File.ReadAllBytes(Path.Combine(dataDir, FilePreferenceStore.FileName + ".corrupt-1")));
            using var prefs = new FilePreferenceStore(dataDir);
            Assert.Null(prefs.LoadWarning);
            Assert.Equal(1, prefs.GetInt("current_scene"));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public void AskedToStopTheGameSavesWhereItStoodAndEndsCleanly()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // SIGTERM is how Unix asks a process to stop
        string dataDir = NewFolder();
        string file = Path.Combine(dataDir, FilePreferenceStore.FileName);
        try
        {
            using var child = StartGame(dataDir, out var output);
            Assert.True(SpinWait.SpinUntil(() => child.HasExited || FileHoldsSave(file), Patience), "no save was written: " + output);
            using (var kill = Process.Start("kill", ["-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(child.WaitForExit(30_000), "the game did not stop: " + output);
            child.WaitForExit();
            Assert.True(child.ExitCode == 0, "exit " + child.ExitCode + ": " + output);
            Assert.Contains("frames headless", output.ToString());
            Assert.False(File.Exists(file + ".tmp"));
            using var prefs = new FilePreferenceStore(dataDir);
            Assert.Null(prefs.LoadWarning);
            Assert.NotNull(JsonUtils.FromJson<SaveData>(prefs.GetString("save_data")));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutDataDirTheGameKeepsItsFilesInTheUsersDataFolder(bool absoluteXdg)
    {
        if (!OperatingSystem.IsLinux()) return; // the XDG rules are the Linux ones
        string home = NewFolder();
        string xdg = Path.Combine(home, "xdg");
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = absoluteXdg ? xdg : "relative/xdg" };
        try
        {
            using var child = StartGame(["--headless", "--frames", "5", "--scene", "1"], environment, out var output);
            Assert.True(child.WaitForExit(60_000), "the game did not end: " + output);
            child.WaitForExit();
            Assert.True(child.ExitCode == 0, "exit " + child.ExitCode + ": " + output);
            string expected = absoluteXdg ? Path.Combine(xdg, "Aftermath") : Path.Combine(home, ".local", "share", "Aftermath");
            Assert.True(File.Exists(Path.Combine(expected, FilePreferenceStore.FileName)), "no preferences in " + expected + ": " + output);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    private static string NewFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "aftermath-process-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    // Autoplay buys every upgrade it can afford and collects every reward, so kills land among purchases and sales.
    private static Process StartGame(string dataDir, out StringBuilder output)
        => StartGame(["--headless", "--autoplay", "--data-dir", dataDir, "--scene", "1"], null, out output);

    private static Process StartGame(string[] args, Dictionary<string, string>? environment, out StringBuilder output)
    {
        var appDll = typeof(Aftermath.App.Hosting.AppRunner).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(appDll);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new()) start.Environment[name] = value;
        var child = Process.Start(start)!;
        var log = new StringBuilder();
        void Keep(object _, DataReceivedEventArgs e)
        {
            if (e.Data is null) return;
            lock (log) if (log.Length < 4000) log.AppendLine(e.Data);
        }
        child.OutputDataReceived += Keep;
        child.ErrorDataReceived += Keep;
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        output = log;
        return child;
    }

    // The file is replaced by a rename, so a read sees a whole version of it.
    private static bool FileHoldsSave(string file)
    {
        try
        {
            return File.Exists(file) && File.ReadAllText(file).Contains("\"save_data\"");
        }
        catch (IOException)
        {
            return false;
        }
    }
}

using System.Diagnostics;
using Aftermath.Engine;

namespace App.Tests.Hosting;

/// <summary>A game killed in the middle of its saves leaves a readable save behind.</summary>
public class SaveCrashTests
{
    [Theory(Skip = "build scene 1 is not a level yet")]
    [InlineData(700)]
    [InlineData(1300)]
    [InlineData(2100)]
    public void KillingTheGameDuringSavesLeavesAValidRecord(int killAfterMs)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "aftermath-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var appDll = typeof(Aftermath.App.Hosting.AppRunner).Assembly.Location;
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { appDll, "--headless", "--data-dir", dataDir, "--scene", "1" }) start.ArgumentList.Add(arg);
            using var child = Process.Start(start)!;
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            Thread.Sleep(killAfterMs);
            Assert.False(child.HasExited, "the game should still be running its level");
            child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);

            using var prefs = new FilePreferenceStore(dataDir);
            Assert.Null(prefs.LoadWarning);
            var text = prefs.GetString("save_data");
            Assert.NotEqual(string.Empty, text);
            var record = JsonUtils.FromJson<SaveData>(text);
            Assert.NotNull(record);
            Assert.True(record!.levels.ContainsKey(1));
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }
}

using Aftermath.App.Hosting;
using Aftermath.Engine;

namespace App.Tests.Hosting;

public class GameWorldJobsTests
{
    // The save manager hands the building of its text to the world's background jobs; run inline, every save of a
    // player's game held up the frame it was made in.
    [Fact]
    public void ThePlayersWorldRunsBackgroundJobsOffTheFrameThread()
    {
        var options = WorldSetup.Options(Path.GetTempPath(), new MemoryPreferenceStore());
        int jobThread = Environment.CurrentManagedThreadId;
        using var done = new ManualResetEventSlim();
        options.BackgroundJobs.Run(() =>
        {
            jobThread = Environment.CurrentManagedThreadId;
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, jobThread);
    }
}

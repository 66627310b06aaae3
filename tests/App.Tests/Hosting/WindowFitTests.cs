using Aftermath.App.Hosting;

namespace App.Tests.Hosting;

public class WindowFitTests
{
    [Theory]
    // A 1080-pixel screen is too short for the phone shape: it shrinks to 90 % of the height and stays 9:16.
    [InlineData(720, 1280, 1920, 1080, 547, 972)]
    [InlineData(720, 1280, 1280, 1024, 518, 922)]
    // Room enough: the size asked for.
    [InlineData(720, 1280, 2560, 1600, 720, 1280)]
    // A narrow screen limits by its width.
    [InlineData(720, 1280, 600, 2000, 540, 960)]
    // A monitor that reports no size keeps the size, and a tiny one never goes below the window's smallest size.
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(720, 1280, 200, 300, 180, 320)]
    public void TheDefaultWindowFitsTheMonitorInItsShape(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowFit.Fit(width, height, monitorWidth, monitorHeight, 180, 320));
    }

    [Fact]
    public void TheFittedWindowIsCentredOnItsMonitor()
    {
        Assert.Equal((1920 + 686, 54), WindowFit.Centre(547, 972, 1920, 0, 1920, 1080));
    }
}

/*
 * Starts the scene in a fresh headless host, once with --cheats and once without, and reads the
 * cheat flag from the game settings.
 */
using Aftermath.App.Cli;
using Aftermath.App.Hosting;
using Aftermath.Engine;

namespace App.Tests.Hosting;

public class CheatsOptionTests
{
    private static bool CheatsInARunWith(params string[] args)
    {
        var options = CommandLine.Parse(args).Options;
        using var host = new HeadlessHost();
        Assert.Null(WorldSetup.LoadStartScene(host.World, options, out _));
        host.World.MakeCurrent();
        return GameSettings.Instance!.enableCheats;
    }

    [Fact]
    public void TheOptionTurnsCheatsOnForItsRunOnly()
    {
        // The run with the option goes first, so a flag that leaked into later runs fails the
        // second check.
        Assert.True(CheatsInARunWith("--cheats"));
        Assert.False(CheatsInARunWith()); // the shipped settings keep them off
    }
}

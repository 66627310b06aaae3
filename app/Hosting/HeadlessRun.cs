using Aftermath.App.Audio;
using Aftermath.App.Autoplay;
using Aftermath.App.Cli;
using Aftermath.Engine;

namespace Aftermath.App.Hosting;

/// <summary>Runs the world without a window at the host's fixed frame delta, for servers, scripts and CI.</summary>
internal static class HeadlessRun
{
    /// <summary>
    /// Steps the world until the game quits or the frame limit; <paramref name="sound"/> is the silent output already
    /// attached (so that what the first scene started on loading is counted), else one is attached here.
    /// </summary>
    public static int Run(HeadlessHost host, AppOptions options, TextWriter output, SilentAudioBackend? sound = null)
    {
        using var stop = new StopSignal();
        var world = host.World;
        if (options.Frames is null) output.WriteLine("aftermath: running headless until the game quits (Ctrl+C stops; --frames N stops after N frames)");
        var stats = options.Stats ? new FrameStats(output) : null;
        if (sound is null)
        {
            sound = new SilentAudioBackend();
            AudioMixer.For(world).AddOutput(sound);
        }
        int frame = 0;
        while (!world.QuitRequested && !stop.Requested && !(frame >= options.Frames))
        {
            // In a build without generated towns nothing loads after the last rebuild: an autoplay that has played it is done.
            if (options.Autoplay && Autoplayer.GameFinished(world))
            {
                output.WriteLine($"aftermath: autoplay finished the last level ({world.Scenes.ActiveScene.name})");
                break;
            }
            stats?.BeginUpdate();
            host.Step();
            stats?.EndUpdate();
            stats?.EndFrame();
            frame++;
        }
        stats?.Summary();
        // Told beside the recording it sums up; a plain run stays at its one closing line.
        if (options.AudioDumpPath is not null && sound.Plays.Count > 0) output.WriteLine($"aftermath: sounds started (silent): {sound.Summary()}");
        output.WriteLine($"aftermath: ran {frame} frames headless ({world.Clock.unscaledTime:0.##} s of game time)");
        return ExitCodes.Ok;
    }
}

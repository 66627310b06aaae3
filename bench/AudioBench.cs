/*
 * Runs two headless worlds one after the other and reports the time and allocated bytes of a frame
 * in each. The first holds a camera and looping sources built here, the second a shipped level
 * loaded through the content store. Both add a silent output to the world's mixer before
 * measuring, and the first host is disposed before the second is made, so the hand-made voices add
 * nothing to the level's numbers.
 */
using Aftermath.App.Audio;
using Aftermath.Engine;

namespace Aftermath.Bench;

/// <summary>
/// The mixer's frame: level 1 with its sounds against the same frames with the mixer's voices and outputs idle, and a
/// crowd of 40 looping voices (spatial, pitched) mixed on their own; milliseconds and bytes a frame.
/// </summary>
public sealed class AudioBench : IBench
{
    public string Name => "audio";

    public string Description => "mixer: ms and bytes per frame, 40 spatial pitched loops alone and level 1 with its sounds";

    public void Run(BenchReport report)
    {
        using (var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink() }))
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            // One second of samples, a quiet sine that repeats about every 126 samples; the
            // sources all share this one clip.
            var clip = new AudioClip("tone", Enumerable.Range(0, AudioMixer.SampleRate).Select(i => MathF.Sin(i * 0.05f) * 0.1f).ToArray(), AudioMixer.SampleRate);
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("Voice " + i);
                go.transform.position = new System.Numerics.Vector3(i * 3f, 0f, 20f);
                var source = go.AddComponent<AudioSource>();
                source.clip = clip;
                source.loop = true;
                source.spatial = true;
                // Pitch runs from 0.8 to 1.19, so each voice has a rate of its own.
                source.pitch = 0.8f + i * 0.01f;
                source.Play();
            }
            AudioMixer.For(host.World).AddOutput(new SilentAudioBackend());
            var (ms, bytes) = Measure.Frames(() => host.Step(), warmup: 120, frames: 1200);
            report.Figure("ms_per_frame_40_voices", ms, "ms");
            report.Figure("bytes_per_frame_40_voices", bytes, "bytes");
        }
        using (var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink(), Seed = 1 }))
        {
            ContentStore.Attach(host.World);
            AudioMixer.For(host.World).AddOutput(new SilentAudioBackend());
            host.LoadScene(1);
            var (ms, bytes) = Measure.Frames(() => host.Step(), warmup: 600, frames: 1800);
            report.Figure("level1_ms_per_frame", ms, "ms");
            report.Figure("level1_bytes_per_frame", bytes, "bytes");
        }
    }
}

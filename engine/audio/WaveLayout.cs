namespace Aftermath.Engine;

/// <summary>Where a WAV file's samples begin, how many frames of how many 16-bit channels it holds, and their rate.</summary>
public readonly record struct WaveLayout(long DataOffset, int Frames, int Channels, int Frequency);

namespace Aftermath.Engine;

/// <summary>One clip starting on the mixer: what, how (one-shot, play or loop), on which bus, and when (unscaled seconds).</summary>
public readonly record struct AudioPlay(AudioClip Clip, AudioPlayKind Kind, AudioBus Bus, float Volume, float Pitch, float Time);

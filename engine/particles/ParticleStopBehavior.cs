namespace Aftermath.Engine;

/// <summary>What <see cref="ParticleSystem.Stop"/> does with particles already emitted.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Emission stops; live particles play out.</summary>
    StopEmitting,
    /// <summary>Emission stops and every particle is removed.</summary>
    StopEmittingAndClear,
}

namespace Aftermath.Engine;

/// <summary>
/// A small seeded generator of each particle system's own, so that effects never draw from (and never shift)
/// the game's random sequence.
/// </summary>
internal struct ParticleRandom(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next01()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / 16777216f);
    }
}

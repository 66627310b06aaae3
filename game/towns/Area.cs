/*
 * Holds a ground rectangle by its edges and derives its middle, size, inset copy and point test
 * from them.
 */
namespace Aftermath.Towns;

/// <summary>A rectangle on the ground, x by z.</summary>
internal readonly record struct Area(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float CenterX => (MinX + MaxX) / 2f;
    public float CenterZ => (MinZ + MaxZ) / 2f;
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;

    public Area Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);

    /// <summary>
    /// Points on the edge count as inside, and a negative margin tightens the test.
    /// </summary>
    public bool Contains(float x, float z, float margin = 0f)
        => x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;
}

using System.Numerics;

namespace Aftermath.App.Rendering;

/// <summary>
/// The one crossing from the engine's left-handed world (x right, y up, z forward) into Raylib's right-handed one.
/// The crossing mirrors z: every position and direction has its z negated, and a transform M becomes S·M·S with
/// S = diag(1, 1, -1), which is again a proper rotation and scale, so triangle winding and the sense of turns survive.
/// A camera at the origin looking along engine +z then looks along Raylib -z (Raylib's natural forward) with engine +x
/// on the right of the screen, which is what a player of the engine's scenes expects.
/// </summary>
internal static class Handedness
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>
    /// The engine's local-to-world matrix mirrored into Raylib space and kept in System.Numerics' row-vector form
    /// (p' = p·N, as <see cref="Vector3.Transform(Vector3, Matrix4x4)"/> reads it): the transpose of <see cref="ModelMatrix"/>.
    /// </summary>
    public static Matrix4x4 RowMatrix(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>
    /// The engine's local-to-world matrix (System.Numerics, row vectors: p' = p·M, translation in M41..M43) as the
    /// column-vector matrix Raylib draws with. Mirroring gives N = S·M·S, that is N[i,j] = s[i]·s[j]·M[i,j] with
    /// s = (1, 1, -1, 1); Raylib's matrix holds the transpose, so N[j,i] is written at [i,j] below.
    /// </summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);
}

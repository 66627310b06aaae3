namespace Aftermath.Engine;

/// <summary>
/// Draws one primitive shape in one colour, placed, turned and scaled by its transform. Before scaling, the cube is
/// 1 unit on each side, the sphere 1 across, the cylinder and capsule 2 tall and 1 across, all centred on the origin;
/// the plane is 10 by 10 units, lying flat and facing up.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveType primitive = PrimitiveType.Cube;
    public Color color = Color.white;
    public bool castShadows = true;
}

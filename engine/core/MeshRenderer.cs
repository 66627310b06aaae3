namespace Aftermath.Engine;

/// <summary>Draws one primitive shape in one colour, scaled by its transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    public PrimitiveType primitive = PrimitiveType.Cube;
    public Color color = Color.white;
    public bool castShadows = true;
}

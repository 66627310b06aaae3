namespace Aftermath.Engine;

public enum LightType
{
    Directional,
    Point,
}

/// <summary>A light; the renderer shades with the first directional light it finds.</summary>
public sealed class Light : MonoBehaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.47f, 0.52f);
}

using Aftermath.Engine;

namespace IdleFramework;

/// <summary>A named stage record placed in a scene; it has no behaviour of its own.</summary>
public sealed class StageController : MonoBehaviour
{
    [SerializeField] private string? id = null;
    [SerializeField] private string? title = null;
    [SerializeField] private string? prefix = null;

    public string? Id => id;
    public string? Title => title;
    public string? Prefix => prefix;
}

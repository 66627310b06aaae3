using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Gives a scene object the stable id (a GUID authored with the scene) under which the save records know it.</summary>
public sealed class Entity : MonoBehaviour
{
    [SerializeField] private string id = string.Empty;

    public string Id => id;
}

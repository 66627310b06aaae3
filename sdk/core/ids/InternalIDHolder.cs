using Aftermath.Engine;

namespace LumoxSDK;

/// <summary>Where modules look up their identifiers and keys: a category names a module holder, an id one value in it.</summary>
public abstract class InternalIDHolder : MonoBehaviour
{
    public abstract T? GetID<T>(string category, string id);
}

using Aftermath.Engine;

namespace LumoxSDK;

/// <summary>The kind registry's companion: puts one component of a kind on a new child object named after the kind.</summary>
public static class ModuleObjectFactory
{
    /// <summary>The component's creation step runs before this returns (the parent is live and active).</summary>
    public static Component CreateModule(Type kind, Transform parent)
    {
        var go = new GameObject(kind.FullName ?? kind.Name);
        go.transform.SetParent(parent, false);
        return go.AddComponent(kind);
    }
}

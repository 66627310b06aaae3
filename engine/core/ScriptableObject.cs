namespace Aftermath.Engine;

/// <summary>A data object stored as an asset (settings, ID tables), loaded by name through <see cref="Resources"/>.</summary>
public abstract class ScriptableObject : Object
{
    public static T CreateInstance<T>() where T : ScriptableObject, new() => new();
}

namespace Aftermath.Engine;

/// <summary>An image known by its resource name; the app draws it from content/sprites/NAME.png when that exists.</summary>
public sealed class Sprite : Object
{
    public Sprite(string resourceName) => name = resourceName;
}

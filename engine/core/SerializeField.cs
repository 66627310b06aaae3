namespace Aftermath.Engine;

/// <summary>Marks a private field as designer-set: scene and template files may set it by its field name.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute
{
}

namespace Aftermath.Engine;

/// <summary>
/// Marks a private field as designer-set: scene and template files may set it by its field name, or by
/// <see cref="Key"/> when the content format names it otherwise (the interface kinds' "m_Text", "m_SizeDelta", ...).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField(string? key = null) : Attribute
{
    /// <summary>The name content files give the field, when it is not the field's own.</summary>
    public string? Key { get; } = key;
}

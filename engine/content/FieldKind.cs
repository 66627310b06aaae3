namespace Aftermath.Engine;

/// <summary>How a content value is read into a field of some kind; see <see cref="FieldShape"/>.</summary>
internal enum FieldKind
{
    String,
    Bool,
    Enum,
    Number,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    LayerMask,
    Guid,
    Reference,
    Array,
    List,
    Dictionary,
    /// <summary>Anything else: a kind with an implicit conversion, plain data with fields of its own, or refused.</summary>
    Other,
}

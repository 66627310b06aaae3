using System.Collections.Concurrent;

namespace Aftermath.Engine;

/// <summary>
/// What the loader needs to know of a field's kind, worked out once per kind: a town sets tens of thousands of
/// values, and asking the type system the same questions for each was most of a scene's load.
/// </summary>
internal sealed class FieldShape
{
    private static readonly ConcurrentDictionary<Type, FieldShape> Cache = new();

    private FieldShape(Type declared)
    {
        Declared = declared;
        var underlying = Nullable.GetUnderlyingType(declared);
        Type = underlying ?? declared;
        // A nullable value, or a reference to an engine object, may be left empty; code reads a null name, list or
        // settings block as a bug of its own, long after loading, inside a frame.
        NullAllowed = underlying is not null || (!declared.IsValueType && typeof(Object).IsAssignableFrom(declared));
        Kind = KindOf(Type);
        if (Kind == FieldKind.Enum)
        {
            EnumNames = System.Enum.GetNames(Type);
            EnumValues = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var name in EnumNames) EnumValues[name] = System.Enum.Parse(Type, name);
        }
        if (Kind == FieldKind.Array) Element = Type.GetElementType();
        else if (Kind == FieldKind.List) Element = Type.GetGenericArguments()[0];
        TypeCode = System.Type.GetTypeCode(Type);
    }

    /// <summary>The field's kind as declared (Nullable&lt;T&gt; included).</summary>
    public Type Declared { get; }

    /// <summary>The kind values are read as: the declared one, or T of a Nullable&lt;T&gt;.</summary>
    public Type Type { get; }

    public FieldKind Kind { get; }

    public TypeCode TypeCode { get; }

    public bool NullAllowed { get; }

    /// <summary>The element kind of an array or list.</summary>
    public Type? Element { get; }

    public string[]? EnumNames { get; }

    /// <summary>Each enum name's boxed value, so a name read needs no parse.</summary>
    public Dictionary<string, object>? EnumValues { get; }

    public static FieldShape Of(Type type) => Cache.TryGetValue(type, out var shape) ? shape : Cache.GetOrAdd(type, static t => new FieldShape(t));

    private static FieldKind KindOf(Type t)
    {
        if (t == typeof(string)) return FieldKind.String;
        if (t == typeof(bool)) return FieldKind.Bool;
        if (t.IsEnum) return FieldKind.Enum;
        if (t.IsPrimitive || t == typeof(decimal)) return FieldKind.Number;
        if (t == typeof(System.Numerics.Vector3)) return FieldKind.Vector3;
        if (t == typeof(System.Numerics.Vector2)) return FieldKind.Vector2;
        if (t == typeof(System.Numerics.Vector4)) return FieldKind.Vector4;
        if (t == typeof(System.Numerics.Quaternion)) return FieldKind.Quaternion;
        if (t == typeof(Color)) return FieldKind.Color;
        if (t == typeof(LayerMask)) return FieldKind.LayerMask;
        if (t == typeof(System.Guid)) return FieldKind.Guid;
        if (typeof(Object).IsAssignableFrom(t)) return FieldKind.Reference;
        if (t.IsArray) return FieldKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        if (ValueReader.IsDictionary(t)) return FieldKind.Dictionary;
        return FieldKind.Other;
    }
}

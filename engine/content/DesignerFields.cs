using System.Collections.Concurrent;
using System.Reflection;

namespace Aftermath.Engine;

/// <summary>
/// The designer-set fields of a kind: public instance fields and private ones marked <see cref="SerializeField"/>,
/// including those of base classes, by field name (a derived class's field hides a base field of the same name).
/// </summary>
internal static class DesignerFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static Dictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var level = t; level is not null && level != typeof(object) && !IsEngineBase(level); level = level.BaseType)
        {
            foreach (var field in level.GetFields(flags))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute))) continue;
                bool designer = field.IsPublic || field.IsDefined(typeof(SerializeField));
                if (!designer || fields.ContainsKey(field.Name)) continue;
                fields[field.Name] = field;
            }
        }
        return fields;
    });

    private static bool IsEngineBase(Type t)
        => t == typeof(Object) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(MonoBehaviour) || t == typeof(ScriptableObject);
}

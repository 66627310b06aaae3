using System.Collections.Concurrent;
using System.Reflection;

namespace Aftermath.Engine;

/// <summary>
/// The designer-set values of a kind, by name: public instance fields and private ones marked <see cref="SerializeField"/>,
/// including those of base classes (a derived class's member hides a base member of the same name); for the engine's
/// own kinds that keep no serialized private fields, also their public properties with a public getter and setter
/// (a collider's size, a rigid body's mass).
/// </summary>
internal static class DesignerFields
{
    // Values an engine component derives from others or gains while it runs; copying them onto a fresh copy would
    // start motion or fight the values they derive from.
    private static readonly HashSet<string> NotCopied = new(StringComparer.Ordinal)
    {
        "destination", "velocity", "isStopped", "normalizedValue", "offsetMin", "offsetMax",
    };

    private static readonly ConcurrentDictionary<Type, Dictionary<string, DesignerMember>> Cache = new();

    public static Dictionary<string, DesignerMember> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var members = new Dictionary<string, DesignerMember>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var engine = typeof(Object).Assembly;
        for (var level = t; level is not null && level != typeof(object) && !IsEngineBase(level); level = level.BaseType)
        {
            foreach (var field in level.GetFields(flags))
            {
                // [NonSerialized] is a flag of the field itself (the flag is marked obsolete along with the old
                // formatters, but it is how the attribute is stored); asking for it as an attribute was slow at a start.
#pragma warning disable SYSLIB0050
                if ((field.Attributes & FieldAttributes.NotSerialized) != 0) continue;
#pragma warning restore SYSLIB0050
                var serialized = field.GetCustomAttribute<SerializeField>();
                if (field.IsPublic || serialized is not null) members.TryAdd(serialized?.Key ?? field.Name, new DesignerMember(field));
            }
            // A kind that keeps its data in serialized fields is set through them; its properties are code API
            // (a slider's value property notifies listeners, which must not run while an object is being built).
            if (level.Assembly != engine || level.GetFields(flags).Any(f => !f.IsPublic && f.IsDefined(typeof(SerializeField)))) continue;
            foreach (var property in level.GetProperties(flags))
            {
                if (property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0) continue;
                members.TryAdd(property.Name, new DesignerMember(property, copied: !NotCopied.Contains(property.Name)));
            }
        }
        return members;
    });

    private static bool IsEngineBase(Type t)
        => t == typeof(Object) || t == typeof(Component) || t == typeof(Behaviour) || t == typeof(MonoBehaviour) || t == typeof(ScriptableObject);
}

/*
 * Builds a copy in two passes, because a member may refer to an object anywhere in the tree.
 * CopyTree walks parents first, making the objects and components and recording each original with
 * its counterpart; CopyMembers then fills the components through DesignerFields, using those
 * records to redirect references. CopyValue recurses into lists, arrays, dictionaries and plain
 * data. CopyAsset needs only the second pass, with a map that holds just the asset itself.
 */
using System.Collections;

namespace Aftermath.Engine;

/// <summary>
/// Copies a live object tree by its designer fields: objects, transforms, components and their enabled flags,
/// lists and nested plain data deep-copied, references into the tree remapped to the copy, content-bound listeners
/// re-bound to the copy's targets. Runtime-only fields and code-added listeners start fresh, as in a newly built object.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Returns each original game object with its copy, the root included.
    /// </summary>
    public static Dictionary<GameObject, GameObject> Copy(World world, GameObject original, Transform? parent)
    {
        var objects = new Dictionary<GameObject, GameObject>();
        var components = new Dictionary<Component, Component>();
        CopyTree(world, original, parent, objects, components);
        // One map serves references to game objects and components alike; transforms are in it
        // too, as CopyTree records them among the components.
        var remap = new Dictionary<Object, Object>();
        foreach (var (from, to) in objects) remap[from] = to;
        foreach (var (from, to) in components) remap[from] = to;
        // Runs only once the map is complete: a component on the root may refer to one on the last
        // child, and would keep pointing at the original if that child had no copy yet.
        foreach (var (from, to) in components)
            if (from is not Transform) CopyMembers(from, to, remap);
        return objects;
    }

    /// <summary>A new asset of the same kind and name with the same designer values (references to other objects are kept).</summary>
    public static ScriptableObject CopyAsset(ScriptableObject original)
    {
        var copy = (ScriptableObject)Activator.CreateInstance(original.GetType())!;
        copy.name = original.name + "(Clone)";
        // An asset that refers to itself ends up referring to its copy.
        var remap = new Dictionary<Object, Object> { [original] = copy };
        CopyMembers(original, copy, remap);
        return copy;
    }

    private static void CopyTree(World world, GameObject original, Transform? parent, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new GameObject(original.name, world, asTemplate: false) { tag = original.tag, layer = original.layer };
        objects[original] = copy;
        if (parent is not null) copy.transform.SetParent(parent, false);
        var from = original.transform;
        copy.transform.SetLocalPositionAndRotation(from.localPosition, from.localRotation);
        copy.transform.localScale = from.localScale;
        if (!original.activeSelf) copy.SetActive(false);
        components[from] = copy.transform;
        foreach (var c in original.components)
        {
            // The new object brings its own transform, mapped above. A destroyed component gets no
            // entry, so a reference to it still leads to the original.
            if (c is Transform || c.IsDestroyed) continue;
            var added = world.AddComponent(copy, (Component)Activator.CreateInstance(c.GetType())!);
            // DesignerFields stops its walk at Behaviour, so CopyMembers would not carry this
            // flag.
            if (c is Behaviour b) ((Behaviour)added).enabled = b.enabled;
            components[c] = added;
        }
        for (int i = 0; i < from.childCount; i++) CopyTree(world, from.GetChild(i).gameObject, copy.transform, objects, components);
    }

    /// <summary>
    /// Both objects must be of the same type, since the members are looked up on the source alone
    /// and then set on the target.
    /// </summary>
    private static void CopyMembers(object from, object to, Dictionary<Object, Object> remap)
    {
        foreach (var member in DesignerFields.Of(from.GetType()).Values)
        {
            if (!member.Copied) continue;
            if (member.IsEvent)
            {
                var source = member.Get(from);
                if (source is null) continue;
                // An event the constructor made is kept and added to. A listener whose target lies
                // outside the copied tree keeps that target.
                var target = member.Get(to) ?? Activator.CreateInstance(member.Type)!;
                foreach (var call in PersistentListeners.Of(source))
                    PersistentListeners.Add(target, call.WithTarget(remap.GetValueOrDefault(call.Target, call.Target)));
                member.Set(to, target);
                continue;
            }
            // A member skipped here keeps what the copy's constructor gave it.
            if (!IsCopyable(member.Type)) continue;
            member.Set(to, CopyValue(member.Get(from), remap));
        }
    }

    /// <summary>The kinds content can set: what a copy carries over.</summary>
    private static bool IsCopyable(Type t)
    {
        // Containers are judged by what they hold: List<int[]> leads to int[], then int, and
        // passes. For a dictionary only the value type is asked about, as CopyValue reuses the
        // keys.
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Object).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsCopyable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(t.GetGenericArguments()[0]);
        if (ValueReader.IsDictionary(t)) return IsCopyable(t.GetGenericArguments()[1]);
        return t.IsValueType || ValueReader.IsPlainData(t);
    }

    /// <summary>
    /// The map knows engine objects only, so a list held by two fields becomes two separate lists.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<Object, Object> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case Object o:
                return remap.GetValueOrDefault(o, o);
            case string:
                return value;
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(CopyValue(item, remap));
                return newList;
            case IDictionary dictionary when ValueReader.IsDictionary(value.GetType()):
                var newDictionary = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry entry in dictionary) newDictionary.Add(entry.Key, CopyValue(entry.Value, remap));
                return newDictionary;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || !ValueReader.IsPlainData(type)) return value;
        // A struct was boxed as a copy when it was read, so writing into that box leaves the
        // original alone. Its skipped members therefore keep their source values, while a class
        // instance has those from its constructor.
        var clone = type.IsValueType ? value : Activator.CreateInstance(type)!;
        foreach (var member in DesignerFields.Of(type).Values)
        {
            if (!member.Copied || !IsCopyable(member.Type)) continue;
            member.Set(clone, CopyValue(member.Get(value), remap));
        }
        return clone;
    }
}

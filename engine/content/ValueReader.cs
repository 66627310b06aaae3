/*
 * Fills objects from JSON in two tiers. SetFields matches each JSON member to a designer field,
 * then tries the quick tier: TryReadPlain converts common values and Within checks their bounds,
 * with no place built for messages. What the quick tier declines goes to SetRead, which binds
 * event listeners or calls Read, checks the range and sets the field; Read recurses through lists,
 * dictionaries and nested data, and comes back to SetFields for plain structs and classes. Prepare
 * runs the matching and the quick tier ahead of time, and the component form of ApplyFields
 * replays its result. Problems in the data surface as ContentException carrying the file and
 * place, while the static caches are concurrent dictionaries keyed by type.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// Converts the JSON values of a content file into field values: numbers, bools, strings, enums by name,
/// vectors as arrays, euler rotations, colours, layer masks, lists, nested plain classes, references and event bindings.
/// </summary>
internal sealed class ValueReader(IReferenceResolver refs, string file)
{
    /// <summary>
    /// Builds the exception without throwing it. Callers write "throw Fail(...)", which also lets
    /// the call stand in expressions and after a switch where the compiler wants the path to end.
    /// </summary>
    public ContentException Fail(ContentPlace place, string problem) => new(file, place.ToString(), problem);

    /// <summary>Sets every member of <paramref name="data"/> except <paramref name="reserved"/> on the matching designer field.</summary>
    public void ApplyFields(object target, JsonElement data, ContentPlace place, ReadOnlySpan<string> reserved = default)
        => SetFields(target, data, place, null, reserved);

    /// <summary>
    /// As <see cref="ApplyFields(object, JsonElement, ContentPlace, ReadOnlySpan{string})"/> for a component, whose place
    /// in messages also names its object's path and its kind; <paramref name="record"/> also lists every value set, in
    /// the order set, for a template's plan.
    /// </summary>
    public void ApplyFields(Component target, JsonElement data, ContentPlace place, string objectPath, ReadOnlySpan<string> reserved,
        List<(Component Target, DesignerMember Member, JsonElement Value)>? record, PreparedFields.Field[]? prepared = null)
    {
        // Without a prepared array the JSON is matched here and now. With one, data and reserved
        // are not looked at again, so the array must come from Prepare with the same kind, entry
        // and reserved names.
        if (prepared is null)
        {
            SetFields(target, data, place, objectPath, reserved, record);
            return;
        }
        // Looked up and converted elsewhere, as the loop below would; the rest is read as it reads it.
        ContentPlace? described = null;
        // Runs in the order Prepare met the members, which is file order. That matters when a
        // setter depends on a value set earlier, and when a name appears twice, as the later value
        // then wins.
        foreach (var field in prepared)
        {
            // Recorded before the value is set, as in SetFields, so both routes give a plan the
            // same list. The elements still belong to their JsonDocument, which must not be
            // disposed while the plan uses them, unless they were cloned.
            record?.Add((target, field.Member, field.Value));
            // The plain route passes the parts of a place and builds one only if the setter
            // refuses. The full route needs a place up front, so the component's place is made
            // once and shared by its later fields.
            if (field.IsPlain) SetPlain(target, field.Member, field.Plain, field.Key, place, objectPath);
            else SetRead(target, field.Member, field.Value, (described ??= Described(place, objectPath, target)).Member(field.Key));
        }
    }

    /// <summary>
    /// A component entry's members in order for a component of <paramref name="kind"/>, each plain value converted as
    /// <see cref="SetFields"/> would; null when a member is no field of the kind, which the load reports itself.
    /// Reads nothing but the data and the kind, so any thread may make it.
    /// </summary>
    public static PreparedFields.Field[]? Prepare(Type kind, JsonElement data, ReadOnlySpan<string> reserved)
    {
        // The alternate lookup finds a field by a span of characters, so no string is made for
        // each member name. It throws if the dictionary's comparer cannot compare spans.
        var byName = DesignerFields.Of(kind).GetAlternateLookup<ReadOnlySpan<char>>();
        var prepared = new List<PreparedFields.Field>();
        // One buffer serves the whole loop and is overwritten as it goes. What outlives an
        // iteration is therefore the dictionary's own key string, not the name span.
        Span<char> buffer = stackalloc char[MemberNames.BufferLength];
        foreach (var member in data.EnumerateObject())
        {
            var name = MemberNames.Of(member, buffer);
            if (MemberNames.IsOneOf(name, reserved)) continue;
            // One unknown member gives up the whole entry. Passing the null on to ApplyFields
            // sends the entry through SetFields, which meets the same member and throws with its
            // place and a suggestion, neither of which can be made here.
            if (!byName.TryGetValue(name, out var key, out var field)) return null;
            // A false result is not an error here: the field is kept with its raw JSON, and
            // SetRead converts it or reports it once there is a target and a place.
            bool plain = IsPlainFor(field, member.Value, out var value);
            prepared.Add(new PreparedFields.Field(field, key, member.Value, plain, value));
        }
        return [.. prepared];
    }

    /// <summary>Whether a value is set as it is read, without naming its place: plain, surely right for its field, within its bounds.</summary>
    private static bool IsPlainFor(DesignerMember field, JsonElement value, out object? plain)
    {
        plain = null;
        // Events are ruled out first because they need listeners bound on a target. A number
        // outside its bounds also gives false: with a range of 1 to 10, the value 12 is read,
        // fails Within, and goes to the full read, where CheckRange throws the message.
        return !field.IsEvent && TryReadPlain(value, field.Shape, out plain) && (field.Range is null || Within(plain, field.Range));
    }

    /// <summary>
    /// Shared by both ApplyFields forms. A null objectPath means the target is not a component, or
    /// is data nested in one, and then the entry's place is used as it is.
    /// </summary>
    private void SetFields(object target, JsonElement data, ContentPlace entry, string? objectPath, ReadOnlySpan<string> reserved,
        List<(Component Target, DesignerMember Member, JsonElement Value)>? record = null)
    {
        // A town sets tens of thousands of values that are all fine, so its places are only made when used.
        ContentPlace? described = null;
        ContentPlace Place() => described ??= Described(entry, objectPath, target);
        // Checked before enumerating, since EnumerateObject on a list, number or null throws
        // InvalidOperationException with no word of the file or place.
        if (data.ValueKind != JsonValueKind.Object) throw Fail(Place(), $"expected an object but found {Describe(data)}");
        var fields = DesignerFields.Of(target.GetType());
        var byName = fields.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> buffer = stackalloc char[MemberNames.BufferLength];
        foreach (var member in data.EnumerateObject())
        {
            var name = MemberNames.Of(member, buffer);
            if (MemberNames.IsOneOf(name, reserved)) continue;
            // Unlike Prepare, an unknown name ends the load of this target here. Members before it
            // have already been set, so a target whose load threw is only partly filled.
            if (!byName.TryGetValue(name, out var key, out var field))
                throw Fail(Place().Member(member.Name), $"{target.GetType().Name} has no designer field '{member.Name}'{NameHints.Suggest(member.Name, fields.Keys)}");
            // The cast holds because only the Component form of ApplyFields passes a record; the
            // form for other objects leaves it null.
            record?.Add(((Component)target, field, member.Value));
            // Uses the dictionary's key in places rather than the span, which the next member may
            // overwrite. The call to Place() sits only on the full route, so an entry made up of
            // plain values never builds one.
            if (IsPlainFor(field, member.Value, out var plain)) SetPlain(target, field, plain, key, entry, objectPath);
            else SetRead(target, field, member.Value, Place().Member(key));
        }
    }

    /// <summary>The place of a target's values: the entry's own, or for a component also its object's path and its kind.</summary>
    private static ContentPlace Described(ContentPlace entry, string? objectPath, object target)
        => objectPath is null ? entry : entry.Component(objectPath, target.GetType().Name);

    /// <summary>
    /// Sets a value that has already been converted and range checked, so the only failure left is
    /// the field itself refusing it.
    /// </summary>
    private void SetPlain(object target, DesignerMember field, object? plain, string key, ContentPlace entry, string? objectPath)
    {
        try
        {
            // Argument and invalid operation errors from the setter are taken as bad content and
            // reported with the place. Other exceptions pass through unchanged, as they do in
            // SetRead.
            field.Set(target, plain);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw Fail(Described(entry, objectPath, target).Member(key), $"{target.GetType().Name} refused the value: {e.Message}");
        }
    }

    /// <summary>A value read in full, naming its place in any message: listeners bound, references found, lists made.</summary>
    private void SetRead(object target, DesignerMember field, JsonElement data, ContentPlace fieldPlace)
    {
        if (field.IsEvent)
        {
            // An event the target already has is kept and the file's listeners are added to it;
            // one is created only where the field is null.
            var evt = field.Get(target) ?? Activator.CreateInstance(field.Type)
                ?? throw Fail(fieldPlace, $"cannot create {field.Type.Name}");
            BindListeners(evt, data, fieldPlace);
            // Needed when the event was just created, because until then the target has no link to
            // it.
            field.Set(target, evt);
            return;
        }
        // Unlike the plain route this may give null, for a field whose shape allows it; CheckRange
        // lets null through.
        var value = Read(data, field.Type, fieldPlace);
        // Checked before the set, so a value out of bounds never reaches the field or any side
        // effect of its setter.
        if (field.Range is { } range) CheckRange(value, range, fieldPlace);
        try { field.Set(target, value); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw Fail(fieldPlace, $"{target.GetType().Name} refused the value: {e.Message}");
        }
    }

    /// <summary>
    /// The value of a plain JSON value that is surely right for its kind (a string, true or false, a known enum name,
    /// a finite number, a vector or colour of the right length), read without naming its place; false for anything
    /// else, which the full read turns into the value or into its message.
    /// </summary>
    public static bool TryReadPlain(JsonElement v, FieldShape shape, out object? value)
    {
        // False means either a bad value or a kind not handled here, such as a list, reference or
        // double; callers cannot tell which and must fall back to Read. Whatever is accepted here
        // has to match what Read would return, or a value would depend on the route it took.
        value = null;
        switch (shape.Kind)
        {
            case FieldKind.String:
                if (v.ValueKind != JsonValueKind.String) return false;
                value = v.GetString();
                return true;
            case FieldKind.Bool:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = v.ValueKind == JsonValueKind.True ? True : False;
                return true;
            case FieldKind.Enum:
                // Takes a single known name only. A combination such as "A, B" misses the table
                // and is left to ReadEnum.
                return v.ValueKind == JsonValueKind.String && shape.EnumValues!.TryGetValue(v.GetString()!, out value);
            case FieldKind.Number:
                if (v.ValueKind != JsonValueKind.Number) return false;
                // Only float and int are converted here. Other number types leave the inner
                // switch, return false and are read by ReadNumber.
                switch (shape.TypeCode)
                {
                    case TypeCode.Single:
                        float f = v.GetSingle();
                        // A number such as 1e39 is too large for a float and arrives as infinity;
                        // declining it lets Finite report the text as it was written.
                        if (!float.IsFinite(f)) return false;
                        value = f;
                        return true;
                    case TypeCode.Int32:
                        // False for fractions and for whole numbers beyond 32 bits, such as 1.5 or
                        // 3000000000. ReadNumber then fails on the same value and names the field.
                        if (!v.TryGetInt32(out int n)) return false;
                        value = n;
                        return true;
                }
                return false;
            case FieldKind.Vector3:
            {
                Span<float> n = stackalloc float[3];
                if (!TryNumbers(v, n, 3, out _)) return false;
                value = new Vector3(n[0], n[1], n[2]);
                return true;
            }
            case FieldKind.Vector2:
            {
                Span<float> n = stackalloc float[2];
                if (!TryNumbers(v, n, 2, out _)) return false;
                value = new Vector2(n[0], n[1]);
                return true;
            }
            // The file holds three angles, not the four parts of a quaternion, so a list of four
            // is declined here and refused by the full read.
            case FieldKind.Quaternion:
            {
                Span<float> n = stackalloc float[3];
                if (!TryNumbers(v, n, 3, out _)) return false;
                value = MathQ.Euler(n[0], n[1], n[2]);
                return true;
            }
            case FieldKind.Color:
            {
                if (v.ValueKind == JsonValueKind.String)
                {
                    var text = v.GetString()!;
                    // The '#' is asked for separately, so that other text TryParseHtml might
                    // accept is declined here just as ReadColor refuses it.
                    if (!text.StartsWith('#') || !Color.TryParseHtml(text, out var c)) return false;
                    value = c;
                    return true;
                }
                Span<float> n = stackalloc float[4];
                // The minimum is 3 and the span holds 4, so both [r, g, b] and [r, g, b, a] pass.
                // With three numbers count is 3 and alpha becomes 1.
                if (!TryNumbers(v, n, 3, out int count)) return false;
                value = new Color(n[0], n[1], n[2], count == 4 ? n[3] : 1f);
                return true;
            }
        }
        return false;
    }

    /// <summary>A list of <paramref name="min"/> to <paramref name="result"/>'s length finite numbers, or false.</summary>
    private static bool TryNumbers(JsonElement v, Span<float> result, int min, out int count)
    {
        // The length of result is the upper limit. On false some of result may already be
        // overwritten, so callers must use it only after true.
        count = 0;
        if (v.ValueKind != JsonValueKind.Array) return false;
        count = v.GetArrayLength();
        // Must come before the loop: it is what keeps result[i++] inside the span. For colours
        // (min 3, length 4) a list of 2 or 5 stops here.
        if (count < min || count > result.Length) return false;
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return false;
            float value = item.GetSingle();
            if (!float.IsFinite(value)) return false;
            result[i++] = value;
        }
        return true;
    }

    /// <summary>Whether a plainly read value keeps to a field's bounds (false sends it to the full read, which names the fault).</summary>
    public static bool Within(object? value, ContentRangeAttribute range) => value switch
    {
        float f => f >= range.Min && f <= range.Max,
        int n => n >= range.Min && n <= range.Max,
        Vector2 v => Within(v.X, range) && Within(v.Y, range),
        Vector3 v => Within(v.X, range) && Within(v.Y, range) && Within(v.Z, range),
        string or bool => true,
        _ => false,
    };

    /// <summary>
    /// Both ends belong to the range, and NaN fails because any comparison with it is false. The
    /// overload taking a place applies the same rule but throws.
    /// </summary>
    private static bool Within(float f, ContentRangeAttribute range) => f >= range.Min && f <= range.Max;

    public static bool IsEvent(Type t) => typeof(IBoundEvent).IsAssignableFrom(t);

    /// <summary>The T of a <see cref="GameEvent{T}"/> kind, or null.</summary>
    public static Type? EventArgumentType(Type? t)
    {
        // Walks up the base types, so an event class that derives from GameEvent<int> yields int
        // as well. Null tells MakeCall that the event has no argument to hand on.
        for (; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(GameEvent<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Finds the shape from the declared type. Loops over lists look it up once and call the
    /// private overload for each item instead.
    /// </summary>
    public object? Read(JsonElement v, Type declared, ContentPlace place) => Read(v, FieldShape.Of(declared), place);

    private object? Read(JsonElement v, FieldShape shape, ContentPlace place)
    {
        // Null is settled here for all kinds, so the readers below never receive a JSON null as
        // their own value, though items inside a list come back through this check one by one.
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!shape.NullAllowed) throw Fail(place, $"{Name(shape.Declared)} cannot be null");
            return null;
        }
        var t = shape.Type;
        // Kinds without a case leave the switch and get two more chances: an implicit conversion
        // from a simple value, then member by member filling as plain data.
        switch (shape.Kind)
        {
            case FieldKind.String: return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Kind(place, "a string", v);
            case FieldKind.Bool:
                return v.ValueKind switch { JsonValueKind.True => True, JsonValueKind.False => False, _ => throw Kind(place, "true or false", v) };
            case FieldKind.Enum: return ReadEnum(v, shape, place);
            case FieldKind.Number: return ReadNumber(v, shape, place);
            case FieldKind.Vector3: { Span<float> n = stackalloc float[3]; Numbers(v, place, 3, 3, "[x, y, z]", n); return new Vector3(n[0], n[1], n[2]); }
            case FieldKind.Vector2: { Span<float> n = stackalloc float[2]; Numbers(v, place, 2, 2, "[x, y]", n); return new Vector2(n[0], n[1]); }
            case FieldKind.Vector4: { Span<float> n = stackalloc float[4]; Numbers(v, place, 4, 4, "[x, y, z, w]", n); return new Vector4(n[0], n[1], n[2], n[3]); }
            case FieldKind.Quaternion: { Span<float> n = stackalloc float[3]; Numbers(v, place, 3, 3, "euler degrees [x, y, z]", n); return MathQ.Euler(n[0], n[1], n[2]); }
            case FieldKind.Color: return ReadColor(v, place);
            case FieldKind.LayerMask: return ReadLayerMask(v, place);
            case FieldKind.Guid:
                return v.ValueKind == JsonValueKind.String && Guid.TryParse(v.GetString(), out var g) ? g : throw Kind(place, "a GUID string", v);
            case FieldKind.Reference: return ReadReference(v, t, place);
            case FieldKind.Array: return ReadArray(v, shape.Element!, place);
            case FieldKind.List: return ReadList(v, t, place);
            case FieldKind.Dictionary: return ReadDictionary(v, t, place);
        }
        // Tried before plain data so that a struct can be written either way: a number or string
        // uses its operator, while an object has no matching source type and falls through to be
        // filled field by field.
        if (TryImplicit(v, t, place, out var converted)) return converted;
        if (IsPlainData(t))
        {
            // Starts from a default instance, so members the file leaves out keep what the
            // constructor gave them. A struct is boxed here, and the fields are set on that same
            // box, which is then returned.
            var instance = Activator.CreateInstance(t) ?? throw Fail(place, $"cannot create {Name(t)}");
            ApplyFields(instance, v, place);
            return instance;
        }
        throw Fail(place, $"fields of kind {Name(t)} cannot be set from content");
    }

    /// <summary>Structs, and classes marked [Serializable] or belonging to the engine (its settings modules), whose fields content can set.</summary>
    public static bool IsPlainData(Type t) => PlainData.GetOrAdd(t, static t => !typeof(Object).IsAssignableFrom(t)
        && (t.IsValueType || (t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null
            && (t.IsDefined(typeof(SerializableAttribute), false) || t.Assembly == typeof(Object).Assembly))));

    // Asked for every plain value a town reads; attribute lookups cost a microsecond each.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> PlainData = new();

    /// <summary>A kind that converts implicitly from a plain JSON value ("startSize": 2 for a range) takes that value.</summary>
    private bool TryImplicit(JsonElement v, Type t, ContentPlace place, out object? value)
    {
        value = null;
        // Lists and objects give no source type, so they can never reach an operator.
        Type? source = v.ValueKind switch
        {
            JsonValueKind.Number => typeof(float),
            JsonValueKind.String => typeof(string),
            JsonValueKind.True or JsonValueKind.False => typeof(bool),
            _ => null,
        };
        if (source is null) return false;
        // The return type is checked because op_Implicit also names conversions away from the
        // type. For a number, an operator taking float is preferred; only if there is none does
        // one taking int or double serve.
        var conversion = t.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .FirstOrDefault(m => m.Name == "op_Implicit" && m.ReturnType == t && m.GetParameters() is [var p] && p.ParameterType == source)
            ?? (source == typeof(float) ? t.GetMethods(BindingFlags.Public | BindingFlags.Static)
                .FirstOrDefault(m => m.Name == "op_Implicit" && m.ReturnType == t && m.GetParameters() is [var p] && (p.ParameterType == typeof(int) || p.ParameterType == typeof(double))) : null);
        if (conversion is null) return false;
        // The argument is read as the operator's own parameter type, so a value of 1.5 meant for
        // an int operator fails in ReadNumber with a proper message.
        value = conversion.Invoke(null, [Read(v, conversion.GetParameters()[0].ParameterType, place)]);
        return true;
    }

    /// <summary>
    /// Boxed once and returned for each bool read, which spares an allocation per value.
    /// </summary>
    private static readonly object True = true, False = false;

    private object ReadNumber(JsonElement v, FieldShape shape, ContentPlace place)
    {
        var t = shape.Type;
        // Checked ahead of the try because the getters throw InvalidOperationException on a value
        // that is not a number, and the catch below covers only FormatException.
        if (v.ValueKind != JsonValueKind.Number) throw Kind(place, "a number", v);
        try
        {
            switch (shape.TypeCode)
            {
                // The floating getters do not fail on numbers that are too large, so Finite looks
                // for infinity. The whole number getters throw FormatException instead, for
                // example for 300 read as a byte or 1.5 as an int.
                case TypeCode.Single: return Finite(v.GetSingle(), v, t, place);
                case TypeCode.Double: return Finite(v.GetDouble(), v, t, place);
                case TypeCode.Decimal: return v.GetDecimal();
                case TypeCode.Int32: return v.GetInt32();
                case TypeCode.Int64: return v.GetInt64();
                case TypeCode.Int16: return v.GetInt16();
                case TypeCode.Byte: return v.GetByte();
                case TypeCode.UInt32: return v.GetUInt32();
                case TypeCode.UInt64: return v.GetUInt64();
                case TypeCode.UInt16: return v.GetUInt16();
                case TypeCode.SByte: return v.GetSByte();
            }
        }
        catch (FormatException)
        {
            throw Fail(place, $"{v.GetRawText()} is not a whole number in the range of {Name(t)}");
        }
        // Reached when the type code has no case above; every case either returns or throws.
        throw Fail(place, $"fields of kind {Name(t)} cannot be set from content");
    }

    private object ReadEnum(JsonElement v, FieldShape shape, ContentPlace place)
    {
        var t = shape.Type;
        var names = shape.EnumNames!;
        if (v.ValueKind != JsonValueKind.String) throw Kind(place, $"a {Name(t)} name ({string.Join(", ", names)})", v);
        var text = v.GetString()!;
        // A single name ends here. What follows is for names joined by commas.
        if (shape.EnumValues!.TryGetValue(text, out var value)) return value;
        // Each part has to be a known name before Enum.Parse sees the text, because Enum.Parse
        // would also take digits: "3" is refused here instead of becoming the value 3. For "A, B"
        // both names are checked and Parse then combines their bits.
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
            if (!shape.EnumValues.ContainsKey(part))
                throw Fail(place, $"'{part}' is not a {Name(t)}; expected one of {string.Join(", ", names)}");
        return Enum.Parse(t, text);
    }

    /// <summary>Reads a list of <paramref name="min"/> to <paramref name="max"/> numbers into <paramref name="result"/>; returns how many.</summary>
    private int Numbers(JsonElement v, ContentPlace place, int min, int max, string shape, Span<float> result)
    {
        // The reporting twin of TryNumbers: same checks, but each failure throws. The caller's
        // span must hold at least max numbers, as only the count is checked against max.
        if (v.ValueKind != JsonValueKind.Array) throw Kind(place, shape, v);
        int count = v.GetArrayLength();
        if (count < min || count > max) throw Fail(place, $"expected {shape} but found {count} values");
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // The index goes into the place only when something is wrong, so [1, "a", 3] is
            // reported at item 1, counting from 0, and good lists build no extra places.
            if (item.ValueKind != JsonValueKind.Number) throw Kind(place.Index(i), "a number", item);
            float value = item.GetSingle();
            if (!float.IsFinite(value)) throw NotFinite(item, typeof(float), place.Index(i));
            result[i++] = value;
        }
        return count;
    }

    // The reader turns a number too large for the kind into infinity; no field means that.
    private object Finite(double value, JsonElement v, Type t, ContentPlace place)
        => double.IsFinite(value) ? (t == typeof(float) ? (object)(float)value : value) : throw NotFinite(v, t, place);

    /// <summary>
    /// Quotes the raw JSON text, since the converted value is already infinity and would not show
    /// what the file says.
    /// </summary>
    private ContentException NotFinite(JsonElement v, Type t, ContentPlace place) => Fail(place, $"{v.GetRawText()} is not a finite number in the range of {Name(t)}");

    /// <summary>Every number in the value (a vector's components, a struct's number fields) keeps to the field's bounds.</summary>
    public void CheckRange(object? value, ContentRangeAttribute range, ContentPlace place)
    {
        // The number and vector cases avoid reflection; other types drop to the code below. Null
        // passes, as there is no number to check.
        switch (value)
        {
            case null: return;
            case float f: Within(f, range, place); return;
            case double d: Within(d, range, place); return;
            case int n: Within(n, range, place); return;
            case long n: Within(n, range, place); return;
            case uint n: Within(n, range, place); return;
            case Vector2 v: Within(v.X, range, place); Within(v.Y, range, place); return;
            case Vector3 v: Within(v.X, range, place); Within(v.Y, range, place); Within(v.Z, range, place); return;
            case Vector4 v: Within(v.X, range, place); Within(v.Y, range, place); Within(v.Z, range, place); Within(v.W, range, place); return;
        }
        var type = value.GetType();
        // Strings and other reference types return without a check; only structs have their fields
        // looked at.
        if (!type.IsValueType) return;
        // Looks at public float and int fields, one level deep: a struct inside the struct is not
        // opened. The field's name is added to the place, so the message points at the number at
        // fault.
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (field.FieldType == typeof(float) || field.FieldType == typeof(int)) CheckRange(field.GetValue(value), range, place.Member(field.Name));
    }

    private void Within(double value, ContentRangeAttribute range, ContentPlace place)
    {
        // Written as a test for being inside, so NaN falls through to the throw. The message uses
        // the invariant culture, so a half prints as 0.5 on every machine, as it is written in
        // JSON.
        if (value >= range.Min && value <= range.Max) return;
        throw Fail(place, $"{value.ToString(CultureInfo.InvariantCulture)} is outside {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}, the values this field can hold");
    }

    private Color ReadColor(JsonElement v, ContentPlace place)
    {
        // Text and lists are the two accepted forms. The text form must start with '#', matching
        // TryReadPlain.
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHtml(v.GetString()!, out var c) && v.GetString()!.StartsWith('#') ? c : throw Fail(place, $"'{v.GetString()}' is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        if (v.ValueKind != JsonValueKind.Array) throw Kind(place, "a colour \"#RRGGBB(AA)\" or [r, g, b, a]", v);
        Span<float> n = stackalloc float[4];
        int count = Numbers(v, place, 3, 4, "[r, g, b] or [r, g, b, a]", n);
        // Numbers has already limited count to 3 or 4. The fourth slot is read only when the file
        // gave it.
        return new Color(n[0], n[1], n[2], count == 4 ? n[3] : 1f);
    }

    private LayerMask ReadLayerMask(JsonElement v, ContentPlace place)
    {
        // A number is taken as the finished mask, not as a layer index: 5 is binary 101 and means
        // layers 0 and 2. A name gives one bit instead, so a layer at index 3 gives 8.
        if (v.ValueKind == JsonValueKind.Number) return new LayerMask((int)ReadNumber(v, FieldShape.Of(typeof(int)), place));
        if (v.ValueKind == JsonValueKind.String) return new LayerMask(1 << Layer(v.GetString()!, place));
        if (v.ValueKind != JsonValueKind.Array) throw Kind(place, "a layer name, a list of layer names or a number", v);
        int mask = 0, i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw Kind(place.Index(i), "a layer name", item);
            // Bits are joined with OR, so naming a layer twice changes nothing. Layers at index 0
            // and 3 give 1 | 8 = 9, and an empty list leaves the mask 0.
            mask |= 1 << Layer(item.GetString()!, place.Index(i));
            i++;
        }
        return new LayerMask(mask);
    }

    /// <summary>The layer index of a layer name as the build settings and the engine's defaults name it.</summary>
    public int Layer(string name, ContentPlace place)
    {
        // The position in the list is the layer's index, so reordering the names changes which bit
        // each of them means.
        int layer = refs.Layers.IndexOf(name);
        return layer >= 0 ? layer : throw Fail(place, $"unknown layer '{name}'; name it under \"layers\" in build.json");
    }

    private Array ReadArray(JsonElement v, Type element, ContentPlace place)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Kind(place, "a list", v);
        var array = Array.CreateInstance(element, v.GetArrayLength());
        // Looked up once for the whole array, as the element type is the same for each item.
        var shape = FieldShape.Of(element);
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // A null item gets here only if the element's shape allows null; otherwise Read has
            // thrown with the item's index in the place.
            array.SetValue(Read(item, shape, place.Index(i)), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement v, Type listType, ContentPlace place)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Kind(place, "a list", v);
        var shape = FieldShape.Of(FieldShape.Of(listType).Element!);
        // The count is a capacity, not a length: the list starts empty and is filled by Add.
        var list = NewList(listType, v.GetArrayLength());
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            list.Add(Read(item, shape, place.Index(i)));
            i++;
        }
        return list;
    }

    /// <summary>A list of the kind, made as long as it will be where the kind is the usual list (a town reads thousands).</summary>
    internal static IList NewList(Type listType, int count) => ListMakers.GetOrAdd(listType, static t =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)
            ? typeof(ValueReader).GetMethod(nameof(MakeList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<int, IList>>()
            : _ => (IList)Activator.CreateInstance(t)!)(count);

    /// <summary>
    /// Keeps one maker per list type, so the reflection in NewList is normally paid once for each.
    /// List&lt;T&gt; goes to MakeList and is sized in advance; other kinds use their parameterless
    /// constructor and ignore the count.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<int, IList>> ListMakers = new();

    /// <summary>
    /// Called only through the delegate NewList builds by reflection. The lookup there asks for a
    /// private static method, so making this one public or an instance method would leave it
    /// unfound.
    /// </summary>
    private static IList MakeList<T>(int count) => new List<T>(count);

    /// <summary>Dictionaries keyed by strings, whole numbers or enum names, written as JSON objects.</summary>
    public static bool IsDictionary(Type t)
    {
        if (!t.IsGenericType) return false;
        var definition = t.GetGenericTypeDefinition();
        if (definition != typeof(Dictionary<,>) && definition != typeof(OrderedDictionary<,>) && definition != typeof(SortedDictionary<,>)) return false;
        var key = t.GetGenericArguments()[0];
        // These key types must agree with the conversions in ReadDictionary, whose last branch
        // treats whatever is neither string nor int as an enum.
        return key == typeof(string) || key == typeof(int) || key.IsEnum;
    }

    private IDictionary ReadDictionary(JsonElement v, Type t, ContentPlace place)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Kind(place, "an object of keys and values", v);
        var args = t.GetGenericArguments();
        var dictionary = (IDictionary)Activator.CreateInstance(t)!;
        foreach (var member in v.EnumerateObject())
        {
            var entryPlace = place.Member(member.Name);
            // Keys are strict. For int a leading sign is allowed but not spaces or separators, so
            // "-3" works and " 3" fails. An enum key must be one exact name, since Enum.Parse
            // alone would also accept digits and comma lists.
            object key = args[0] == typeof(string) ? member.Name
                : args[0] == typeof(int) ? int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw Fail(entryPlace, $"'{member.Name}' is not a whole number")
                : Enum.GetNames(args[0]).Contains(member.Name, StringComparer.Ordinal) ? Enum.Parse(args[0], member.Name) : throw Fail(entryPlace, $"'{member.Name}' is not a {Name(args[0])}");
            // Compares converted keys, not their text: "1" and "01" both become 1, so the second
            // is refused. Checking first also gives a message with the place where Add would throw
            // a bare ArgumentException.
            if (dictionary.Contains(key)) throw Fail(entryPlace, $"the key '{member.Name}' appears twice");
            dictionary.Add(key, Read(member.Value, args[1], entryPlace));
        }
        return dictionary;
    }

    /// <summary>"#Path/To/Object", "#Path:Component", "@Resource/Name", or {"ref": path, "component": kind} / {"resource": name}.</summary>
    public Object ReadReference(JsonElement v, Type wanted, ContentPlace place)
    {
        // Handed to the resolver so that it can raise its own problems with this file and place
        // without knowing either.
        Exception Failure(string problem) => Fail(place, problem);
        if (v.ValueKind == JsonValueKind.String)
        {
            var text = v.GetString()!;
            if (text.StartsWith('@')) return refs.ResolveResource(text[1..], wanted, Failure);
            if (text.StartsWith('#'))
            {
                var body = text[1..];
                // The last colon splits off the component: "#A:B:C" means path "A:B" and component
                // "C". A path that itself holds a colon but names no component needs the object
                // form, where "ref" is not split.
                int colon = body.LastIndexOf(':');
                return colon < 0
                    ? refs.ResolvePath(body, null, wanted, Failure)
                    : refs.ResolvePath(body[..colon], body[(colon + 1)..], wanted, Failure);
            }
            throw Fail(place, $"'{text}' is not a reference; write \"#Path/To/Object\", \"#Path:Component\" or \"@Resource/Name\"");
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            string? path = null, component = null, resource = null;
            foreach (var member in v.EnumerateObject())
            {
                // Each member must be a string, so null is refused too. After the loop a null
                // local therefore means that the member was absent.
                if (member.Value.ValueKind != JsonValueKind.String) throw Kind(place.Member(member.Name), "a string", member.Value);
                switch (member.Name)
                {
                    case "ref": path = member.Value.GetString(); break;
                    case "component": component = member.Value.GetString(); break;
                    case "resource": resource = member.Value.GetString(); break;
                    default: throw Fail(place.Member(member.Name), "a reference has only \"ref\", \"component\" or \"resource\"");
                }
            }
            // Decides from what was present: "resource" must stand alone, "ref" may come with
            // "component", and the rest, such as "component" by itself or "ref" beside "resource",
            // falls to the throw.
            if (resource is not null && path is null && component is null) return refs.ResolveResource(resource, wanted, Failure);
            if (path is not null && resource is null) return refs.ResolvePath(path, component, wanted, Failure);
            throw Fail(place, "a reference names either \"ref\" (with an optional \"component\") or \"resource\"");
        }
        throw Kind(place, $"a reference to a {Name(wanted)}", v);
    }

    /// <summary>Listeners bound in the file: [{"target": reference, "method": name, "argument": constant}], called in order.</summary>
    private void BindListeners(object evt, JsonElement v, ContentPlace place)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Kind(place, "a list of listeners {\"target\", \"method\", \"argument\"}", v);
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var itemPlace = place.Index(i++);
            if (item.ValueKind != JsonValueKind.Object) throw Kind(itemPlace, "a listener {\"target\", \"method\", \"argument\"}", item);
            // Held as raw JSON until the loop ends, because members may come in any order. An
            // "argument" written as null still counts as given: it holds a JSON null and leads
            // MakeCall to a constant call, unlike an argument left out.
            JsonElement? target = null, argument = null;
            string? method = null;
            foreach (var member in item.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "target": target = member.Value; break;
                    case "argument": argument = member.Value; break;
                    case "method":
                        method = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : throw Kind(itemPlace.Member("method"), "a method name", member.Value);
                        break;
                    default: throw Fail(itemPlace.Member(member.Name), "a listener has only \"target\", \"method\" and \"argument\"");
                }
            }
            if (target is null || method is null) throw Fail(itemPlace, "a listener needs a \"target\" and a \"method\"");
            // Asks for a plain Object because any kind may be a target; MakeCall then searches the
            // methods of the actual type found.
            var targetObject = ReadReference(target.Value, typeof(Object), itemPlace.Member("target"));
            var call = MakeCall(targetObject, method, argument, EventArgumentType(evt.GetType()), itemPlace);
            PersistentListeners.Add(evt, call);
        }
    }

    // A kind's public methods of a name, found once: listing a kind's methods made a new array of all of them for
    // every listener a town binds.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo[]> CallCandidates = new();

    /// <summary>
    /// Picks the method by what the file gives. A written argument asks for a method with one
    /// parameter and becomes a constant. Without one, a method with no parameters is preferred, and
    /// then one that can take the event's own argument.
    /// </summary>
    private PersistentCall MakeCall(Object target, string methodName, JsonElement? argument, Type? eventArgument, ContentPlace place)
    {
        var methods = CallCandidates.GetOrAdd((target.GetType(), methodName), static key =>
        {
            var (type, name) = key;
            // Generic methods are left out, as a listener has no way to name their type arguments.
            var found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name && !m.IsGenericMethodDefinition).ToArray();
            // A property is set by its name, as designers think of it: {"method": "enabled", "argument": false}.
            if (found.Length == 0 && type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public)?.SetMethod is { IsPublic: true } setter) found = [setter];
            return found;
        });
        if (methods.Length == 0) throw Fail(place.Member("method"), $"{target.GetType().Name} has no public method '{methodName}'");
        if (argument is { } arg)
        {
            // Overloads are tried in turn, and reading the argument is itself the test of fit.
            // With Set(int) and Set(string) and the argument "x", the int attempt throws, is
            // remembered in last, and the string one is used. The first that fits wins, so a
            // number that suits two overloads goes to whichever reflection lists first.
            ContentException? last = null;
            foreach (var m in methods.Where(m => m.GetParameters().Length == 1))
            {
                try { return new PersistentCall(target, m, Read(arg, m.GetParameters()[0].ParameterType, place.Member("argument")), PersistentCall.Mode.Constant); }
                catch (ContentException e) { last = e; }
            }
            // If no overload took the argument, the last failed attempt explains why. When last is
            // null there was no method with one parameter to try.
            throw last ?? Fail(place.Member("method"), $"{target.GetType().Name}.{methodName} takes no single argument");
        }
        var none = methods.FirstOrDefault(m => m.GetParameters().Length == 0);
        if (none is not null) return new PersistentCall(target, none, null, PersistentCall.Mode.NoArgument);
        // Assignable is enough, not equal: an event carrying an int can call a method taking int
        // or object, but not float, as no number conversion happens here.
        var dynamic = eventArgument is null ? null
            : methods.FirstOrDefault(m => m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType.IsAssignableFrom(eventArgument));
        if (dynamic is not null) return new PersistentCall(target, dynamic, null, PersistentCall.Mode.EventArgument);
        // Reached when methods of that name exist, but none can be called with nothing or with
        // what the event carries.
        throw Fail(place.Member("method"), $"{target.GetType().Name}.{methodName} needs an \"argument\"");
    }

    /// <summary>
    /// Like Fail, this only builds the exception; the caller throws it.
    /// </summary>
    private ContentException Kind(ContentPlace place, string expected, JsonElement found) => Fail(place, $"expected {expected} but found {Describe(found)}");

    /// <summary>
    /// Numbers and bools are quoted from the raw text, so the message shows them just as written,
    /// for example 1.50 and not 1.5.
    /// </summary>
    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Type.Name of a generic ends in a backtick and a count, which is cut off and replaced by the
    /// arguments' own names: a list of int reads "List&lt;Int32&gt;", and nested generics are
    /// spelled out by recursion.
    /// </summary>
    public static string Name(Type t) => t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>" : t.Name;
}

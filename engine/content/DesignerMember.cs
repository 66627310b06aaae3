using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Aftermath.Engine;

/// <summary>One value a content file may set on an object: a designer field, or a settable property of an engine kind.</summary>
internal sealed class DesignerMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;
    private FieldShape? shape;
    private Action<object, object?>? setter;
    private int slowSets;

    /// <summary>
    /// Sets through reflection cost a few hundred nanoseconds each and a scene sets some members thousands of times;
    /// a member set this often gets a setter of its own, made once (a few tens of microseconds).
    /// </summary>
    private const int SetsBeforeCompiling = 16;

    public DesignerMember(FieldInfo field)
    {
        this.field = field;
        Type = field.FieldType;
        Copied = true;
        Range = field.GetCustomAttribute<ContentRangeAttribute>();
        IsEvent = ValueReader.IsEvent(Type);
    }

    public DesignerMember(PropertyInfo property, bool copied)
    {
        this.property = property;
        Type = property.PropertyType;
        Copied = copied;
        Range = property.GetCustomAttribute<ContentRangeAttribute>();
        IsEvent = ValueReader.IsEvent(Type);
    }

    public Type Type { get; }

    /// <summary>Whether content binds listeners to it rather than setting a value.</summary>
    public bool IsEvent { get; }

    public FieldShape Shape => shape ??= FieldShape.Of(Type);

    /// <summary>The bounds content must keep to, or null for any finite value.</summary>
    public ContentRangeAttribute? Range { get; }

    /// <summary>False for properties that are derived from others or are motion state: a copy starts without them.</summary>
    public bool Copied { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (setter is { } compiled && Fits(value))
        {
            compiled(target, value);
            return;
        }
        // Made on a pool thread: a start that loads its first town pays no compiling for it, and the load goes on
        // through reflection until the setter is there.
        if (++slowSets == SetsBeforeCompiling) QueueCompile(this);
        try
        {
            if (field is not null) field.SetValue(target, value);
            else property!.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<DesignerMember> ToCompile = new();
    private static int compiling;

    /// <summary>One pool job makes every setter asked for while it runs: a job each woke a pool thread each.</summary>
    private static void QueueCompile(DesignerMember member)
    {
        ToCompile.Enqueue(member);
        if (Interlocked.Exchange(ref compiling, 1) == 0) ThreadJobs.Instance.Run(CompileQueued);
    }

    private static void CompileQueued()
    {
        while (true)
        {
            while (ToCompile.TryDequeue(out var next)) next.CompileNow();
            Volatile.Write(ref compiling, 0);
            // One queued after the queue was found empty but before the flag was down would wait for the next one.
            if (ToCompile.IsEmpty || Interlocked.Exchange(ref compiling, 1) != 0) return;
        }
    }

    /// <summary>
    /// Makes the member's own setter now (tests use it to set through one from the first value). A setter is only a
    /// faster way to do what reflection does, so a member whose setter cannot be made keeps being set by reflection.
    /// </summary>
    internal void CompileNow()
    {
        try
        {
            Volatile.Write(ref setter, CompileSetter());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or InvalidProgramException or TypeLoadException)
        {
        }
    }

    /// <summary>Values the compiled setter takes as they are; anything else goes through reflection, which converts or refuses it.</summary>
    private bool Fits(object? value) => value is null ? !Type.IsValueType : value.GetType() == Type || Type.IsInstanceOfType(value);

    /// <summary>target.member = (T)value, or null where the runtime cannot make code or the member is not a plain one.</summary>
    private Action<object, object?>? CompileSetter()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled || Nullable.GetUnderlyingType(Type) is not null || Type.IsByRefLike) return null;
        var owner = field?.DeclaringType ?? property!.DeclaringType!;
        var setMethod = property?.SetMethod;
        if (field is { IsInitOnly: true } or { IsStatic: true } || property is not null && (setMethod is null || setMethod.IsStatic)) return null;
        var method = new DynamicMethod("set_" + (field?.Name ?? property!.Name), null, [typeof(object), typeof(object)], typeof(DesignerMember).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(Type.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, Type);
        if (field is not null) il.Emit(OpCodes.Stfld, field);
        else il.Emit(owner.IsValueType ? OpCodes.Call : OpCodes.Callvirt, setMethod!);
        il.Emit(OpCodes.Ret);
        var made = method.CreateDelegate<Action<object, object?>>();
        RuntimeHelpers.PrepareDelegate(made);
        return made;
    }
}

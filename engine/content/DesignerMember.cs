using System.Reflection;

namespace Aftermath.Engine;

/// <summary>One value a content file may set on an object: a designer field, or a settable property of an engine kind.</summary>
internal sealed class DesignerMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;
    private FieldShape? shape;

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
}

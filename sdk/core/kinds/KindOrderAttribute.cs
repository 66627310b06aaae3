namespace LumoxSDK;

/// <summary>
/// Declares where a concrete kind stands in the kind registry's list for its base; lower comes first.
/// Kinds without it follow the ordered ones, by full name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class KindOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

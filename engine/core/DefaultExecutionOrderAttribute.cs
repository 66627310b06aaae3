namespace Aftermath.Engine;

/// <summary>
/// Declares where a component kind runs among the others in each lifecycle step: lower orders first,
/// then components in the order they were created. Scenes rely on it for creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}

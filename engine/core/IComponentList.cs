namespace Aftermath.Engine;

/// <summary>The part of a <see cref="ComponentList{T}"/> the world keeps up to date without knowing its kind.</summary>
internal interface IComponentList
{
    void Offer(Component component);

    void DropDestroyed();
}

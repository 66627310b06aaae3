namespace Aftermath.Engine;

/// <summary>Builds a fresh copy of a template or a live object tree, with references inside the tree remapped.</summary>
public interface IObjectCloner
{
    /// <summary>Returns the copy of <paramref name="original"/> (the copied object, or the matching component of the copied tree).</summary>
    Object Clone(World world, Object original, Transform? parent);
}

namespace Aftermath.Engine;

/// <summary>An element that can ask its parent's layout group to leave it out.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}

namespace Aftermath.Towns;

/// <summary>
/// The shared templates a level is built from, checked as they are named: the builder tool stops on a template that
/// is missing from the content folder, instead of writing a scene that fails when it loads.
/// </summary>
public sealed class TemplateNames(Func<string, bool>? exists = null)
{
    public string Require(string resource)
    {
        if (exists != null && !exists(resource)) throw new InvalidOperationException($"the levels are built from the template {resource}, which the content lacks");
        return resource;
    }
}

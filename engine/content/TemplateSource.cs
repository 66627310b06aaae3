using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>The data a template was built from, kept so that every copy is built afresh from it.</summary>
internal sealed class TemplateSource(ContentStore store, string name, string file, JsonElement node)
{
    public string Name { get; } = name;

    /// <summary>The template object itself (outside every scene, never awake).</summary>
    public GameObject Root { get; private set; } = null!;

    public string DefaultName => Name[(Name.LastIndexOf('/') + 1)..];

    /// <summary>Builds the stored template object; the store registers it before its fields are set, so cycles resolve.</summary>
    public void BuildTemplate(World world, Action<GameObject> register)
    {
        var builder = new TreeBuilder(store, world, file, asTemplate: true);
        Root = builder.BuildObject(node, null, "", "$", DefaultName);
        register(Root);
        builder.Finish();
    }

    /// <summary>A fresh tree built from the data, with references inside it pointing into the copy.</summary>
    public (GameObject Root, TreeBuilder Builder) BuildCopy(World world, Transform? parent, bool asTemplate)
    {
        var builder = new TreeBuilder(store, world, file, asTemplate);
        if (!asTemplate) world.BeginBuild();
        try
        {
            var root = builder.BuildObject(node, parent, "", "$", DefaultName);
            builder.Finish();
            return (root, builder);
        }
        catch
        {
            foreach (var built in builder.Created) world.DestroyNow(built);
            throw;
        }
        finally
        {
            if (!asTemplate) world.EndBuild();
        }
    }
}

using System.Text.Json;

namespace Aftermath.Engine;

/// <summary>
/// The data a template was built from, and the plan read from its first build, from which every copy is built
/// without reading the data again. Its file's plain values may come converted by the thread that read the file.
/// </summary>
internal sealed class TemplateSource(ContentStore store, string name, string file, JsonElement node, Lazy<PreparedFields>? prepared = null)
{
    private Lazy<TemplatePlan?>? planning;

    public string Name { get; } = name;

    /// <summary>The template object itself (outside every scene, never awake).</summary>
    public GameObject Root { get; private set; } = null!;

    public string DefaultName => Name[(Name.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Builds the stored template object; the store registers it before its fields are set, so cycles resolve. The
    /// plan is read from it at once, or by <paramref name="planElsewhere"/> while this thread goes on building: that
    /// only reads the template, a copy asked for meanwhile waits for it, and the caller lets nothing change the
    /// template (no game code runs) until <see cref="WaitForPlan"/>.
    /// </summary>
    public void BuildTemplate(World world, Action<GameObject> register, IBackgroundJobs? planElsewhere = null)
    {
        var builder = new TreeBuilder(store, world, file, asTemplate: true, prepared: prepared);
        Root = builder.BuildObject(node, null, "", ContentPlace.Top, DefaultName);
        register(Root);
        builder.Finish();
        var (root, added, steps, layers) = (Root, builder.Added, builder.Steps, world.Layers);
        var made = new Lazy<TemplatePlan?>(() => TemplatePlan.TryMake(Name, file, root, added, steps, layers));
        planning = made;
        if (planElsewhere is null) _ = made.Value;
        else planElsewhere.Run(() =>
        {
            // A fault is met again, with its stack, by whoever next asks for the plan.
            try { _ = made.Value; }
            catch (Exception) { }
        });
    }

    /// <summary>Waits for a plan being read elsewhere, or reads it now.</summary>
    public void WaitForPlan() => _ = planning?.Value;

    /// <summary>
    /// A fresh tree as the data builds it, with references inside it pointing into the copy; <paramref name="record"/>
    /// also lists what the copy added and set, for a template being built around it.
    /// </summary>
    public TemplateCopy BuildCopy(World world, Transform? parent, bool asTemplate, bool record = false)
    {
        if (!asTemplate) world.BeginBuild();
        try
        {
            if (planning?.Value is { } plan) return plan.Build(world, parent, asTemplate, record);
            var builder = new TreeBuilder(store, world, file, asTemplate);
            try
            {
                var root = builder.BuildObject(node, parent, "", ContentPlace.Top, DefaultName);
                builder.Finish();
                return new TemplateCopy(root, builder.Paths, record ? builder.Added : null, record ? builder.Steps : null);
            }
            catch
            {
                foreach (var built in builder.Created) world.DestroyNow(built);
                throw;
            }
        }
        finally
        {
            if (!asTemplate) world.EndBuild();
        }
    }
}

using System.Text.Json.Nodes;

namespace Aftermath.Towns;

/// <summary>One object of a scene file being built: its place in the tree gives the path other objects refer to it by.</summary>
internal sealed class SceneObject(string name)
{
    private readonly List<JsonObject> components = new();
    private readonly List<SceneObject> children = new();

    public string Name { get; } = name;
    public SceneObject? Parent { get; private set; }
    public string? Layer { get; set; }
    public bool Active { get; set; } = true;
    public float[]? Position { get; set; }
    public float[]? Rotation { get; set; }
    public float[]? Scale { get; set; }

    /// <summary>When set, the object is an instance of this template (resource name).</summary>
    public string? Template { get; set; }

    /// <summary>Changes to objects inside a template instance, by their path below its root.</summary>
    public JsonObject? Overrides { get; set; }

    public IReadOnlyList<SceneObject> Children => children;

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>A reference to this object (or to its component of <paramref name="kind"/>) in the scene's own file.</summary>
    public string Ref(string? kind = null) => "#" + Path + (kind == null ? "" : ":" + kind);

    public SceneObject At(float x, float y, float z)
    {
        Position = [x, y, z];
        return this;
    }

    public SceneObject Turned(float x, float y, float z)
    {
        Rotation = [x, y, z];
        return this;
    }

    public SceneObject Sized(float x, float y, float z)
    {
        Scale = [x, y, z];
        return this;
    }

    public SceneObject With(string type, params (string Field, JsonNode? Value)[] fields)
    {
        components.Add(Json.Component(type, fields));
        return this;
    }

    public SceneObject Add(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
        return child;
    }

    public SceneObject Child(string childName) => Add(new SceneObject(childName));

    public JsonObject ToJson()
    {
        var o = new JsonObject();
        if (Template != null) o["template"] = Template;
        o["name"] = Name;
        if (Layer != null) o["layer"] = Layer;
        if (!Active) o["active"] = false;
        if (Position != null || Rotation != null || Scale != null)
        {
            var t = new JsonObject();
            if (Position != null) t["position"] = Json.Vector(Position);
            if (Rotation != null) t["rotation"] = Json.Vector(Rotation);
            if (Scale != null) t["scale"] = Json.Vector(Scale);
            o["transform"] = t;
        }
        if (components.Count > 0) o["components"] = new JsonArray(components.Select(c => (JsonNode)c.DeepClone()).ToArray());
        if (Overrides != null) o["overrides"] = Overrides.DeepClone();
        if (children.Count > 0) o["children"] = new JsonArray(children.Select(c => (JsonNode)c.ToJson()).ToArray());
        return o;
    }
}

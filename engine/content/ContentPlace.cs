namespace Aftermath.Engine;

/// <summary>
/// Where a value sits in its file ("$.objects[2].children[0].components[1] (object 'A/B', Crate).size[0]"), spelled
/// out only when a message needs it. A town has tens of thousands of entries and values and reads none of their
/// places unless something in them is wrong; writing each one out as it was read cost more than setting the values.
/// </summary>
internal sealed class ContentPlace
{
    private enum Step { Text, Member, Item, Index, Component }

    private readonly ContentPlace? parent;
    private readonly Step step;
    private readonly string? name;
    private readonly string? detail;
    private readonly int index;
    private string? text;

    private ContentPlace(ContentPlace? parent, Step step, string? name, string? detail = null, int index = -1)
    {
        this.parent = parent;
        this.step = step;
        this.name = name;
        this.detail = detail;
        this.index = index;
        if (step == Step.Text) text = name;
    }

    /// <summary>The file's top value, "$".</summary>
    public static readonly ContentPlace Top = new(null, Step.Text, "$");

    /// <summary>The value under <paramref name="key"/>: "PLACE.key".</summary>
    public ContentPlace Member(string key) => new(this, Step.Member, key);

    /// <summary>The <paramref name="at"/>-th entry of the list under <paramref name="list"/>: "PLACE.list[at]".</summary>
    public ContentPlace Item(string list, int at) => new(this, Step.Item, list, index: at);

    /// <summary>The <paramref name="at"/>-th value of the list here: "PLACE[at]".</summary>
    public ContentPlace Index(int at) => new(this, Step.Index, null, index: at);

    /// <summary>A component entry, named with its object and kind for messages: "PLACE (object 'path', Kind)".</summary>
    public ContentPlace Component(string objectPath, string kind) => new(this, Step.Component, kind, objectPath);

    public override string ToString() => text ??= step switch
    {
        Step.Member => $"{parent}.{name}",
        Step.Item => $"{parent}.{name}[{index}]",
        Step.Index => $"{parent}[{index}]",
        _ => $"{parent} (object '{detail}', {name})",
    };
}

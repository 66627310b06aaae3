namespace Aftermath.Engine;

/// <summary>
/// Where an entry sits in its file ("$.objects[2].children[0].components[1]"), spelled out only when a message needs
/// it. A town has thousands of entries and reads none of their places unless something in them is wrong; writing
/// each one out as it was built cost more than setting its values.
/// </summary>
internal sealed class ContentPlace
{
    private readonly ContentPlace? parent;
    private readonly string step;
    private readonly int index;
    private string? text;

    private ContentPlace(ContentPlace? parent, string step, int index)
    {
        this.parent = parent;
        this.step = step;
        this.index = index;
    }

    /// <summary>The file's top value, "$".</summary>
    public static readonly ContentPlace Top = new(null, "$", -1);

    /// <summary>The <paramref name="index"/>-th entry of the list under <paramref name="list"/>: "PLACE.list[index]".</summary>
    public ContentPlace Item(string list, int index) => new(this, list, index);

    /// <summary>The value under <paramref name="key"/>: "PLACE.key".</summary>
    public ContentPlace Member(string key) => new(this, key, -1);

    public override string ToString()
    {
        if (text is not null) return text;
        if (parent is null) return text = step;
        return text = index < 0 ? $"{parent}.{step}" : $"{parent}.{step}[{index}]";
    }
}

/// <summary>The save record of one entity: its id and whether it is used up.</summary>
public sealed class SaveEntityData
{
    public string id = string.Empty;
    public bool destroyed;
}

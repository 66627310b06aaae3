using System.Text.Json.Serialization;
using IdleFramework;

/// <summary>The save state of one level scene: the entities used up there, in the order they were marked.</summary>
public sealed class SaveLevelData : IJsonOnDeserialized
{
    public bool valid;
    public List<SaveEntityData> entities = new();

    /// <summary>Records the entity as used up; an entity already recorded keeps its record unchanged.</summary>
    public void SetEntityDestroyed(Entity entity)
    {
        if (Find(entity.Id) is not null) return;
        entities.Add(new SaveEntityData { id = entity.Id, destroyed = true });
    }

    public bool IsEntityDestroyed(Entity entity) => Find(entity.Id)?.destroyed ?? false;

    internal SaveLevelData DeepCopy()
    {
        var copy = new SaveLevelData { valid = valid, entities = new List<SaveEntityData>(entities.Count) };
        foreach (var e in entities) copy.entities.Add(new SaveEntityData { id = e.id, destroyed = e.destroyed });
        return copy;
    }

    private SaveEntityData? Find(string id)
    {
        foreach (var e in entities)
            if (string.Equals(e.id, id, StringComparison.Ordinal)) return e;
        return null;
    }

    // Stored text may spell out nulls; they read as the empty values a new record has. The reserved flag is always
    // written as false, whatever a stored text held.
    void IJsonOnDeserialized.OnDeserialized()
    {
        valid = false;
        entities ??= new();
        entities.RemoveAll(static e => e is null);
        foreach (var e in entities) e.id ??= string.Empty;
    }
}

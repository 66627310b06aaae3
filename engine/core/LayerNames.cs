namespace Aftermath.Engine;

/// <summary>The project's names for the 32 layers.</summary>
public sealed class LayerNames
{
    private readonly string[] names = new string[32];

    public LayerNames()
    {
        Array.Fill(names, string.Empty);
        for (int i = 0; i < LayerMask.DefaultNames.Length; i++) names[i] = LayerMask.DefaultNames[i];
    }

    public int IndexOf(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(names, name);

    public void Set(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are numbered 0 to 31");
        names[layer] = name;
    }

    /// <summary>Gives <paramref name="name"/> the first free user layer (8 and up) unless it has one.</summary>
    public int Ensure(string name)
    {
        int existing = IndexOf(name);
        if (existing >= 0) return existing;
        for (int i = 8; i < 32; i++)
            if (names[i].Length == 0) { names[i] = name; return i; }
        throw new InvalidOperationException("all 32 layers are named");
    }
}

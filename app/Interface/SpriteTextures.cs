using Raylib_cs;

namespace Aftermath.App.Interface;

/// <summary>Textures for sprites by resource name, from content/sprites/NAME.png, loaded once; absent files draw as plain colour.</summary>
internal sealed class SpriteTextures(string folder) : IDisposable
{
    private readonly Dictionary<string, Texture2D?> cache = new(StringComparer.Ordinal);

    public bool TryGet(string name, out Texture2D texture)
    {
        if (!cache.TryGetValue(name, out var entry))
        {
            entry = Load(name);
            cache[name] = entry;
        }
        texture = entry.GetValueOrDefault();
        return entry is not null;
    }

    private Texture2D? Load(string name)
    {
        // Names come from content data: keep them inside the sprite folder.
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal)) return null;
        var path = Path.Combine(folder, name + ".png");
        if (!File.Exists(path)) return null;
        var texture = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(texture)) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in cache.Values)
            if (entry is { } texture) Raylib.UnloadTexture(texture);
        cache.Clear();
    }
}

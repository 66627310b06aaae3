using Aftermath.IconMaker;

// Writes content/sprites/Interface/gear.png. Usage: dotnet run --project tools/InterfaceIcons [-- CONTENT_DIR]
string contentRoot = args.Length > 0 ? args[0] : FindContent();
const int size = 96;
string file = Path.Combine(contentRoot, "sprites", "Interface", "gear.png");
Directory.CreateDirectory(Path.GetDirectoryName(file)!);
PngWriter.Write(file, Gear(size), size, size);
Console.WriteLine($"gear: {size} x {size} -> {file}");

// A white eight-toothed gear with a round hole, on transparent pixels; the interface tints it.
static byte[] Gear(int size)
{
    const int samples = 4, teeth = 8;
    var pixels = new byte[size * size * 4];
    for (int y = 0; y < size; y++)
    for (int x = 0; x < size; x++)
    {
        int covered = 0;
        for (int sy = 0; sy < samples; sy++)
        for (int sx = 0; sx < samples; sx++)
        {
            float u = (x + (sx + 0.5f) / samples) / size - 0.5f, v = (y + (sy + 0.5f) / samples) / size - 0.5f;
            float r = MathF.Sqrt(u * u + v * v), angle = MathF.Atan2(v, u);
            // Each tooth covers a little under half its sector, with its sides leaning in toward the tip.
            float sector = MathF.Abs(((angle / (2f * MathF.PI) * teeth) % 1f + 1f) % 1f - 0.5f);
            float tooth = r < 0.47f && sector < 0.24f - (r - 0.34f) * 0.6f ? 1f : 0f;
            bool body = r < 0.36f || tooth > 0f;
            if (body && r > 0.15f) covered++;
        }
        int i = (y * size + x) * 4;
        pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        pixels[i + 3] = (byte)(255 * covered / (samples * samples));
    }
    return pixels;
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Aftermath.sln"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("run the tool inside the repository, or pass the content folder");
}

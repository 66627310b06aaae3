using Aftermath.Towns;

// Writes content/scenes/Level1.json ... from LevelPlans. Usage: dotnet run --project tools/LevelBuilder [-- CONTENT_DIR]
string contentRoot = args.Length > 0 ? args[0] : FindContent();
// The shared templates the levels use must be in the content folder they are written into.
var templates = new TemplateNames(resource => File.Exists(Path.Combine(contentRoot, resource.Replace('/', Path.DirectorySeparatorChar) + ".json")));
foreach (var plan in LevelPlans.All)
{
    var scene = new LevelScene(plan, templates);
    var json = scene.Build();
    string file = Path.Combine(contentRoot, "scenes", $"Level{plan.Number}.json");
    File.WriteAllText(file, JsonText.Write(json,
        $"Level {plan.Number}, written by tools/LevelBuilder from its plan (seed {plan.Seed}); tune the plan and run the builder again, or edit here."));
    Console.WriteLine($"Level{plan.Number}: {scene.InjuredCount} injured, {scene.GroupCount} wreckage groups ({scene.PieceCount} pieces), {scene.EffectCount} tap effects -> {file}");
}

static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Aftermath.sln"))) return Path.Combine(dir.FullName, "content");
    throw new DirectoryNotFoundException("run the builder inside the repository, or pass the content folder");
}

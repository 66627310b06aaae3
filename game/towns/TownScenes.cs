using Aftermath.Engine;

namespace Aftermath.Towns;

/// <summary>
/// The towns past the shipped ones as scenes of the build: town N is build index N, named "TownN", generated from
/// its plan when it is loaded (or ahead of that, in the background, when the previous town's rebuild starts).
/// </summary>
public sealed class TownScenes : ISceneGenerator
{
    private const string NamePrefix = "Town";

    /// <summary>Gives <paramref name="store"/> the generated towns after its listed scenes.</summary>
    public static ContentStore Attach(ContentStore store)
    {
        store.Generator = new TownScenes();
        return store;
    }

    public string SceneName(int buildIndex) => NamePrefix + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int BuildIndexOf(string sceneName)
    {
        if (!sceneName.StartsWith(NamePrefix, StringComparison.Ordinal)) return -1;
        var digits = sceneName.AsSpan(NamePrefix.Length);
        if (digits.Length == 0 || digits[0] == '0' || !int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
            return -1;
        return index >= TownPlans.FirstGenerated ? index : -1;
    }

    public string SceneText(int buildIndex) => JsonText.Write(TownPlans.Generate(buildIndex).Json);
}

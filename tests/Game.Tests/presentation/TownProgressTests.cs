/*
 * Checks the progress text of the level interface in each phase of a town, starting from a save in
 * which some people are already rescued. A first world is loaded only to collect entity ids; a
 * second one starts from a save built with them and is moved through the phases by hand.
 */
using Aftermath.Engine;
using IdleFramework;
using Object = Aftermath.Engine.Object;

namespace Game.Tests.presentation;

public class TownProgressTests
{
    private static string Text(string name) => GameObject.Find("Interface")!.transform.Find("Main/Progress/" + name)!.GetComponent<Text>()!.text;

    [Fact]
    public void TheReadoutShowsTheTownAndCountsWhatARestartRemovedAsDone()
    {
        List<string> injured;
        using (var first = new HeadlessHost(new WorldOptions { Preferences = new MemoryPreferenceStore() }))
        {
            ContentStore.Attach(first.World);
            first.LoadScene(2);
            injured = Object.FindObjectsOfType<InjuredCharacter>().Select(i => i.GetComponent<Entity>()!.Id).ToList();
        }
        var prefs = new MemoryPreferenceStore();
        // The doubled dollar sign makes {{id}} the placeholder and leaves single braces as plain
        // JSON.
        string entities = string.Join(",", injured.Take(3).Select(id => $$"""{"id":"{{id}}","destroyed":true}"""));
        prefs.SetString("save_data", """{"valid":false,"levels":{"2":{"valid":false,"entities":[""" + entities + "]}}}");
        using var host = new HeadlessHost(new WorldOptions { Preferences = prefs });
        ContentStore.Attach(host.World);
        host.LoadScene(2);
        host.Step(2);

        Assert.Equal("TOWN 2", Text("Town"));
        Assert.Equal("RESCUED 3 / 13", Text("Phase"));
        var rescue = Object.FindObjectsOfType<RescueManager>()[0];
        // Marking one more person in the saved record is enough to raise the count, with no rescue
        // run.
        rescue.saveData!.SetEntityDestroyed(Object.FindObjectsOfType<InjuredCharacter>()[0].GetComponent<Entity>()!);
        host.Step();
        Assert.Equal("RESCUED 4 / 13", Text("Phase"));
        GameManager.Instance!.RescueComplete();
        host.Step();
        Assert.Equal("CLEARED 0 / 76", Text("Phase"));
        GameManager.Instance.CleaningComplete();
        host.Step();
        Assert.Equal("REBUILDING", Text("Phase"));
    }
}

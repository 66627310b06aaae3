/*
 * Tests the preference store through a full cycle of load, write and reload. Fixtures lets a real
 * store write one typical file; Run puts a damaged copy in the scratch folder, opens a store on
 * it, checks what was kept if it warned, then writes a value and opens a second store to read it
 * back.
 */
using Aftermath.Engine;

namespace Aftermath.Fuzz;

/// <summary>prefs.json: a damaged file is kept aside byte for byte, the store starts from defaults and writes a file it can read back.</summary>
public sealed class PrefsTarget : FuzzTarget
{
    public override string Name => "prefs";

    public override IReadOnlyList<byte[]> Fixtures()
    {
        var folder = Path.Combine(Path.GetTempPath(), "aftermath-fuzz-fixture-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = new FilePreferenceStore(folder))
            {
                store.SetInt("default_level", 3);
                store.SetFloat("default_xp", 120.5f);
                store.SetFloat("default_money", 1234.25f);
                store.SetFloat("default_reward", 1100f);
                store.SetInt("Rescue Speed_level", 2);
                store.SetInt("current_scene", 2);
                store.SetFloat("music_volume", 0.8f);
                store.SetString("graphics_quality", "Auto");
                store.SetString("sdkbundle_gdpr_agreement", "true");
                // The save record is JSON stored as a string inside JSON, so mutations can also
                // hit nested, escaped text.
                store.SetString("save_data", SaveTarget.RealRecord);
            }
            // Read only after the using block has disposed the store, so the fixture is the file
            // as the store leaves it.
            return [File.ReadAllBytes(Path.Combine(folder, FilePreferenceStore.FileName))];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public override string? Run(byte[] input, string scratch, out bool refused)
    {
        refused = false;
        using var host = new HeadlessHost(new WorldOptions { Log = new MemoryLogSink() });
        var file = Path.Combine(scratch, FilePreferenceStore.FileName);
        File.WriteAllBytes(file, input);
        using (var store = new FilePreferenceStore(scratch))
        {
            if (store.LoadWarning is not null)
            {
                refused = true;
                var aside = file + ".corrupt-1";
                if (!File.Exists(aside) || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(input)) return "the damaged file was not kept aside byte for byte";
                // This must come before the SetInt below, which adds an entry of its own.
                if (store.Snapshot().Length != 0) return "a damaged file's values were used";
            }
            // Done for accepted and refused input alike, since the store must stay usable after
            // either.
            store.SetInt("fuzz", 1);
        }
        // The first store is disposed by now, so the value can only come from the file.
        using var reopened = new FilePreferenceStore(scratch);
        if (reopened.LoadWarning is not null || reopened.GetInt("fuzz") != 1) return "the file the store wrote could not be read back: " + reopened.LoadWarning;
        return null;
    }
}

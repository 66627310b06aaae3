/*
 * Checks how LoadConsent copes with damaged consent files. Fixtures supplies the stored samples
 * and one record written by SaveConsent; Run writes each input where the manager looks, loads it
 * into a new ConsentData, then judges the outcome from the disk and that object. Both methods open
 * a host on their own data folder before using the manager's paths.
 */
using Aftermath.Engine;
using LumoxSDK;

namespace Aftermath.Fuzz;

/// <summary>The consent file: read, or a warning with the file kept aside byte for byte and the defaults used.</summary>
public sealed class ConsentTarget : FuzzTarget
{
    public override string Name => "consent";

    public override IReadOnlyList<byte[]> Fixtures()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "fixtures", "consent");
        // Ordinal order keeps each sample at the same index on every machine, so a seed and case
        // number lead to the same input.
        var files = Directory.GetFiles(folder, "*.save").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        // And one as this build writes it.
        var scratch = Path.Combine(Path.GetTempPath(), "aftermath-fuzz-fixture-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new WorldOptions { DataPath = scratch, Log = new MemoryLogSink() });
            var data = new ConsentData { applicableLaw = "GDPR", consentStatus = ConsentData.Status.OPTIN };
            data.modStatus["Analytics"] = true;
            data.modStatus["AdsMediationModule"] = false;
            ConsentFileManager.SaveConsent(data);
            files.Add(File.ReadAllBytes(ConsentFileManager.FullPath));
        }
        finally
        {
            // The host is already disposed here, as its scope ends with the try block. The check
            // keeps a failure before the folder existed from being hidden by a second exception.
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
        return files;
    }

    public override string? Run(byte[] input, string scratch, out bool refused)
    {
        using var host = new HeadlessHost(new WorldOptions { DataPath = scratch, Log = new MemoryLogSink() });
        Directory.CreateDirectory(ConsentFileManager.file_path);
        var path = ConsentFileManager.FullPath;
        File.WriteAllBytes(path, input);
        var data = new ConsentData();
        ConsentFileManager.LoadConsent(data);
        // LoadConsent's result is not consulted: a file gone from its path is what marks a
        // refusal.
        refused = !File.Exists(path);
        if (!refused) return null; // read as a record
        var aside = path + ".damaged-1";
        if (!File.Exists(aside) || !File.ReadAllBytes(aside).AsSpan().SequenceEqual(input)) return "the damaged file was not kept aside byte for byte";
        if (data.applicableLaw != "" || data.consentStatus != ConsentData.Status.UNKNOWN || data.modStatus.Count != 0) return "a damaged file's values were used";
        return null;
    }
}

/*
 * Drives UserConsentFeature without the shipped scene. The constructor builds the object tree, a
 * test may then store a consent file, and Init passes in the settings and modules, steps one frame
 * and registers the protocol. Afterwards tests step with RunUntil and look at the consent file,
 * the module states and the recorded calls. Dispose tears down the world and its data folder.
 */
using Aftermath.Engine;
using LumoxSDK;
using LumoxSDK.UserConsentFeature;

namespace Sdk.Tests.consent;

/// <summary>
/// The consent feature on a core-like object with three consent modules and a recording protocol, in a headless world
/// with its own data folder. Nothing runs until <see cref="Init"/>.
/// </summary>
public sealed class ConsentRig : IDisposable
{
    /// <summary>
    /// Same names and order as the modules in the consent fixtures, so stored values line up with
    /// these modules.
    /// </summary>
    public static readonly string[] ModuleNames = ["Analytics", "AdsMediationModule", "Acquisition"];

    public ConsentRig()
    {
        // The Sdk property initializer has already run here, so a world exists before the first
        // GameObject is made.
        Root = new GameObject("core");
        Tracker = Root.AddComponent<IDFATrackerFeature>();
        Feature = Root.AddComponent<UserConsentFeature>();
        foreach (var name in ModuleNames)
        {
            var module = new GameObject(name).AddComponent<FakeModule>();
            module.transform.SetParent(Root.transform);
            module.SetIdentifier(name);
            Modules.Add(module);
        }
    }

    public SdkWorld Sdk { get; } = new();
    public GameObject Root { get; }
    public IDFATrackerFeature Tracker { get; }
    public UserConsentFeature Feature { get; }
    public List<FakeModule> Modules { get; } = new();
    public RecordingProtocol Protocol { get; } = new();

    public string ConsentFile => Path.Combine(Sdk.DataPath, ".LumoxSDK", ConsentFileManager.file_name);

    /// <summary>
    /// Creates the folder first, because writing a file does not. To play the part of an earlier
    /// launch, call it before Init.
    /// </summary>
    public void StoreFile(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ConsentFile)!);
        File.WriteAllBytes(ConsentFile, bytes);
    }

    public void StoreFixture(string name) => StoreFile(File.ReadAllBytes(ConsentRecordFormatTests.FixturePath(name)));

    public SerializableConsentData ReadFile() => ConsentRecordReader.Read(File.ReadAllBytes(ConsentFile));

    /// <summary>What the core does at creation, then the protocol's registration in the first frame.</summary>
    public void Init(bool grantFullConsent = true, LawBehaviour law = LawBehaviour.DEFAULT, string geolocationUrl = "", float timeout = 10f, LawBehaviour fallback = LawBehaviour.DEFAULT)
    {
        // These fields are set before InitModuleList so that the feature starts with them.
        Feature.geolocationUrl = geolocationUrl;
        Feature.geolocationTimeoutSeconds = timeout;
        Feature.fallbackLaw = fallback;
        Feature.InitModuleList(Modules, grantFullConsent, law);
        Sdk.Host.Step();
        Feature.SetProtocol(Protocol);
    }

    /// <summary>Steps frames until the condition holds, waiting between them for web answers from other threads.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10) => RunUntil(Sdk.Host, condition, seconds);

    public static bool RunUntil(HeadlessHost host, Func<bool> condition, double seconds = 10)
        => host.RunUntilPosted(condition, TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Throws if two modules share an identifier, so the names must stay unique.
    /// </summary>
    public Dictionary<string, bool> ModuleConsents() => Modules.ToDictionary(m => m.Identifier, m => m.ConsentStatut);

    public void Dispose() => Sdk.Dispose();

    public sealed class FakeModule : ModuleWithConsent
    {
        /// <summary>
        /// Keeps each call in order; ConsentStatut alone would hide a repeated or reversed update.
        /// </summary>
        public readonly List<bool> Updates = new();

        public override string Identifier { get; protected set; } = "";

        public void SetIdentifier(string identifier) => Identifier = identifier;

        public override void ConsentUpdate(bool status)
        {
            ConsentStatut = status;
            Updates.Add(status);
        }
    }

    public sealed class RecordingProtocol : ConsentLawProtocol
    {
        /// <summary>
        /// A count rather than a flag, so a test can tell one acceptance from two.
        /// </summary>
        public int Accepted;

        public void ConsentLawAccepted() => Accepted++;
    }
}

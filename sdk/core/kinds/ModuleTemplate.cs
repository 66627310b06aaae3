using Aftermath.Engine;

namespace LumoxSDK;

/// <summary>
/// Base of every SDK module. The core sets <see cref="core"/> right after the component exists, so a module
/// may use it from its first frame on, never in its own creation step.
/// </summary>
public abstract class ModuleTemplate : MonoBehaviour
{
    public LumoxSDKCore? core;

    public abstract string Identifier { get; protected set; }

    /// <summary>What the player reads for this module (in the opt-out choice); the identifier unless a module says better.</summary>
    public virtual string DisplayName => Identifier;

    public void SetBundleCore(LumoxSDKCore pCore) => core = pCore;
}

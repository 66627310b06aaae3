namespace Aftermath.Engine;

/// <summary>
/// Where spatial sources are heard from: their volume falls with the distance to this object. Without an enabled
/// listener the main camera hears them.
/// </summary>
public sealed class AudioListener : MonoBehaviour
{
    protected override void OnEnable() => AudioMixer.For(World.Current).AddListener(this);

    protected override void OnDisable() => AudioMixer.For(World.Current).RemoveListener(this);
}

using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Removes every object tagged <see cref="tagName"/> that enters its trigger volume.</summary>
public sealed class Destroyer : MonoBehaviour
{
    public string tagName = string.Empty;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(tagName)) Destroy(other.gameObject);
    }
}

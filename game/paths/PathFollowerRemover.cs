using Aftermath.Engine;

/// <summary>Removes followers that have run to the end of a path; bound in the scene to the path's onComplete.</summary>
public sealed class PathFollowerRemover : MonoBehaviour
{
    public void Remove(GameObject follower) => Destroy(follower);
}

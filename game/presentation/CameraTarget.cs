using System.Numerics;
using Aftermath.Engine;

namespace IdleFramework;

/// <summary>Marks an object the camera can focus on, with the camera's local offset from the rig while it is the target.</summary>
public sealed class CameraTarget : MonoBehaviour
{
    public Vector3 offset = new(0f, 0f, 30f);
}

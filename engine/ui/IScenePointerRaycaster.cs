using System.Numerics;

namespace Aftermath.Engine;

/// <summary>Finds the scene object with a collider that a ray hits first, for pointer clicks on scene objects.</summary>
public interface IScenePointerRaycaster
{
    bool Raycast(Ray ray, out GameObject? hitObject, out Vector3 hitPoint);
}
